/*
 * Appends to the text of one wired label, so that label must be set before any call; only
 * WriteLine ends with a line break.
 */
using ColorClaim.Engine;
using ColorClaim.Engine.UI;

namespace ColorClaim.Game.UI;

/// <summary>On-screen diagnostic text; output accumulates until <see cref="Clear"/>.</summary>
public class DebugText : SingletonComponent<DebugText>
{
    [Wired] public Label debugText = null!;

    public void Clear() => debugText.Text = "";

    public void Write(string str) => debugText.Text += str;

    public void WriteLine(string str) => debugText.Text += str + Environment.NewLine;
}
