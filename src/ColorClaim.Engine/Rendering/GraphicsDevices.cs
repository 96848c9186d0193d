namespace ColorClaim.Engine.Rendering;

/// <summary>Finds the graphics device of the current scene and puts one on a scene.</summary>
public static class GraphicsDevices
{
    /// <summary>The current scene's device; <paramref name="user"/> names what needed it in the error.</summary>
    public static IGraphicsDevice Require(string user)
    {
        var scene = Scene.Current
            ?? throw new InvalidOperationException($"{user}: there is no current scene, so no graphics device to run on");
        return scene.GetService<IGraphicsDevice>()
            ?? throw new InvalidOperationException($"{user}: no graphics device is registered on the scene (scene.SetService<IGraphicsDevice>)");
    }

    /// <summary>Registers <paramref name="device"/> on <paramref name="scene"/> with the Late-phase system that runs
    /// requested passes, and the programs it runs, for a renderer that draws with them.</summary>
    public static void Use(Scene scene, IGraphicsDevice device, GpuPrograms? programs = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(device);
        scene.SetService(device);
        if (programs is not null) scene.SetService(programs);
        RenderTexturePasses.For(scene);
    }
}
