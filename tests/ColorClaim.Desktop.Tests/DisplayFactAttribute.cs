namespace ColorClaim.Desktop.Tests;

/// <summary>A test that needs a window: skipped when no display can be had, except under CI=true, where it
/// runs and fails.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!VirtualDisplay.InCi && VirtualDisplay.Unavailable() is { } why) Skip = $"needs a display: {why}";
    }
}
