/*
 * Follows a level from the opponents' dots through the player's tap to the spreading paint, with
 * real counts taken from the small fill texture. Frame counts matter throughout: each opponent dot
 * takes two frames, and a tap takes one frame plus two for its check. The marker tests read the
 * connector's list at those moments to see when markers appear, hide or are replaced.
 */
using System.Numerics;
using ColorClaim.Game.Fluid;
using static ColorClaim.Game.Tests.Fluid.FluidFixture;

namespace ColorClaim.Game.Tests.Fluid;

public class FluidLevelFlowTests
{
    [Fact]
    public void Opponent_dots_take_two_frames_each_then_the_player_may_tap_and_a_dot_that_takes_starts_the_spread()
    {
        using var f = new FluidFixture(Level(0, Dot(0.5f, 0.5f, Red), Dot(0.9f, 0.9f, Green)));
        Assert.Equal(FluidTexture.SimState.Draw, f.Texture.State);
        Assert.False(f.Input.IsEnable);
        // Two dots need 2 x 2 = 4 frames, so after three the input must still be closed.
        f.Step(3);
        Assert.False(f.Input.IsEnable);
        f.Step();
        Assert.True(f.Input.IsEnable);
        Assert.True(f.CountOf(Red) > 0);
        Assert.True(f.CountOf(Green) > 0);

        f.Tap(new Vector2(0.5f, 0.1f));
        // Input closes in the frame of the tap, before the check has a result, so a second tap
        // can't slip in between.
        Assert.False(f.Input.IsEnable);
        f.Step(2);
        Assert.Equal(FluidTexture.SimState.Simulate, f.Texture.State);
        // The state is also written to the controller's setup data, not just to the texture.
        Assert.Equal(FluidTexture.SimState.Simulate, f.Controller.setupData.startSimState);
        Assert.Contains(f.Infos, l => l.StartsWith("playersPixels: ") && l != "playersPixels: 0");
        Assert.Empty(f.Game.Errors);
    }

    [Fact]
    public void Each_opponent_dot_gets_a_marker_of_its_colour_over_its_surface_point_until_the_players_dot_takes()
    {
        var dots = new[] { Dot(0.5f, 0.5f, Red), Dot(0.85f, 0.2f, Green) };
        using var f = new FluidFixture(Level(0, dots));
        var connector = f.Texture.ModelConnector;
        // One marker as each dot is drawn, not all at once.
        Assert.Single(connector.markersList);
        f.Step(4);
        Assert.Equal(2, connector.markersList.Count);
        for (int i = 0; i < dots.Length; i++)
        {
            var marker = connector.markersList[i];
            var dot = SurfacePoint(f, dots[i].position);
            // Only X and Z are compared, to three decimals; the marker's height is left open.
            Assert.Equal(dot.X, marker.Transform.Position.X, 3);
            Assert.Equal(dot.Z, marker.Transform.Position.Z, 3);
            Assert.Equal(dots[i].color.ToColor32(), marker.MeshRenderer.Material!.Color.ToColor32());
            Assert.True(marker.SceneObject.ActiveInHierarchy);
        }

        // A tap on blocked columns leaves no paint: the markers stay for the next try.
        f.Tap(new Vector2(0.05f, 0.5f));
        // At u = 0.05 the tap hits column 0 of 16, inside the four blocked ones, and these two
        // frames let its check finish.
        f.Step(2);
        Assert.Contains("playersPixels: 0", f.Infos);
        Assert.All(connector.markersList, m => Assert.True(m.SceneObject.ActiveInHierarchy));

        f.TapThatTakes();
        Assert.Equal(FluidTexture.SimState.Simulate, f.Texture.State);
        // Markers are hidden, not removed, so the list keeps its length.
        Assert.Equal(2, connector.markersList.Count);
        Assert.All(connector.markersList, m => Assert.False(m.SceneObject.ActiveInHierarchy));
    }

    [Fact]
    public void A_second_init_replaces_the_markers_of_the_first_instead_of_adding_to_them()
    {
        using var f = new FluidFixture(Level(0, Dot(0.5f, 0.5f, Red), Dot(0.85f, 0.2f, Green)));
        f.Step(4);
        // Copied to an array so the first markers stay in hand when the second init changes the
        // list.
        var first = f.Texture.ModelConnector.markersList.ToArray();

        f.Controller.Init(f.Game.Levels.CurLevelData!);
        f.Step(4);

        var markers = f.Texture.ModelConnector.markersList;
        Assert.Equal(2, markers.Count);
        Assert.All(first, m => Assert.False(m.IsLive));
        Assert.All(markers, m => Assert.True(m.SceneObject.ActiveInHierarchy));
        Assert.Empty(f.Game.Errors);
    }

    /// <summary>
    /// Maps a texture coordinate to the world point on the top plane. Both axes run backwards: 0.5
    /// is the centre, and with a size of 4, u = 0.85 lies 4 x (0.5 - 0.85) = -1.4 from it.
    /// </summary>
    private static Vector3 SurfacePoint(FluidFixture f, Vector2 uv)
    {
        var b = f.Controller.topRaycastPlane.Bounds;
        return new Vector3(b.Center.X + b.Size.X * (0.5f - uv.X), b.Center.Y, b.Center.Z + b.Size.Z * (0.5f - uv.Y));
    }
}
