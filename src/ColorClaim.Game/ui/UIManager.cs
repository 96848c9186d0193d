using ColorClaim.Engine;

namespace ColorClaim.Game.UI;

/// <summary>Holds the four screens and shows exactly one of them at a time.</summary>
public class UIManager : SingletonComponent<UIManager>
{
    [Wired] public StartScreen startScreen = null!;
    [Wired] public GameScreen gameScreen = null!;
    [Wired] public WinScreen winScreen = null!;
    [Wired] public LooseScreen looseScreen = null!;
    /// <summary>The screens in <see cref="Screens"/> order; entries may be empty.</summary>
    public BaseScreen?[] screensList = [];

    public StartScreen StartScreen => startScreen;
    public GameScreen GameScreen => gameScreen;
    public WinScreen WinScreen => winScreen;
    public LooseScreen LooseScreen => looseScreen;

    /// <summary>Shows one screen and hides the others. Missing entries are skipped.</summary>
    public void ActivScreen(Screens screen)
    {
        for (int i = 0; i < screensList.Length; i++)
        {
            var entry = screensList[i];
            if (entry is null || !entry.IsLive) continue;
            entry.SceneObject.SetActive(i == (int)screen);
        }
    }
}
