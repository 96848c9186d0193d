using System.Text.Json;
using ColorClaim.Content.Tools;
using ColorClaim.Engine;
using ColorClaim.Game;
using ColorClaim.Game.Territory;

namespace ColorClaim.Content;

/// <summary>
/// Reads a territory level file into a <see cref="PuzzleLevelObj"/>. The fields are the level records' own
/// names; colours are "#RRGGBB"; the area grid is a list of rows of ids. Every rule a level needs to be
/// playable is checked here, so a bad file stops the game at start-up rather than in the middle of a level.
/// </summary>
public static class PuzzleLevelFile
{
    /// <summary>Territory levels: run on a <see cref="PuzzleController"/>, listed as "territory".</summary>
    internal static LevelKind<PuzzleController, PuzzleLevelObj> Kind { get; } = new("territory", "a territory",
        (o, name, _, errors) => ReadLevelData(o, name, errors) is { } data ? new PuzzleLevelObj { levelData = data } : null)
    {
        ControllerTemplates =
        [
            (ContentTemplates.PuzzleLevelTutor, TerritoryTemplates.Controller(new(ContentTemplates.PuzzleLevelTutor, PuzzleController.EndTurnMode.WaitTime, 0.8f, true, ContentTemplates.BallsSpawner))),
            (ContentTemplates.PuzzleLevel, TerritoryTemplates.Controller(new(ContentTemplates.PuzzleLevel, PuzzleController.EndTurnMode.WaitTime, 0.8f, false, ContentTemplates.BallsSpawner))),
            (ContentTemplates.PuzzleLevelFill, TerritoryTemplates.Controller(new(ContentTemplates.PuzzleLevelFill, PuzzleController.EndTurnMode.WaitingForEndFill, 0f, false, ContentTemplates.BallsSpawner))),
        ],
        MapIconBuilder = TerritoryTemplates.MapIcon,
        Plan = (_, request) => new ScriptedPlan<PuzzleController>((controller, camera) => new TerritoryScriptedPlayer(controller, camera, request.Random)),
        // The boards with the most cells pour the most balls and take the longest.
        Cost = level => level.LevelData.areaIdsData.GridSize.x * level.LevelData.areaIdsData.GridSize.y,
        Measure = (level, seed, _) => LevelDifficulty.Territory(level.LevelData, seed),
        Describe = (level, played) =>
        {
            var size = level.LevelData.areaIdsData.GridSize;
            string best = played.Difficulty?.BestPlay is { } b ? b.ToString().Replace("best play ", "", StringComparison.Ordinal) : "";
            return new LevelFacts($"{size.x} x {size.y}", level.LevelData.playersData?.Length ?? 0, best, PoursBalls: true);
        },
    };

    /// <summary>The level in <paramref name="json"/>, or null with the reasons added to <paramref name="errors"/>.</summary>
    public static PuzzleLevelObj? Read(string file, string json, LevelTemplateSet templates, List<LevelFileError> errors)
        => Kind.Read(file, json, new LevelSources("", templates), errors);

    private static PuzzleController.LevelData? ReadLevelData(StrictJsonObject? o, string levelName, LevelFileErrors errors)
    {
        if (o is null) return null;
        var grid = ReadGrid(o.Array("areaIdsData"), o.FieldPath("areaIdsData"), errors);
        var players = o.Array("playersData");
        o.RejectUnknownFields();
        if (grid is null || players is null) return null;
        bool whole = AreasInOnePiece(grid, o.FieldPath("areaIdsData"), errors);

        string playersPath = o.FieldPath("playersData");
        if (players.Length == 0)
        {
            errors.Add(playersPath, "must list at least one player");
            return null;
        }
        var ids = new HashSet<int>(grid.SelectMany(r => r));
        var startOwners = new Dictionary<int, int>();
        var playerDatas = new PuzzleController.PlayerData[players.Length];
        bool ok = true;
        for (int i = 0; i < players.Length; i++)
        {
            var p = StrictJsonObject.Open(players[i], $"{playersPath}[{i}]", errors);
            if (p is null)
            {
                ok = false;
                continue;
            }
            bool? isPlayer = p.Bool("isPlayer");
            int? start = p.Int("startAreaIndex");
            Color? color = p.Color("ballsMat");
            p.RejectUnknownFields();
            if (start is { } s)
            {
                if (!ids.Contains(s))
                {
                    errors.Add(p.FieldPath("startAreaIndex"), $"{s} is not an id of the area grid (ids: {string.Join(", ", ids.Order())})");
                    ok = false;
                }
                else if (startOwners.TryGetValue(s, out int other))
                {
                    errors.Add(p.FieldPath("startAreaIndex"), $"area {s} is already the start area of player {other}; every player needs an own start area");
                    ok = false;
                }
                else startOwners[s] = i;
            }
            if (isPlayer is null || start is null || color is null)
            {
                ok = false;
                continue;
            }
            playerDatas[i] = new PuzzleController.PlayerData
            {
                isPlayer = isPlayer.Value,
                startAreaIndex = start.Value,
                ballsMat = BallMaterials.Create($"{levelName} player {i} balls", color.Value),
            };
        }
        if (!ok || !whole) return null;
        return new PuzzleController.LevelData { areaIdsData = new IntGrid(grid), playersData = playerDatas };
    }

    private static int[][]? ReadGrid(JsonElement[]? rows, string path, LevelFileErrors errors)
    {
        if (rows is null) return null;
        if (rows.Length == 0)
        {
            errors.Add(path, "must hold at least one row");
            return null;
        }
        var grid = new int[rows.Length][];
        bool ok = true;
        for (int r = 0; r < rows.Length; r++)
        {
            string rowPath = $"{path}[{r}]";
            if (rows[r].ValueKind != JsonValueKind.Array)
            {
                errors.Add(rowPath, $"must be a row (an array of area ids), found {StrictJsonObject.Kind(rows[r])}");
                ok = false;
                continue;
            }
            var values = rows[r].EnumerateArray().ToArray();
            grid[r] = new int[values.Length];
            for (int c = 0; c < values.Length; c++)
            {
                if (StrictJsonObject.ReadInt(values[c], $"{rowPath}[{c}]", errors) is { } id) grid[r][c] = id;
                else ok = false;
            }
        }
        if (!ok) return null;
        if (grid[0].Length == 0)
        {
            errors.Add($"{path}[0]", "must hold at least one area id");
            return null;
        }
        for (int r = 1; r < grid.Length; r++)
            if (grid[r].Length != grid[0].Length)
            {
                errors.Add($"{path}[{r}]", $"has {grid[r].Length} area ids but row 0 has {grid[0].Length}; every row must be as long as the first");
                ok = false;
            }
        if (ok && !FitsTheCamera(grid.Length, grid[0].Length, out string why))
        {
            errors.Add(path, why);
            ok = false;
        }
        return ok ? grid : null;
    }

    // An area has one ball source, which pours into the piece of the area it stands on: a second piece of the same
    // id, apart from the first (cells touching only at a corner are apart, walls meet there), would stay bare.
    private static bool AreasInOnePiece(int[][] grid, string path, LevelFileErrors errors)
    {
        int rows = grid.Length, columns = grid[0].Length;
        var seen = new bool[rows, columns];
        var pieces = new SortedDictionary<int, int>();
        var stack = new Stack<(int R, int C)>();
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
            {
                if (seen[r, c]) continue;
                int id = grid[r][c];
                pieces[id] = pieces.GetValueOrDefault(id) + 1;
                seen[r, c] = true;
                stack.Push((r, c));
                while (stack.Count > 0)
                {
                    var (pr, pc) = stack.Pop();
                    foreach (var (nr, nc) in new[] { (pr + 1, pc), (pr - 1, pc), (pr, pc + 1), (pr, pc - 1) })
                    {
                        if (nr < 0 || nr >= rows || nc < 0 || nc >= columns || seen[nr, nc] || grid[nr][nc] != id) continue;
                        seen[nr, nc] = true;
                        stack.Push((nr, nc));
                    }
                }
            }
        bool whole = true;
        foreach (var (id, count) in pieces)
        {
            if (count == 1) continue;
            errors.Add(path, $"area {id} lies in {count} pieces apart; its one ball source fills only the piece it stands on, so give each piece an id of its own");
            whole = false;
        }
        return whole;
    }

    /// <summary>The widest board the level camera has a distance for (its table is indexed by the column count).</summary>
    public static int MaxColumns => MainScene.GridSizeDistances.Length - 1;

    /// <summary>Boards at least this wide may be one row taller than wide. The camera frames a board by its width,
    /// so a narrower board is shown so large that a row more than columns runs under the turn indicator below the
    /// progress bar.</summary>
    public const int ExtraRowFromColumns = 7;

    /// <summary>The tallest board of <paramref name="columns"/> columns that shows whole between the turn indicator
    /// under the progress bar and the buttons.</summary>
    public static int MaxRows(int columns) => columns >= ExtraRowFromColumns ? columns + 1 : columns;

    // The camera frames a board by its width alone: a wider board than its table knows, or one much taller than
    // wide, would be played mostly off screen.
    private static bool FitsTheCamera(int rows, int columns, out string why)
    {
        why = "";
        if (columns > MaxColumns) why = $"is {columns} columns wide; the level camera frames boards of at most {MaxColumns} columns";
        else if (rows > MaxRows(columns)) why = $"is {rows} rows tall and {columns} wide; a board {columns} wide may have at most {MaxRows(columns)} row{(MaxRows(columns) == 1 ? "" : "s")} to show whole";
        return why.Length == 0;
    }
}
