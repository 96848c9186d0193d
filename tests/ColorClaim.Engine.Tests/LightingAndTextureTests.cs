/*
 * Checks how a scene's light components become the lighting values used for drawing, and how a
 * texture stores its texels and reports changes. Lighting is worked out from the scene's current
 * state on each request, so the test changes a light and simply asks again. A texture's version
 * number is what signals new content.
 */
using System.Numerics;
using ColorClaim.Engine.Rendering;

namespace ColorClaim.Engine.Tests;

public class LightingAndTextureTests
{
    [Fact]
    public void Scene_is_lit_by_its_first_active_enabled_light_or_the_default()
    {
        var scene = new Scene(logSink: new MemoryLogSink());
        Assert.Equal(Lighting.Default, Lighting.Of(scene));

        // The two unusable lights are created first, so they would be chosen if either the enabled
        // or the active check were missing.
        var off = scene.CreateObject("off").AddComponent<Light>();
        off.Enabled = false;
        var hidden = scene.CreateObject("hidden").AddComponent<Light>();
        hidden.SceneObject.SetActive(false);
        var sun = scene.CreateObject("sun").AddComponent<Light>();
        sun.Transform.EulerAngles = new Vector3(90, 0, 0); // pointing straight down
        sun.Color = new Color(1f, 0.5f, 0.25f);
        sun.Intensity = 2f;
        sun.AmbientColor = new Color(0.1f, 0.2f, 0.3f);

        var l = Lighting.Of(scene);
        Assert.True(Vector3.Distance(-Vector3.UnitY, l.Direction) < 1e-5f, $"{l.Direction}");
        // The colour is multiplied by the intensity: (1, 0.5, 0.25) * 2. The ambient colour is
        // passed on unscaled.
        Assert.Equal(new Vector3(2f, 1f, 0.5f), l.Color);
        Assert.Equal(new Vector3(0.1f, 0.2f, 0.3f), l.Ambient);

        sun.Intensity = -1f; // a negative light would darken the ambient: treated as off
        Assert.Equal(Vector3.Zero, Lighting.Of(scene).Color);
    }

    [Fact]
    public void Texture_texels_count_from_the_bottom_left_and_changes_move_the_version()
    {
        var t = new Texture2D(3, 2, "t");
        int v0 = t.Version;
        t.SetPixel(2, 1, new Color32(9, 8, 7, 6));
        // Rows run upward, so the index is y * width + x: 1 * 3 + 2 = 5, the last of the six
        // texels.
        Assert.Equal(new Color32(9, 8, 7, 6), t.Pixels[1 * 3 + 2]);
        Assert.Equal(v0, t.Version); // seen only after Apply
        t.Apply();
        Assert.Equal(v0 + 1, t.Version);
        // Fill moves the version by itself, unlike SetPixel, which waits for Apply.
        t.Fill(new Color32(1, 1, 1, 1));
        Assert.Equal(v0 + 2, t.Version);

        // x = 3 is past the right edge, but y * width + x would be 3, a valid index in the next
        // row. Each coordinate therefore needs its own check.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => t.GetPixel(3, 0));
        Assert.Contains("(3, 0)", e.Message);
        Assert.Throws<ArgumentException>(() => t.SetPixels(new Color32[5]));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture2D(0, 4));
    }
}
