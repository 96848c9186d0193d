using ColorClaim.Engine;
using ColorClaim.Engine.UI;

namespace ColorClaim.Game.UI;

/// <summary>
/// Turns that do not keep the player waiting: while balls pour and nobody may claim (the player's own fill, the
/// computers' turns), a corner button shows in place of <see cref="givesWay"/> (the tip, which asks for a tap
/// nobody may make then), and holding it, or holding the pointer anywhere, runs the game
/// <see cref="Speed"/> times as fast. The host then runs more of the very same fixed steps a frame
/// (<see cref="Clock.PlaySpeed"/>), so a play ends exactly as it would at normal speed. Letting go, the player's
/// turn, the level's end or a pause bring back normal speed.
/// </summary>
public class FastForward : Component
{
    public const float Speed = 3f;
    public const string Idle = "Hold >>";
    public const string Running = ">> x3";

    /// <summary>The button, shown only while holding would speed things up.</summary>
    public SceneObject? root;
    public Label? label;
    /// <summary>Hidden while the button shows, and shown again after if it was shown before.</summary>
    public SceneObject? givesWay;
    private bool tookPlace;

    /// <summary>True while the pointer may speed the game up.</summary>
    public bool Shown => root is { ActiveSelf: true };

    /// <summary>True while the game runs fast.</summary>
    public bool IsFast => Scene.Time.PlaySpeed > 1f;

    // Run while paused too, so that a pause taken while holding does not keep the menu running fast.
    protected override bool RunsWhilePaused => true;

    protected override void OnCreate()
    {
        if (root?.GetComponent<Button>() is { } button) button.Click += PassOnPress;
    }

    // The button hides a frame after a person may act again (the turn changes after this frame's look): a press on
    // it in that frame was meant for the board, which gets it as if the button were gone.
    private void PassOnPress()
    {
        var c = GameManager.Instance?.GetComponent<LevelsManager>()?.CurLevelController;
        if (c is { IsLive: true, Status.PersonToMove: true }) Scene.Pointer.ConsumedByInterface = false;
    }

    protected override void OnFrame()
    {
        var game = GameManager.Instance;
        var c = game?.GetComponent<LevelsManager>()?.CurLevelController;
        var status = c is { IsLive: true } ? c.Status : LevelStatus.None;
        // A level that takes turns, still playing, where nobody may act: its balls are pouring.
        bool waiting = game is { IsRun: true } && status.TurnPlayerIndex >= 0 && !status.PersonToMove;
        if (waiting != Shown) Show(waiting);
        bool fast = waiting && !Scene.Paused && Scene.Pointer.Held;
        Scene.Time.PlaySpeed = fast ? Speed : 1f;
        if (label is not null) label.Text = fast ? Running : Idle;
    }

    private void Show(bool show)
    {
        root?.SetActive(show);
        if (givesWay is null) return;
        if (show)
        {
            tookPlace = givesWay.ActiveSelf;
            givesWay.SetActive(false);
        }
        else if (tookPlace)
        {
            tookPlace = false;
            givesWay.SetActive(true);
        }
    }

    protected override void OnDisabled() => Scene.Time.PlaySpeed = 1f;
}
