using ColorClaim.Content;
using ColorClaim.Engine;

namespace ColorClaim.App;

/// <summary>The scene the app opens on: the main scene over the shipped level list.</summary>
public static class GameScene
{
    public static Scene Build(AppOptions options, ILogSink log)
    {
        // Loaded before the scene exists, so bad level files stop the start with every error listed.
        var levels = LevelTools.Load(options.LevelsDir);
        var scene = new Scene(seed: Environment.TickCount, logSink: log);
        MainScene.Build(scene, levels);
        if (options.Level is int level)
            scene.CreateObject("Start At Level").AddComponent<StartAtLevel>().levelIndex = level;
        return scene;
    }
}
