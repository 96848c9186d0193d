namespace ColorClaim.Engine.UI;

/// <summary>
/// Sends a pointer press to the topmost shown button under the pointer, across all canvases, and marks the press
/// as taken by the interface so the game's own tap handling can ignore it. Runs in the input phase of the frame.
/// </summary>
public sealed class UIPointerDispatch : ISceneSystem
{
    public void Run(Scene scene)
    {
        var pointer = scene.Pointer;
        if (!pointer.PressedThisFrame) return;
        var canvases = Canvas.InDrawOrder(scene);
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            var hit = canvas.HitTest(canvas.ScreenToCanvas(pointer.Position));
            if (hit is null) continue;
            pointer.ConsumedByInterface = true;
            hit.Press();
            return;
        }
    }
}
