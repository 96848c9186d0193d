/*
 * Turns one seeded request into an in-memory set of level files, leaving the writing to the
 * caller. Generate checks its arguments, then for each level takes a name and a background and
 * asks either the territory board generator or the fill layout generator for content. The private
 * JSON builders turn that content into a level file, and a fill level also gets a PNG that its
 * JSON names by path. The list file is built last from the collected level records, so its order
 * is the order of generation. One random stream runs through the whole loop, which makes the
 * sequence of draws part of the output.
 */
using ColorClaim.Content.Fluid;
using ColorClaim.Content.Fluid.Models;
using ColorClaim.Content.Tools;
using ColorClaim.Engine;
using N = ColorClaim.Content.Generation.LevelJsonText;

namespace ColorClaim.Content.Generation;

/// <summary>
/// Makes a folder's worth of levels from a seed: the level files, the surface images fill-colour levels paint on,
/// and a levels.json listing them, all as bytes for the caller to write. The same seed, kind, count and
/// difficulty give the same bytes.
/// </summary>
public static class LevelGenerator
{
    public const int MaxCount = 10_000;
    /// <summary>The kinds the generator makes, by their names in a level list.</summary>
    public const string TerritoryKind = "territory";
    public const string FillKind = "fill";
    public const string TerritoryFolder = "territory";
    public const string FillFolder = "fill";

    /// <summary>One file to write, its path relative to the levels folder with '/' between parts.</summary>
    public sealed record GeneratedFile(string Path, byte[] Bytes);

    /// <summary>One level made: its name, list entry and figures.</summary>
    public sealed record GeneratedLevel(string Kind, string File, string Name, string Template, string Shape, int Players, double Measure);

    /// <summary>
    /// Each level adds its tally's Drawn to one total and Drawn - 1 to the other, so Drawn -
    /// Refused equals the number of levels: 10 levels from 40 draws give 30 refused.
    /// </summary>
    public sealed record Result(IReadOnlyList<GeneratedFile> Files, IReadOnlyList<GeneratedLevel> Levels, int Drawn, int Refused);

    /// <summary>Dark backgrounds behind the boards, as the hand-made levels have.</summary>
    private static readonly string[] Backgrounds =
    [
        "#173A4D", "#1B263B", "#1D3557", "#1E2B45", "#1F4257", "#22303C", "#22333B", "#24324F", "#264653", "#283D3B",
        "#2B2D42", "#2B3A55", "#2D2942", "#2D3142", "#2E2A45", "#2E4057", "#2F4A3A", "#334E58", "#3A3550", "#3B2F4A",
    ];

    /// <summary>
    /// Keeps the order of OpponentColors, so the first computer player on a territory board is
    /// blue, the second green, and so on.
    /// </summary>
    private static readonly string[] ComputerColors = FillLayoutGenerator.OpponentColors.Select(c => c.ToHex()).ToArray();
    private static readonly string PlayerColor = FillLayoutGenerator.PlayerColor.ToHex();

    /// <summary>Generates <paramref name="count"/> levels of <paramref name="kind"/> ("territory" or "fill").</summary>
    /// <param name="takenNames">Names no generated level may take (a list the levels will join, say).</param>
    public static Result Generate(string kind, int count, int seed, double difficulty, IEnumerable<string>? takenNames = null)
    {
        if (kind is not (TerritoryKind or FillKind)) throw new ArgumentException($"unknown level kind '{kind}'", nameof(kind));
        if (count is < 1 or > MaxCount) throw new ArgumentOutOfRangeException(nameof(count), $"{count} levels; 1 to {MaxCount} can be made");
        // Written as a negated range so that NaN, which fails both comparisons, is refused as
        // well.
        if (!(difficulty is >= 0 and <= 1)) throw new ArgumentOutOfRangeException(nameof(difficulty), "difficulty lies in [0, 1]");
        // Backgrounds, the first model and the layouts all draw from this one stream, so adding,
        // removing or reordering a draw changes the levels that follow for the same seed.
        var random = new UniformRandom(seed);
        // Names have a generator of their own, so the numbers they use up do not shift the draws
        // for boards and layouts.
        var names = new LevelNames(new UniformRandom(seed ^ 0x5EED), takenNames);
        var files = new List<GeneratedFile>();
        var levels = new List<GeneratedLevel>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        int drawn = 0, refused = 0;
        var models = FluidModels.All.ToList();
        // Drawn for territory runs too, although only fill levels use it; moving it into the fill
        // branch would change the territory levels a seed gives.
        int modelTurn = random.Next(models.Count);
        for (int i = 0; i < count; i++)
        {
            string name = names.Next();
            string slug = LevelNames.Slug(name);
            string background = Backgrounds[random.Next(Backgrounds.Length)];
            if (kind == TerritoryKind)
            {
                var tally = new TerritoryBoardGenerator.Tally();
                TerritoryBoardGenerator.Board board;
                // HashSet.Add returns false for a key already present, so a board repeated within
                // this run is drawn again. The same tally goes into each redraw, and the extra
                // draws end up among the refused.
                do board = TerritoryBoardGenerator.Draw(random, difficulty, tally);
                while (!seen.Add(Key(board)));
                drawn += tally.Drawn;
                refused += tally.Drawn - 1;
                // D3 pads to at least three digits and does not cut: level 7 gives 007, level 1000
                // gives 1000.
                string file = $"{TerritoryFolder}/{i + 1:D3}-{slug}.json";
                files.Add(new GeneratedFile(file, Utf8(TerritoryJson(name, background, board))));
                levels.Add(new GeneratedLevel(kind, file, name, board.Template, $"{board.Rows} x {board.Columns}", board.StartAreaIds.Length,
                    board.RandomLoss));
            }
            else
            {
                // Models in turn, so a run shows them all before any comes back.
                var tally = new FillLayoutGenerator.Tally();
                FillLayoutGenerator.Layout? layout = null;
                // A model that yields no layout for this difficulty passes its turn to the next.
                for (int tries = 0; layout is null; tries++)
                {
                    // By now each model has had one turn. The exception ends the whole run, and
                    // levels already made are not returned. OffBand, CentreWins and Unwinnable
                    // count placements of dots, up to six per wall layout, so together they can
                    // exceed Drawn.
                    if (tries == models.Count) throw new InvalidOperationException(
                        $"no model gives a fill layout for difficulty {difficulty:0.###} ({tally.Drawn} drawn: {tally.Split} cut the surface apart, {tally.OffBand} off the band, {tally.CentreWins} won by the middle tap, {tally.Unwinnable} won by no tap)");
                    // The turn advances on success and failure alike, so the next level starts
                    // from the following model. With 3 models and a turn of 2, the models tried
                    // are 2, 0, 1.
                    layout = FillLayoutGenerator.Draw(random, difficulty, models[modelTurn++ % models.Count], tally);
                }
                var model = layout.Model;
                drawn += tally.Drawn;
                refused += tally.Drawn - 1;
                // Unlike the level file, the image path carries no number, so only different slugs
                // keep two images apart.
                string image = $"{FluidImageTool.ImagesFolder}/{slug}.png";
                string file = $"{FillFolder}/{i + 1:D3}-{slug}.json";
                // The texels are opaque white or have alpha 0, and the size is SurfaceImageFile's
                // default; that reader refuses an image with other texels or another size.
                files.Add(new GeneratedFile(image, PngImage.Encode(layout.Texels, FillLayoutGenerator.Size, FillLayoutGenerator.Size)));
                files.Add(new GeneratedFile(file, Utf8(FillJson(name, background, image, layout))));
                // The player count here is the opponents' dots alone, while the territory branch
                // counts the human's start area too. The last figure is a winning-tap share here
                // and RandomLoss there, so the two kinds cannot be compared by it.
                levels.Add(new GeneratedLevel(kind, file, name, "FluidLevel", model.Name, layout.Dots.Length, layout.WinningShare));
            }
        }
        files.Add(new GeneratedFile(LevelCatalog.ListFileName, Utf8(ListJson(levels.Select(l => (l.Kind, l.File))))));
        return new Result(files, levels, drawn, refused);
    }

    /// <summary>
    /// Start areas are part of the key in order, so one grid with other starts counts as new. Rows
    /// 1,2 and 3,4 with starts 1 and 4 give "1,2|3,4/1,4"; without the commas, 1,12 and 11,2 would
    /// look alike.
    /// </summary>
    private static string Key(TerritoryBoardGenerator.Board b) =>
        string.Join("|", b.Grid.Select(r => string.Join(",", r))) + "/" + string.Join(",", b.StartAreaIds);

    private static byte[] Utf8(string text) => new System.Text.UTF8Encoding(false).GetBytes(text);

    /// <summary>A levels.json for <paramref name="entries"/> in order.</summary>
    public static string ListJson(IEnumerable<(string Kind, string File)> entries) =>
        N.Write(N.Object(("levels", N.Block(entries.Select(e => (N.Node)N.Object(("kind", N.Text(e.Kind)), ("file", N.Text(e.File))))))));

    /// <summary>
    /// The distance flag and its value go together: fill levels write true with 9.5, territory
    /// levels false with 0.
    /// </summary>
    private static N.Obj Camera(string background, bool fill) => N.Object(
        ("setCameraColor", N.Bool(true)),
        ("cameraBackColor", N.Text(background)),
        ("setCameraDistToCenter", N.Bool(fill)),
        ("distToCenter", N.Number(fill ? 9.5 : 0)),
        ("Rotate90CameraPos", N.Bool(false)));

    /// <summary>
    /// The first entry of StartAreaIds becomes the human player, so its order matters. Computer
    /// colours wrap after five: player 6 gets the same blue as player 1.
    /// </summary>
    private static string TerritoryJson(string name, string background, TerritoryBoardGenerator.Board board)
    {
        var players = new List<N.Node>();
        for (int p = 0; p < board.StartAreaIds.Length; p++)
            players.Add(N.Object(
                ("isPlayer", N.Bool(p == 0)),
                ("startAreaIndex", N.Number(board.StartAreaIds[p])),
                ("ballsMat", N.Text(p == 0 ? PlayerColor : ComputerColors[(p - 1) % ComputerColors.Length]))));
        return N.Write(N.Object(
            ("name", N.Text(name)),
            ("levelTemplate", N.Text(board.Template)),
            ("cameraSettings", Camera(background, fill: false)),
            ("levelData", N.Object(
                ("areaIdsData", N.Block(board.Grid.Select(r => (N.Node)N.Ints(r)))),
                ("playersData", N.Block(players))))));
    }

    /// <summary>
    /// The digit counts given for positions, brush and simulation values are no smaller than the
    /// decimals the layout generator produces, so the file can hold the values the survey played.
    /// The unreachable count was worked out from these same dots, brush and texels and must change
    /// with them.
    /// </summary>
    private static string FillJson(string name, string background, string image, FillLayoutGenerator.Layout layout)
    {
        var dots = layout.Dots.Select(d => (N.Node)N.Object(
            ("position", N.Numbers([d.position.X, d.position.Y], 3)),
            ("color", N.Text(d.color.ToHex()))));
        var sim = layout.Sim;
        return N.Write(N.Object(
            ("name", N.Text(name)),
            ("levelTemplate", N.Text("FluidLevel")),
            ("cameraSettings", Camera(background, fill: true)),
            ("levelData", N.Object(
                ("unreachableWhitePixelsCount", N.Number(layout.Unreachable)),
                ("playerColor", N.Text(PlayerColor)),
                ("startDotsData", N.Block(dots)),
                ("setupData", N.Object(
                    ("startSimState", N.Text("Pause")),
                    ("fluidTexture", N.Text(image)),
                    ("modelData", N.Object(
                        ("modelTemplate", N.Text(layout.Model.Name)),
                        ("offset", N.Numbers([0, 0, 0])),
                        ("rotate", N.Numbers([0, 0, 0])),
                        ("yScale", N.Number(1)))),
                    ("simData", N.Object(
                        ("updatePeriod", N.Number(sim.updatePeriod, 4)),
                        ("updateTimes", N.Number(sim.updateTimes)),
                        ("vertexesTesselate", N.Number(sim.vertexesTesselate, 2)),
                        ("vertexGrowSpeed", N.Number(sim.vertexGrowSpeed, 4)),
                        ("maxVertexesHeight", N.Number(sim.maxVertexesHeight, 2)),
                        ("fluidNoiseStrength", N.Number(sim.fluidNoiseStrength, 2)))),
                    ("drawData", N.Object(
                        ("color", N.Text(PlayerColor)),
                        ("brushSize", N.Number(layout.BrushSize, 3))))))))));
    }
}
