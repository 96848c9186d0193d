/*
 * Takes the lamp kind through the catalogue, the checker, the map and scripted play, beside a
 * shipped territory board. Folder writes a list of three levels in which only the last varies, so
 * each test chooses the file it wants accepted, refused or played. The kind must be registered
 * before a list naming it can load; LampLevelFile does so when the test assembly loads. Indices 1
 * and 2 are therefore always the lamp levels.
 */
using ColorClaim.Content.Tools;
using ColorClaim.Game;
using ColorClaim.Game.UI;

namespace ColorClaim.Content.Tests.LampKind;

/// <summary>A kind made outside the shared code and registered in one line goes the whole way: its list entries
/// and files load and are checked, the map shows its icon, and the scripted player plays it to a result.</summary>
public class LampKindTests
{
    private static string Lamp(int lamps, int lit, string template = LampLevelFile.TemplateName) => LampLevelFile.Json(lamps, lit, template);

    // A shipped territory board first, then two lamp levels.
    private static TempDataDirectory Folder(string secondLamp)
    {
        var files = new TempDataDirectory();
        const string board = "territory/t01-first-claim.json";
        Directory.CreateDirectory(Path.Combine(files.Root, "territory"));
        File.Copy(Path.Combine(LevelCatalog.DefaultDirectory, board), Path.Combine(files.Root, board));
        File.WriteAllText(Path.Combine(files.Root, "l1.json"), Lamp(3, 2));
        File.WriteAllText(Path.Combine(files.Root, "l2.json"), secondLamp);
        // With two dollar signs, single braces are plain JSON and only double braces insert a
        // value.
        File.WriteAllText(Path.Combine(files.Root, "levels.json"), $$"""
            { "levels": [ { "kind": "territory", "file": "{{board}}" }, { "kind": "lamps", "file": "l1.json" }, { "kind": "lamps", "file": "l2.json" } ] }
            """);
        return files;
    }

    [Fact]
    public void A_list_naming_the_kind_loads_and_the_checker_holds_its_files_to_its_own_rules()
    {
        using (var good = Folder(Lamp(5, 0)))
        {
            Assert.Empty(LevelCatalog.Validate(good.Root, ContentTemplates.Levels));
            var levels = LevelCatalog.Load(good.Root, ContentTemplates.Levels);
            Assert.Equal(["territory", "lamps", "lamps"], levels.Select(l => LevelCatalog.KindOf(l)?.Name));
            // This is l1.json, three lamps with lamp 2 lit, counted from 0.
            Assert.Equal([0, 0, 1], LampLevelFile.Row((PuzzleLevelObj)levels[1]));
        }
        // Four lamps allow lit values 0 to 3, so 4 is just out of range and gives exactly one
        // error, on that field.
        using (var bad = Folder(Lamp(4, 4)))
        {
            var error = Assert.Single(LevelCatalog.Validate(bad.Root, ContentTemplates.Levels));
            Assert.Equal(("l2.json", "levelData.lit"), (error.File, error.Field));
        }
        // The template named here belongs to the territory kind, so the lamp kind must refuse it.
        using (var foreign = Folder(Lamp(4, 1, ContentTemplates.PuzzleLevel)))
        {
            var error = Assert.Single(LevelCatalog.Validate(foreign.Root, ContentTemplates.Levels));
            Assert.Equal(("l2.json", "levelTemplate"), (error.File, error.Field));
            Assert.Contains("is not a lamp level template (known: LampLevel)", error.Rule);
        }
    }

    [Fact]
    public void The_map_shows_each_level_with_the_icon_of_its_own_kind()
    {
        using var files = Folder(Lamp(2, 0));
        using var f = new MainSceneFixture(LevelCatalog.Load(files.Root, ContentTemplates.Levels));
        f.Game.OpenMap();
        f.Step();
        var map = (LevelMap)f.Ui.screensList[(int)Screens.Map]!;
        Assert.Equal(["TerritoryIcon", "LampIcon", "LampIcon"], map.Nodes.Select(n => n.ShownIcon?.Name));
        // Each node holds an icon for several kinds, and exactly one may be active.
        Assert.All(map.Nodes, n => Assert.Single(n.kindIcons, i => i.Icon.ActiveSelf));
    }

    /// <summary>
    /// Index 1 has three lamps and index 2 has four, each with its last lamp lit.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Autoplay_plays_a_level_of_the_kind_with_the_kinds_own_player_to_its_win(int index)
    {
        using var files = Folder(Lamp(4, 3));
        var levels = LevelCatalog.Load(files.Root, ContentTemplates.Levels);

        var played = LevelAutoplay.Play(levels, index, maxSeconds: 20f);

        // One press is enough, because the kind's player aims straight at the lit lamp.
        Assert.Equal(("win", 1), (played.Outcome, played.Presses));
        Assert.Empty(played.Problems);
        var lamps = LampLevelFile.Row((PuzzleLevelObj)levels[index]).Length;
        // The kind measures difficulty as the chance that a blind press misses: 2/3 for three
        // lamps, 0.75 for four.
        Assert.Equal(1 - 1.0 / lamps, LevelDifficulty.Of(levels[index], 1, null)?.Value);
    }

    [Fact]
    public void A_press_off_the_lit_lamp_loses_through_the_games_own_end()
    {
        using var files = Folder(Lamp(2, 0));
        using var session = new AutoplaySession(LevelCatalog.Load(files.Root, ContentTemplates.Levels), 1);
        var lamp = (LampController)session.Objects.LevelsManager.CurLevelController!;
        // Level 1 has three lamps with lamp 2 lit. The middle of strip 1 is half the screen width,
        // which maps to 1.5 and truncates to lamp 1, an unlit one.
        session.Scene.Pointer.Script!.Press(lamp.Middle(1));
        // Allows up to ten frames for the loss to arrive and stops as soon as it does.
        for (int i = 0; i < 10 && !session.Lost; i++) session.Scene.Step(AutoplaySession.Dt);

        Assert.True(session.Lost);
        Assert.Equal("lose", session.Result().Outcome);
    }
}
