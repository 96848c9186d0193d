/*
 * Checks how the text of one territory level becomes a level object or a list of errors. Tests
 * start from the Valid text, change one thing with Apply, and pass the result to Read, which calls
 * PuzzleLevelFile.Read with a fresh error list. A rejected text must give no level and an error
 * naming the file, the field path and the rule. Valid, Templates and Apply are internal because
 * other test classes build their own level files from them.
 */
using System.Text.Json.Nodes;
using ColorClaim.Engine;
using ColorClaim.Game;
using ColorClaim.Game.Territory;

namespace ColorClaim.Content.Tests;

public class LevelFileTests
{
    /// <summary>
    /// One shared instance, so the valid-file test can use Assert.Same to prove that the level
    /// holds the registered template itself.
    /// </summary>
    private static readonly IObjectTemplate<LevelControllerBase> Template =
        new ObjectTemplate<PuzzleController>("Test", s => s.CreateObject("Test").AddComponent<PuzzleController>());

    internal static readonly LevelTemplateSet Templates = new LevelTemplateSet().Add("PuzzleLevel", Template);

    /// <summary>
    /// The base that each edit relies on: a grid 3 wide and 2 tall with ids 0 to 3, and players
    /// starting on areas 1 and 2. Area 1 fills the right column, so it is one piece. Tests address
    /// it by path and also replace pieces of its literal text, so a change to a name, a value or
    /// the spacing can break them.
    /// </summary>
    internal const string Valid = """
        {
          "name": "Test level",
          "levelTemplate": "PuzzleLevel",
          "cameraSettings": { "setCameraColor": true, "cameraBackColor": "#102030", "setCameraDistToCenter": true,
                              "distToCenter": 12.5, "Rotate90CameraPos": false },
          "levelData": {
            "areaIdsData": [[0, 0, 1], [2, 3, 1]],
            "playersData": [
              { "isPlayer": false, "startAreaIndex": 1, "ballsMat": "#E53935" },
              { "isPlayer": true, "startAreaIndex": 2, "ballsMat": "#1E88E5" }
            ]
          }
        }
        """;

    /// <summary>
    /// Returns both results, so a test can check that a null level comes with errors and a real
    /// level with none.
    /// </summary>
    private static (PuzzleLevelObj? level, List<LevelFileError> errors) Read(string json)
    {
        var errors = new List<LevelFileError>();
        var level = PuzzleLevelFile.Read("test.json", json, Templates, errors);
        return (level, errors);
    }

    [Fact]
    public void A_valid_file_gives_the_level_records_field_for_field()
    {
        var (level, errors) = Read(Valid);
        Assert.Empty(errors);
        Assert.NotNull(level);
        Assert.Equal("Test level", level.name);
        Assert.Same(Template, level.LevelTemplate);
        var cam = level.CameraSetupSettings;
        Assert.True(cam.setCameraColor);
        Assert.Equal("#102030", cam.cameraBackColor.ToHex());
        Assert.True(cam.setCameraDistToCenter);
        Assert.Equal(12.5f, cam.distToCenter);
        Assert.False(cam.Rotate90CameraPos);

        var data = level.LevelData;
        // GridSize is columns by rows, so two rows of three ids give (3, 2). GetCell takes the
        // column first and counts rows from the first one in the text: (1, 1) is the 3 in [2, 3,
        // 1], and (2, 0) is the 1 ending [0, 0, 1].
        Assert.Equal(new Vector2Int(3, 2), data.areaIdsData.GridSize);
        Assert.Equal(3, data.areaIdsData.GetCell(1, 1));
        Assert.Equal(1, data.areaIdsData.GetCell(2, 0));
        Assert.Equal(2, data.playersData.Length);
        Assert.False(data.playersData[0].isPlayer);
        Assert.Equal(1, data.playersData[0].startAreaIndex);
        Assert.True(data.playersData[1].isPlayer);
        Assert.Equal("#1E88E5", data.playersData[1].ballsMat.Color.ToHex());
        // Each player must get a ball material of its own, so that changing one player's colour
        // cannot change the other's.
        Assert.NotSame(data.playersData[0].ballsMat, data.playersData[1].ballsMat);
    }

    /// <summary>
    /// Each row holds an edit for Apply, the path of the field that must be blamed, and a fragment
    /// of the expected rule. The blamed path can differ from the edited one: setting areaIdsData to
    /// [[]] is reported on areaIdsData[0], the empty row.
    /// </summary>
    public static TheoryData<string, string, string> BadFiles => new()
    {
        { """{"op":"set","path":"extra","value":1}""", "extra", "not a known field" },
        { """{"op":"set","path":"levelData.playersData[0].colour","value":"#FFFFFF"}""", "levelData.playersData[0].colour", "not a known field" },
        { """{"op":"remove","path":"cameraSettings.distToCenter"}""", "cameraSettings.distToCenter", "is missing" },
        { """{"op":"remove","path":"levelData.playersData[1].isPlayer"}""", "levelData.playersData[1].isPlayer", "is missing" },
        { """{"op":"set","path":"levelData.playersData[0].startAreaIndex","value":"1"}""", "levelData.playersData[0].startAreaIndex", "whole number" },
        { """{"op":"set","path":"levelData.playersData[0].isPlayer","value":1}""", "levelData.playersData[0].isPlayer", "true or false" },
        { """{"op":"set","path":"levelData.areaIdsData[1][2]","value":1.5}""", "levelData.areaIdsData[1][2]", "whole number" },
        { """{"op":"set","path":"levelData.areaIdsData[1]","value":[2, 3]}""", "levelData.areaIdsData[1]", "every row must be as long as the first" },
        { """{"op":"set","path":"levelData.areaIdsData","value":[]}""", "levelData.areaIdsData", "at least one row" },
        { """{"op":"set","path":"levelData.areaIdsData","value":[[]]}""", "levelData.areaIdsData[0]", "at least one area id" },
        { """{"op":"set","path":"levelData.playersData[1].startAreaIndex","value":9}""", "levelData.playersData[1].startAreaIndex", "9 is not an id of the area grid" },
        { """{"op":"set","path":"levelData.playersData","value":[]}""", "levelData.playersData", "at least one player" },
        { """{"op":"set","path":"levelData.playersData[1].startAreaIndex","value":1}""", "levelData.playersData[1].startAreaIndex", "already the start area of player 0" },
        { """{"op":"set","path":"levelData.playersData[0].ballsMat","value":"red"}""", "levelData.playersData[0].ballsMat", "\"#RRGGBB\"" },
        { """{"op":"set","path":"levelData.playersData[0].ballsMat","value":"#E53935FF"}""", "levelData.playersData[0].ballsMat", "\"#RRGGBB\"" },
        { """{"op":"set","path":"cameraSettings","value":[]}""", "cameraSettings", "must be an object" },
        { """{"op":"set","path":"levelTemplate","value":"Nope"}""", "levelTemplate", "not a territory level template" },
        { """{"op":"set","path":"cameraSettings.distToCenter","value":-1}""", "cameraSettings.distToCenter", "must be 9.5 to 14" },
        // Beyond the level camera's table, or much taller than wide: the board would be played mostly off screen.
        { """{"op":"set","path":"levelData.areaIdsData","value":[[0, 0, 0, 0, 0, 1, 1, 1, 1]]}""", "levelData.areaIdsData", "9 columns wide" },
        { """{"op":"set","path":"levelData.areaIdsData","value":[[0, 1], [0, 1], [0, 1], [0, 1], [0, 1]]}""", "levelData.areaIdsData", "5 rows tall" },
        { """{"op":"set","path":"levelData.areaIdsData","value":[[0], [1]]}""", "levelData.areaIdsData", "at most 1 row to show whole" },
        { """{"op":"set","path":"levelData.areaIdsData","value":[[0, 1], [0, 1], [0, 1]]}""", "levelData.areaIdsData", "at most 2 rows" },
        { """{"op":"set","path":"levelData.areaIdsData","value":[[0, 1, 2], [0, 1, 2], [0, 1, 2], [0, 1, 2]]}""", "levelData.areaIdsData", "at most 3 rows" },
        // The area's one ball source would leave one piece bare.
        { """{"op":"set","path":"levelData.areaIdsData","value":[[1, 0, 1], [2, 2, 2]]}""", "levelData.areaIdsData", "area 1 lies in 2 pieces apart" },
    };

    /// <summary>
    /// Cells belong to one piece only when they share a side. In [[1, 0, 1], [0, 2, 0]] no two
    /// zeros share a side, giving 3 pieces, and the ones are 2. In the last grid the 2s in the top
    /// corners stand alone, while the middle one joins the three below it, giving 3; the 1s all
    /// connect around them and are not named.
    /// </summary>
    [Theory]
    // Around a corner, an area is one piece.
    [InlineData("[[1, 1, 0], [2, 1, 0], [2, 2, 0]]", "")]
    [InlineData("[[1, 0, 1], [0, 2, 0]]", "area 0 lies in 3 pieces; area 1 lies in 2 pieces")]
    // Cells touching only at a corner have walls between them on both sides.
    [InlineData("[[1, 2], [2, 1]]", "area 1 lies in 2 pieces; area 2 lies in 2 pieces")]
    [InlineData("[[2, 1, 1, 1, 2], [1, 1, 2, 1, 1], [1, 2, 2, 2, 1]]", "area 2 lies in 3 pieces")]
    public void Every_area_in_pieces_apart_is_named_with_its_count(string grid, string expected)
    {
        // With two dollar signs only double braces insert a value, so the single braces of the
        // JSON stay literal.
        var (level, errors) = Read(Apply(Valid, $$"""{"op":"set","path":"levelData.areaIdsData","value":{{grid}}}"""));
        // Keeps just the start of each grid error, so the wording after the count may change
        // freely. An error on this field that is not about pieces yields an empty string, which
        // still adds a separator when joined with others.
        var named = errors.Where(e => e.Field == "levelData.areaIdsData")
            .Select(e => System.Text.RegularExpressions.Regex.Match(e.Rule, @"^area \d+ lies in \d+ pieces").Value);
        Assert.Equal(expected, string.Join("; ", named));
        // Also catches what the joined text cannot: a single unrelated grid error joins to an
        // empty string, but it would leave the level null.
        Assert.Equal(expected.Length == 0, level is not null);
    }

    /// <summary>
    /// Sizes are rows then columns, the reverse of GridSize; all of them are at least as tall as
    /// wide, near the side where boards get refused.
    /// </summary>
    [Theory]
    [InlineData(9, 8)]
    [InlineData(8, 7)]
    [InlineData(6, 6)]
    [InlineData(2, 2)]
    public void A_board_the_camera_can_frame_is_accepted(int rows, int columns)
    {
        // Fills the left half with area 1 and the rest with area 2; 8 rows by 7 columns gives
        // three columns of 1 and four of 2. Both areas are single rectangles and both start areas
        // of Valid exist, so only the board's size could cause an error.
        var grid = "[" + string.Join(", ", Enumerable.Range(0, rows).Select(r => "[" + string.Join(", ", Enumerable.Range(0, columns).Select(c => c < columns / 2 ? 1 : 2)) + "]")) + "]";
        var (level, errors) = Read(Apply(Valid, $$"""{"op":"set","path":"levelData.areaIdsData","value":{{grid}}}"""));
        Assert.Empty(errors);
        Assert.NotNull(level);
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_broken_file_is_rejected_with_the_file_the_field_and_the_rule(string edit, string field, string rule)
    {
        var (level, errors) = Read(Apply(Valid, edit));
        Assert.Null(level);
        // Exactly one error on the expected field, but others are allowed elsewhere, since one
        // edit can break two rules: the grid [[0], [1]] also removes area 2, where player 1
        // starts.
        var error = Assert.Single(errors, e => e.Field == field);
        Assert.Equal("test.json", error.File);
        Assert.Contains(rule, error.Rule);
        Assert.StartsWith($"test.json: {field}: ", error.ToString());
    }

    [Fact]
    public void A_field_given_twice_and_text_that_is_not_json_are_errors()
    {
        // Edits the raw text because Apply works on a JsonNode object, where setting a name again
        // replaces its value and can never produce a duplicate. If the searched text no longer
        // occurred in Valid, nothing would be replaced and the null check below would fail.
        var (level, errors) = Read(Valid.Replace("\"name\": \"Test level\",", "\"name\": \"a\", \"name\": \"b\","));
        Assert.Null(level);
        Assert.Contains(errors, e => e.Field == "name" && e.Rule.Contains("more than once"));

        (level, errors) = Read("{ \"name\": ");
        Assert.Null(level);
        // Unfiltered, so broken syntax must give one error and no follow-on complaints about
        // missing fields.
        Assert.Contains("not valid JSON", Assert.Single(errors).Rule);
    }

    [Fact]
    public void Every_error_of_a_file_is_reported_not_only_the_first()
    {
        // Two unrelated faults, one at the top level and one deep in the players list, so a reader
        // that stopped at the first would miss one of the checks below.
        var json = Apply(Apply(Valid, """{"op":"remove","path":"name"}"""),
            """{"op":"set","path":"levelData.playersData[1].startAreaIndex","value":42}""");
        var (_, errors) = Read(json);
        Assert.Contains(errors, e => e.Field == "name");
        Assert.Contains(errors, e => e.Field == "levelData.playersData[1].startAreaIndex");
    }

    // Applies one edit, {"op": "set"|"remove", "path": "a.b[1].c", "value": ...}, to a JSON text.
    internal static string Apply(string json, string edit)
    {
        var root = JsonNode.Parse(json)!;
        var e = JsonNode.Parse(edit)!;
        var steps = ParsePath((string)e["path"]!);
        JsonNode parent = root;
        // Walks every step but the last, so parent ends as the container to change. For
        // "levelData.areaIdsData[1][2]" that is the second row, and the last step is 2. Each step
        // on the way must already exist in the JSON; only the last may be new.
        foreach (var step in steps[..^1]) parent = step is int i ? parent[i]! : parent[(string)step]!;
        // The value is deep-cloned before it is stored because a JsonNode can have only one
        // parent, and this one already belongs to the edit's tree. A name not there yet is added,
        // which is how the unknown-field cases are made, while an index must already be inside its
        // array.
        var last = steps[^1];
        // Removal works for named members only: a path ending in an index would fail on the cast
        // to string. Removing a name that is absent changes nothing.
        if ((string)e["op"]! == "remove") parent.AsObject().Remove((string)last);
        else if (last is int idx) parent[idx] = e["value"]?.DeepClone();
        else parent[(string)last] = e["value"]?.DeepClone();
        return root.ToJsonString();
    }

    /// <summary>
    /// Turns a path into names (string) and array positions (int), the two types Apply tells apart.
    /// "levelData.playersData[0].colour" becomes "levelData", "playersData", 0, "colour".
    /// </summary>
    private static object[] ParsePath(string path)
    {
        var steps = new List<object>();
        foreach (var part in path.Split('.'))
        {
            int b = part.IndexOf('[');
            steps.Add(b < 0 ? part : part[..b]);
            if (b < 0) continue;
            // Splitting "[1][2]" at the opening brackets leaves "1]" and "2]"; trimming the
            // closing bracket gives 1 and 2, so nested indexes work to any depth.
            foreach (var index in part[b..].Split('[', StringSplitOptions.RemoveEmptyEntries))
                steps.Add(int.Parse(index.TrimEnd(']')));
        }
        return steps.ToArray();
    }
}
