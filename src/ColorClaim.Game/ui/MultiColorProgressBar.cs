using System.Numerics;
using ColorClaim.Engine;
using ColorClaim.Engine.UI;
using ColorClaim.Game.Common;

namespace ColorClaim.Game.UI;

/// <summary>
/// One horizontal bar split into coloured segments, left to right in colour order. Segment i is as wide as the
/// running total of the shares of colours 0..i; each new segment goes first in the child order, so it is drawn
/// below the earlier ones and only its own share shows.
/// </summary>
public class MultiColorProgressBar : Component
{
    /// <summary>A plain coloured rectangle anchored at the left edge of the content area.</summary>
    [Wired] public IObjectTemplate<Image> lineTemplate = null!;
    /// <summary>The content area; its size delta width is the full bar width.</summary>
    [Wired] public LayoutRect contentTransform = null!;
    public List<LayoutRect> lines = new();
    public Color[]? testColors;
    /// <summary>The very array of the last update, held by reference.</summary>
    public int[]? testScores;

    public void Init(Color[] colors)
    {
        DestroyLines();
        CreateLines(colors);
        testColors = colors;
    }

    /// <summary>Sets the segment widths. Segments without a score (a short array) keep their widths.</summary>
    public void UpdateValues(int[] scores)
    {
        testScores = scores;
        var p = GetPercentsScore(scores, false);
        float w = contentTransform.SizeDelta.X;
        for (int i = 0; i < lines.Count && i < p.Count; i++)
        {
            var line = lines[i];
            line.SizeDelta = new Vector2(MathUtil.Lerp(0f, w, p[i]), line.SizeDelta.Y);
        }
    }

    public void DestroyLines()
    {
        foreach (var line in lines)
            if (line.IsLive) Destroy(line.SceneObject);
        lines.Clear();
    }

    public void CopyTo(MultiColorProgressBar progressBar)
    {
        progressBar.Init(NeedColors());
        progressBar.UpdateValues(NeedScores());
    }

    /// <summary>Fills a results panel with each colour's own share; a white first colour (unpainted) is left out.</summary>
    public void CopyTo(UIPlayersResults uIPlayersResults)
    {
        var colors = NeedColors();
        var s = GetPercentsScore(NeedScores(), true);
        if (colors.Length == 0)
            throw new InvalidOperationException($"progress bar on '{Name}' has no colours to copy into the results");
        if (ColorEquality.AreEqual(colors[0], Color.White) && s.Count > 0)
        {
            colors = colors[1..];
            s.RemoveAt(0);
        }
        uIPlayersResults.Init(colors, s.ToArray());
    }

    private void CreateLines(Color[] colors)
    {
        foreach (var color in colors)
        {
            var image = lineTemplate.Create(Scene, contentTransform.Transform);
            image.Color = color;
            image.Transform.SetAsFirstSibling();
            lines.Add(image.GetComponent<LayoutRect>()
                ?? throw new InvalidOperationException($"segment template '{lineTemplate.Name}' has no layout rectangle"));
        }
    }

    // Clamps the scores into the caller's array, then gives each segment its share (running totals unless natural).
    // Scores beyond the segments count toward the total; segments beyond the scores get no entry.
    private List<float> GetPercentsScore(int[] scores, bool naturalPercents)
    {
        float total = 0f;
        for (int i = 0; i < scores.Length; i++)
        {
            if (scores[i] < 0) scores[i] = 0;
            total += scores[i];
        }
        float divisor = total == 0f ? scores.Length : total;
        var result = new List<float>(lines.Count);
        int n = Math.Min(lines.Count, scores.Length);
        for (int i = 0; i < n; i++)
        {
            float share = scores[i] / divisor;
            if (!naturalPercents && i > 0) share += result[i - 1];
            result.Add(share);
        }
        return result;
    }

    private Color[] NeedColors() => testColors
        ?? throw new InvalidOperationException($"progress bar on '{Name}' was never initialised, so there is nothing to copy");

    private int[] NeedScores() => testScores
        ?? throw new InvalidOperationException($"progress bar on '{Name}' was never updated, so there is nothing to copy");
}
