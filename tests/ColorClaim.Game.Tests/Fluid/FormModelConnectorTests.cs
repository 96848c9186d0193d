/*
 * Checks how FormModelConnector hangs a model under its anchor, fits its plane to the model's
 * footprint, and places objects and markers by the result. Each test builds a fresh Rig, connects
 * a box made by Model, then reads world positions, bounds and the in-memory log. ConnectModel
 * comes first because the sizes expected of SetObjectOnTop and SetMarker come from the plane it
 * fitted. Whether a removed object is gone is read only after a scene step.
 */
using System.Numerics;
using ColorClaim.Engine;
using ColorClaim.Engine.Physics;
using ColorClaim.Engine.Rendering;
using ColorClaim.Game.Fluid;

namespace ColorClaim.Game.Tests.Fluid;

public class FormModelConnectorTests
{
    /// <summary>
    /// Largest distance at which two points count as equal; positions pass through several float
    /// transforms, so exact equality would be too strict.
    /// </summary>
    private const float Eps = 1e-4f;

    /// <summary>A connector at (1, 2, 3) whose two-unit fitting plane lies at its origin.</summary>
    private sealed class Rig
    {
        public readonly MemoryLogSink Log = new();
        public readonly Scene Scene;
        public readonly FormModelConnector Connector;

        public Rig()
        {
            Scene = new Scene(logSink: Log);
            // AddComponent runs before the references below are assigned, so creation is held back
            // until the scope closes and the connector is fully wired.
            using (Scene.DeferCreation())
            {
                var root = Scene.CreateObject("connector");
                root.Transform.Position = new Vector3(1f, 2f, 3f);
                Connector = root.AddComponent<FormModelConnector>();
                var plane = Scene.CreateObject("plane", root.Transform);
                var mesh = MeshBuilder.Plane(2f, 2f, 1, "plane");
                var renderer = plane.AddComponent<MeshRenderer>();
                renderer.Mesh = mesh;
                plane.AddComponent<MeshCollider>().SharedMesh = mesh;
                Connector.planeTransform = plane.Transform;
                Connector.planeRenderer = renderer;
                Connector.modelTransform = Scene.CreateObject("anchor", root.Transform).Transform;
                Connector.markersTransform = Scene.CreateObject("markers", root.Transform).Transform;
                Connector.markerTemplate = FluidFixture.Marker;
            }
        }

        public FluidTexture.SetupData Model(Vector3 size, Vector3 offset, float yScale = 1f, bool convex = true) => new()
        {
            modelData = new FluidTexture.ModelData { modelTemplate = Box(size, convex), offset = offset, yScale = yScale },
        };

        /// <summary>
        /// Has no collider and starts at a given world position, so the tests can tell the
        /// connector's placement from where it began.
        /// </summary>
        public MeshRenderer Flat(string name, Vector3 position)
        {
            var o = Scene.CreateObject(name);
            o.Transform.Position = position;
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = FluidFixture.TopPlane(0f);
            return r;
        }
    }

    /// <summary>
    /// Renderer and collider share one mesh, so the footprint is size.X by size.Z whichever is
    /// measured. The name "block" is the one the convexity warning is expected to quote.
    /// </summary>
    private static IObjectTemplate<MeshRenderer> Box(Vector3 size, bool convex) => new ObjectTemplate<MeshRenderer>("block", scene =>
    {
        var mesh = MeshBuilder.Box(size, "block");
        var o = scene.CreateObject("block");
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        var c = o.AddComponent<MeshCollider>();
        c.SharedMesh = mesh;
        c.Convex = convex;
        return r;
    });

    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < Eps, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The rig's plane lies at (1, 2, 3), so the offset (0, -0.5, 0.25) puts the anchor at (1, 1.5,
    /// 3.25), while the model stays at local zero beneath it. The plane goes from 2 by 2 to the
    /// box's 4 by 6.
    /// </summary>
    [Fact]
    public void Connecting_a_model_places_its_anchor_off_the_plane_and_fits_the_plane_to_its_footprint_and_a_second_replaces_it()
    {
        var rig = new Rig();
        var c = rig.Connector;
        c.ConnectModel(rig.Model(new Vector3(4f, 1f, 6f), new Vector3(0f, -0.5f, 0.25f), yScale: 2f));
        var first = c.modelRenderer!;
        Assert.Same(c.modelTransform, first.Transform.Parent);
        Near(Vector3.Zero, first.Transform.LocalPosition);
        Near(new Vector3(1f, 1.5f, 3.25f), c.modelTransform!.Position);
        Assert.Equal(2f, c.modelTransform.LocalScale.Y);
        Near(new Vector3(4f, 0f, 6f), c.planeRenderer!.Bounds.Size);

        // The second footprint is smaller than the first, so a fit that could only enlarge the
        // plane would fail.
        c.ConnectModel(rig.Model(new Vector3(3f, 1f, 2f), Vector3.Zero));
        rig.Scene.Step(0.02f);
        Assert.False(first.IsLive);
        Assert.True(c.modelRenderer!.IsLive);
        Near(new Vector3(3f, 0f, 2f), c.planeRenderer.Bounds.Size);
        Assert.Empty(rig.Log.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// X is 1 + 0.5 = 1.5. The anchor is at y 2 - 0.5 = 1.5 and the box reaches 0.5 above it, which
    /// gives 2. Z is world 0, neither the connector's 3 nor the object's own.
    /// </summary>
    [Fact]
    public void An_object_put_on_top_sits_on_the_model_top_at_z_0_with_the_model_footprint_under_the_connector()
    {
        var rig = new Rig();
        var c = rig.Connector;
        c.ConnectModel(rig.Model(new Vector3(4f, 1f, 6f), new Vector3(0.5f, -0.5f, 0f)));
        var top = rig.Flat("top", new Vector3(7f, 9f, 3f));
        c.SetObjectOnTop(top);
        var b = top.Bounds;
        Near(new Vector3(1.5f, 2f, 0f), top.Transform.Position);
        Near(new Vector3(4f, 0f, 6f), b.Size);
        Assert.Same(c.Transform, top.Transform.Parent);
    }

    /// <summary>
    /// Both axes run against the texture coordinate: the offset is 0.5 minus the coordinate after
    /// clamping to 0..1. So 0.75 gives -0.25, and (2, -1) clamps to (1, 0) and gives (-0.5, 0.5).
    /// </summary>
    public static TheoryData<float, float, float, float> MarkerPlaces => new()
    {
        // texture coordinate; expected offset from the plane's position in x and z, in collider sizes
        { 0.5f, 0.5f, 0f, 0f },
        { 0f, 0f, 0.5f, 0.5f },
        { 1f, 1f, -0.5f, -0.5f },
        { 0.25f, 0.75f, 0.25f, -0.25f },
        { 2f, -1f, -0.5f, 0.5f },
    };

    /// <summary>
    /// For (0.25, 0.75) on the 4 by 6 plane the marker lies 4 * 0.25 = 1 along x and 6 * -0.25 =
    /// -1.5 along z. Its x and z scales are a tenth of that footprint.
    /// </summary>
    [Theory]
    [MemberData(nameof(MarkerPlaces))]
    public void A_marker_lies_over_its_texture_coordinate_clamped_to_the_plane_with_its_own_colour(float u, float v, float dx, float dz)
    {
        var rig = new Rig();
        var c = rig.Connector;
        c.ConnectModel(rig.Model(new Vector3(4f, 1f, 6f), new Vector3(0f, -0.5f, 0f)));
        c.SetMarker(new Vector2(u, v), new Color32(255, 51, 0, 255));
        var marker = Assert.Single(c.markersList);
        var p = c.planeRenderer!.Transform.Position;
        Near(new Vector3(p.X + 4f * dx, p.Y, p.Z + 6f * dz), marker.Transform.Position);
        Near(new Vector3(0.4f, 0.05f, 0.6f), marker.Transform.LocalScale);
        // The byte 51 becomes 51 / 255 = 0.2.
        Assert.Equal(new Color(1f, 0.2f, 0f, 1f), marker.MeshRenderer!.Material!.Color);
        // A new marker from the same template is still white, so the colour went to the first
        // marker's own material and not to the shared one.
        Assert.Equal(Color.White, FluidFixture.Marker.Create(rig.Scene).MeshRenderer!.SharedMaterial!.Color);
    }

    [Fact]
    public void Markers_hide_and_show_again_and_once_cleared_are_gone()
    {
        var rig = new Rig();
        var c = rig.Connector;
        c.ConnectModel(rig.Model(new Vector3(4f, 1f, 4f), Vector3.Zero));
        c.SetMarker(new Vector2(0.2f, 0.2f), new Color32(255, 0, 0, 255));
        c.SetMarker(new Vector2(0.8f, 0.8f), new Color32(0, 0, 255, 255));
        // Copied because ClearMarkers empties the list, and the removed markers must stay
        // reachable for the check that they are no longer live.
        var markers = c.markersList.ToArray();
        c.SetMarkersActive(false);
        Assert.All(markers, m => Assert.False(m.SceneObject.ActiveSelf));
        c.SetMarkersActive(true);
        Assert.All(markers, m => Assert.True(m.SceneObject.ActiveSelf));
        c.ClearMarkers();
        rig.Scene.Step(0.02f);
        Assert.Empty(c.markersList);
        Assert.All(markers, m => Assert.False(m.IsLive));
        c.SetMarkersActive(true);
        Assert.Empty(rig.Log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Comparing with a one-element list demands exactly one warning. The fit goes ahead all the
    /// same and, for a box, gives the same 4 by 6.
    /// </summary>
    [Fact]
    public void A_model_whose_collider_is_not_convex_is_warned_about_and_still_fitted()
    {
        var rig = new Rig();
        rig.Connector.ConnectModel(rig.Model(new Vector3(4f, 1f, 6f), Vector3.Zero, convex: false));
        Assert.Equal(["MeshCollider block is not convex, size can be calculated wrong"], rig.Log.Messages(LogLevel.Warning));
        Near(new Vector3(4f, 0f, 6f), rig.Connector.planeRenderer!.Bounds.Size);
    }

    /// <summary>
    /// Setup data without modelData drops the current model, and SetObjectOnTop falls back to the
    /// plane: x 1 and y 2 are the plane's position, and z is again 0.
    /// </summary>
    [Fact]
    public void Without_a_model_nothing_is_created_and_objects_are_fitted_to_the_plane()
    {
        var rig = new Rig();
        var c = rig.Connector;
        c.ConnectModel(rig.Model(new Vector3(4f, 1f, 6f), Vector3.Zero));
        var old = c.modelRenderer!;
        c.ConnectModel(new FluidTexture.SetupData());
        Assert.Null(c.modelRenderer);
        var top = rig.Flat("top", new Vector3(0f, 0f, 5f));
        c.SetObjectOnTop(top);
        rig.Scene.Step(0.02f);
        Assert.False(old.IsLive);
        // The plane kept the first model's footprint.
        Near(new Vector3(4f, 0f, 6f), top.Bounds.Size);
        Near(new Vector3(1f, 2f, 0f), top.Transform.Position);
        Assert.Empty(rig.Log.Messages(LogLevel.Warning));
    }
}
