/*
 * Feeds scripted pointer presses to a PuzzlePlayerController and checks which of them come out as
 * OnTapCellEvent. Rig holds a scene with a camera above one cell and collects the raised events in
 * Taps. A test enables the input, may add objects with Put, and then calls PressAt, which queues a
 * press and runs the frame that handles it.
 */
using System.Numerics;
using ColorClaim.Engine;
using ColorClaim.Engine.Physics;
using ColorClaim.Engine.Rendering;
using ColorClaim.Game.Territory;

namespace ColorClaim.Game.Tests.Territory;

public class TapTests
{
    private sealed class Rig
    {
        public readonly Scene Scene = new();
        public readonly PuzzlePlayerController Input;
        public readonly PuzzleCell Cell;
        public readonly Camera Camera;
        public readonly List<(PuzzleCell cell, Vector3 hit)> Taps = new();

        public Rig()
        {
            var cam = Scene.CreateObject("Main Camera");
            cam.Tag = Camera.MainCameraTag;
            cam.Transform.Position = new Vector3(0, 10, 0);
            // The view goes straight down, so the up vector has to be a horizontal axis; the usual
            // UnitY would be parallel to the view and give no orientation.
            cam.Transform.LookAt(Vector3.Zero, Vector3.UnitZ);
            Camera = cam.AddComponent<Camera>();

            var cellObject = Scene.CreateObject("Cell");
            cellObject.AddComponent<BoxCollider>().Size = Vector3.One;
            Cell = cellObject.AddComponent<PuzzleCell>();

            Input = Scene.CreateObject("Input").AddComponent<PuzzlePlayerController>();
            Input.OnTapCellEvent += (c, p) => Taps.Add((c, p));
            Scene.Step(0);
        }

        /// <summary>
        /// The world point only selects a screen position. What gets hit is decided by the ray
        /// through that position, so a point below another collider can still meet that collider
        /// first.
        /// </summary>
        public void PressAt(Vector3 world)
        {
            var screen = Camera.WorldToScreenPoint(world);
            Scene.Pointer.Script!.Press(screen.X, screen.Y);
            Scene.Step(1f / 60f);
        }

        public void Put(string name, Action<SceneObject> addCollider, Vector3 position)
        {
            var o = Scene.CreateObject(name);
            o.Transform.Position = position;
            addCollider(o);
            Scene.Step(0);
        }
    }

    [Fact]
    public void A_press_on_a_cell_raises_the_cell_and_the_point_on_its_top()
    {
        var rig = new Rig();
        rig.Input.SetIsEnable(true);
        // The cell is a unit cube around the origin, so its top lies at y = 0.5 and this point is
        // on it. The hit must therefore return the same coordinates.
        rig.PressAt(new Vector3(0.2f, 0.5f, -0.3f));
        var (cell, hit) = Assert.Single(rig.Taps);
        Assert.Same(rig.Cell, cell);
        Assert.Equal(0.5f, hit.Y, 3);
        Assert.Equal(0.2f, hit.X, 3);
        Assert.Equal(-0.3f, hit.Z, 3);
    }

    [Fact]
    public void A_press_on_a_ball_or_a_wall_over_a_cell_raises_nothing()
    {
        var rig = new Rig();
        rig.Input.SetIsEnable(true);
        // The ball spans y 0.5 to 0.9 and so rests on the cell, and the wall reaches up to 1.1.
        // The presses below aim at exactly those tops.
        rig.Put("Ball", o => o.AddComponent<SphereCollider>().Radius = 0.2f, new Vector3(0.2f, 0.7f, 0.2f));
        rig.Put("Wall", o => o.AddComponent<BoxCollider>().Size = new Vector3(1f, 1.2f, 0.06f), new Vector3(0f, 0.5f, -0.3f));

        rig.PressAt(new Vector3(0.2f, 0.9f, 0.2f));
        rig.PressAt(new Vector3(0f, 1.1f, -0.3f));
        Assert.Empty(rig.Taps);

        // Beside them the cell is still reachable.
        rig.PressAt(new Vector3(-0.3f, 0.5f, 0.3f));
        Assert.Single(rig.Taps);
    }

    [Fact]
    public void Presses_while_disabled_or_with_sending_off_raise_nothing_and_are_not_replayed()
    {
        var rig = new Rig();
        // PressAt already runs a frame, so this press passes while the input is still disabled.
        // The run after enabling would show it if it had been kept for later.
        rig.PressAt(Vector3.Zero);
        rig.Input.SetIsEnable(true);
        rig.Scene.RunFor(0.1f);
        Assert.Empty(rig.Taps);

        rig.Input.sendEvent = false;
        rig.PressAt(Vector3.Zero);
        Assert.Empty(rig.Taps);
    }

    /// <summary>
    /// Acts as a button that covers the whole screen: in the Input phase it marks the press as
    /// consumed, and the board input has to respect that mark.
    /// </summary>
    private sealed class TakeEveryPress : ISceneSystem
    {
        public void Run(Scene scene)
        {
            if (scene.Pointer.PressedThisFrame) scene.Pointer.ConsumedByInterface = true;
        }
    }

    [Fact]
    public void A_press_taken_by_a_button_is_not_a_tap_on_the_board()
    {
        var rig = new Rig();
        rig.Input.SetIsEnable(true);
        rig.Scene.AddSystem(FramePhase.Input, new TakeEveryPress());
        rig.PressAt(Vector3.Zero);
        Assert.Empty(rig.Taps);
    }

    [Fact]
    public void A_trigger_volume_over_the_cell_does_not_block_the_tap()
    {
        var rig = new Rig();
        rig.Input.SetIsEnable(true);
        rig.Put("Source volume", o =>
        {
            // The sphere spans y 0.2 to 1.2 and encloses the cell's top at the centre, so the ray
            // enters it before reaching the cell. Only IsTrigger lets the tap through.
            var s = o.AddComponent<SphereCollider>();
            s.Radius = 0.5f;
            s.IsTrigger = true;
        }, new Vector3(0, 0.7f, 0));
        rig.PressAt(Vector3.Zero);
        Assert.Single(rig.Taps);
    }
}
