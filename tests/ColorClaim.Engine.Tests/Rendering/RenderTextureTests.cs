/*
 * Checks textures that are updated by shader passes. Update only queues passes; scene.Step runs
 * them, so the tests request, step and then read texels, PassNumber and Version. The queue belongs
 * to the scene and is shared by its textures, which is why order and failures are tested with two
 * of them. Setup must come first, as it provides the scene and device that Initialize relies on.
 */
using ColorClaim.Engine.Rendering;

namespace ColorClaim.Engine.Tests.Rendering;

public class RenderTextureTests
{
    /// <summary>
    /// Takes its size from the image, or 4 by 1 without one, and returns the texture already
    /// initialized, so tests can request passes straight away.
    /// </summary>
    private static ShaderRenderTexture Texture(string name, Texture2D? init, float add = 1f, string shader = TestPrograms.Shift)
    {
        var material = new Material(name + " update", shader);
        material.SetFloat("_Add", add);
        var t = new ShaderRenderTexture(init?.Width ?? 4, init?.Height ?? 1, name: name) { InitializationTexture = init, Material = material };
        t.Initialize();
        return t;
    }

    private static uint[] Texels(ShaderRenderTexture t) => t.ReadPixels().Select(c => c.Packed).ToArray();

    [Fact]
    public void Passes_run_in_the_late_phase_in_request_order_each_reading_the_last_state()
    {
        var (scene, _, journal) = TestPrograms.Setup();
        var a = Texture("a", TestPrograms.Row(5, 6, 7, 8));
        var b = Texture("b", TestPrograms.Row(1, 2, 3, 4));

        a.Update(2);
        b.Update(1);
        a.Update(1);
        Assert.Equal([5u, 6, 7, 8], Texels(a)); // requested, not run yet
        Assert.Equal(4, RenderTexturePasses.For(scene.Scene).PendingPasses);

        scene.Step();
        // The number after the name counts per texture, so a goes on with 2 after b has run.
        Assert.Equal(["a#0", "a#1", "b#0", "a#2"], journal);
        // Three shifts of one, each from what the pass before left; an in-place pass would have smeared 0 along.
        Assert.Equal([0u, 1, 2, 8], Texels(a));
        Assert.Equal([0u, 2, 3, 4], Texels(b));
        Assert.Equal(3, a.PassNumber);
        Assert.Equal(0, RenderTexturePasses.For(scene.Scene).PendingPasses);

        scene.Step();
        Assert.Equal(4, journal.Count); // nothing asked, nothing run
    }

    [Fact]
    public void A_pass_runs_with_the_material_as_it_was_when_requested()
    {
        var (scene, _, _) = TestPrograms.Setup();
        var t = Texture("t", TestPrograms.Row(0, 10, 20, 30), add: 1f);
        t.Update(1);
        t.Material!.SetFloat("_Add", 100f);
        t.Update(1);
        scene.Step();
        // Adding 1 gives 0 1 11 21, then adding 100 gives 0 100 101 111. Had both passes read the
        // material at run time, the result would be 0 100 200 210.
        Assert.Equal([0u, 100, 101, 111], Texels(t));
    }

    [Fact]
    public void Initialize_starts_from_the_image_sampled_to_size_or_white_or_zero_and_restarts_the_pass_count()
    {
        var (scene, _, _) = TestPrograms.Setup();
        var plain = new ShaderRenderTexture(3, 2, name: "plain");
        plain.Initialize();
        Assert.All(plain.ReadPixels(), c => Assert.Equal(new Color32(255, 255, 255, 255), c));

        var heights = new ShaderRenderTexture(2, 2, RenderTextureFormat.RFloat, "h");
        Assert.Equal([0f, 0f, 0f, 0f], heights.ReadHeights()); // never initialised: starts as Initialize would

        // A 2x1 image on a 4x2 texture: each texel takes the image texel under its centre.
        var scaled = Texture("scaled", null);
        // Set after the helper has initialized the texture, so the image takes effect only at the
        // next Initialize.
        scaled.InitializationTexture = TestPrograms.Row(7, 9);
        scaled.Update(1);
        scene.Step();
        Assert.Equal(1, scaled.PassNumber);
        int version = scaled.Version;
        scaled.Initialize();
        Assert.Equal(0, scaled.PassNumber);
        // Version keeps growing while PassNumber goes back to 0, so a reader that remembers the
        // last version still notices the restart.
        Assert.True(scaled.Version > version);
        // The four texel centres fall at 0.25, 0.75, 1.25 and 1.75 on the image two texels wide,
        // which picks 7, 7, 9, 9.
        Assert.Equal([7u, 7, 9, 9], Texels(scaled));
    }

    [Fact]
    public void Version_grows_only_when_a_pass_changes_texels()
    {
        var (scene, _, _) = TestPrograms.Setup();
        var h = new ShaderRenderTexture(2, 1, RenderTextureFormat.RFloat, "h") { Material = new Material("m", TestPrograms.Add) };
        h.Material.SetFloat("_Add", 0.25f);
        h.Initialize();
        int v = h.Version;
        h.Update(2);
        scene.Step();
        Assert.Equal([0.5f, 0.5f], h.ReadHeights());
        // Two passes of 0.25 lift the heights from 0 to 0.5, and each counts as a change.
        Assert.Equal(v + 2, h.Version);
        h.Material.SetFloat("_Add", 0f);
        h.Update(1);
        scene.Step();
        // Adding 0 leaves the texels alone: the pass runs and is counted below, but Version stays.
        Assert.Equal(v + 2, h.Version);
        Assert.Equal(3, h.PassNumber);
    }

    [Theory]
    [InlineData("no device", "'lonely'", "no graphics device")]
    [InlineData("unknown program", "'t'", "'Test/Nope'")]
    [InlineData("no material", "'t'", "no update material")]
    [InlineData("wrong format", "'t'", "Rgba8")]
    public void Misuse_fails_with_a_message_naming_the_texture_and_what_is_missing(string misuse, string names, string says)
    {
        var (_, _, _) = TestPrograms.Setup();
        var t = new ShaderRenderTexture(2, 2, name: "t") { Material = new Material("m", TestPrograms.Shift) };
        // Each action holds the whole misuse, so it does not matter which of its statements
        // throws. The last arm takes any other name, here the wrong format: heights asked of a
        // texture in the default colour format.
        Action act = misuse switch
        {
            "no device" => () => { _ = new Scene(logSink: new MemoryLogSink()); new ShaderRenderTexture(2, 2, name: "lonely").Initialize(); }
            ,
            "unknown program" => () => { t.Material.ShaderName = "Test/Nope"; t.Update(1); }
            ,
            "no material" => () => { t.Material = null; t.Update(1); }
            ,
            _ => () => t.ReadHeights(),
        };
        // ThrowsAny accepts any exception type; the test fixes the message alone.
        var ex = Assert.ThrowsAny<Exception>(act);
        Assert.Contains(names, ex.Message);
        Assert.Contains(says, ex.Message);
    }

    [Fact]
    public void A_failing_pass_is_logged_by_texture_name_and_the_other_requests_still_run()
    {
        var (scene, device, _) = TestPrograms.Setup();
        device.RegisterPass("Test/Throw", new Throwing());
        var broken = Texture("broken", TestPrograms.Row(1, 2, 3, 4), shader: "Test/Throw");
        var fine = Texture("fine", TestPrograms.Row(1, 2, 3, 4));
        // The failing texture is requested first, so the other one can change only if the queue
        // goes on after the exception.
        broken.Update(1);
        fine.Update(1);
        scene.Step();
        Assert.Contains(scene.Errors, e => e.Contains("'broken'") && e.Contains("boom"));
        Assert.Equal([0u, 2, 3, 4], Texels(fine));
    }

    /// <summary>
    /// Throws from inside the pass, so the error arises while the scene steps and not when the
    /// update is requested.
    /// </summary>
    private sealed class Throwing : ColorClaim.Engine.Rendering.Software.ISoftwarePassProgram
    {
        public bool Run(ColorClaim.Engine.Rendering.Software.SoftwarePass pass) => throw new InvalidOperationException("boom");
    }
}
