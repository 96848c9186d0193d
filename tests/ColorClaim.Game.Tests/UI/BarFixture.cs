/*
 * Builds the scene in which the progress bars and the results panel are tested. The constructor
 * puts two separate bars and the panel on one canvas and gives them templates made in code. A test
 * feeds a bar or the panel, advances time with Step, and reads the outcome through Widths and
 * Percents.
 */
using System.Numerics;
using ColorClaim.Engine;
using ColorClaim.Engine.UI;
using ColorClaim.Game.UI;

namespace ColorClaim.Game.Tests.UI;

/// <summary>A canvas with a progress bar (content 800 wide) and a results panel whose rows count up in 0.5 s.</summary>
public sealed class BarFixture
{
    public const float Width = 800f;
    public const float Dt = 1f / 60f;
    public static readonly Color Red = new(1f, 0f, 0f, 1f);
    public static readonly Color Blue = new(0f, 0f, 1f, 1f);
    public static readonly Color Green = new(0f, 1f, 0f, 1f);

    public readonly MemoryLogSink Log = new();
    public readonly Scene Scene;
    public readonly MultiColorProgressBar Bar;
    public readonly MultiColorProgressBar Other;
    public readonly UIPlayersResults Results;

    public BarFixture(float rowDuration = 0.5f)
    {
        Scene = new Scene(logSink: Log);
        var canvas = Scene.CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        Bar = MakeBar("bar", canvas.Transform);
        Other = MakeBar("other", canvas.Transform);
        var panel = Scene.CreateObject("results", canvas.Transform);
        panel.AddComponent<LayoutRect>();
        Results = panel.AddComponent<UIPlayersResults>();
        // Rows are built only when the panel asks for them, so the template has to wire the
        // background image and the percent label that the item uses.
        Results.playerItemTemplate = new UIPlayerResultItemTemplate("row", s =>
        {
            var row = s.CreateObject("row");
            row.AddComponent<LayoutRect>();
            var item = row.AddComponent<UIPlayerResultItem>();
            item.backImage = row.AddComponent<Image>();
            var text = s.CreateObject("percent", row.Transform);
            text.AddComponent<LayoutRect>();
            item.percentText = text.AddComponent<Label>();
            return item;
        }, rowDuration);
    }

    private MultiColorProgressBar MakeBar(string name, Transform parent)
    {
        var obj = Scene.CreateObject(name, parent);
        obj.AddComponent<LayoutRect>();
        var bar = obj.AddComponent<MultiColorProgressBar>();
        var content = Scene.CreateObject("content", obj.Transform).AddComponent<LayoutRect>();
        content.SizeDelta = new Vector2(Width, 40f);
        bar.contentTransform = content;
        bar.lineTemplate = new ObjectTemplate<Image>("segment", s =>
        {
            var rect = s.CreateObject("segment").AddComponent<LayoutRect>();
            // Both anchors sit at x = 0 and span the full height, so SizeDelta.X is the segment's
            // real width. The pivot on the left edge makes it grow to the right from zero.
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = new Vector2(0f, 1f);
            rect.Pivot = new Vector2(0f, 0.5f);
            rect.SizeDelta = Vector2.Zero;
            return rect.SceneObject.AddComponent<Image>();
        });
        return bar;
    }

    /// <summary>
    /// Reading SizeDelta.X as a width relies on the segment anchors meeting horizontally, as
    /// MakeBar sets them.
    /// </summary>
    public static float[] Widths(MultiColorProgressBar bar) => bar.lines.Select(l => l.SizeDelta.X).ToArray();

    public string[] Percents => Results.playersResults.Select(r => r.percentText!.Text).ToArray();

    /// <summary>
    /// At 60 frames per second, 30 frames cover the default row duration of 0.5 s.
    /// </summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Scene.Step(Dt);
    }
}
