using ColorClaim.Engine;
using ColorClaim.Game.Common;

namespace ColorClaim.Game;

/// <summary>
/// Walks the ordered level list, wrapping at its end, and owns the current level's controller: creating a level
/// destroys the previous controller, creates the new one from its template and frames it with the level camera.
/// </summary>
public class LevelsManager : Component
{
    /// <summary>Start at the first level whatever the stored progress says.</summary>
    public bool resetLevelIndexOnStartup;
    /// <summary>Every creation uses <see cref="debugLevelIndex"/> instead of the current position.</summary>
    public bool useDebugIndex;
    public int debugLevelIndex;
    /// <summary>The level assets in play order; must hold at least one.</summary>
    public List<LevelObjBase> levels = new();

    private int levelIndex;
    private LevelControllerBase? currLevel;

    public int LevelIndex => levelIndex;
    public int OriginalLevelsCount => levels.Count;

    /// <summary>The player's progression number from 0: grows with each step forward and never wraps.</summary>
    public int TotalLevelIndex { get; private set; }

    /// <summary>The asset at the current position, or null (with an error) when the position is outside the list.</summary>
    public LevelObjBase? CurLevelData => LevelAt(levelIndex);

    public LevelControllerBase? CurLevelController => currLevel;

    /// <summary>The level count after <paramref name="total"/>; it stays at the largest number a save can hold, so a
    /// player that far along keeps their place instead of going back to the first level.</summary>
    public static int Next(int total) => total == int.MaxValue ? total : total + 1;

    /// <summary>Sets the counters from stored progress (a negative one counts as 0); creates nothing.</summary>
    public void Init(PlayerSaveData playerData)
    {
        ArgumentNullException.ThrowIfNull(playerData);
        int progress = playerData.levelIndex;
        if (progress < 0)
        {
            // The game never stores a negative number; one on disk is damage. It would give a negative list
            // position (the remainder keeps the sign) and no level at all, so the player starts over instead.
            Scene.Log.Warning($"The stored progress {progress} is negative; starting at the first level");
            progress = 0;
        }
        TotalLevelIndex = progress;
        levelIndex = HasLevels() ? progress % levels.Count : 0;
        if (resetLevelIndexOnStartup)
        {
            TotalLevelIndex = 0;
            levelIndex = 0;
        }
    }

    public void RespawnCurrentLevel() => SpawnLevelObject();

    public void SpawnNextLevel()
    {
        if (!HasLevels()) return;
        TotalLevelIndex = Next(TotalLevelIndex);
        levelIndex = (levelIndex + 1) % levels.Count;
        SpawnLevelObject();
    }

    public void SpawnPrevLevel()
    {
        if (!HasLevels()) return;
        levelIndex = levelIndex <= 0 ? levels.Count - 1 : levelIndex - 1;
        SpawnLevelObject();
    }

    public void SpawnLevelByIndedx(int index)
    {
        if (!HasLevels()) return;
        levelIndex = index % levels.Count;
        SpawnLevelObject();
    }

    // Creates the level at the current position. On a bad position or a missing template the previous level is
    // still gone and no controller is current.
    private void SpawnLevelObject()
    {
        if (!HasLevels()) return;
        if (useDebugIndex) levelIndex = debugLevelIndex % levels.Count;
        TryDestroyCurrLevelObject();
        currLevel = null;

        var level = CurLevelData;
        if (level is null) return;
        if (level.LevelTemplate is not { } template)
        {
            Scene.Log.Error($"Level {levelIndex} ({level}) has no controller template");
            return;
        }
        try
        {
            currLevel = template.Create(Scene, parent: null);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // Broken level content is a set-up failure like a missing template: reported, and no level is current.
            Scene.Log.Error($"Level {levelIndex} ({level}) could not be created: {ex.Message}");
            return;
        }
        ApplyCameraSettings(level.CameraSetupSettings);
    }

    private void TryDestroyCurrLevelObject()
    {
        if (currLevel is not { IsLive: true }) return;
        // Switched off first: its routines would otherwise still resume in this frame and play on into the level
        // that replaces it (a turn, the end sequence, a win saved for the new level).
        currLevel.SceneObject.SetActive(false);
        Destroy(currLevel.SceneObject);
    }

    // Every level sets the pose, so the camera leaves wherever the previous level put it.
    private void ApplyCameraSettings(LevelObjBase.CameraSettings settings)
    {
        if (CameraLevelPosition.Instance is not { } camera)
        {
            Scene.Log.Error("LevelsManager found no CameraLevelPosition to frame the level");
            return;
        }
        // The previous level's end move would otherwise go on pulling the camera away from this level's framing.
        camera.StopAllRoutines();
        if (settings.setCameraColor) camera.SetBackgroundColor(settings.cameraBackColor);
        if (settings.Rotate90CameraPos) camera.SetRotate90Positiom();
        else camera.SetDefaultPosition();
        if (settings.setCameraDistToCenter) camera.SetCameraDistanceToCenter(settings.distToCenter);
    }

    private LevelObjBase? LevelAt(int index)
    {
        if (index < 0 || index >= levels.Count)
        {
            Scene.Log.Error($"Level index {index} is outside the level list (0..{levels.Count - 1})");
            return null;
        }
        if (levels[index] is null) Scene.Log.Error($"Level {index} of the level list is empty");
        return levels[index];
    }

    private bool HasLevels()
    {
        if (levels.Count > 0) return true;
        Scene.Log.Error("LevelsManager has no levels: the level list must hold at least one level asset");
        return false;
    }
}
