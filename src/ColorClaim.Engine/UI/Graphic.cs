namespace ColorClaim.Engine.UI;

/// <summary>Something a canvas draws inside its object's layout rectangle.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>The layout rectangle of this object; null when the object has none (then nothing is drawn).</summary>
    public LayoutRect? Layout => GetComponent<LayoutRect>();

    /// <summary>Shown: enabled on an active object.</summary>
    public bool IsShown => IsActiveAndEnabled;

    /// <summary>Adds what this graphic draws now to <paramref name="into"/>, in screen pixels.
    /// <paramref name="screenRect"/> is its layout rectangle on the screen.</summary>
    protected internal abstract void Describe(UIDrawList into, UIRect screenRect, Canvas canvas);
}
