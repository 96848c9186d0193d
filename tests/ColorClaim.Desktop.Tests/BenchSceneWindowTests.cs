/*
 * Runs the fluid bench scene in the shared test window and checks it by its own reports and by the
 * pixels drawn. It reads the white pixel count from the overlay at two moments to see the dots
 * spread, then clicks a chosen texture coordinate and compares it with the one the bench logs.
 * That takes the point from texture to world, screen and window coordinates, so an error in any
 * step shows up as a wrong hit.
 */
using System.Numerics;
using ColorClaim.App;
using ColorClaim.Content.Fluid;
using ColorClaim.Engine;
using ColorClaim.Engine.Desktop.Gl;
using ColorClaim.Engine.UI;
using Xunit.Abstractions;

namespace ColorClaim.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class BenchSceneWindowTests(WindowFixture fixture, ITestOutputHelper output)
{
    /// <summary>
    /// Reads the number back from the overlay text, and fails if the text does not start with the
    /// expected label.
    /// </summary>
    private static int WhiteCount(string overlay)
    {
        const string prefix = "White pixels: ";
        Assert.StartsWith(prefix, overlay);
        return int.Parse(overlay[prefix.Length..].Trim());
    }

    [DisplayFact]
    public void The_bench_spreads_its_dots_shows_the_white_count_and_a_click_lands_where_the_pointer_is()
    {
        fixture.Resize(540, 960);
        var log = new MemoryLogSink();
        var scene = new Scene(seed: 2, logSink: log, storage: Storage.InMemory());
        scene.MakeCurrent();
        using var device = WindowDevice.Use(scene, PassPlacement.Auto);
        var bench = FluidBenchScene.Build(scene);
        var w = fixture.Window;
        w.Attach(scene);
        // The first reading comes after 12 frames, 0.2 seconds; 20 further frames give the dots
        // time to cover more white.
        for (int i = 0; i < 12; i++) w.Frame(scene, 1f / 60f);
        int early = WhiteCount(bench.DebugText.debugText.Text);
        for (int i = 0; i < 20; i++) w.Frame(scene, 1f / 60f);
        int later = WhiteCount(bench.DebugText.debugText.Text);
        Assert.True(later < early, $"white {early} then {later}: the dots do not spread");

        // A point of the ring between the two lower dots, away from the spoke, still white.
        var uv = new Vector2(0.5f, 0.82f);
        var top = bench.Fluid.TopRaycastPlane.Bounds;
        // Texture coordinates run against the world axes here: 0.5 is the centre, and 0.82 lies
        // 0.32 of the plane's depth towards negative Z.
        var world = new Vector3(top.Center.X + top.Size.X * (0.5f - uv.X), top.Center.Y, top.Center.Z + top.Size.Z * (0.5f - uv.Y));
        var s = bench.Camera.WorldToScreenPoint(world);
        // The camera gives a point in scene pixels, while the click needs window coordinates.
        var at = w.View.ToWindow(new Vector2(s.X, s.Y));
        fixture.Click(scene, at);
        w.Frame(scene, 1f / 60f);
        var img = w.Frame(scene, 1f / 60f, capture: true)!;
        output.WriteLine($"capture: {Pixels.Keep(img, "bench-scene")}");
        // The bench reports the texture coordinate its ray found. (Once spreading, its dot passes run in spread mode,
        // as the bench's rules say, so the click adds no paint of its own.)
        var hit = log.Messages(LogLevel.Info).Where(m => m.StartsWith("hit texCoords: ", StringComparison.Ordinal)).ToList();
        // Exactly one hit may be logged. Its text, such as "<0.5, 0.82>", loses its brackets and
        // is split at the comma; the invariant culture reads the dot as the decimal sign.
        var reported = Assert.Single(hit)["hit texCoords: ".Length..].Trim('<', '>').Split(',').Select(t => float.Parse(t, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        Assert.InRange(reported[0], uv.X - 0.01f, uv.X + 0.01f);
        Assert.InRange(reported[1], uv.Y - 0.01f, uv.Y + 0.01f);

        // The overlay's line is drawn in its corner.
        var canvas = scene.FindFirst<Canvas>()!;
        var q = canvas.CanvasToScreen(bench.DebugText.debugText.Layout!.Rect);
        var corner = w.View.ToWindow(q.Position);
        var ink = Pixels.Of(bench.DebugText.debugText.Color);
        // Counts the pixels inside the text's rectangle that are close to its colour; the
        // tolerance lets in slightly blended edges of the letters.
        int inked = Pixels.Count(img, (int)corner.X, (int)corner.Y, (int)(corner.X + q.Width), (int)(corner.Y + q.Height), p => Pixels.Distance(p, ink) < 40);
        Assert.True(inked > 200, $"only {inked} text pixels in the overlay");
    }
}
