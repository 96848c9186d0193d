using ColorClaim.Engine.UI;

namespace ColorClaim.Engine.Desktop;

/// <summary>
/// What one frame draws, settled before anything is drawn: the interface's shapes in their order, and the veil
/// the scene is seen through. When the first shape is a translucent rectangle over the whole view (the veil under
/// a panel), the scene renderer lays its colour over the scene as it draws it and the interface leaves it out: a
/// software rasteriser pays for every full-view blended layer. Both renderers draw from the one plan.
/// </summary>
public sealed class FramePlan
{
    private readonly UIDrawList drawList = new();

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>The colour laid over the scene by its alpha; transparent when there is none this frame.</summary>
    public Color Veil { get; private set; }

    /// <summary>The interface's shapes, the veil among them when there is one (see <see cref="FirstLayer"/>).</summary>
    public IReadOnlyList<UIDrawCommand> Commands => drawList.Commands;

    /// <summary>The first shape drawn as a layer over the scene: 1 when the first shape is the veil, else 0.</summary>
    public int FirstLayer { get; private set; }

    /// <summary>Lists the interface of <paramref name="scene"/> for a <paramref name="width"/> x <paramref name="height"/> view.</summary>
    public void Build(Scene scene, int width, int height)
    {
        // Settled first: an interface that fails to lay out leaves no veil over the scene.
        Width = width;
        Height = height;
        Veil = default;
        FirstLayer = 0;
        drawList.Build(scene);
        var commands = drawList.Commands;
        bool veil = commands.Count > 0 && IsVeil(commands[0], width, height);
        Veil = veil ? commands[0].Color : default;
        FirstLayer = veil ? 1 : 0;
    }

    /// <summary>A plan of nothing but the scene, for a <paramref name="width"/> x <paramref name="height"/> view.</summary>
    public static FramePlan SceneOnly(int width, int height) => new() { Width = width, Height = height };

    /// <summary>Whether <paramref name="c"/> is a plain rectangle of some colour over all of a view of this size.</summary>
    public static bool IsVeil(in UIDrawCommand c, int width, int height) =>
        c.Kind == UIDrawKind.Rectangle && c.Color.a > 0f &&
        c.Rect.X <= 0f && c.Rect.Y <= 0f && c.Rect.Right >= width && c.Rect.Bottom >= height;
}
