/*
 * Keeps the shipped surface images in agreement with the fluid models. One test draws each image
 * afresh from its mesh and compares it with the file texel by texel; the other casts rays down on
 * the mesh and expects a hit just where the file is white. Between them they tie together the
 * image that allows paint, the mesh that shows it and the texture coordinates physics reports.
 * After a change to a model's outline its image has to be drawn again.
 */
using System.Numerics;
using ColorClaim.Content.Fluid;
using ColorClaim.Content.Fluid.Models;
using ColorClaim.Content.Tools;
using ColorClaim.Engine;
using ColorClaim.Engine.Physics;

namespace ColorClaim.Content.Tests.Fluid;

public class ModelImageTests
{
    public static TheoryData<string> Models()
    {
        var data = new TheoryData<string>();
        foreach (var name in FluidModels.Names) data.Add(name);
        return data;
    }

    private static string ShippedImage(FluidModels.Model model) =>
        Path.Combine(LevelCatalog.DefaultDirectory, FluidImageTool.ImagesFolder, model.ImageFileName);

    [Theory]
    [MemberData(nameof(Models))]
    public void The_shipped_image_is_the_one_the_tool_draws_from_the_model(string name)
    {
        var model = FluidModels.Get(name);
        var (texels, w, h) = PngImage.Decode(File.ReadAllBytes(ShippedImage(model)));
        Assert.Equal((SurfaceImage.DefaultSize, SurfaceImage.DefaultSize), (w, h));
        var drawn = SurfaceImage.FromMesh(model.Mesh);
        int differ = texels.Where((t, i) => t != drawn[i]).Count();
        Assert.True(differ == 0, $"{differ} texels of {model.ImageFileName} differ from the model; run --make-fluid-images content/levels/images");
        // A surface worth playing on: a fair share of the square is paintable, and the border is not.
        double share = drawn.Count(t => t == SurfaceImage.Paintable) / (double)drawn.Length;
        Assert.InRange(share, 0.25, 0.8);
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void Looking_straight_down_the_model_is_hit_exactly_where_its_image_is_white(string name)
    {
        var model = FluidModels.Get(name);
        var scene = new Scene(1, new MemoryLogSink());
        var obj = scene.CreateObject(name);
        var collider = obj.AddComponent<MeshCollider>();
        collider.SharedMesh = model.Mesh;
        // A convex collider would wrap the mesh in its hull and fill hollows such as the notch of
        // a heart, giving hits where the image is clear.
        collider.Convex = false;
        var world = PhysicsWorld.Of(scene);
        var texels = PngImage.Decode(File.ReadAllBytes(ShippedImage(model))).texels;
        int n = SurfaceImage.DefaultSize;
        float size = model.Shape.Size;
        int checkedWhite = 0, checkedClear = 0;
        // Starting at 4 with a step of 13 gives 40 values, the last being 511, so 40 x 40 = 1600
        // texels are sampled instead of all 262144.
        for (int j = 4; j < n; j += 13)
            for (int i = 4; i < n; i += 13)
            {
                // Texels at the outline's edge are left out: there the texel centre and the edge may fall either way.
                bool white = texels[j * n + i] == SurfaceImage.Paintable;
                if (!Uniform(texels, n, i, j, 2)) continue;
                var uv = new Vector2((i + 0.5f) / n, (j + 0.5f) / n);
                // Both texture axes run against the world's: u 0.5 is x 0, u 0 is x = +size / 2
                // and u 1 is x = -size / 2.
                var above = new Vector3((0.5f - uv.X) * size, 10f, (0.5f - uv.Y) * size);
                bool hit = world.Raycast(new Ray(above, -Vector3.UnitY), out var h);
                Assert.True(hit == white, $"texel ({i}, {j}) is {(white ? "white" : "clear")} but the ray {(hit ? "hits" : "misses")} the model");
                // Misses are counted as well, so that the last check can tell that both kinds of
                // texel were tried.
                if (!hit) { checkedClear++; continue; }
                checkedWhite++;
                // The hit's texture coordinate is the texel's own, within half a texel (the ray cast itself is good to a few thousandths of a unit).
                Assert.True(Vector2.Distance(uv, h.TextureCoord) < 0.5f / n, $"texel ({i}, {j}) at {uv} was hit at {h.TextureCoord}");
                Assert.True(h.Point.Y > model.Shape.Height - model.Shape.Bevel - 1e-3f, $"the ray at texel ({i}, {j}) met the model at y {h.Point.Y}, below its top");
            }
        Assert.True(checkedWhite > 300 && checkedClear > 300, $"{checkedWhite} white and {checkedClear} clear texels checked");
    }

    /// <summary>
    /// True if the texels within r of (x, y) share its colour; r 2 means a 5 x 5 window. Places
    /// outside the image are passed over, so a texel at the border can still be uniform.
    /// </summary>
    private static bool Uniform(Color32[] texels, int n, int x, int y, int r)
    {
        var c = texels[y * n + x];
        for (int dy = -r; dy <= r; dy++)
            for (int dx = -r; dx <= r; dx++)
            {
                int xx = x + dx, yy = y + dy;
                // A negative int becomes a very large uint, so one comparison covers both ends of
                // the range. It has to come before the array read, which could otherwise leave the
                // array or wrap into a neighbouring row.
                if ((uint)xx < (uint)n && (uint)yy < (uint)n && texels[yy * n + xx] != c) return false;
            }
        return true;
    }
}
