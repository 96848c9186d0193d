using ColorClaim.Engine;
using ColorClaim.Engine.UI;
using ColorClaim.Game.Common;
using ColorClaim.Game.Territory;

namespace ColorClaim.Game.UI;

/// <summary>
/// Says whose turn it is in a territory level, all the time: "Your turn" while the player may claim, the
/// opponent's colour and name while a computer player moves, and "Filling..." while the player's own claim pours.
/// Hidden in other levels and once the level has ended.
/// </summary>
public class TurnIndicator : Component
{
    public Label? label;
    public Image? swatch;
    public SceneObject? root;

    public const string YourTurn = "Your turn";
    public const string Filling = "Filling...";

    /// <summary>The text shown now ("" when hidden).</summary>
    public string Shown => root is { ActiveSelf: true } && label is not null ? label.Text : "";

    protected override void OnFrame()
    {
        var c = GameManager.Instance?.GetComponent<LevelsManager>()?.CurLevelController as PuzzleController;
        bool show = c is { IsPlaying: true, IsLive: true };
        root?.SetActive(show);
        if (!show || label is null) return;
        var turn = c!.players[c.TurnPlayerIndex];
        bool mine = c.TurnPlayerIndex == c.mainPlayerIndex;
        label.Text = mine ? (c.IsHumanTurn ? YourTurn : Filling) : $"{PlayerPalette.NameOf(turn.data.ballsMat.Color)}'s turn";
        if (swatch is not null) swatch.Color = turn.data.ballsMat.Color;
    }
}
