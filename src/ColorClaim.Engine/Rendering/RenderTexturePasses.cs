namespace ColorClaim.Engine.Rendering;

/// <summary>
/// The Late-phase system that runs the update passes requested of render textures, in request order across all
/// textures, each pass reading what the one before it left. A pass runs with the update material as it stood when
/// the pass was requested, so two dots asked for in one frame both land where they were asked.
/// </summary>
public sealed class RenderTexturePasses : ISceneSystem
{
    private readonly record struct Request(ShaderRenderTexture Texture, Material Material, int Passes);

    private List<Request> pending = new();
    private List<Request> running = new();

    /// <summary>The scene's pass system, added to its Late phase on first use.</summary>
    public static RenderTexturePasses For(Scene scene)
    {
        if (scene.GetService<RenderTexturePasses>() is { } existing) return existing;
        var made = new RenderTexturePasses();
        scene.AddSystem(FramePhase.Late, made);
        return made;
    }

    /// <summary>Passes asked for and not run yet, over all textures.</summary>
    public int PendingPasses
    {
        get
        {
            int n = 0;
            foreach (var r in pending) n += r.Passes;
            return n;
        }
    }

    internal void Enqueue(ShaderRenderTexture texture, Material material, int passes) =>
        pending.Add(new Request(texture, material, passes));

    public void Run(Scene scene)
    {
        if (pending.Count == 0) return;
        // Requests made while these run (none are expected) wait for the next frame.
        (running, pending) = (pending, running);
        try
        {
            foreach (var r in running)
            {
                try
                {
                    var device = scene.GetService<IGraphicsDevice>()
                        ?? throw new InvalidOperationException($"render texture '{r.Texture.Name}': no graphics device is registered on the scene");
                    for (int i = 0; i < r.Passes; i++) r.Texture.RunPass(device, r.Material);
                }
                catch (Exception ex)
                {
                    // One broken texture must not hold back the passes of the others.
                    scene.Log.Error($"update pass of render texture '{r.Texture.Name}' failed: {ex.Message}");
                }
            }
        }
        finally
        {
            running.Clear();
        }
    }
}
