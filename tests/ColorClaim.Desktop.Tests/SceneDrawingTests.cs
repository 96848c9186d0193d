/*
 * Draws small scenes in the shared window, captures the picture and compares single pixels with
 * where the camera projects known world points. The helpers build the camera and boxes, and
 * WindowPixel turns a world point into a window pixel. Each test sets the window size first, since
 * the fixture's window is shared and the projection depends on its view. One test reads the
 * renderer's count of uploaded meshes instead of pixels.
 */
using System.Numerics;
using ColorClaim.Engine;
using ColorClaim.Engine.Desktop;
using ColorClaim.Engine.Rendering;
using Xunit.Abstractions;

namespace ColorClaim.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class SceneDrawingTests(WindowFixture fixture, ITestOutputHelper output)
{
    private static readonly Color Background = new(0.1f, 0.2f, 0.35f);
    private static readonly Color BoxColor = new(0.8f, 0.3f, 0.2f);

    /// <summary>
    /// No light is added here, which is why the shading check works out its expected colour from
    /// Lighting.Default.
    /// </summary>
    private static (Scene scene, Camera camera) SceneWithCamera(bool orthographic)
    {
        var scene = new Scene(logSink: new MemoryLogSink());
        var camObj = scene.CreateObject("Main Camera");
        camObj.Tag = Camera.MainCameraTag;
        var camera = camObj.AddComponent<Camera>();
        camera.BackgroundColor = Background;
        camera.Orthographic = orthographic;
        camera.OrthographicSize = 3f;
        camObj.Transform.Position = new Vector3(0, 4, -7);
        camObj.Transform.LookAt(Vector3.Zero);
        return (scene, camera);
    }

    /// <summary>
    /// Each call makes its own mesh and material, so destroying the box leaves its mesh without a
    /// user. The default yaw turns two side faces towards the camera, which gives the brightness
    /// check different shades to find.
    /// </summary>
    private static MeshRenderer AddBox(Scene scene, Vector3 position, float size, Color color, float yaw = 30f)
    {
        var obj = scene.CreateObject("Box");
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = new Vector3(0, yaw, 0);
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Box(size);
        r.SharedMaterial = new Material("box", Material.DefaultShader, color);
        return r;
    }

    private ScreenImage Draw(Scene scene, string name) => fixture.Capture(scene, name, output);

    /// <summary>
    /// Projects to view pixels first, then adds the letterbox offset. It reads the window's present
    /// view, so the tests call it after resizing and drawing.
    /// </summary>
    private Vector2 WindowPixel(Camera camera, Vector3 world)
    {
        var s = camera.WorldToScreenPoint(world);
        return fixture.Window.View.ToWindow(new Vector2(s.X, s.Y));
    }

    [DisplayTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Lit_box_lands_where_the_camera_projects_it_with_shaded_outward_faces(bool orthographic)
    {
        fixture.Resize(540, 960);
        var (scene, camera) = SceneWithCamera(orthographic);
        // Off centre on purpose: a box at x = 0 would cover its own mirror image, and a flipped
        // picture would pass.
        var center = new Vector3(1.2f, 0.5f, 0f);
        AddBox(scene, center, 1.5f, BoxColor);
        var img = Draw(scene, orthographic ? "box-ortho" : "box-persp");
        var bg = Pixels.Of(Background);

        // Where the camera's own projection puts the box, and not at its mirror image across the view.
        var c = WindowPixel(camera, center);
        Assert.True(Pixels.Distance(img[(int)c.X, (int)c.Y], bg) > 60, $"box centre {c} shows {img[(int)c.X, (int)c.Y]}");
        var view = fixture.Window.View;
        // Reflects across the view's vertical middle line: in a view at X 0 and 540 wide, column
        // 400 becomes 140.
        var mirrored = new Vector2(2 * view.X + view.Width - c.X, c.Y);
        Assert.True(Pixels.Distance(img[(int)mirrored.X, (int)mirrored.Y], bg) < 8, $"mirror point {mirrored} shows {img[(int)mirrored.X, (int)mirrored.Y]}");

        // The top face faces the light: its outward side shows the lit colour, not the ambient-only inside of the bottom.
        var top = WindowPixel(camera, center + new Vector3(0, 0.75f, 0));
        var lighting = Lighting.Default;
        // Ambient plus the light scaled by the cosine between the upward normal and the direction
        // to the light, hence the minus sign; the clamp keeps a light from below from darkening
        // the face. One factor taken from the X parts serves all three channels, which supposes an
        // untinted light.
        float shade = lighting.Ambient.X + lighting.Color.X * MathF.Max(0, Vector3.Dot(Vector3.UnitY, -lighting.Direction));
        var expected = new Color(BoxColor.r * shade, BoxColor.g * shade, BoxColor.b * shade).ToColor32();
        var got = img[(int)top.X, (int)top.Y + 3];
        Assert.True(Pixels.Distance(got, expected) < 20, $"top face {got}, expected about {expected}");

        // Not flat: the visible faces differ in brightness.
        var lum = new List<int>();
        // Sums the channels of box pixels in a 120 by 120 square, skipping those close to the
        // background. The loops do not clamp, so the box centre must lie at least 60 pixels inside
        // the picture.
        for (int y = (int)c.Y - 60; y < (int)c.Y + 60; y++)
            for (int x = (int)c.X - 60; x < (int)c.X + 60; x++)
                if (Pixels.Distance(img[x, y], bg) > 60) lum.Add(img[x, y].r + img[x, y].g + img[x, y].b);
        Assert.True(lum.Count > 1000, $"only {lum.Count} box pixels near the centre");
        Assert.True(lum.Max() - lum.Min() > 60, $"box brightness spans only {lum.Min()}..{lum.Max()}");
    }

    [DisplayTheory]
    [InlineData(3)]
    [InlineData(40)]
    public void Spheres_drawn_one_by_one_or_instanced_land_on_their_projected_centres(int count)
    {
        fixture.Resize(540, 960);
        var (scene, camera) = SceneWithCamera(orthographic: false);
        // All balls share one mesh and one material, which is what lets the final check expect a
        // single batch for either count.
        var mesh = MeshBuilder.Sphere(0.15f, 12, 6);
        var material = new Material("ball", Material.DefaultShader, new Color(0.2f, 0.8f, 0.3f));
        var centres = new List<Vector3>();
        for (int i = 0; i < count; i++)
        {
            // Fills rows of eight along x, then moves on in z: ball 10 is column 2 of row 1, at x
            // = -0.9 and z = -0.9.
            var p = new Vector3(-2f + (i % 8) * 0.55f, 0.2f, -1.5f + (i / 8) * 0.6f);
            var obj = scene.CreateObject("Ball " + i);
            obj.Transform.Position = p;
            var r = obj.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.SharedMaterial = material;
            centres.Add(p);
        }
        var img = Draw(scene, $"spheres-{count}");
        var bg = Pixels.Of(Background);
        foreach (var p in centres)
        {
            var w = WindowPixel(camera, p);
            var px = img[(int)w.X, (int)w.Y];
            // Green must lead red by more than 40; the background's own lead is only about 25, so
            // it cannot pass for a ball.
            Assert.True(px.g > px.r + 40 && Pixels.Distance(px, bg) > 60, $"ball at {p} → {w} shows {px}");
        }
        Assert.Single(fixture.Window.SceneRenderer.Queue.Batches);
    }

    [DisplayFact]
    public void Meshes_are_uploaded_once_and_freed_when_no_renderer_uses_them()
    {
        fixture.Resize(540, 960);
        var (scene, _) = SceneWithCamera(orthographic: false);
        var box = AddBox(scene, Vector3.Zero, 1f, BoxColor);
        var w = fixture.Window;
        w.Attach(scene);
        for (int i = 0; i < 31; i++) w.Frame(scene, 1f / 60f);
        // Later counts are compared with this one rather than with fixed numbers, as the shared
        // window may hold other meshes too.
        int before = w.SceneRenderer.UploadedMeshCount;
        box.SceneObject.SetActive(false);
        for (int i = 0; i < 31; i++) w.Frame(scene, 1f / 60f);
        Assert.Equal(before, w.SceneRenderer.UploadedMeshCount); // hidden, still referenced: kept
        Component.Destroy(box.SceneObject);
        for (int i = 0; i < 31; i++) w.Frame(scene, 1f / 60f);
        // The box was the only renderer using its mesh, so destroying its object must lower the
        // count by exactly one.
        Assert.Equal(before - 1, w.SceneRenderer.UploadedMeshCount);
    }

    [DisplayTheory]
    [InlineData(1)]
    [InlineData(12)] // drawn instanced
    public void Main_texture_texel_zero_lies_at_texture_coordinate_zero_and_unlit_shows_it_as_it_stands(int copies)
    {
        fixture.Resize(540, 960);
        var scene = new Scene(logSink: new MemoryLogSink());
        var camObj = scene.CreateObject("Main Camera");
        camObj.Tag = Camera.MainCameraTag;
        var camera = camObj.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 2f;
        camObj.Transform.Position = new Vector3(0, 5, 0);
        // The view runs along the Y axis, so an up direction along Y could not fix the picture's
        // rotation; Z is given instead.
        camObj.Transform.LookAt(Vector3.Zero, Vector3.UnitZ); // looking down, +x right, +z up the screen

        // Without bilinear filtering each texel stays a flat quadrant with hard edges, so a sample
        // anywhere inside one gives its exact colour.
        var tex = new Texture2D(2, 2, "quadrants") { Bilinear = false };
        Color32 bottomLeft = new(255, 0, 0, 255), bottomRight = new(0, 255, 0, 255), topLeft = new(0, 0, 255, 255), topRight = new(255, 255, 0, 255);
        tex.SetPixel(0, 0, bottomLeft); tex.SetPixel(1, 0, bottomRight); tex.SetPixel(0, 1, topLeft); tex.SetPixel(1, 1, topRight);
        tex.Apply();
        var material = new Material("quadrants", Material.UnlitShader, Color.White);
        material.SetTexture(Material.MainTexture, tex);
        // The copies lie on the same spot, so the picture and its expected colours are the same
        // for 1 and 12.
        for (int i = 0; i < copies; i++)
        {
            var r = scene.CreateObject("Plane").AddComponent<MeshRenderer>();
            r.Mesh = MeshBuilder.Plane(10, 10, 1); // texture coordinates 0..1 from -x to +x and -z to +z
            r.SharedMaterial = material;
        }
        var img = Draw(scene, $"texture-{copies}");
        // The plane spans -5 to 5, so the quadrants meet at the origin: x = -0.5, z = -1 has
        // texture coordinates (0.45, 0.4), inside texel (0, 0).
        foreach (var (world, expected) in new[]
        {
            (new Vector3(-0.5f, 0, -1f), bottomLeft), (new Vector3(0.5f, 0, -1f), bottomRight),
            (new Vector3(-0.5f, 0, 1f), topLeft), (new Vector3(0.5f, 0, 1f), topRight),
        })
        {
            var w = WindowPixel(camera, world);
            Assert.True(Pixels.Distance(img[(int)w.X, (int)w.Y], expected) < 4, $"{world} at {w}: {img[(int)w.X, (int)w.Y]}, expected {expected}");
        }
    }
}
