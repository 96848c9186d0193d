using ColorClaim.Engine;
using ColorClaim.Game;

namespace ColorClaim.App;

/// <summary>
/// Jumps to a level list position once the game manager has started: created after the main scene, so its first
/// frame comes after the manager's. Saved progress is not touched; only a win moves it on.
/// </summary>
public sealed class StartAtLevel : Component
{
    public int levelIndex;

    protected override void OnFirstFrame()
    {
        if (GameManager.Instance is not { } game)
        {
            Scene.Log.Warning($"--level {levelIndex}: the scene has no game manager; starting where the progress says");
            return;
        }
        game.RunLevelByIndex(levelIndex, true);
        Destroy(SceneObject);
    }
}
