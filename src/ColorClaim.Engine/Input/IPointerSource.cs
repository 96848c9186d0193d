namespace ColorClaim.Engine;

/// <summary>Where the pointer comes from: the window's mouse, or a script in tests.</summary>
public interface IPointerSource
{
    /// <summary>Read once at the start of each frame.</summary>
    PointerSample Poll();
}
