/*
 * Checks when a press on the level surface is raised as OnHitTextureEvent with its texture
 * coordinate. Each test runs one step to get the level going, subscribes a list to the event,
 * presses, and looks at what the list received. The conditions are taken away one at a time, and a
 * small scene system stands in for a button that claims the pointer.
 */
using System.Numerics;
using ColorClaim.Engine;
using ColorClaim.Engine.Physics;
using static ColorClaim.Game.Tests.Fluid.FluidFixture;

namespace ColorClaim.Game.Tests.Fluid;

public class PlayerDrawControllerTests
{
    public enum Case { Reported, NotRunning, Disabled, UntaggedInFront, SendEventOff, OffTheSurface }

    [Theory]
    [InlineData(Case.Reported)]
    [InlineData(Case.NotRunning)]
    [InlineData(Case.Disabled)]
    [InlineData(Case.UntaggedInFront)]
    [InlineData(Case.SendEventOff)]
    [InlineData(Case.OffTheSurface)]
    public void A_press_reports_the_texture_coordinate_only_on_the_tagged_surface_while_running_and_enabled(Case c)
    {
        using var f = new FluidFixture(Level(0));
        f.Step();
        var hits = new List<Vector2>();
        f.Input.OnHitTextureEvent += hits.Add;
        // The two values differ and are not mirror images, so swapped or flipped axes would miss
        // the expected point.
        var uv = new Vector2(0.3f, 0.8f);
        switch (c)
        {
            case Case.NotRunning: f.SetRunning(false); break;
            case Case.Disabled: f.Input.SetIsEnable(false); break;
            case Case.SendEventOff: f.Input.sendEvent = false; break;
            case Case.OffTheSurface: uv = new Vector2(1.5f, 0.5f); break;
            // The cover lies above the surface and has no tag, so it must block the press and not
            // be looked through. The extra step lets the scene take in the new collider before the
            // tap.
            case Case.UntaggedInFront:
                var cover = f.Scene.CreateObject("cover");
                cover.Transform.Position = new Vector3(0f, 1f, 0f);
                cover.AddComponent<BoxCollider>().Size = new Vector3(10f, 0.1f, 10f);
                f.Step();
                break;
        }
        f.Tap(uv);
        if (c == Case.Reported)
        {
            var hit = Assert.Single(hits);
            Assert.True(Vector2.Distance(uv, hit) < 1e-3f, $"hit at {hit}");
        }
        else
        {
            Assert.Empty(hits);
        }
    }

    [Fact]
    public void Only_the_frame_of_the_press_counts_and_a_press_on_a_button_is_not_a_tap()
    {
        using var f = new FluidFixture(Level(0));
        f.Step();
        var hits = new List<Vector2>();
        f.Input.OnHitTextureEvent += hits.Add;
        // Opens the input again after each hit, so the later frames stay silent because the press
        // is over and not because the input is closed.
        f.Input.OnHitTextureEvent += _ => f.Input.SetIsEnable(true);
        f.Tap(new Vector2(0.5f, 0.5f));
        f.Step(3);
        Assert.Single(hits);

        f.Scene.Pointer.Script!.Press(f.ScreenPointOf(new Vector2(0.5f, 0.5f)));
        f.Scene.AddSystem(FramePhase.Input, new ConsumePointer());
        f.Step();
        Assert.Single(hits);
    }

    /// <summary>
    /// Claims the pointer only in the frame of a press and releases it in the others. It runs in
    /// the Input phase, which is how the claim is there when the tap would be read.
    /// </summary>
    private sealed class ConsumePointer : ISceneSystem
    {
        public void Run(Scene scene) => scene.Pointer.ConsumedByInterface = scene.Pointer.PressedThisFrame;
    }
}
