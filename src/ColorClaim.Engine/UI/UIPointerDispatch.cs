namespace ColorClaim.Engine.UI;

/// <summary>
/// Sends a pointer press to the topmost shown button under the pointer, across all canvases, and marks the press
/// as taken by the interface so the game's own tap handling can ignore it; a press no button takes on a shown
/// <see cref="PressBlocker"/> is taken too, with no action. Runs in the input phase of the frame.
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
            var point = canvas.ScreenToCanvas(pointer.Position);
            var hit = canvas.HitTest(point);
            if (hit is null)
            {
                if (!canvas.Blocks(point)) continue;
                pointer.ConsumedByInterface = true;
                return;
            }
            pointer.ConsumedByInterface = true;
            hit.Press();
            return;
        }
    }
}
