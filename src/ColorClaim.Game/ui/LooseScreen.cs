using ColorClaim.Engine;
using ColorClaim.Engine.UI;

namespace ColorClaim.Game.UI;

/// <summary>The lose screen: a message and a restart button.</summary>
public class LooseScreen : BaseScreen
{
    [Wired] public Button restartBtn = null!;
    /// <summary>Its wording is authored with the scene; no code sets it.</summary>
    [Wired] public Label levelText = null!;

    protected override void OnEnabled() => restartBtn!.Click += RestartLevel_Click;

    protected override void OnDisabled() => restartBtn!.Click -= RestartLevel_Click;

    public void RestartLevel_Click() => GameManager.Instance!.RestartLevel(true);
}
