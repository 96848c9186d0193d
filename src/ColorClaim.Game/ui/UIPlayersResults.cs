using ColorClaim.Engine;

namespace ColorClaim.Game.UI;

/// <summary>The results panel: one row per side, each counting up to its share.</summary>
public class UIPlayersResults : Component
{
    [Wired] public UIPlayerResultItemTemplate playerItemTemplate = null!;
    public List<UIPlayerResultItem> playersResults = new();

    /// <summary>The length of one row's count-up: all rows share the template's duration.</summary>
    public float AnimDuration => playerItemTemplate.duration;

    public void Init(Color[] colors, float[] percents)
    {
        DestroyItems();
        for (int i = 0; i < colors.Length; i++)
        {
            if (i >= percents.Length)
                throw new ArgumentException($"results panel got {colors.Length} colours but only {percents.Length} shares", nameof(percents));
            var item = playerItemTemplate.Create(Scene, Transform);
            item.Transform.SetAsLastSibling();
            item.SceneObject.SetActive(true);
            FitRow(item, colors.Length);
            item.endPercent = percents[i];
            item.backImage.Color = colors[i];
            item.StartRoutine(item.FillAnim(item.endPercent));
            playersResults.Add(item);
        }
    }

    // Rows keep their authored height while they all fit the panel; more sides share its height instead, so no
    // row runs under what stands below the panel.
    private void FitRow(UIPlayerResultItem item, int count)
    {
        var own = GetComponent<Engine.UI.LayoutRect>();
        var row = item.GetComponent<Engine.UI.LayoutRect>();
        if (own is null || row is null || count <= 0) return;
        float spacing = GetComponent<Engine.UI.VerticalStack>()?.Spacing ?? 0f;
        float fit = (own.SizeDelta.Y - spacing * (count - 1)) / count;
        if (fit < row.SizeDelta.Y) row.SizeDelta = new System.Numerics.Vector2(row.SizeDelta.X, fit);
    }

    private void DestroyItems()
    {
        foreach (var item in playersResults)
            if (item.IsLive) Destroy(item.SceneObject);
        playersResults.Clear();
    }
}
