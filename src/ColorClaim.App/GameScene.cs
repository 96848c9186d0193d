using ColorClaim.Content;
using ColorClaim.Engine;

namespace ColorClaim.App;

/// <summary>The scene the app opens on: the main scene over the shipped level list.</summary>
public static class GameScene
{
    /// <summary>The scene over <paramref name="storage"/>; <paramref name="prepare"/> sees it before anything is
    /// built in it (a window puts its graphics device there).</summary>
    public static Scene Build(AppOptions options, ILogSink log, Storage storage, Action<Scene>? prepare = null, IReadOnlyList<Game.LevelObjBase>? levels = null)
    {
        // Loaded before the scene exists, so bad level files stop the start with every error listed.
        levels ??= LevelTools.Load(options.LevelsDir);
        var scene = new Scene(seed: Environment.TickCount, logSink: log, storage: storage);
        prepare?.Invoke(scene);
        var objects = MainScene.Build(scene, levels);
        // A chosen start level is played as that level number and leaves the saved progress alone.
        objects.GameManager.startLevelOverride = options.Level;
        // A plain start opens on the start screen; a chosen level is played at once.
        objects.GameManager.showStartScreen = options.Level is null;
        AddTap(scene, options);
        return scene;
    }

    /// <summary>The fluid test bench: its own scene, outside the level list.</summary>
    public static Scene BuildBench(AppOptions options, ILogSink log, Action<Scene>? prepare = null)
    {
        var scene = new Scene(seed: Environment.TickCount, logSink: log);
        prepare?.Invoke(scene);
        ColorClaim.Content.Fluid.FluidBenchScene.Build(scene);
        AddTap(scene, options);
        return scene;
    }

    private static void AddTap(Scene scene, AppOptions options)
    {
        if (options.Tap is not { } tap || !ScriptedTapOption.TryParse(tap, out var at, out var seconds)) return;
        var t = scene.CreateObject("Scripted Tap").AddComponent<ScriptedTap>();
        t.viewFraction = at;
        t.afterSeconds = seconds;
    }
}
