using System.Numerics;
using ColorClaim.Content.Shaders;
using ColorClaim.Engine;
using ColorClaim.Engine.Rendering;
using ColorClaim.Engine.UI;
using ColorClaim.Game;
using ColorClaim.Game.Common;
using ColorClaim.Game.UI;
using static ColorClaim.Content.UiNodes;

namespace ColorClaim.Content;

/// <summary>
/// The main scene: the level camera, the game objects and the portrait interface with its four screens. Built as
/// the editor would load it: every object and reference first, then the creation callbacks, depth first.
/// </summary>
public static partial class MainScene
{
    /// <summary>
    /// Distance of the camera from the board centre for a territory grid i cells wide (entry 0 is unused). From five
    /// cells on, the near corners of the frame fill about 92% of the view width, so wide boards keep a margin; two and
    /// three cells stand a little further back, so that a square board's far walls stay below the turn indicator.
    /// </summary>
    public static readonly float[] GridSizeDistances = [12f, 3.95f, 6.1f, 7.7f, 9.2f, 11.15f, 13.3f, 15.45f, 17.6f];

    /// <summary>
    /// The camera's start pose: above the board centre on the negative x side, looking at it. On this axis the
    /// quarter-turned pose (x and z swapped, turned -90 degrees about the vertical) looks at the centre too.
    /// </summary>
    public static readonly Vector3 CameraStartPosition = new(-5.5f, 10f, 0f);

    public const string TipWording = "Tap to claim more of the board!";
    public const string FillTipWording = "Tap the shape to drop your paint!";
    public const string LoseWording = LooseScreen.CloseWording;

    public const int MaxPhysicsStepsPerFrame = 2;

    /// <summary>The results card's height: five rows of 82 with their spacing, the button and the margins.</summary>
    public const float ResultsCardHeight = 680f;

    public static MainSceneObjects Build(Scene scene, IReadOnlyList<LevelObjBase> levels)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(levels);
        if (levels.Count == 0) throw new ArgumentException("the main scene needs at least one level", nameof(levels));
        for (int i = 0; i < levels.Count; i++)
            if (levels[i] is null) throw new ArgumentException($"level {i} of the list is missing", nameof(levels));

        // Headless runs get the C# device; a window registers its own before building.
        ContentShaders.EnsureDevice(scene);
        // A slow frame catches up at most one extra step; beyond that the balls slow down for a moment rather than
        // each slow frame stepping (and drawing) later still.
        Engine.Physics.PhysicsWorld.Of(scene).MaxStepsPerFrame = MaxPhysicsStepsPerFrame;
        using (scene.DeferCreation())
        {
            var (camera, cameraLevel) = BuildCamera(scene);
            var game = scene.CreateObject("Game");
            var levelsManager = game.AddComponent<LevelsManager>();
            levelsManager.levels = new List<LevelObjBase>(levels);
            var gameManager = game.AddComponent<GameManager>();
            gameManager.targetFrameRate = 60;
            var analytics = game.AddComponent<AnalyticsManager>();

            var (canvas, ui, debug, confetti) = BuildCanvas(scene);
            cameraLevel.victoryParticle = confetti.SceneObject;
            SoundBank.RegisterAll(scene.Audio);
            foreach (var root in new[] { camera.SceneObject, game, canvas.SceneObject }) Wiring.Check(root, "the main scene");
            return new MainSceneObjects(camera, cameraLevel, gameManager, levelsManager, analytics, canvas, ui, debug, confetti);
        }
    }

    private static (Camera, CameraLevelPosition) BuildCamera(Scene scene)
    {
        var obj = scene.CreateObject("Main Camera");
        obj.Tag = Camera.MainCameraTag;
        obj.Transform.Position = CameraStartPosition;
        obj.Transform.LookAt(Vector3.Zero);
        var camera = obj.AddComponent<Camera>();
        camera.Orthographic = false;
        camera.FieldOfView = 60f;
        camera.BackgroundColor = Palette.Sky;
        var level = obj.AddComponent<CameraLevelPosition>();
        level.gridSizeDist = (float[])GridSizeDistances.Clone();
        var constantWidth = obj.AddComponent<CameraConstantWidth>();
        constantWidth.DefaultResolution = new Vector2(1080f, 1920f);
        constantWidth.WidthOrHeight = 0f;
        return (camera, level);
    }

    private static (Canvas, UIManager, DebugText, ConfettiBurst) BuildCanvas(Scene scene)
    {
        var root = scene.CreateObject("Canvas");
        var canvas = root.AddComponent<Canvas>();
        root.AddComponent<LayoutRect>().StretchToParent();
        var ui = root.AddComponent<UIManager>();

        var start = BuildStartScreen(scene, root.Transform);
        var game = BuildGameScreen(scene, root.Transform);
        var win = BuildWinScreen(scene, root.Transform);
        var loose = BuildLooseScreen(scene, root.Transform);
        var map = BuildMapScreen(scene, root.Transform);
        var finish = BuildFinishScreen(scene, root.Transform);
        ui.startScreen = start;
        ui.gameScreen = game;
        ui.winScreen = win;
        ui.looseScreen = loose;
        ui.screensList = [start, game, win, loose, map, finish];
        // The in-game screen is the one left showing in the editor; the game switches from there.
        start.SceneObject.SetActive(false);
        win.SceneObject.SetActive(false);
        loose.SceneObject.SetActive(false);
        map.SceneObject.SetActive(false);
        finish.SceneObject.SetActive(false);

        // Light text with a dark drop shadow reads over the dark level backgrounds and the light board alike.
        var debugRect = Node(scene, "DebugOverlay", root.Transform, TopLeft, new Vector2(28f, 320f), new Vector2(1024f, 420f));
        var debugLabel = debugRect.Text("", 34f, Palette.White, TextAlignment.TopLeft);
        debugLabel.ShadowColor = Palette.Shadow;
        debugLabel.Wrap = true;
        var debug = debugRect.SceneObject.AddComponent<DebugText>();
        debug.debugText = debugLabel;

        AddLevelsToPauseMenu(scene, BuildPauseMenu(scene, root.Transform, game));

        // Inside the win screen, over its veil and under its cards: the pieces fly behind the result numbers.
        var confettiRect = Stretch(scene, "VictoryConfetti", win.Transform);
        confettiRect.Transform.SetAsFirstSibling();
        var confetti = confettiRect.SceneObject.AddComponent<ConfettiBurst>();
        var autoHide = confettiRect.SceneObject.AddComponent<AutoDisableOverTime>();
        autoHide.disableTime = 3.5f;
        confettiRect.SceneObject.SetActive(false);

        return (canvas, ui, debug, confetti);
    }

    private static GameScreen BuildGameScreen(Scene scene, Transform parent)
    {
        var rect = Stretch(scene, "GameScreen", parent);
        var screen = rect.SceneObject.AddComponent<GameScreen>();

        var pill = Node(scene, "LevelPill", rect.Transform, TopCenter, new Vector2(0f, 70f), new Vector2(440f, 120f));
        pill.Fill(Palette.Pill, 1f);
        screen.levelText = Stretch(scene, "LevelText", pill.Transform).Text(LevelTexts.LevelNumber(0), 70f, Palette.White);
        var name = Node(scene, "LevelName", rect.Transform, TopCenter, new Vector2(0f, 192f), new Vector2(900f, 64f));
        screen.levelNameText = name.Text("", 48f, Palette.White);
        screen.levelNameText.ShadowColor = Palette.Shadow;

        screen.progressBar = BuildProgressBar(scene, rect.Transform, "ProgressBar", new Vector2(0f, 322f),
            new Vector2(920f, 72f), Palette.White, 880f, 44f);
        BuildYouMarker(scene, screen.progressBar);
        BuildTurnIndicator(scene, rect.Transform);

        var notice = Node(scene, "Notice", rect.Transform, Center, new Vector2(0f, 520f), new Vector2(900f, 110f));
        screen.noticeBack = notice.Fill(Palette.Refused, 1f);
        screen.refusedNoticeColor = Palette.Refused;
        screen.infoNoticeColor = Palette.Pill;
        screen.noticeText = notice.Text("", 50f, Palette.White);
        notice.SceneObject.SetActive(false);

        var tip = Node(scene, "Tip", rect.Transform, BottomCenter, new Vector2(0f, -260f), new Vector2(940f, 130f));
        tip.Fill(Palette.Pill, 1f);
        var tipLabel = tip.Text(TipWording, 52f, Palette.White);
        tipLabel.Wrap = true;
        screen.tipText = tipLabel;
        screen.defaultTip = TipWording;
        BuildFastForward(scene, rect.Transform, tip.SceneObject);

        screen.restartButton = Button(scene, "RestartButton", rect.Transform, BottomCenter, new Vector2(-230f, -90f),
            new Vector2(400f, 140f), Palette.Retry, "Restart", 62f);
        return screen;
    }

    // The end screens leave the middle free: the final board and its end animation stay in view between a top
    // card (the result) and a bottom card (the shares and the button).
    private static WinScreen BuildWinScreen(Scene scene, Transform parent)
    {
        var (rect, screen, top) = BuildEndScreen<WinScreen>(scene, parent, "WinScreen");
        screen.levelText = Node(scene, "LevelText", top.Transform, TopCenter, new Vector2(0f, 24f), new Vector2(800f, 90f))
            .Text(LevelTexts.LevelNumber(0), 72f, Palette.Ink);
        screen.titleText = Node(scene, "Title", top.Transform, TopCenter, new Vector2(0f, 118f), new Vector2(860f, 84f))
            .Text(screen.winTitle, 64f, Palette.Go);
        screen.progressBar = BuildEndBar(scene, top);

        var (results, bottom) = BuildResultsCard(scene, rect.Transform);
        screen.playersResults = results;
        screen.nextLevelBtn = Button(scene, "NextButton", bottom.Transform, BottomCenter, new Vector2(0f, -28f),
            new Vector2(600f, 130f), Palette.Go, "Next level", 60f);
        BuildResultStars(scene, rect.Transform);
        return screen;
    }

    private static LooseScreen BuildLooseScreen(Scene scene, Transform parent)
    {
        var (rect, screen, top) = BuildEndScreen<LooseScreen>(scene, parent, "LooseScreen");
        screen.levelText = Node(scene, "Message", top.Transform, TopCenter, new Vector2(0f, 24f), new Vector2(800f, 100f))
            .Text(LoseWording, 84f, Palette.Ink);
        Node(scene, "Hint", top.Transform, TopCenter, new Vector2(0f, 128f), new Vector2(800f, 70f))
            .Text("Give it another go.", 50f, Palette.SoftInk);
        screen.progressBar = BuildEndBar(scene, top);

        var (results, bottom) = BuildResultsCard(scene, rect.Transform);
        screen.playersResults = results;
        screen.restartBtn = Button(scene, "RestartButton", bottom.Transform, BottomCenter, new Vector2(0f, -28f),
            new Vector2(560f, 130f), Palette.Retry, "Try again", 60f);
        return screen;
    }

    // A light veil over the board with the result's card at the top.
    private static (LayoutRect Rect, T Screen, LayoutRect Top) BuildEndScreen<T>(Scene scene, Transform parent, string name)
        where T : Component, new()
    {
        var rect = Stretch(scene, name, parent);
        rect.Fill(Palette.EndVeil);
        var screen = rect.SceneObject.AddComponent<T>();
        var top = Node(scene, "TopCard", rect.Transform, TopCenter, new Vector2(0f, 40f), new Vector2(940f, 330f));
        top.Fill(Palette.Card, 0.12f);
        return (rect, screen, top);
    }

    private static MultiColorProgressBar BuildEndBar(Scene scene, LayoutRect top) =>
        BuildProgressBar(scene, top.Transform, "ProgressBar", new Vector2(0f, 226f), new Vector2(800f, 64f),
            Palette.Track, 770f, 38f);

    private static (UIPlayersResults, LayoutRect) BuildResultsCard(Scene scene, Transform parent)
    {
        // Room for five rows of full height above the button, which stands 28 from the card's bottom.
        var bottom = Node(scene, "BottomCard", parent, BottomCenter, new Vector2(0f, -30f), new Vector2(940f, ResultsCardHeight));
        bottom.Fill(Palette.Card, 0.12f);
        var results = Node(scene, "Results", bottom.Transform, TopCenter, new Vector2(0f, 30f),
            new Vector2(760f, ResultsCardHeight - 30f - 28f - 130f - 24f));
        var stack = results.SceneObject.AddComponent<VerticalStack>();
        stack.Spacing = 12f;
        var panel = results.SceneObject.AddComponent<UIPlayersResults>();
        panel.playerItemTemplate = ResultRowTemplate;
        return (panel, bottom);
    }

    private static void BuildYouMarker(Scene scene, MultiColorProgressBar bar)
    {
        // A child of the track, anchored at its top left: its x is moved along the track to the player's segment.
        var tag = Node(scene, "YouTag", bar.contentTransform.Transform, TopLeft, new Vector2(0f, -14f), new Vector2(140f, 64f));
        tag.Pivot = new Vector2(0.5f, 1f);
        tag.Fill(Palette.Ink, 1f);
        tag.Text(ResultMarks.You, 48f, Palette.White);
        var marker = bar.SceneObject.AddComponent<YouMarker>();
        marker.bar = bar;
        marker.marker = tag;
    }

    private static void BuildTurnIndicator(Scene scene, Transform parent)
    {
        // The indicator watches from a holder that stays active: hidden on its own pill, it would stop running and
        // never show again on the next level.
        var holder = Node(scene, "TurnIndicator", parent, TopCenter, new Vector2(0f, 414f), new Vector2(520f, 90f));
        var indicator = holder.SceneObject.AddComponent<TurnIndicator>();
        var pill = Stretch(scene, "Pill", holder.Transform);
        pill.Fill(Palette.Pill, 1f);
        var swatch = Node(scene, "Swatch", pill.Transform, new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(60f, 60f));
        indicator.swatch = swatch.Fill(Palette.White, 1f);
        var text = Node(scene, "Text", pill.Transform, new Vector2(0f, 0.5f), new Vector2(100f, 0f), new Vector2(400f, 80f));
        indicator.label = text.Text(TurnIndicator.YourTurn, 50f, Palette.White, TextAlignment.Left);
        indicator.root = pill.SceneObject;
    }

    private static void BuildFastForward(Scene scene, Transform parent, SceneObject tip)
    {
        // In the bottom right corner above the pause button, in the tip's row: while balls pour nobody may tap the
        // board, so the tip gives way to it. The holder stays active so that it keeps watching.
        var holder = Node(scene, "FastForward", parent, BottomCenter, new Vector2(230f, -260f), new Vector2(400f, 130f));
        var fast = holder.SceneObject.AddComponent<FastForward>();
        var button = Button(scene, "FastForwardButton", holder.Transform, Center, Vector2.Zero, new Vector2(400f, 130f),
            Palette.Setting, FastForward.Idle, 56f);
        fast.root = button.SceneObject;
        fast.label = Caption(button);
        fast.givesWay = tip;
        button.SceneObject.SetActive(false);
    }

    private static PauseMenu BuildPauseMenu(Scene scene, Transform parent, GameScreen game)
    {
        var holder = scene.CreateObject("Pause", parent);
        holder.AddComponent<LayoutRect>().StretchToParent();
        var menu = holder.AddComponent<PauseMenu>();
        // Beside the restart button, on the in-game screen only; Esc does the same.
        menu.pauseButton = Button(scene, "PauseButton", game.Transform, BottomCenter, new Vector2(230f, -90f),
            new Vector2(400f, 140f), Palette.Setting, "Pause", 62f);

        var overlay = Stretch(scene, "PauseOverlay", holder.Transform);
        overlay.Fill(Palette.Veil);
        // The overlay takes every press, so nothing behind it is hit while paused.
        overlay.SceneObject.AddComponent<Button>();
        var card = Node(scene, "Card", overlay.Transform, Center, Vector2.Zero, new Vector2(820f, 1180f));
        card.Fill(Palette.Card, 0.12f);
        Node(scene, "Title", card.Transform, TopCenter, new Vector2(0f, 50f), new Vector2(700f, 110f)).Text("Paused", 90f, Palette.Ink);
        float y = 190f;
        Button Row(string name, string caption, Color color)
        {
            var b = Button(scene, name, card.Transform, TopCenter, new Vector2(0f, y), new Vector2(640f, 130f), color, caption, 54f);
            y += 140f;
            return b;
        }
        menu.resumeButton = Row("ResumeButton", "Resume", Palette.Go);
        menu.restartButton = Row("RestartButton", "Restart level", Palette.Retry);
        menu.soundButton = Row("SoundButton", "Sound: on", Palette.Setting);
        menu.musicButton = Row("MusicButton", "Music: on", Palette.Setting);
        menu.paletteButton = Row("PaletteButton", "Colours: standard", Palette.Setting);
        menu.motionButton = Row("MotionButton", "Motion: full", Palette.Setting);
        menu.quitButton = Row("QuitButton", "Quit", Palette.Ink);
        menu.soundLabel = Caption(menu.soundButton);
        menu.musicLabel = Caption(menu.musicButton);
        menu.paletteLabel = Caption(menu.paletteButton);
        menu.motionLabel = Caption(menu.motionButton);
        menu.overlay = overlay.SceneObject;
        return menu;
    }

    private static Label Caption(Button b) => b.Transform.Children[0].SceneObject.GetComponent<Label>()!;

    // A rounded frame with a square track inside; the track is the bar's content area, so segments stack on it.
    private static MultiColorProgressBar BuildProgressBar(Scene scene, Transform parent, string name, Vector2 position,
        Vector2 frameSize, Color frameColor, float trackWidth, float trackHeight)
    {
        var frame = Node(scene, name, parent, TopCenter, position, frameSize);
        frame.Fill(frameColor, 1f);
        var bar = frame.SceneObject.AddComponent<MultiColorProgressBar>();
        var track = Node(scene, "Content", frame.Transform, Center, Vector2.Zero, new Vector2(trackWidth, trackHeight));
        track.Fill(Palette.Track);
        bar.contentTransform = track;
        bar.lineTemplate = SegmentTemplate;
        return bar;
    }

    /// <summary>One bar segment: anchored at the content's left edge and as tall as it, so a wider segment grows right.</summary>
    public static readonly ObjectTemplate<Image> SegmentTemplate = new("Segment", scene =>
    {
        var rect = scene.CreateObject("Segment").AddComponent<LayoutRect>();
        rect.AnchorMin = new Vector2(0f, 0f);
        rect.AnchorMax = new Vector2(0f, 1f);
        rect.Pivot = new Vector2(0f, 0.5f);
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = Vector2.Zero;
        return rect.Fill(Palette.White);
    });

    /// <summary>One results row: a pill in the side's colour with the percentage on a white badge, for contrast on any colour.</summary>
    public static readonly UIPlayerResultItemTemplate ResultRowTemplate = new("ResultRow", scene =>
    {
        var rect = scene.CreateObject("ResultRow").AddComponent<LayoutRect>();
        rect.SizeDelta = new Vector2(0f, 82f);
        var item = rect.SceneObject.AddComponent<UIPlayerResultItem>();
        item.backImage = rect.Fill(Palette.White, 1f);
        var badge = Node(scene, "Badge", rect.Transform, new Vector2(1f, 0.5f), new Vector2(-14f, 0f), new Vector2(220f, 76f));
        badge.Fill(Palette.White, 1f);
        item.percentText = Stretch(scene, "Percent", badge.Transform).Text("0%", 56f, Palette.Ink);
        var who = Node(scene, "Name", rect.Transform, new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(300f, 76f));
        item.nameText = who.Text("", 52f, Palette.White, TextAlignment.Left);
        item.nameText.ShadowColor = Palette.Shadow;
        return item;
    }, duration: 1.2f);
}
