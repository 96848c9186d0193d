using ColorClaim.Engine;
using ColorClaim.Engine.UI;

namespace ColorClaim.Game.UI;

/// <summary>One level on the map: a disc with its number, an icon of its kind, its stars, and a look for each
/// state (won, the next to play, locked).</summary>
public class LevelMapNode : Component
{
    public enum NodeState { Locked, Next, Won }

    [Wired] public LayoutRect rect = null!;
    [Wired] public Image disc = null!;
    [Wired] public Label numberText = null!;
    /// <summary>An icon of a kind of level, and which levels are of that kind.</summary>
    public readonly record struct KindIcon(Func<LevelObjBase, bool> Shows, SceneObject Icon);

    /// <summary>The kinds' icons, one for each kind the template knows: the first that shows the level is on, the
    /// others off (all off for a level of no kind here).</summary>
    public readonly List<KindIcon> kindIcons = new();
    [Wired] public StarImage[] stars = [];
    /// <summary>A ring behind the next level's disc, pulsing.</summary>
    public Image? ring;
    /// <summary>Under the disc when the level is locked, in place of the stars.</summary>
    public SceneObject? lockMark;

    public Color wonColor = new(0.18f, 0.7f, 0.42f, 1f);
    public Color nextColor = new(1f, 0.6f, 0.2f, 1f);
    public Color lockedColor = new(0.45f, 0.5f, 0.62f, 1f);
    public Color starColor = new(1f, 0.8f, 0.2f, 1f);
    public Color emptyStarColor = new(1f, 1f, 1f, 0.22f);

    public int Position { get; private set; }
    public NodeState State { get; private set; }
    public int Stars { get; private set; }
    /// <summary>The kind's icon on show, or null when none is.</summary>
    public SceneObject? ShownIcon { get; private set; }

    public void Show(int position, LevelObjBase level, NodeState state, int earned)
    {
        Position = position;
        State = state;
        Stars = earned;
        numberText.Text = (position + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        numberText.Color = state == NodeState.Locked ? new Color(1f, 1f, 1f, 0.6f) : Color.White;
        disc.Color = state switch { NodeState.Won => wonColor, NodeState.Next => nextColor, _ => lockedColor };
        ShownIcon = null;
        foreach (var (shows, icon) in kindIcons)
        {
            bool on = ShownIcon is null && shows(level);
            if (on) ShownIcon = icon;
            icon.SetActive(on);
        }
        for (int i = 0; i < stars.Length; i++)
        {
            stars[i].SceneObject.SetActive(state != NodeState.Locked);
            stars[i].Color = i < earned ? starColor : emptyStarColor;
        }
        lockMark?.SetActive(state == NodeState.Locked);
        ring?.SceneObject.SetActive(state == NodeState.Next);
    }

    protected override void OnFrame()
    {
        if (ring is null || State != NodeState.Next) return;
        float pulse = Motion.Reduced ? 1f : 0.5f + 0.5f * MathF.Sin(Scene.Time.RealTime * 4f);
        ring.Color = nextColor with { a = 0.25f + 0.35f * pulse };
    }
}
