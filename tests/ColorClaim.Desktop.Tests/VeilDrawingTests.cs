using System.Numerics;
using ColorClaim.Engine;
using ColorClaim.Engine.Desktop;
using ColorClaim.Engine.Rendering;
using ColorClaim.Engine.UI;
using Xunit.Abstractions;

namespace ColorClaim.Desktop.Tests;

/// <summary>A translucent rectangle over the whole view is drawn into the scene's own colours instead of as a
/// layer of its own; the picture must be the one the layer gives.</summary>
[Collection(WindowCollection.Name)]
public sealed class VeilDrawingTests(WindowFixture fixture, ITestOutputHelper output)
{
    private static readonly Color VeilColor = new(0.08f, 0.1f, 0.18f, 0.45f);

    // Lit boxes (one lit past full brightness, one translucent), a row of balls, a veil that either fills the
    // canvas or stops a pixel short of every edge, and a card over it.
    private static Scene Board(float veilInset, bool withVeil = true)
    {
        var scene = new Scene(logSink: new MemoryLogSink());
        var cam = scene.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>().BackgroundColor = new Color(0.9f, 0.85f, 0.3f);
        cam.Transform.Position = new Vector3(0, 5, -7);
        cam.Transform.LookAt(Vector3.Zero);
        var sun = scene.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(60, 20, 0);
        sun.AddComponent<Light>().Intensity = 2.5f;
        Add(scene, MeshBuilder.Box(1.5f), new Vector3(-1.2f, 0.5f, 0), new Color(0.9f, 0.8f, 0.3f));
        Add(scene, MeshBuilder.Box(1.5f), new Vector3(1.2f, 0.5f, 0.5f), new Color(0.2f, 0.5f, 0.9f, 0.5f));
        var ball = MeshBuilder.Sphere(0.3f);
        for (int i = 0; i < SceneRenderer.InstancingThreshold + 2; i++)
            Add(scene, ball, new Vector3(-2.5f + 0.55f * i, 0.3f, -1.5f), new Color(0.95f, 0.3f, 0.3f));

        var canvasObj = scene.CreateObject("Canvas");
        canvasObj.AddComponent<LayoutRect>();
        var canvas = canvasObj.AddComponent<Canvas>();
        if (withVeil)
        {
            var veil = scene.CreateObject("Veil", canvas.Transform).AddComponent<LayoutRect>();
            veil.StretchToParent();
            veil.SizeDelta = new Vector2(-2f * veilInset, -2f * veilInset);
            veil.SceneObject.AddComponent<Image>().Color = VeilColor;
            var card = scene.CreateObject("Card", veil.Transform).AddComponent<LayoutRect>();
            card.SizeDelta = new Vector2(600f, 300f);
            card.AnchoredPosition = new Vector2(0f, 600f);
            card.SceneObject.AddComponent<Image>().Color = new Color(0.97f, 0.97f, 1f, 0.9f);
        }
        return scene;
    }

    private static void Add(Scene scene, Mesh mesh, Vector3 at, Color color)
    {
        var obj = scene.CreateObject(mesh.Name);
        obj.Transform.Position = at;
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = new Material(mesh.Name, Material.DefaultShader, color);
    }

    [DisplayFact]
    public void A_veil_over_the_whole_view_looks_as_the_same_veil_drawn_as_a_layer()
    {
        fixture.Resize(540, 960);
        var whole = fixture.Capture(Board(0f), "veil-whole", output);
        // Two canvas units are a pixel of this view: the veil no longer covers it, so it is drawn as a layer.
        var layered = fixture.Capture(Board(2f), "veil-layered", output);
        var bare = fixture.Capture(Board(0f, withVeil: false), "veil-none", output);

        int worst = 0, veiled = 0;
        for (int y = 2; y < whole.Height - 2; y++)
            for (int x = 2; x < whole.Width - 2; x++)
            {
                Color32 a = whole[x, y], b = layered[x, y];
                worst = Math.Max(worst, Math.Max(Math.Abs(a.r - b.r), Math.Max(Math.Abs(a.g - b.g), Math.Abs(a.b - b.b))));
                if (Pixels.Distance(a, bare[x, y]) > 30) veiled++;
            }
        Assert.True(worst <= 2, $"the veil drawn into the scene differs from the layer by up to {worst} in a channel");
        // Not a comparison of two unveiled pictures: nearly every pixel is darker than without the veil.
        Assert.True(veiled > whole.Width * whole.Height * 9 / 10, $"only {veiled} pixels show the veil");
    }

    [Theory]
    [InlineData(UIDrawKind.Rectangle, 0f, 0f, 540f, 960f, 0.18f, true)]
    [InlineData(UIDrawKind.Rectangle, -10f, -5f, 600f, 1000f, 1f, true)]
    [InlineData(UIDrawKind.Rectangle, 0f, 0f, 540f, 959.5f, 0.18f, false)] // a row of the view left bare
    [InlineData(UIDrawKind.Rectangle, 0.5f, 0f, 540f, 960f, 0.18f, false)]
    [InlineData(UIDrawKind.Rectangle, 0f, 0f, 540f, 960f, 0f, false)] // nothing to lay over the scene
    [InlineData(UIDrawKind.RoundedRectangle, 0f, 0f, 540f, 960f, 0.18f, false)] // its corners leave the scene bare
    public void Only_a_plain_rectangle_over_all_of_the_view_is_a_veil(UIDrawKind kind, float x, float y, float w, float h, float alpha, bool veil)
    {
        var command = new UIDrawCommand { Kind = kind, Rect = new UIRect(x, y, w, h), Color = new Color(0.1f, 0.1f, 0.2f, alpha), Text = "" };
        Assert.Equal(veil, FramePlan.IsVeil(command, 540, 960));
    }
}
