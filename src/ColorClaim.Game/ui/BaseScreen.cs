using ColorClaim.Engine;

namespace ColorClaim.Game.UI;

/// <summary>The common base of the full-screen panels that <see cref="UIManager"/> switches between.</summary>
public abstract class BaseScreen : Component
{
}
