/*
 * Checks the renderer's arithmetic without a window or a GL context. Scenes log to memory, and
 * cameras and mesh renderers are built in code and handed to the matrix and queue code. Expected
 * values are either worked out by hand or taken from a second route, such as the camera's own
 * WorldToScreenPoint against the matrices. Tests share no state; each builds its own scene, queue
 * or statistics.
 */
using System.Numerics;
using ColorClaim.Engine;
using ColorClaim.Engine.Desktop;
using ColorClaim.Engine.Rendering;

namespace ColorClaim.Desktop.Tests;

/// <summary>The window-free parts of the renderer: view placement, projection, batching, splitting, statistics.</summary>
public sealed class GeometryTests
{
    /// <summary>
    /// The view is 9 by 16, rounded to whole pixels and centred. In 900 by 900 the width is 900 * 9
    /// / 16 = 506.25, so 506, and the left bar is (900 - 506) / 2 = 197. In 700 by 1600 the height
    /// is 700 * 16 / 9 = 1244.4, so 1244, with 178 above. At 1 by 1 the width 0.56 rounds up to 1,
    /// which keeps the view from being empty.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]
    [InlineData(900, 900, 197, 0, 506, 900)]   // bars left and right
    [InlineData(700, 1600, 0, 178, 700, 1244)] // bars above and below
    [InlineData(1920, 1080, 656, 0, 608, 1080)]
    [InlineData(1, 1, 0, 0, 1, 1)]
    public void Letterbox_fits_the_largest_centred_portrait_view(int ww, int wh, int x, int y, int w, int h)
    {
        Assert.Equal(new Letterbox(x, y, w, h), Letterbox.Fit(ww, wh));
    }

    [Theory]
    [InlineData(540, 960, true)]
    [InlineData(1080, 1920, true)]
    [InlineData(541, 960, false)] // a pixel's bar beside the view
    [InlineData(540, 961, false)]
    [InlineData(544, 960, false)]
    [InlineData(960, 540, false)]
    public void Letterbox_covers_only_a_window_of_the_views_own_shape(int ww, int wh, bool covers)
    {
        Assert.Equal(covers, Letterbox.Fit(ww, wh).Covers(ww, wh));
    }

    /// <summary>
    /// The view spans x from 197 up to but not including 703 (197 + 506). So 702.5 maps to 505.5,
    /// while 196.9 and 703 lie in the bars and give null. The last check goes to the view and back
    /// and must land on the same window point.
    /// </summary>
    [Fact]
    public void Letterbox_maps_window_points_into_the_view_and_bars_to_nothing()
    {
        var lb = Letterbox.Fit(900, 900);
        Assert.Equal(new Vector2(0, 0), lb.ToView(new Vector2(197, 0)));
        Assert.Equal(new Vector2(505.5f, 899.5f), lb.ToView(new Vector2(702.5f, 899.5f)));
        Assert.Null(lb.ToView(new Vector2(196.9f, 10)));
        Assert.Null(lb.ToView(new Vector2(703, 10)));
        Assert.Equal(new Vector2(250, 40), lb.ToWindow(lb.ToView(new Vector2(250, 40))!.Value));
    }

    [Fact]
    public void Pointer_source_drops_presses_in_the_bars_and_keeps_the_last_view_position()
    {
        var lb = Letterbox.Fit(900, 900);
        // One reading for each Poll below. The middle one, at x = 20, is in the left bar, which
        // ends at 197.
        var readings = new Queue<MouseReading>(new[]
        {
            new MouseReading(true, true, new Vector2(300, 200)),
            new MouseReading(true, true, new Vector2(20, 200)),
            new MouseReading(false, true, new Vector2(310, 210)),
        });
        var source = new WindowPointerSource(() => lb, () => readings.Dequeue());
        Assert.Equal(new PointerSample(true, true, new Vector2(103, 200)), source.Poll());
        // Both flags are cleared though the reading had them set, and the position stays at 103
        // (300 - 197) from the poll before, so a pointer in the bars doesn't make the view
        // position jump.
        Assert.Equal(new PointerSample(false, false, new Vector2(103, 200)), source.Poll());
        Assert.Equal(new PointerSample(false, true, new Vector2(113, 210)), source.Poll());
    }

    /// <summary>
    /// Each row is orthographic or not, then pitch, yaw and roll in degrees. The unturned rows show
    /// plain placement; the turned ones also catch a wrong rotation order or sign.
    /// </summary>
    public static TheoryData<bool, float, float, float> Cameras => new()
    {
        { false, 0f, 0f, 0f },
        { false, 25f, -40f, 10f },
        { true, 0f, 0f, 0f },
        { true, 60f, 135f, -20f },
    };

    [Theory]
    [MemberData(nameof(Cameras))]
    public void Matrices_put_world_points_on_the_pixels_the_camera_names(bool orthographic, float pitch, float yaw, float roll)
    {
        var scene = new Scene(logSink: new MemoryLogSink());
        // The camera's aspect and its screen points go by this size, so it must match the 506 by
        // 900 given to ToViewPixel.
        scene.Screen.Resize(506, 900);
        var cam = scene.CreateObject("cam").AddComponent<Camera>();
        cam.Orthographic = orthographic;
        cam.FieldOfView = 50f;
        cam.OrthographicSize = 4f;
        cam.Transform.Position = new Vector3(1, 2, -3);
        cam.Transform.EulerAngles = new Vector3(pitch, yaw, roll);
        // System.Numerics multiplies row vectors from the left, so the view comes first and the
        // projection second; swapped, the points would land elsewhere.
        var vp = CameraMatrices.View(cam) * CameraMatrices.Projection(cam, cam.Aspect);
        // A fixed seed gives the same 50 points on each run, so a failure can be repeated.
        var random = new System.Random(5);
        for (int i = 0; i < 50; i++)
        {
            // Points in front of the camera, between the clip planes.
            var local = new Vector3(random.NextSingle() * 4 - 2, random.NextSingle() * 4 - 2, 1 + random.NextSingle() * 20);
            // Built from the camera's own axes, so the point stays 1 to 21 units ahead however the
            // camera is turned.
            var world = cam.Transform.Position + cam.Transform.Right * local.X + cam.Transform.Up * local.Y + cam.Transform.Forward * local.Z;
            var expected = cam.WorldToScreenPoint(world);
            var got = CameraMatrices.ToViewPixel(world, vp, 506, 900);
            Assert.True(Vector2.Distance(new Vector2(expected.X, expected.Y), got) < 0.05f, $"{world}: {got} vs {expected}");
            var clip = Vector4.Transform(new Vector4(world, 1), vp);
            // GL's depth runs from -1 to 1 after the division by W, unlike the 0 to 1 of the
            // System.Numerics projection helpers.
            Assert.InRange(clip.Z / clip.W, -1f, 1f);
        }
        // And the ray through a pixel passes through the points drawn on it.
        var ray = cam.ScreenPointToRay(new Vector2(120, 700));
        // The distance 7 is free to choose: points along one ray share a pixel, so another
        // distance ahead of the camera should give the same answer.
        var onRay = ray.Origin + ray.Direction * 7f;
        Assert.True(Vector2.Distance(new Vector2(120, 700), CameraMatrices.ToViewPixel(onRay, vp, 506, 900)) < 0.05f);
    }

    [Fact]
    public void Depth_grows_from_near_to_far_clip()
    {
        var scene = new Scene(logSink: new MemoryLogSink());
        var cam = scene.CreateObject("cam").AddComponent<Camera>();
        foreach (bool ortho in new[] { false, true })
        {
            cam.Orthographic = ortho;
            var p = CameraMatrices.Projection(cam, 0.5f);
            // The point skips the view matrix, so z is the distance straight ahead of the camera,
            // positive forwards. Dividing by W matters for the perspective case, where depth isn't
            // linear in z.
            float Ndc(float z) { var c = Vector4.Transform(new Vector4(0, 0, z, 1), p); return c.Z / c.W; }
            Assert.Equal(-1f, Ndc(cam.NearClip), 3);
            Assert.Equal(1f, Ndc(cam.FarClip), 3);
            // Nearer must mean smaller, or a depth test that keeps the smaller value would show
            // the surface behind.
            Assert.True(Ndc(5f) < Ndc(6f));
        }
    }

    /// <summary>
    /// Adds one object with a mesh renderer to the scene. It hands the renderer back so that a test
    /// can hide or shift it, and the material may be null for the case the queue must skip.
    /// </summary>
    private static MeshRenderer Renderer(Scene scene, Mesh mesh, Material material, Vector3 position)
    {
        var obj = scene.CreateObject("r");
        obj.Transform.Position = position;
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return r;
    }

    [Theory]
    [InlineData(0f, 0f, 5f, true)]      // straight ahead
    [InlineData(0f, 0f, -5f, false)]    // behind the camera
    [InlineData(40f, 0f, 5f, false)]    // far off to the right
    [InlineData(0f, -40f, 5f, false)]   // far below
    [InlineData(0f, 0f, 2000f, false)]  // past the far plane
    [InlineData(3.2f, 0f, 5f, true)]    // its centre just outside the view, its edge inside
    public void Queue_leaves_out_renderers_wholly_outside_the_view(float x, float y, float z, bool drawn)
    {
        var scene = new Scene(logSink: new MemoryLogSink());
        var cam = scene.CreateObject("cam").AddComponent<Camera>();
        cam.FieldOfView = 60f;
        var ball = MeshBuilder.Sphere(1f);
        var red = new Material("red", Material.DefaultShader, Color.Red);
        Renderer(scene, ball, red, new Vector3(x, y, z));
        var q = new RenderQueue();
        // A square view: at 5 ahead it reaches 5 tan 30 = 2.9 to each side.
        q.Build(scene, cam, 1f);
        // The lone renderer is accounted for once: either one transform in the batches and Culled
        // at 0, or no transform and Culled at 1. In the 3.2 row the centre is 0.3 past the edge at
        // 2.9, yet the ball reaches back into view, so testing centres alone would fail.
        Assert.Equal(drawn ? 1 : 0, q.Batches.Sum(b => b.Transforms.Count));
        Assert.Equal(drawn ? 0 : 1, q.Culled);
        // Without a view shape nothing is left out.
        q.Build(scene, cam);
        Assert.Single(q.Batches);
    }

    [Fact]
    public void Queue_groups_alike_renderers_skips_hidden_ones_and_draws_transparent_last_far_first()
    {
        var scene = new Scene(logSink: new MemoryLogSink());
        var cam = scene.CreateObject("cam").AddComponent<Camera>();
        var ball = MeshBuilder.Sphere();
        var box = MeshBuilder.Box();
        var red = new Material("red", Material.DefaultShader, Color.Red);
        // A separate object with another name but the same shader and colour: renderers are
        // grouped by how the material draws, not by which instance they hold.
        var sameRed = new Material("red too", Material.DefaultShader, Color.Red);
        var glassNear = new Material("glass", Material.DefaultShader, new Color(1, 1, 1, 0.5f));
        var glassFar = new Material("glass far", Material.DefaultShader, new Color(0, 1, 1, 0.5f));
        // The near glass is added first of all, so neither transparent-last nor far-first can come
        // out right by order of adding.
        Renderer(scene, box, glassNear, new Vector3(0, 0, 2));
        Renderer(scene, ball, red, new Vector3(0, 0, 5));
        Renderer(scene, ball, sameRed, new Vector3(1, 0, 5));
        Renderer(scene, box, red, new Vector3(0, 0, 5));
        Renderer(scene, box, glassFar, new Vector3(0, 0, 9));
        // This and the next three must each be skipped, for an inactive object, Visible off,
        // Enabled off and no material. The hidden ones share box and red, so one that slipped
        // through would raise the box batch from 1 to 2.
        Renderer(scene, box, red, new Vector3(0, 0, 5)).SceneObject.SetActive(false);
        Renderer(scene, box, red, new Vector3(0, 0, 5)).Visible = false;
        Renderer(scene, box, red, new Vector3(0, 0, 5)).Enabled = false;
        Renderer(scene, box, null!, new Vector3(0, 0, 5));

        var q = new RenderQueue();
        q.Build(scene, cam);
        Assert.Equal(4, q.Batches.Count);
        Assert.Equal((ball, 2), (q.Batches[0].Mesh, q.Batches[0].Transforms.Count));
        Assert.Equal((box, 1), (q.Batches[1].Mesh, q.Batches[1].Transforms.Count));
        Assert.Equal(new[] { "glass far", "glass" }, q.Batches.Skip(2).Select(b => b.Material.Name));
        // Box is in three batches but is listed once. Both sides are sorted because the order of
        // ids isn't part of the check.
        Assert.Equal(new[] { ball.Id, box.Id }.Order(), q.MeshesInUse.Order());
    }

    [Fact]
    public void A_draw_offset_moves_only_the_drawing_in_world_units()
    {
        var scene = new Scene(logSink: new MemoryLogSink());
        var cam = scene.CreateObject("cam").AddComponent<Camera>();
        var r = Renderer(scene, MeshBuilder.Sphere(), new Material("red", Material.DefaultShader, Color.Red), new Vector3(1, 2, 5));
        // Scaled and turned: the offset still goes straight up in the world, not along the object's own axes.
        r.Transform.LocalScale = new Vector3(0.4f, 0.4f, 0.4f);
        r.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1f);
        // Taken before the offset is set, as the matrix that drawing should keep apart from its
        // translation.
        var drawn = r.Transform.LocalToWorld;
        r.DrawOffset = new Vector3(0, 0.25f, 0);

        var q = new RenderQueue();
        q.Build(scene, cam);
        var m = Assert.Single(Assert.Single(q.Batches).Transforms);
        Assert.Equal(new Vector3(1, 2.25f, 5), m.Translation);
        // M41 to M43 hold the translation; with them zeroed, rotation and scale must match
        // exactly. Had the offset gone through the object's own axes, it would be turned and only
        // 0.25 * 0.4 = 0.1 long.
        Assert.Equal(drawn with { M41 = 0, M42 = 0, M43 = 0 }, m with { M41 = 0, M42 = 0, M43 = 0 });
        Assert.Equal(new Vector3(1, 2, 5), r.Transform.Position);
    }

    [Fact]
    public void Large_meshes_split_into_parts_that_keep_every_triangle()
    {
        var mesh = MeshBuilder.Plane(10, 10, 40); // 1681 vertices, 3200 triangles
        var parts = MeshParts.Split(mesh, 500).ToList();
        // Three parts of 500 hold at most 1500 vertices, fewer than the 1681 in use, so at least
        // four are needed.
        Assert.True(parts.Count > 3);
        Assert.All(parts, p => Assert.InRange(p.Positions.Length, 3, 500));
        var original = Triangles(mesh.Positions, mesh.Indices).ToHashSet();
        var rebuilt = parts.SelectMany(p => Triangles(p.Positions, p.Indices)).ToList();
        // The count and the set work together: a set ignores repeats, so the count catches a
        // triangle drawn twice, and the set catches one lost or altered.
        Assert.Equal(mesh.TriangleCount, rebuilt.Count);
        Assert.True(original.SetEquals(rebuilt));
        Assert.Single(MeshParts.Split(mesh, 5000));
    }

    /// <summary>
    /// Yields triangles by corner position, since each part numbers its vertices anew and indices
    /// can't be compared. Corner order counts in the tuple, so a flipped triangle is a different
    /// one.
    /// </summary>
    private static IEnumerable<(Vector3, Vector3, Vector3)> Triangles(Vector3[] p, int[] idx)
    {
        for (int i = 0; i < idx.Length; i += 3) yield return (p[idx[i]], p[idx[i + 1]], p[idx[i + 2]]);
    }

    [Fact]
    public void Frame_stats_use_nearest_rank_percentiles()
    {
        var s = new FrameStats();
        Assert.Equal("frame time: no frames", s.Summary());
        // With the values 1 to 200 each value equals its rank, so the 95th percentile is the value
        // at rank 0.95 * 200 = 190. The median is 100, where averaging the middle pair would give
        // 100.5.
        for (int i = 1; i <= 200; i++) s.Add(i);
        Assert.Equal(100, s.Percentile(50));
        Assert.Equal(190, s.Percentile(95));
        Assert.Equal(198, s.Percentile(99));
        Assert.Equal("frame time over 200 frames: median 100.00 ms, p95 190.00 ms, p99 198.00 ms", s.Summary());
    }

    /// <summary>
    /// Spaces around the text and a capital X are accepted. 10x960 and 540x99999 are well formed
    /// but refused for their range, and null is refused with an error, not an exception.
    /// </summary>
    [Theory]
    [InlineData("540x960", true, 540, 960)]
    [InlineData(" 1080X1920 ", true, 1080, 1920)]
    [InlineData("540", false, 0, 0)]
    [InlineData("axb", false, 0, 0)]
    [InlineData("10x960", false, 0, 0)]
    [InlineData("540x99999", false, 0, 0)]
    [InlineData(null, false, 0, 0)]
    public void Window_size_parses_width_by_height(string? text, bool ok, int w, int h)
    {
        Assert.Equal(ok, WindowOptions.TryParseSize(text, out int pw, out int ph, out var error));
        if (ok) Assert.Equal((w, h), (pw, ph));
        else Assert.Contains("size", error);
    }
}
