using System.Numerics;
using ColorClaim.Engine;

namespace ColorClaim.App;

/// <summary>
/// One press of the pointer at a point of the view (fractions of its width and height) once the game has run a
/// while, as if the player had tapped there: for screenshots and timings of a level in play. The real pointer
/// works as before and after.
/// </summary>
public sealed class ScriptedTap : Component
{
    public Vector2 viewFraction;
    public float afterSeconds = 1.5f;

    /// <summary>The scene's frame count when the press was made, or -1 before.</summary>
    public static int PressedAtFrame(Scene scene) => scene.GetService<TapRecord>()?.Frame ?? -1;

    private sealed class TapRecord(int frame)
    {
        public int Frame { get; } = frame;
    }

    protected override void OnFrame()
    {
        if (Scene.Time.GameTime < afterSeconds) return;
        Scene.SetService(new TapRecord(Scene.Time.FrameCount));
        var pointer = Scene.Pointer;
        pointer.Source = new OnePress(pointer.Source, new Vector2(viewFraction.X * Scene.Screen.Width, viewFraction.Y * Scene.Screen.Height), pointer);
        Destroy(SceneObject);
    }

    private sealed class OnePress(IPointerSource inner, Vector2 at, Pointer pointer) : IPointerSource
    {
        public PointerSample Poll()
        {
            // The window's source is read as usual, so its state stays current; this frame reports the press.
            inner.Poll();
            pointer.Source = inner;
            return new PointerSample(true, true, at);
        }
    }
}
