using System.Numerics;
using ColorClaim.Content.Tools;

namespace ColorClaim.Content.Tests;

/// <summary>
/// Two recorded plays, pinned to the last bit: a territory board of three players and a fill-colour heart, each
/// played by the scripted player to its result screen. Their end (every ball's pose, every fill texel) is pinned as
/// a fingerprint, so that a physics library upgrade, a change of the fill passes or of pouring that changes play
/// shows here. The levels are the test's own, so tuning the shipped levels leaves the pins alone.
/// </summary>
public sealed class DeterminismGuardTests : IDisposable
{
    private readonly TempFolder folder = new("colorclaim-guard-");

    public DeterminismGuardTests()
    {
        folder.Write("levels.json", """
            { "levels": [ { "kind": "territory", "file": "board.json" }, { "kind": "fill", "file": "heart.json" } ] }
            """);
        folder.Write("board.json", Board);
        folder.Write("heart.json", Heart);
        Directory.CreateDirectory(folder.Combine("images"));
        File.Copy(Path.Combine(LevelCatalog.DefaultDirectory, "images", "heart.png"), folder.Combine("images/heart.png"));
    }

    public void Dispose() => folder.Dispose();

    // When a change is meant to change play, run this test, check the plays still end as they should, and pin the
    // fingerprints it prints.
    [Theory]
    [InlineData(0, "win", 3, "2cf274442723fc4a")]
    [InlineData(1, "win", 1, "551da196d29bda58")]
    public void A_recorded_play_ends_on_its_pinned_fingerprint(int index, string outcome, int presses, string fingerprint)
    {
        var levels = LevelCatalog.Load(folder.Path, ContentTemplates.Levels);
        // The fill level's press is recorded too: the scripted player's survey of the surface is not what is guarded.
        using var session = new AutoplaySession(levels, index, fillTaps: [new Vector2(0.3f, 0.45f)]);
        while (!session.BeforeFrame()) session.Scene.Step(AutoplaySession.Dt);

        var result = session.Result();
        Assert.Equal((outcome, presses), (result.Outcome, result.Presses));
        Assert.Empty(result.Problems);
        Assert.True(fingerprint == PlayFingerprint.Text(session.Scene),
            $"level {index} ended on fingerprint {PlayFingerprint.Text(session.Scene)} after {session.Scene.Time.FrameCount} frames, not the pinned {fingerprint}: play has changed");
    }

    private const string Board = """
        {
          "name": "Guard board",
          "levelTemplate": "PuzzleLevel",
          "cameraSettings": { "setCameraColor": true, "cameraBackColor": "#3D405B", "setCameraDistToCenter": false,
                              "distToCenter": 0, "Rotate90CameraPos": false },
          "levelData": {
            "areaIdsData": [
              [0, 0, 1, 2, 2],
              [3, 0, 1, 2, 4],
              [3, 5, 5, 5, 4],
              [6, 6, 7, 8, 8],
              [9, 6, 7, 8, 10]
            ],
            "playersData": [
              { "isPlayer": true, "startAreaIndex": 7, "ballsMat": "#E53935" },
              { "isPlayer": false, "startAreaIndex": 2, "ballsMat": "#1E88E5" },
              { "isPlayer": false, "startAreaIndex": 0, "ballsMat": "#43A047" }
            ]
          }
        }
        """;

    private const string Heart = """
        {
          "name": "Guard heart",
          "levelTemplate": "FluidLevel",
          "cameraSettings": { "setCameraColor": true, "cameraBackColor": "#3B2F4A", "setCameraDistToCenter": true,
                              "distToCenter": 9.5, "Rotate90CameraPos": false },
          "levelData": {
            "unreachableWhitePixelsCount": 0,
            "playerColor": "#E53935",
            "startDotsData": [ { "position": [0.88, 0.5], "color": "#1E88E5" } ],
            "setupData": {
              "startSimState": "Pause",
              "fluidTexture": "images/heart.png",
              "modelData": { "modelTemplate": "Heart", "offset": [0, 0, 0], "rotate": [0, 0, 0], "yScale": 1 },
              "simData": { "updatePeriod": 0.01, "updateTimes": 1, "vertexesTesselate": 16, "vertexGrowSpeed": 0.0023,
                           "maxVertexesHeight": 0.3, "fluidNoiseStrength": 0.12 },
              "drawData": { "color": "#E53935", "brushSize": 0.025 }
            }
          }
        }
        """;
}
