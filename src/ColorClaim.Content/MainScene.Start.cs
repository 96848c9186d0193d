/*
 * Builds the start and finish screens, the star card on the win screen and the pause menu's way to
 * the map. Each builder lays out nodes in code and hands the labels, buttons and images to the
 * component that uses them; no button handler is attached here. BuildCanvas calls the two screen
 * builders and hides their screens afterwards, while BuildWinScreen adds the star card. All of it
 * runs inside the DeferCreation scope of Build, so references may be assigned after AddComponent
 * and still be in place before the creation callbacks. The pause menu must be complete before its
 * extra row is added, because that row is placed by measuring the card.
 */
using System.Numerics;
using ColorClaim.Engine;
using ColorClaim.Engine.UI;
using ColorClaim.Game.UI;
using static ColorClaim.Content.UiNodes;

namespace ColorClaim.Content;

// The screens around the levels: the start screen, the finish screen after the last level, the stars on the win
// screen and the way to the map from the pause menu.
public static partial class MainScene
{
    public const string GameTitle = "ColorClaim";

    /// <summary>
    /// Shared with the map header, which tints its star icon and star count with it.
    /// </summary>
    private static readonly Color StarGold = new(1f, 0.78f, 0.15f, 1f);

    private static StartScreen BuildStartScreen(Scene scene, Transform parent)
    {
        var rect = Stretch(scene, "StartScreen", parent);
        rect.Fill(Palette.StartVeil);
        // The level waits behind this screen: a press that misses the buttons must not play it.
        rect.SceneObject.AddComponent<PressBlocker>();
        var screen = rect.SceneObject.AddComponent<StartScreen>();

        var pour = Node(scene, "LiveScene", rect.Transform, Center, new Vector2(0f, -200f), new Vector2(620f, 400f));
        pour.SceneObject.AddComponent<PouringBalls>();
        var title = Node(scene, "Title", rect.Transform, Center, new Vector2(0f, -600f), new Vector2(1000f, 190f))
            .Text(GameTitle, 150f, Palette.White);
        title.ShadowColor = Palette.Shadow;
        Node(scene, "Subtitle", rect.Transform, Center, new Vector2(0f, -470f), new Vector2(960f, 80f))
            .Text("Claim the board with your colour", 52f, new Color(1f, 1f, 1f, 0.85f));
        screen.starsText = Node(scene, "Stars", rect.Transform, Center, new Vector2(0f, 60f), new Vector2(800f, 70f))
            .Text("", 52f, StarGold);

        // Offsets run downwards from the screen's centre. The four setting buttons below form two
        // columns at x -240 and 240; at 460 wide they leave a gap of 20 between them.
        screen.playButton = Button(scene, "PlayButton", rect.Transform, Center, new Vector2(0f, 200f),
            new Vector2(640f, 180f), Palette.Go, "Play", 92f);
        screen.levelsButton = Button(scene, "LevelsButton", rect.Transform, Center, new Vector2(0f, 400f),
            new Vector2(640f, 150f), Palette.Setting, "Levels", 66f);
        screen.soundButton = Button(scene, "SoundButton", rect.Transform, Center, new Vector2(-240f, 590f),
            new Vector2(460f, 130f), Palette.Pill, "Sound: on", 50f);
        screen.musicButton = Button(scene, "MusicButton", rect.Transform, Center, new Vector2(240f, 590f),
            new Vector2(460f, 130f), Palette.Pill, "Music: on", 50f);
        screen.paletteButton = Button(scene, "PaletteButton", rect.Transform, Center, new Vector2(-240f, 750f),
            new Vector2(460f, 130f), Palette.Pill, "Colours", 50f);
        screen.motionButton = Button(scene, "MotionButton", rect.Transform, Center, new Vector2(240f, 750f),
            new Vector2(460f, 130f), Palette.Pill, "Motion: full", 50f);
        // Caption reads the Label on a button's first child, so the buttons must exist by now and
        // nothing may be inserted ahead of their caption.
        screen.soundLabel = Caption(screen.soundButton);
        screen.musicLabel = Caption(screen.musicButton);
        screen.paletteLabel = Caption(screen.paletteButton);
        screen.motionLabel = Caption(screen.motionButton);
        return screen;
    }

    private static FinishScreen BuildFinishScreen(Scene scene, Transform parent)
    {
        var rect = Stretch(scene, "FinishScreen", parent);
        rect.Fill(Palette.StartVeil);
        rect.SceneObject.AddComponent<PressBlocker>();
        var screen = rect.SceneObject.AddComponent<FinishScreen>();
        // The fixed height has to hold the whole column: the last text line ends at 780 + 70 =
        // 850, and the button, 150 high and 50 above the bottom edge, starts at 1160 - 50 - 150 =
        // 960.
        var card = Node(scene, "Card", rect.Transform, Center, Vector2.Zero, new Vector2(900f, 1160f));
        card.Fill(Palette.Card, 0.12f);
        screen.titleText = Node(scene, "Title", card.Transform, TopCenter, new Vector2(0f, 60f), new Vector2(820f, 110f))
            .Text("All levels done!", 84f, Palette.Ink);
        var star = Node(scene, "BigStar", card.Transform, TopCenter, new Vector2(0f, 200f), new Vector2(340f, 340f))
            .SceneObject.AddComponent<StarImage>();
        star.Color = StarGold;
        screen.bigStar = star;
        screen.starsText = Node(scene, "Stars", card.Transform, TopCenter, new Vector2(0f, 580f), new Vector2(820f, 90f))
            .Text("", 70f, Palette.Ink);
        screen.wonText = Node(scene, "Won", card.Transform, TopCenter, new Vector2(0f, 680f), new Vector2(820f, 70f))
            .Text("", 54f, Palette.SoftInk);
        Node(scene, "Next", card.Transform, TopCenter, new Vector2(0f, 780f), new Vector2(820f, 70f))
            .Text("The levels start again, in a new round.", 48f, Palette.SoftInk);
        screen.continueButton = Button(scene, "ContinueButton", card.Transform, BottomCenter, new Vector2(0f, -50f),
            new Vector2(600f, 150f), Palette.Go, "Next round", 66f);
        // Over the card: the celebration bursts each time the screen shows.
        screen.confetti = Stretch(scene, "Confetti", rect.Transform).SceneObject.AddComponent<ConfettiBurst>();
        return screen;
    }

    // A small card of its own under the win screen's top card: three stars and the "best" tag.
    private static void BuildResultStars(Scene scene, Transform winScreen)
    {
        var card = Node(scene, "StarsCard", winScreen, TopCenter, new Vector2(0f, 385f), new Vector2(560f, 150f));
        card.Fill(Palette.Card, 0.4f);
        var result = card.SceneObject.AddComponent<ResultStars>();
        // The stars get no colour of their own below; the component receives the earned one
        // instead.
        result.earnedColor = StarGold;
        var stars = new StarImage[3];
        for (int i = 0; i < stars.Length; i++)
        {
            // Offsets count from the card's left edge to the star's left edge, hence the left
            // pivot set next. Stars start at 40, 165 and 290, each 120 wide with 5 between.
            var s = Node(scene, $"Star{i + 1}", card.Transform, new Vector2(0f, 0.5f), new Vector2(40f + i * 125f, 0f), new Vector2(120f, 120f));
            s.Pivot = new Vector2(0f, 0.5f);
            stars[i] = s.SceneObject.AddComponent<StarImage>();
        }
        result.stars = stars;
        // Anchor and pivot both sit on the right, so the tag keeps 24 from the card's right edge
        // whatever its width.
        var best = Node(scene, "Best", card.Transform, new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(130f, 70f));
        best.Pivot = new Vector2(1f, 0.5f);
        best.Fill(Palette.Retry, 1f);
        result.bestText = best.Text(ResultStars.Best, 48f, Palette.White);
    }

    // One more row on the pause card: back to the map, with the saved level waiting behind it.
    private static void AddLevelsToPauseMenu(Scene scene, PauseMenu menu)
    {
        // The card is found by its object name, so renaming "Card" in BuildPauseMenu makes First
        // throw. The overlay must already be assigned to the menu.
        var card = menu.overlay!.Transform.Children.First(c => c.SceneObject.Name == "Card").SceneObject.GetComponent<LayoutRect>()!;
        // The lowest bottom edge among the card's children, plus a gap of 22. With seven rows from
        // 190 in steps of 140, the last ends at 1030 + 130 = 1160, which gives y = 1182. Each
        // child needs a LayoutRect.
        float y = card.Transform.Children.Select(c => c.SceneObject.GetComponent<LayoutRect>()!).Max(r => r.AnchoredPosition.Y + r.SizeDelta.Y) + 22f;
        var levels = Button(scene, "LevelsButton", card.Transform, TopCenter, new Vector2(0f, y), new Vector2(640f, 130f),
            Palette.Setting, "Levels", 54f);
        // The card grows to enclose the new row and a margin of 50: 1182 + 130 + 50 = 1362 in
        // place of 1180.
        card.SizeDelta = card.SizeDelta with { Y = y + 130f + 50f };
        levels.SceneObject.AddComponent<OpenMapButton>();
    }
}
