/*
 * Tests how a level camera is placed along the line from the origin through its position: at once,
 * from a table by grid size, or smoothly over time. Fixture poses the camera object before adding
 * the component, because that pose is the start pose the resets return to. The tests call the
 * placement methods, step the scene where a smooth move has to advance, and compare position,
 * rotation and the log.
 */
using System.Numerics;
using ColorClaim.Engine;
using ColorClaim.Engine.Rendering;
using ColorClaim.Game.Common;

namespace ColorClaim.Game.Tests.Common;

public class CameraLevelPositionTests
{
    private const float Dt = 1f / 60f;

    private sealed class Fixture
    {
        public readonly MemoryLogSink Log = new();
        public readonly Scene Scene;
        public readonly CameraLevelPosition Level;
        public readonly Camera Camera;
        public readonly SceneObject Victory;

        public Fixture(Vector3 start, Vector3? euler = null, float[]? table = null)
        {
            Scene = new Scene(logSink: Log);
            Victory = Scene.CreateObject("victory");
            // Starts inactive so that switching the effect on can be seen.
            Victory.SetActive(false);
            var obj = Scene.CreateObject("camera");
            obj.Tag = Camera.MainCameraTag;
            obj.Transform.Position = start;
            obj.Transform.EulerAngles = euler ?? new Vector3(45f, 0f, 0f);
            // The table and the effect are assigned inside this scope, so they are in place before
            // the component's deferred creation goes ahead.
            using (Scene.DeferCreation())
            {
                Camera = obj.AddComponent<Camera>();
                Level = obj.AddComponent<CameraLevelPosition>();
                // The grid size is the index: size 3 reads distance 10, and 4 is the first size
                // past the end.
                Level.gridSizeDist = table ?? [0f, 6f, 8f, 10f];
                Level.victoryParticle = Victory;
            }
        }

        public Vector3 Position => Level.Transform.Position;
        /// <summary>
        /// Distances are measured from the world origin, so the length of the position is enough.
        /// </summary>
        public float Distance => Position.Length();
        public void Step(int frames = 1)
        {
            for (int i = 0; i < frames; i++) Scene.Step(Dt);
        }
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Grid_size_inside_the_table_places_the_camera_at_once_along_its_line_from_the_origin()
    {
        // The start lies about 14.14 from the origin; size 3 pulls it in to 10 on the same line,
        // about (0, 7.07, -7.07).
        var f = new Fixture(new Vector3(0f, 10f, -10f));
        var rotation = f.Level.Transform.Rotation;
        f.Level.SetPositionByGridSize(3);
        Near(new Vector3(0f, 10f, -10f) / MathF.Sqrt(200f) * 10f, f.Position);
        Assert.Equal(rotation, f.Level.Transform.Rotation);
        Assert.Empty(f.Log.Entries);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(9)]
    public void Grid_size_past_the_table_warns_and_returns_to_the_start_pose(int xSize)
    {
        var f = new Fixture(new Vector3(0f, 10f, -10f));
        var startRotation = f.Level.Transform.Rotation;
        // Distance and angles are both disturbed first, so that the return to the start pose shows
        // in each.
        f.Level.SetCameraDistanceToCenter(3f);
        f.Level.Transform.EulerAngles = new Vector3(10f, 20f, 0f);
        f.Level.SetPositionByGridSize(xSize);
        Assert.Equal(new Vector3(0f, 10f, -10f), f.Position);
        Assert.Equal(startRotation, f.Level.Transform.Rotation);
        Assert.True(f.Log.Contains(LogLevel.Warning,
            $"UpdatePositionByGridSize({xSize}) the input size value is greater than the preset array"));
    }

    [Fact]
    public void Rotated_pose_swaps_the_horizontal_start_coordinates_and_turns_a_quarter_about_the_vertical()
    {
        var f = new Fixture(new Vector3(0f, 10f, -10f), new Vector3(45f, 0f, 0f));
        // X and Z trade places, (0, 10, -10) becoming (-10, 10, 0), while the yaw drops by 90
        // degrees and the pitch stays.
        f.Level.SetRotate90Positiom();
        Assert.Equal(new Vector3(-10f, 10f, 0f), f.Position);
        var euler = f.Level.Transform.EulerAngles;
        Assert.Equal(45f, euler.X, 3);
        Assert.Equal(270f, euler.Y, 3); // -90, reported in [0, 360)
        f.Level.SetDefaultPosition();
        Assert.Equal(new Vector3(0f, 10f, -10f), f.Position);
        Assert.Equal(0f, f.Level.Transform.EulerAngles.Y, 3);
    }

    [Fact]
    public void Camera_on_the_negative_x_axis_still_looks_at_the_origin_in_the_rotated_pose()
    {
        var f = new Fixture(new Vector3(-10f, 10f, 0f), new Vector3(45f, 90f, 0f));
        // The dot product of the unit direction to the origin and the forward vector is close to 1
        // when the camera looks at the origin.
        Assert.True(Vector3.Dot(Vector3.Normalize(-f.Position), f.Level.Transform.Forward) > 0.9999f);
        f.Level.SetRotate90Positiom();
        Assert.Equal(new Vector3(0f, 10f, -10f), f.Position);
        Assert.True(Vector3.Dot(Vector3.Normalize(-f.Position), f.Level.Transform.Forward) > 0.9999f);
    }

    [Fact]
    public void Smooth_move_goes_two_units_further_in_about_a_second_along_a_straight_line()
    {
        var f = new Fixture(new Vector3(0f, 7.2f, -9.6f)); // distance 12
        var dir = Vector3.Normalize(f.Position);
        f.Level.ChangeCameraDistSmooth(2f, 1f);
        // Half of the 60 frames cover half of the 2 units, 12 to 13; the range allows about a
        // frame either way.
        f.Step(30);
        Assert.InRange(f.Distance, 12.9f, 13.1f);
        Near(dir * f.Distance, f.Position);
        // One frame more than the full second, so rounding in the summed time cannot leave the
        // move unfinished.
        f.Step(31);
        Near(dir * 14f, f.Position);
        f.Step(10);
        Near(dir * 14f, f.Position);
    }

    [Fact]
    public void A_second_smooth_move_restarts_from_where_the_camera_is()
    {
        var f = new Fixture(new Vector3(0f, 0f, -10f));
        f.Level.ChangeCameraDistSmooth(10f, 1f); // towards 20
        f.Step(30);
        float mid = f.Distance;
        Assert.InRange(mid, 14.8f, 15.2f);
        f.Level.ChangeCameraDistSmooth(-5f, 0.5f); // towards mid - 5, from mid
        // Half of the new 0.5 s covers 2.5 of the 5 units. A first move still running would pull
        // the camera outwards and break this range.
        f.Step(15);
        Assert.InRange(f.Distance, mid - 2.7f, mid - 2.3f);
        f.Step(30);
        Assert.Equal(mid - 5f, f.Distance, 3);
    }

    [Fact]
    public void Resets_during_a_smooth_move_do_not_stop_it()
    {
        var f = new Fixture(new Vector3(0f, 0f, -10f));
        f.Level.ChangeCameraDistSmooth(10f, 1f);
        f.Step(10);
        // The reset changes the position but not the running move, which works from its own start
        // and target and writes the position again on the next step.
        f.Level.SetDefaultPosition();
        Assert.Equal(new Vector3(0f, 0f, -10f), f.Position);
        f.Step(1);
        Assert.True(f.Distance > 10f, "the old move goes on");
        f.Level.SetCameraDistanceToCenter(5f);
        f.Step(60);
        // The target is still 10 + 10 = 20, fixed when the move began, whatever distance was set
        // in between.
        Near(new Vector3(0f, 0f, -20f), f.Position);
    }

    [Fact]
    public void Camera_at_the_origin_stays_there()
    {
        var f = new Fixture(Vector3.Zero);
        // At the origin there is no direction to move along, so the position must stay zero and
        // not become NaN.
        f.Level.SetCameraDistanceToCenter(8f);
        Assert.Equal(Vector3.Zero, f.Position);
    }

    [Fact]
    public void Zero_duration_places_at_once_and_background_and_victory_effect_are_set()
    {
        var f = new Fixture(new Vector3(0f, 0f, -10f));
        f.Level.ChangeCameraDistSmooth(2f, 0f);
        // No step has run, so the call itself must place the camera, at 10 + 2 = 12.
        Assert.Equal(new Vector3(0f, 0f, -12f), f.Position);
        var color = new Color(0.2f, 0.3f, 0.4f, 1f);
        f.Level.SetBackgroundColor(color);
        Assert.Equal(color, f.Camera.BackgroundColor);
        f.Level.RunVictoryParticles();
        Assert.True(f.Victory.ActiveSelf);
        Assert.Empty(f.Log.Messages(LogLevel.Error));

        // A missing effect has to end in a logged error that names the camera object, not in an
        // exception.
        f.Level.victoryParticle = null!;
        f.Level.RunVictoryParticles();
        Assert.Contains(f.Log.Messages(LogLevel.Error), m => m.Contains("'camera'") && m.Contains("victory effect"));
    }
}
