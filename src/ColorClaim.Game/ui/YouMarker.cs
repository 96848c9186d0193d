using System.Numerics;
using ColorClaim.Engine;
using ColorClaim.Engine.UI;

namespace ColorClaim.Game.UI;

/// <summary>Keeps a "You" tag over the middle of the player's own segment of the in-game bar.</summary>
public class YouMarker : Component
{
    public MultiColorProgressBar? bar;
    public LayoutRect? marker;

    protected override void OnFrame()
    {
        var c = GameManager.Instance?.GetComponent<LevelsManager>()?.CurLevelController;
        int i = c is { IsLive: true } ? c.Status.MainPlayerIndex : -1;
        bool show = c is { IsLive: true } && bar is not null && i >= 0 && i < bar.lines.Count;
        marker?.SceneObject.SetActive(show);
        if (!show || marker is null) return;
        // Segment i is drawn over the later ones and under the earlier: it shows from the end of segment i - 1 to its own end.
        float start = i == 0 ? 0f : bar!.lines[i - 1].SizeDelta.X;
        float end = MathF.Max(start, bar!.lines[i].SizeDelta.X);
        marker.AnchoredPosition = new Vector2((start + end) * 0.5f, marker.AnchoredPosition.Y);
    }
}
