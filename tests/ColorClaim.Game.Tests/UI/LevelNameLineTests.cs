/*
 * Checks the level caption text by initialising a three-level manager from saved progress and
 * reading the line built from it.
 */
using ColorClaim.Engine;
using ColorClaim.Engine.Rendering;
using ColorClaim.Game.Common;
using ColorClaim.Game.UI;

namespace ColorClaim.Game.Tests.UI;

public class LevelNameLineTests
{
    /// <summary>
    /// The stored index runs on past the list. With 3 levels, 8 gives level 8 % 3 = 2 and round 8 /
    /// 3 + 1 = 3; indices 0 to 2 are round 1, which is left out of the text.
    /// </summary>
    [Theory]
    [InlineData(0, "level 0")]
    [InlineData(2, "level 2")]
    [InlineData(3, "level 0 · round 2")]
    [InlineData(8, "level 2 · round 3")]
    public void The_name_line_shows_the_levels_name_and_the_round_once_the_list_has_wrapped(int stored, string shown)
    {
        var scene = new Scene(logSink: new MemoryLogSink());
        var cam = scene.CreateObject("camera");
        cam.AddComponent<Camera>();
        cam.AddComponent<CameraLevelPosition>();
        var levels = scene.CreateObject("game").AddComponent<LevelsManager>();
        levels.levels = Levels.Mixed(3);
        for (int i = 0; i < 3; i++) levels.levels[i].name = $"level {i}";
        levels.Init(new PlayerSaveData { levelIndex = stored });
        Assert.Equal(shown, LevelTexts.NameLine(levels));
    }
}
