namespace ColorClaim.Engine.UI;

/// <summary>The shapes an interface is drawn from.</summary>
public enum UIDrawKind
{
    /// <summary>A filled axis-aligned rectangle.</summary>
    Rectangle,

    /// <summary>A filled rectangle with rounded corners.</summary>
    RoundedRectangle,

    /// <summary>A block of text laid out inside a rectangle.</summary>
    Text,

    /// <summary>A filled rectangle turned about its centre.</summary>
    Quad,

    /// <summary>A filled triangle through three points.</summary>
    Triangle,
}
