/*
 * Checks how FluidTexture turns its state, dots and settings into material values and render
 * passes. The tests call it directly on a level without opponents and never tap, so the level's
 * own flow stays out of the way. Material values are read straight after a call, while passes and
 * paint need a frame to run. Pass numbers are compared as differences from a reading taken just
 * before.
 */
using System.Numerics;
using ColorClaim.Game.Fluid;
using static ColorClaim.Game.Tests.Fluid.FluidFixture;

namespace ColorClaim.Game.Tests.Fluid;

public class FluidTextureTests
{
    [Theory]
    [InlineData(FluidTexture.SimState.Pause, 0f)]
    [InlineData(FluidTexture.SimState.Draw, 1f)]
    [InlineData(FluidTexture.SimState.Simulate, 0f)]
    public void Draw_mode_is_one_only_in_the_draw_state_and_init_applies_the_current_state_again(FluidTexture.SimState state, float drawMode)
    {
        using var f = new FluidFixture(Level(0));
        var m = f.Fill.Material!;
        f.Texture.SetSimState(state);
        Assert.Equal(drawMode, m.GetFloat(FluidTexture._DrawMode));
        Assert.Equal(state, f.Texture.State);

        // Neither mode value is 0.5, so reading 0 or 1 afterwards proves that Init wrote it again.
        m.SetFloat(FluidTexture._DrawMode, 0.5f);
        var setup = Setup();
        // Differs from the current state in the Pause and Simulate cases, which shows that Init
        // keeps the current state and does not adopt this one.
        setup.startSimState = FluidTexture.SimState.Draw;
        f.Texture.Init(setup);
        Assert.Equal(drawMode, m.GetFloat(FluidTexture._DrawMode));
        Assert.Equal(state, f.Texture.State);
    }

    [Fact]
    public void A_dot_with_a_colour_keeps_the_brush_size_and_a_dot_with_a_brush_replaces_it()
    {
        using var f = new FluidFixture(Level(0));
        var m = f.Fill.Material!;
        // Unlike the 0.1 from the setup, so the size read back below must be the one set here.
        f.Texture.SetDrawData(new FluidTexture.DrawData { color = Green, brushSize = 0.25f });

        f.Texture.DrawDot(new Vector2(0.7f, 0.3f), Red);
        Assert.Equal(Red, m.GetColor(FluidTexture._DrawColor));
        Assert.Equal(0.25f, m.GetFloat(FluidTexture._DrawBrushSize));
        Assert.Equal(new Vector4(0.7f, 0.3f, 0f, 0f), m.GetVector(FluidTexture._DrawPos));
        Assert.Equal(Red, f.Texture.drawData.color);

        f.Texture.DrawDot(new Vector2(0.2f, 0.9f), new FluidTexture.DrawData { color = Green, brushSize = 0.05f });
        Assert.Equal(Green, m.GetColor(FluidTexture._DrawColor));
        Assert.Equal(0.05f, m.GetFloat(FluidTexture._DrawBrushSize));
        Assert.Equal(new Vector4(0.2f, 0.9f, 0f, 0f), m.GetVector(FluidTexture._DrawPos));
    }

    [Theory]
    [InlineData(FluidTexture.SimState.Draw, true)]
    [InlineData(FluidTexture.SimState.Pause, false)]
    [InlineData(FluidTexture.SimState.Simulate, false)]
    public void A_dot_runs_two_passes_in_any_state_and_paints_only_in_the_draw_state(FluidTexture.SimState state, bool paints)
    {
        using var f = new FluidFixture(Level(0));
        // Lets a frame pass first, so that start-up work does not count among the dot's passes.
        f.Step();
        f.Texture.SetSimState(state);
        // No ticks: only the dot's passes run.
        f.Texture.simData.updateTimes = 0;
        long before = f.Fill.PassNumber;
        f.Texture.DrawDot(new Vector2(0.6f, 0.5f), Red);
        f.Step();
        Assert.Equal(before + 2, f.Fill.PassNumber);
        Assert.Equal(paints, f.CountOf(Red) > 0);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void Each_tick_in_simulate_asks_both_textures_for_update_times_passes(int updateTimes)
    {
        var data = Level(0);
        data.setupData = Setup(updateTimes);
        using var f = new FluidFixture(data);
        f.Step();
        // Paint must be down before the state changes, since dots leave none in Simulate and there
        // would be nothing to spread.
        f.Texture.DrawDot(new Vector2(0.6f, 0.5f), Red);
        f.Step();
        var painted = f.Texels;
        f.Texture.SetSimState(FluidTexture.SimState.Simulate);
        long fill = f.Fill.PassNumber, height = f.Texture.heightMapRendererTexture!.PassNumber;

        // The period of 0.01 s of real time is shorter than a frame: one tick per frame.
        f.Step(5);
        // With 3 update times, five frames add 15 passes; with 0 they add none.
        Assert.Equal(fill + 5 * updateTimes, f.Fill.PassNumber);
        Assert.Equal(height + 5 * updateTimes, f.Texture.heightMapRendererTexture.PassNumber);
        // The image may stay the same only when no passes run.
        Assert.Equal(updateTimes == 0, painted.SequenceEqual(f.Texels));
    }

    [Fact]
    public void Ticks_follow_real_time_whatever_the_time_scale()
    {
        var data = Level(0);
        data.setupData.simData.updatePeriod = 0.05f;
        using var f = new FluidFixture(data);
        f.Texture.SetSimState(FluidTexture.SimState.Simulate);
        // Game time stands still, so any tick counted below must come from real time. The setup's
        // single update per tick makes the pass difference equal the tick count, and 1 s / 0.05 s
        // gives 20, or 19 if the last one falls just past the end.
        f.Scene.Time.TimeScale = 0f;
        long before = f.Fill.PassNumber;
        f.Step(60);
        // One second of real time at one tick per 0.05 s, a tick at most once a frame.
        Assert.InRange(f.Fill.PassNumber - before, 19, 20);
    }

    [Fact]
    public void Settings_reach_the_surface_material_and_the_height_program_under_their_names()
    {
        using var f = new FluidFixture(Level(0));
        var sim = new FluidTexture.SimData { vertexesTesselate = 5f };
        // Called after the tessellation value is set, to show that the defaults leave that field
        // alone.
        sim.SetDefault();
        Assert.Equal(5f, sim.vertexesTesselate);
        sim.maxVertexesHeight = 0.4f;
        sim.fluidNoiseStrength = 0.2f;
        f.Texture.SetSimSettingsData(sim);
        var surface = f.Texture.vertexFluidRenderer!.SharedMaterial!;
        // Field and shader names differ: maxVertexesHeight arrives as _HeightStrength, so renaming
        // either side needs a look at this mapping.
        Assert.Equal(0.4f, surface.GetFloat(FluidTexture._HeightStrength));
        Assert.Equal(0.2f, surface.GetFloat(FluidTexture._FluidNoiseStrength));
        Assert.Equal(5f, surface.GetFloat(FluidTexture._TessellateAmount));
        // Not set by this test, so the value comes from SimData itself and shows that untouched
        // settings are passed on too.
        Assert.Equal(0.0023f, f.Texture.heightMapRendererTexture!.Material!.GetFloat(FluidTexture._IncreaseHeightSpeed));
    }
}
