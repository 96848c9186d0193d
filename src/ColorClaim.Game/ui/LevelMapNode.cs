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
    /// <summary>The kind's icons: one of them shows.</summary>
    [Wired] public SceneObject territoryIcon = null!;
    [Wired] public SceneObject fillIcon = null!;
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

    public void Show(int position, bool fill, NodeState state, int earned)
    {
        Position = position;
        State = state;
        Stars = earned;
        numberText.Text = (position + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        numberText.Color = state == NodeState.Locked ? new Color(1f, 1f, 1f, 0.6f) : Color.White;
        disc.Color = state switch { NodeState.Won => wonColor, NodeState.Next => nextColor, _ => lockedColor };
        territoryIcon.SetActive(!fill);
        fillIcon.SetActive(fill);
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
