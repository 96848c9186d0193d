using ColorClaim.Engine;
using ColorClaim.Engine.UI;
using ColorClaim.Game.Common;

namespace ColorClaim.Game.UI;

/// <summary>
/// Says whose turn it is in a level that takes turns, all the time: "Your turn" while the player may claim, the
/// opponent's colour and name while a computer player moves, and "Filling..." while the player's own claim pours.
/// Hidden in levels without turns and once the level has ended.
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
        var c = GameManager.Instance?.GetComponent<LevelsManager>()?.CurLevelController;
        var status = c is { IsLive: true } ? c.Status : LevelStatus.None;
        int turn = status.TurnPlayerIndex;
        bool show = turn >= 0 && turn < status.BarColors.Count;
        root?.SetActive(show);
        if (!show || label is null) return;
        var color = status.BarColors[turn];
        label.Text = status.IsMainPlayersTurn ? (status.PersonToMove ? YourTurn : Filling) : $"{PlayerPalette.NameOf(color)}'s turn";
        if (swatch is not null) swatch.Color = color;
    }
}
