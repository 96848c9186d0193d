using System.Numerics;
using ColorClaim.Engine;
using ColorClaim.Engine.UI;

namespace ColorClaim.Game.UI;

/// <summary>
/// The level map: every level of the list in order down a winding path, with its number, kind, stars and state.
/// It scrolls with the wheel and by dragging, opens with the next level in view, and a click (a press and release
/// without a drag) on a won level or the next one plays it through <see cref="GameManager.PlayFromMap"/>.
/// </summary>
public class LevelMap : BaseScreen
{
    /// <summary>Canvas units a wheel notch scrolls.</summary>
    public const float WheelStep = 170f;
    /// <summary>A press that moves further than this, in canvas units, is a drag and not a click.</summary>
    public const float DragSlop = 24f;

    [Wired] public IObjectTemplate<LevelMapNode> nodeTemplate = null!;
    /// <summary>The scrolling area; the nodes are its children, placed from its top.</summary>
    [Wired] public LayoutRect viewport = null!;
    [Wired] public Button backButton = null!;
    public Label? starsText, roundText, noticeText;
    /// <summary>From one node's centre to the next, down the map.</summary>
    public float spacing = 250f;
    /// <summary>The path's sideways swing, as offsets from the middle repeated down the map.</summary>
    public float[] swing = [0f, 230f, 0f, -230f];
    public float noticeSeconds = 1.6f;

    private readonly List<LevelMapNode> nodes = new();
    private float offset;
    private bool dragging, dragged;
    private float dragStartY, dragStartOffset;
    private Vector2 pressAt;
    private float noticeUntil = -1f;
    private int openedAtFrame = -1;

    public float Offset => offset;
    public float MaxOffset => Math.Max(0f, Top + (nodes.Count - 1) * spacing + Bottom - (viewport?.Rect.Height ?? 0f));
    public IReadOnlyList<LevelMapNode> Nodes => nodes;

    // Room above the first node and below the last.
    private float Top => spacing * 0.6f;
    private float Bottom => spacing * 0.7f;

    protected override void OnEnabled()
    {
        backButton.Click += Back_Click;
        Refresh();
        ScrollToNext();
        dragging = false;
        // The press that opened the map (on a button of another screen) is not a press on the map.
        openedAtFrame = Scene.Time.FrameCount;
        if (noticeText is not null) noticeText.SceneObject.SetActive(false);
    }

    protected override void OnDisabled() => backButton.Click -= Back_Click;

    public void Back_Click() => UIManager.Instance!.ActivScreen(Screens.Start);

    /// <summary>Brings the nodes in line with the level list, the progress and the records.</summary>
    public void Refresh()
    {
        if (GameManager.Instance is not { } game || game.GetComponent<LevelsManager>() is not { } levels) return;
        var list = levels.levels;
        while (nodes.Count < list.Count) nodes.Add(nodeTemplate.Create(Scene, viewport.Transform));
        for (int i = nodes.Count - 1; i >= list.Count; i--)
        {
            Destroy(nodes[i].SceneObject);
            nodes.RemoveAt(i);
        }
        int next = game.ProgressPosition;
        for (int i = 0; i < list.Count; i++)
        {
            var state = i == next ? LevelMapNode.NodeState.Next
                : game.IsWonPosition(i) ? LevelMapNode.NodeState.Won : LevelMapNode.NodeState.Locked;
            nodes[i].Show(i, list[i], state, game.Records.StarsOf(list[i]));
        }
        if (starsText is not null) starsText.Text = LevelTexts.Stars(game.Records.TotalStars(list), list.Count * LevelStars.Max);
        if (roundText is not null)
            roundText.Text = game.ProgressRound > 1 ? string.Format(System.Globalization.CultureInfo.InvariantCulture, "Round {0}", game.ProgressRound) : "";
        Place();
    }

    /// <summary>Scrolls so the next level to play sits in the middle of the view (as near as the ends allow).</summary>
    public void ScrollToNext()
    {
        int next = GameManager.Instance?.ProgressPosition ?? 0;
        ScrollTo(Top + next * spacing - (viewport?.Rect.Height ?? 0f) * 0.5f);
    }

    public void ScrollTo(float value)
    {
        offset = Math.Clamp(value, 0f, MaxOffset);
        Place();
    }

    /// <summary>The node's centre on the canvas.</summary>
    public Vector2 NodeCentre(int position) => nodes[position].rect.Rect.Center;

    protected override void OnFrame()
    {
        if (noticeText is not null && noticeUntil >= 0f && Scene.Time.RealTime >= noticeUntil)
        {
            noticeText.SceneObject.SetActive(false);
            noticeUntil = -1f;
        }
        if (FindCanvas() is not { } canvas || viewport is null) return;
        var pointer = Scene.Pointer;
        var at = canvas.ScreenToCanvas(pointer.Position);
        var view = viewport.Rect;
        if (pointer.Wheel != 0f && view.Contains(at)) ScrollTo(offset - pointer.Wheel * WheelStep);

        if (pointer.PressedThisFrame && view.Contains(at) && Scene.Time.FrameCount != openedAtFrame)
        {
            dragging = true;
            dragged = false;
            dragStartY = at.Y;
            dragStartOffset = offset;
            pressAt = at;
        }
        else if (dragging && pointer.Held)
        {
            float dy = at.Y - dragStartY;
            if (Math.Abs(dy) > DragSlop) dragged = true;
            if (dragged) ScrollTo(dragStartOffset - dy);
        }
        if (dragging && !pointer.Held)
        {
            dragging = false;
            if (!dragged) Click(pressAt);
        }
    }

    private void Click(Vector2 at)
    {
        foreach (var node in nodes)
        {
            if (!node.SceneObject.ActiveSelf || !node.rect.Rect.Contains(at)) continue;
            if (node.State == LevelMapNode.NodeState.Locked)
            {
                ShowNotice("Win the levels before it first");
                return;
            }
            GameManager.Instance?.PlayFromMap(node.Position);
            return;
        }
    }

    private void ShowNotice(string text)
    {
        if (noticeText is null) return;
        noticeText.Text = text;
        noticeText.SceneObject.SetActive(true);
        noticeUntil = Scene.Time.RealTime + noticeSeconds;
    }

    // Nodes out of the view are switched off: nothing to draw or hit there.
    private void Place()
    {
        if (viewport is null) return;
        float height = viewport.Rect.Height;
        for (int i = 0; i < nodes.Count; i++)
        {
            var r = nodes[i].rect;
            float y = Top + i * spacing - offset;
            float x = swing.Length > 0 ? swing[i % swing.Length] : 0f;
            r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 0f);
            r.Pivot = new Vector2(0.5f, 0.5f);
            r.AnchoredPosition = new Vector2(x, y);
            bool inView = y + r.SizeDelta.Y > 0f && y - r.SizeDelta.Y < height;
            nodes[i].SceneObject.SetActive(inView);
        }
    }

    private Canvas? FindCanvas()
    {
        for (var t = Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { } c) return c;
        return null;
    }
}
