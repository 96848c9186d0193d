namespace ColorClaim.Desktop.Tests;

/// <summary>A table of window tests; skipped and failed like <see cref="DisplayFactAttribute"/>.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!VirtualDisplay.InCi && VirtualDisplay.Unavailable() is { } why) Skip = $"needs a display: {why}";
    }
}
