/*
 * Builds a throwaway levels folder for the fill-level tests and reads level text against it. The
 * constructor writes the surface image made by HalfImage, then creates Sources over the same
 * folder with one fill and one territory template. A test hands Valid, often with an edit applied,
 * to Read and gets back the level together with the errors of that reading. The image, the dot in
 * Valid and its unreachable count depend on each other, so a change to one of them has to be
 * carried through to the others.
 */
using ColorClaim.Content.Fluid;
using ColorClaim.Engine;
using ColorClaim.Game;
using ColorClaim.Game.Fluid;
using ColorClaim.Game.Territory;

namespace ColorClaim.Content.Tests.Fluid;

/// <summary>
/// A content folder of its own with one small surface image: the left half of the texture is paintable, and a
/// 3 x 3 island (9 texels) stands apart on the right, so one dot on the left leaves exactly 9 texels unreachable.
/// </summary>
public sealed class FillFixture : IDisposable
{
    /// <summary>
    /// Relative to LevelsDirectory, and written out again as the fluidTexture of Valid; the two
    /// have to stay equal.
    /// </summary>
    public const string ImagePath = "images/half.png";
    public const int IslandTexels = 9;

    /// <summary>
    /// A shared instance, so a test can assert by reference that a level carries the very template
    /// registered under "FluidLevel".
    /// </summary>
    public static readonly IObjectTemplate<LevelControllerBase> Template =
        new ObjectTemplate<FluidLevelController>("Fill", s => s.CreateObject("Fill").AddComponent<FluidLevelController>());

    /// <summary>
    /// Registered under "PuzzleLevel" so that a fill file can name a template that is known but of
    /// the wrong kind.
    /// </summary>
    private static readonly IObjectTemplate<LevelControllerBase> Territory =
        new ObjectTemplate<PuzzleController>("Territory", s => s.CreateObject("Territory").AddComponent<PuzzleController>());

    /// <summary>
    /// The initialiser of the folder field runs before this body although it is declared further
    /// down, so Root can already be used here.
    /// </summary>
    public FillFixture()
    {
        LevelsDirectory = Path.Combine(Root, "levels");
        Directory.CreateDirectory(LevelsDirectory);
        Directory.CreateDirectory(Path.Combine(LevelsDirectory, "images"));
        File.WriteAllBytes(Path.Combine(LevelsDirectory, ImagePath), PngImage.Encode(HalfImage(), SurfaceImage.DefaultSize, SurfaceImage.DefaultSize));
        Sources = new LevelSources(LevelsDirectory, new LevelTemplateSet().Add("FluidLevel", Template).Add("PuzzleLevel", Territory));
    }

    private readonly TempFolder folder = new("colorclaim-fill-");

    public string Root => folder.Path;
    public string LevelsDirectory { get; }
    public LevelSources Sources { get; }

    public static Color32[] HalfImage()
    {
        int n = SurfaceImage.DefaultSize;
        var texels = new Color32[n * n];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // The island covers x 400 to 402 and y 300 to 302. The left half ends at x = 255,
                // so no run of paintable texels joins the two.
                bool island = x is >= 400 and < 403 && y is >= 300 and < 303;
                texels[y * n + x] = x < n / 2 || island ? SurfaceImage.Paintable : SurfaceImage.Outside;
            }
        return texels;
    }

    /// <summary>A valid fill level on the fixture's image: one dot on the left half, so 9 texels stay unreachable.</summary>
    public const string Valid = """
        {
          "name": "Test fill",
          "levelTemplate": "FluidLevel",
          "cameraSettings": { "setCameraColor": true, "cameraBackColor": "#102030", "setCameraDistToCenter": true,
                              "distToCenter": 9.5, "Rotate90CameraPos": false },
          "levelData": {
            "unreachableWhitePixelsCount": 9,
            "playerColor": "#E53935",
            "startDotsData": [ { "position": [0.25, 0.5], "color": "#1E88E5" } ],
            "setupData": {
              "startSimState": "Pause",
              "fluidTexture": "images/half.png",
              "modelData": { "modelTemplate": "Heart", "offset": [0, 0.5, 0], "rotate": [0, 90, 0], "yScale": 1.5 },
              "simData": { "updatePeriod": 0.01, "updateTimes": 2, "vertexesTesselate": 16, "vertexGrowSpeed": 0.0023,
                           "maxVertexesHeight": 0.3, "fluidNoiseStrength": 0.25 },
              "drawData": { "color": "#E53935", "brushSize": 0.025 }
            }
          }
        }
        """;

    /// <summary>
    /// The text is parsed as given, and "fill.json" is just the name the errors carry. The image
    /// does come from disk, so a test that wants a different one must overwrite it before calling
    /// this.
    /// </summary>
    public (FluidLevelObj? level, List<LevelFileError> errors) Read(string json)
    {
        var errors = new List<LevelFileError>();
        var level = FluidLevelFile.Read("fill.json", json, Sources, errors);
        return (level, errors);
    }

    public void Dispose() => folder.Dispose();
}
