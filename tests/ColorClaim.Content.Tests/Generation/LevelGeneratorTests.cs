/*
 * Checks what the level generator and its helpers produce, mostly by sampling random seeds and
 * difficulties. Write puts the generated files in a temporary folder, LevelCatalog validates and
 * loads them from there, and TerritorySolver or FluidTapSurvey then judges the loaded levels.
 * Other tests compare bytes between runs, the JSON layout with a shipped file, the drawn names and
 * the partitioned boards. Areas groups a board's cells by id, and Neighbours and Pieces work on
 * the cell lists it returns.
 */
using ColorClaim.Content.Fluid.Models;
using ColorClaim.Content.Generation;
using ColorClaim.Content.Tools;
using ColorClaim.Engine;
using ColorClaim.Game;
using ColorClaim.Game.Common;
using CsCheck;

namespace ColorClaim.Content.Tests.Generation;

/// <summary>The generator's promises, over many seeds and difficulties: the files pass the level checker, the same
/// seed gives the same bytes, every territory board is won by best play, and every fill layout's winning-tap share
/// lies in the band its difficulty asks for.</summary>
[Collection(AloneCollection.Name)]
public class LevelGeneratorTests
{
    /// <summary>
    /// Hands the folder to the caller, who must dispose it. File paths carry subfolders, so each
    /// parent folder is created before its file is written.
    /// </summary>
    private static TempDataDirectory Write(LevelGenerator.Result result)
    {
        var dir = new TempDataDirectory();
        foreach (var file in result.Files)
        {
            string path = Path.Combine(dir.Root, file.Path);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, file.Bytes);
        }
        return dir;
    }

    /// <summary>
    /// Seeds span the whole int range, negatives included; difficulty runs from 0 to 1.
    /// </summary>
    private static readonly Gen<(int seed, double difficulty)> SeedAndDifficulty = Gen.Select(Gen.Int, Gen.Double[0, 1]);

    [Fact]
    public void Territory_levels_pass_the_checker_and_best_play_wins_whatever_the_computers_do()
    {
        SeedAndDifficulty.Sample((seed, difficulty) =>
        {
            var result = LevelGenerator.Generate(LevelGenerator.TerritoryKind, 2, seed, difficulty);
            using var dir = Write(result);

            Assert.Empty(LevelCatalog.Validate(dir.Root, ContentTemplates.Levels));
            var levels = LevelCatalog.Load(dir.Root, ContentTemplates.Levels).Cast<PuzzleLevelObj>().ToList();
            Assert.Equal(2, levels.Count);
            foreach (var level in levels)
            {
                var best = TerritorySolver.Solve(TerritoryRules.Of(level.LevelData));
                // The message carries seed and difficulty, so a failing sample can be generated
                // again on its own.
                Assert.True(best.Wins, $"{level.name} (seed {seed}, difficulty {difficulty}): {best}");
                Assert.InRange(level.LevelData.playersData.Length, 2, 4);
                // Loaded levels are matched to the generator's own list by name, so this relies on
                // names being distinct within one result.
                Assert.Equal(TerritoryBoardGenerator.TemplateFor(difficulty), result.Levels.First(l => l.Name == level.name).Template);
            }
        }, iter: 25);
    }

    [Fact]
    public void Fill_layouts_pass_the_checker_and_their_winning_share_lies_in_the_band()
    {
        // Only six samples, one at a time (threads: 1), since each one surveys a whole layout
        // again.
        SeedAndDifficulty.Sample((seed, difficulty) =>
        {
            var result = LevelGenerator.Generate(LevelGenerator.FillKind, 1, seed, difficulty);
            using var dir = Write(result);

            Assert.Empty(LevelCatalog.Validate(dir.Root, ContentTemplates.Levels));
            var level = (FluidLevelObj)LevelCatalog.Load(dir.Root, ContentTemplates.Levels).Single();
            // Surveyed afresh from the files as the game reads them.
            var survey = FluidTapSurvey.Survey(level.LevelData, AutoplaySession.SurveyGrid);
            var (lo, hi) = FillLayoutGenerator.Band(difficulty);
            Assert.InRange(survey.WinningShare, lo, hi);
            // One to four start dots, so with the player's colour added below there are two to
            // five colours to tell apart.
            Assert.InRange(level.LevelData.startDotsData!.Length, 1, 4);
            // Every side's colour stays apart from the others', in the colour-blind palette too.
            var colours = level.LevelData.startDotsData.Select(d => d.color).Append(level.LevelData.playerColor).ToList();
            // Compared as Color32, so two float colours that round to the same bytes count as
            // equal and fail the test.
            Assert.Equal(colours.Count, colours.Select(c => c.ToColor32()).Distinct().Count());
            Assert.Equal(colours.Count, colours.Select(c => PlayerPalette.ColorBlind(c).ToColor32()).Distinct().Count());
            if (difficulty >= FillLayoutGenerator.CentreLosesFrom)
            {
                // The model is found by reference: the loaded level must hold the very template
                // instance that FluidModels.All holds, and Single throws if none or several match.
                var model = FluidModels.All.Single(m => ReferenceEquals(m.Template, level.LevelData.setupData.modelData.modelTemplate));
                // The centre taps depend on the model and the picture's pixels. A null result from
                // Play counts as no win.
                foreach (var tap in FillLayoutGenerator.CentreTaps(model, level.LevelData.setupData.fluidTexture!.Pixels))
                    Assert.False(FluidTapSurvey.Play(level.LevelData, tap) is { Wins: true }, $"the middle tap {tap} wins {level.name}");
            }
        }, iter: 6, threads: 1);
    }

    [Fact]
    public void The_same_seed_gives_the_same_bytes_and_another_seed_other_levels()
    {
        Gen.Int.Sample(seed =>
        {
            var a = LevelGenerator.Generate(LevelGenerator.TerritoryKind, 3, seed, 0.5);
            var b = LevelGenerator.Generate(LevelGenerator.TerritoryKind, 3, seed, 0.5);
            // At int.MaxValue the next seed wraps round to int.MinValue instead of throwing.
            var c = LevelGenerator.Generate(LevelGenerator.TerritoryKind, 3, unchecked(seed + 1), 0.5);
            // Comparing the paths first also proves both runs gave the same number of files; Zip
            // below stops at the shorter list and would hide a missing one.
            Assert.Equal(a.Files.Select(f => f.Path), b.Files.Select(f => f.Path));
            Assert.All(a.Files.Zip(b.Files), p => Assert.Equal(p.First.Bytes, p.Second.Bytes));
            // One differing path is enough here, since the sequences are compared as a whole.
            Assert.NotEqual(a.Files.Select(f => f.Path), c.Files.Select(f => f.Path));
        }, iter: 10);
        var fill = LevelGenerator.Generate(LevelGenerator.FillKind, 2, 7, 0.7);
        var again = LevelGenerator.Generate(LevelGenerator.FillKind, 2, 7, 0.7);
        Assert.All(fill.Files.Zip(again.Files), p => Assert.Equal(p.First.Bytes, p.Second.Bytes));
    }

    [Fact]
    public void A_generated_file_reads_like_a_hand_made_one()
    {
        var result = LevelGenerator.Generate(LevelGenerator.FillKind, 1, 3, 0.3);
        // Narrowed to the JSON under fill/, of which there must be exactly one.
        string text = System.Text.Encoding.UTF8.GetString(result.Files.Single(f => f.Path.EndsWith(".json", StringComparison.Ordinal) && f.Path.StartsWith("fill/", StringComparison.Ordinal)).Bytes);
        string shipped = File.ReadAllText(Path.Combine(LevelCatalog.DefaultDirectory, "fill", "f08-three-hearts.json"));

        // The same fields in the same order, indented alike, short lists on one line.
        Assert.Equal(Skeleton(shipped), Skeleton(text));
        // Skeleton drops values, so the opening bracket on the field's own line has to be checked
        // in the raw text.
        Assert.Contains("\n        \"position\": [", text);
        Assert.EndsWith("}\n", text);
    }

    // Each line's indentation and field name, the values left out; the dots' list cut to one entry.
    private static string Skeleton(string json)
    {
        // A line of eight spaces and "color": "#fff", becomes 8:"color", while four spaces and },
        // become 4:}. Without the trailing comma, the last entry of a list looks like the others.
        var lines = json.Split('\n').Select(l => $"{l.Length - l.TrimStart().Length}:{l.Trim().Split(':')[0].TrimEnd(',')}\n");
        string skeleton = string.Concat(lines);
        // One dot entry as the skeleton shows it. Each pass of the loop below turns neighbouring
        // pairs into one, so five entries shrink to three, two and then one, and files with
        // different numbers of dots still compare equal.
        const string dot = "6:{\n8:\"position\"\n8:\"color\"\n6:}\n";
        while (skeleton.Contains(dot + dot, StringComparison.Ordinal)) skeleton = skeleton.Replace(dot + dot, dot, StringComparison.Ordinal);
        return skeleton;
    }

    [Fact]
    public void Names_never_repeat_in_a_run_of_the_largest_count()
    {
        var names = new LevelNames(new UniformRandom(1));
        var drawn = Enumerable.Range(0, LevelGenerator.MaxCount).Select(_ => names.Next()).ToList();

        // Case is ignored, so two names that differ only in capitals count as a repeat.
        Assert.Equal(drawn.Count, drawn.Distinct(StringComparer.OrdinalIgnoreCase).Count());
        // A name is one capitalised word followed by one or more lower-case words, letters only.
        Assert.All(drawn, n => Assert.Matches("^[A-Z][a-z]+( [a-z]+)+$|^[A-Z][a-z]+ [a-z]+$", n));
    }

    [Fact]
    public void Boards_come_in_every_framed_size_and_every_kind_of_area()
    {
        // The set and the flags gather over all 400 boards: each shape has to turn up at least
        // once in the run, not on each board.
        var columns = new HashSet<int>();
        bool island = false, ring = false, corner = false;
        var random = new UniformRandom(5);
        for (int i = 0; i < 400; i++)
        {
            // Dividing by 399.0 sweeps the difficulty evenly from 0 to 1, both ends included; the
            // fixed seed above keeps the run repeatable.
            var grid = TerritoryBoardGenerator.Partition(random, i / 399.0);
            columns.Add(grid[0].Length);
            // The row limit depends on the board's own column count.
            Assert.InRange(grid.Length, 1, PuzzleLevelFile.MaxRows(grid[0].Length));
            var areas = Areas(grid);
            // An area has one ball source, which fills only the piece it stands on: no area may lie in pieces.
            Assert.All(areas.Values, cells => Assert.Equal(1, Pieces(cells)));
            // An island: a small area that one other area alone touches, on the rim, where no ring's core lies.
            island |= areas.Values.Any(cells => cells.Count <= 3 && Neighbours(grid, cells).Distinct().Count() == 1
                && cells.Any(c => c.r == 0 || c.c == 0 || c.r == grid.Length - 1 || c.c == grid[0].Length - 1));
            // Three or more cells that span at least two rows and two columns, so a straight bar
            // never counts.
            corner |= areas.Values.Any(cells => cells.Count >= 3 && cells.Select(c => c.r).Distinct().Count() > 1 && cells.Select(c => c.c).Distinct().Count() > 1);
            // A ring: an area whose every neighbour cell belongs to one other area that wholly surrounds it.
            ring |= areas.Any(a => Neighbours(grid, a.Value).Distinct().Count() == 1 && a.Value.All(c => c.r > 0 && c.c > 0 && c.r < grid.Length - 1 && c.c < grid[0].Length - 1));
        }
        // The second argument is a count, so the range runs from 2 to MaxColumns: each width must
        // occur and none outside it may.
        Assert.Equal(Enumerable.Range(2, PuzzleLevelFile.MaxColumns - 1), columns.Order());
        Assert.True(island, "no island");
        Assert.True(ring, "no ring round a core");
        Assert.True(corner, "no L or T shape");
    }

    /// <summary>
    /// Every list holds at least one cell, in row order, because an id is added only when a cell
    /// carries it. Neighbours relies on that when it reads the first cell.
    /// </summary>
    private static Dictionary<int, List<(int r, int c)>> Areas(int[][] grid)
    {
        var areas = new Dictionary<int, List<(int, int)>>();
        for (int r = 0; r < grid.Length; r++)
            for (int c = 0; c < grid[r].Length; c++)
            {
                if (!areas.TryGetValue(grid[r][c], out var list)) areas[grid[r][c]] = list = new();
                list.Add((r, c));
            }
        return areas;
    }

    /// <summary>
    /// Yields the id of each differing cell that shares an edge, once per contact, so ids repeat
    /// and callers use Distinct. The cells must all belong to one area, as the first one sets the
    /// id to compare with.
    /// </summary>
    private static IEnumerable<int> Neighbours(int[][] grid, List<(int r, int c)> cells)
    {
        int id = grid[cells[0].r][cells[0].c];
        foreach (var (r, c) in cells)
            foreach (var (dr, dc) in new[] { (0, 1), (1, 0), (0, -1), (-1, 0) })
            {
                int nr = r + dr, nc = c + dc;
                // The bounds are tested before the lookup, and the width comes from row 0, so the
                // grid must be rectangular.
                if (nr >= 0 && nc >= 0 && nr < grid.Length && nc < grid[0].Length && grid[nr][nc] != id) yield return grid[nr][nc];
            }
    }

    /// <summary>
    /// Counts connected groups by flood fill over shared edges; diagonal contact does not join.
    /// Cells (0,0), (0,1) and (2,0) make two pieces.
    /// </summary>
    private static int Pieces(List<(int r, int c)> cells)
    {
        var left = cells.ToHashSet();
        int pieces = 0;
        while (left.Count > 0)
        {
            pieces++;
            var stack = new Stack<(int, int)>([left.First()]);
            left.Remove(stack.Peek());
            while (stack.Count > 0)
            {
                var (r, c) = stack.Pop();
                // Remove is true only for a cell of the area not yet reached, so it tests and
                // marks in one step and no cell is pushed twice.
                foreach (var n in new[] { (r + 1, c), (r - 1, c), (r, c + 1), (r, c - 1) })
                    if (left.Remove(n)) stack.Push(n);
            }
        }
        return pieces;
    }
}
