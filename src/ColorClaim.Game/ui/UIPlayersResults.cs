using ColorClaim.Engine;

namespace ColorClaim.Game.UI;

/// <summary>The results panel: one row per side, each counting up to its share.</summary>
public class UIPlayersResults : Component
{
    [Wired] public UIPlayerResultItemTemplate playerItemTemplate = null!;
    public List<UIPlayerResultItem> playersResults = new();

    /// <summary>The length of one row's count-up: all rows share the template's duration.</summary>
    public float AnimDuration => playerItemTemplate!.duration;

    public void Init(Color[] colors, float[] percents)
    {
        DestroyItems();
        for (int i = 0; i < colors.Length; i++)
        {
            if (i >= percents.Length)
                throw new ArgumentException($"results panel got {colors.Length} colours but only {percents.Length} shares", nameof(percents));
            var item = playerItemTemplate!.Create(Scene, Transform);
            item.Transform.SetAsLastSibling();
            item.SceneObject.SetActive(true);
            item.endPercent = percents[i];
            item.backImage!.Color = colors[i];
            item.StartRoutine(item.FillAnim(item.endPercent));
            playersResults.Add(item);
        }
    }

    private void DestroyItems()
    {
        foreach (var item in playersResults)
            if (item.IsLive) Destroy(item.SceneObject);
        playersResults.Clear();
    }
}
