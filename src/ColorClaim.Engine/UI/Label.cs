namespace ColorClaim.Engine.UI;

/// <summary>A text label. Sizes are in canvas units; long text wraps onto more lines when <see cref="Wrap"/> is set.</summary>
public sealed class Label : Graphic
{
    private string text = "";

    public Label() => Color = Color.Black;

    public string Text
    {
        get => text;
        set => text = value ?? "";
    }

    /// <summary>Height of one line of text in canvas units.</summary>
    public float FontSize { get; set; } = 48f;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    public bool Wrap { get; set; }

    /// <summary>A drop shadow under the text, so it reads on any background; fully transparent (the default) draws none.</summary>
    public Color ShadowColor { get; set; } = new(0f, 0f, 0f, 0f);

    protected internal override void Describe(UIDrawList into, UIRect screenRect, Canvas canvas)
    {
        if (text.Length == 0 || Color.a <= 0f) return;
        into.Text(screenRect, text, MathF.Max(1f, FontSize * canvas.Scale), Alignment, Wrap, Color, ShadowColor);
    }
}
