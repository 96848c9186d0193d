/*
 * Checks the geometry of the built main scene: that screens fit their canvas, that controls are
 * large enough and in order, that result rows stay inside their card, and that the camera stands
 * far enough back for each board width. Most tests build a MainSceneFixture, bring the scene to
 * the state in question and compare LayoutRect rectangles, in canvas units or converted to screen
 * pixels. The last test covers the level list that the scene builder accepts.
 */
using ColorClaim.Engine;
using ColorClaim.Engine.UI;
using ColorClaim.Game.Common;

namespace ColorClaim.Content.Tests;

public class MainSceneLayoutTests
{
    public static TheoryData<string> Screens => new() { "StartScreen", "GameScreen", "WinScreen", "LooseScreen", "MapScreen", "FinishScreen" };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_screen_fits_the_portrait_canvas_with_big_buttons_that_do_not_overlap(string name)
    {
        using var f = new MainSceneFixture();
        var screen = f.Scene.FindObject(name)!;
        // The design canvas is 1080 by 1920 units, and the rectangles below are compared in those
        // units, not in screen pixels. Inactive objects are included because a fresh scene shows
        // just the in-game screen.
        var canvas = new UIRect(0f, 0f, 1080f, 1920f);
        foreach (var rect in screen.GetComponentsInChildren<LayoutRect>(includeInactive: true))
        {
            var r = rect.Rect;
            Assert.True(r.X >= 0f && r.Y >= 0f && r.Right <= canvas.Width && r.Bottom <= canvas.Height, $"{rect.Name} {r} leaves the canvas");
        }
        var buttons = screen.GetComponentsInChildren<Button>(includeInactive: true).Select(b => b.GetComponent<LayoutRect>()!.Rect).ToArray();
        // Assert.All passes on an empty collection, so this keeps the size check from succeeding
        // on a screen where no button was found.
        Assert.NotEmpty(buttons);
        Assert.All(buttons, b => Assert.True(b.Height >= 130f && b.Width >= 360f, $"button {b} is too small to tap"));
        // Compares each pair once. Two rectangles overlap when they cross on both axes; the
        // comparisons are strict, so a button ending at 500 and another starting at 500 merely
        // touch and are allowed.
        for (int i = 0; i < buttons.Length; i++)
            for (int j = i + 1; j < buttons.Length; j++)
                Assert.False(buttons[i].X < buttons[j].Right && buttons[j].X < buttons[i].Right &&
                             buttons[i].Y < buttons[j].Bottom && buttons[j].Y < buttons[i].Bottom);
        // Labels without text at this point are skipped, since there is nothing to read in them.
        Assert.All(screen.GetComponentsInChildren<Label>(includeInactive: true).Where(l => l.Text.Length > 0),
            l => Assert.True(l.FontSize >= 48f, $"{l.Name} text is too small"));
    }

    [Theory]
    [InlineData("WinScreen")]
    [InlineData("LooseScreen")]
    public void Result_cards_are_opaque_so_the_board_behind_does_not_show_through(string name)
    {
        // A card even slightly translucent lets the board's walls show as faint lines across it.
        using var f = new MainSceneFixture();
        // Looks at direct children whose names end in "Card". Renaming or nesting a card takes it
        // out of this check, and the assertion below fails if none is left.
        var cards = f.Scene.FindObject(name)!.Transform.Children.Where(c => c.SceneObject.Name.EndsWith("Card")).ToList();
        Assert.NotEmpty(cards);
        Assert.All(cards, card => Assert.Equal(1f, card.SceneObject.GetComponent<Image>()!.Color.a));
    }

    [Fact]
    public void In_game_screen_reads_top_down_level_bar_tip_restart()
    {
        using var f = new MainSceneFixture();
        var g = f.Ui.GameScreen;
        float Y(Component c) => c.GetComponent<LayoutRect>()!.Rect.Y;
        // The text's parent is measured rather than the text itself, because the parent's edges
        // are what must clear the bar. Y grows downwards, so a smaller Y is higher on the screen.
        var levelPill = g.levelText!.Transform.Parent!.SceneObject.GetComponent<LayoutRect>()!.Rect;
        Assert.True(levelPill.Y < 200f);
        Assert.True(levelPill.Bottom <= Y(g.ProgressBar));
        Assert.True(Y(g.ProgressBar) < Y(g.tipText!));
        Assert.True(g.tipText!.GetComponent<LayoutRect>()!.Rect.Bottom <= Y(g.restartButton!));
    }

    [Fact]
    public void Results_rows_stack_inside_the_win_card_above_the_next_button()
    {
        using var f = new MainSceneFixture();
        f.Level.Scores = [10, 20, 30];
        f.Game.RestartLevel(true);
        // Level is looked up again here because the restart replaced the controller. Ending it
        // fills the rows at once, so they can be measured without stepping a frame; there are
        // three because the scripted level gives the bar three colours.
        f.Level.End(true);
        var win = f.Ui.WinScreen;
        var rows = win.playersResults!.playersResults.Select(r => r.GetComponent<LayoutRect>()!.Rect).ToArray();
        Assert.Equal(3, rows.Length);
        for (int i = 1; i < rows.Length; i++) Assert.True(rows[i].Y >= rows[i - 1].Bottom);
        Assert.True(rows[^1].Bottom <= win.nextLevelBtn!.GetComponent<LayoutRect>()!.Rect.Y);
        Assert.True(rows[0].Y >= win.progressBar!.GetComponent<LayoutRect>()!.Rect.Bottom);
    }

    /// <summary>
    /// Crosses five window sizes, win or loss, and three player counts, giving 5 x 2 x 3 = 30
    /// cases. The sizes include landscape and narrow ones, where the canvas scale differs from the
    /// design's.
    /// </summary>
    public static TheoryData<int, bool, int, int> ResultTables()
    {
        var t = new TheoryData<int, bool, int, int>();
        foreach (var (w, h) in new[] { (540, 960), (1080, 1920), (1280, 1024), (1920, 1080), (720, 1600) })
            foreach (bool won in new[] { true, false })
                foreach (int players in new[] { 2, 4, 5 })
                    t.Add(players, won, w, h);
        return t;
    }

    [Theory]
    [MemberData(nameof(ResultTables))]
    public void Results_for_up_to_five_players_stack_inside_the_card_clear_of_the_button(int players, bool won, int width, int height)
    {
        using var f = new MainSceneFixture();
        f.Scene.Screen.Resize(width, height);
        var palette = new[] { ScriptedLevel.Red, ScriptedLevel.Blue, ScriptedLevel.Green, new Color(0.9f, 0.8f, 0.2f, 1f), new Color(0.6f, 0.3f, 0.8f, 1f) };
        f.Game.RestartLevel(true);
        // The bar is refilled after the restart, because starting a level sets its own three
        // colours and scores. It must also happen before the level ends, since the result rows
        // follow the bar. With five players the scores are 1 to 5.
        var bar = f.Ui.GameScreen.ProgressBar;
        bar.Init(palette[..players]);
        bar.UpdateValues(Enumerable.Range(1, players).ToArray());
        f.Level.End(won);
        f.Step();
        var panel = won ? f.Ui.WinScreen.playersResults : f.Ui.LooseScreen.playersResults!;
        var button = won ? f.Ui.WinScreen.nextLevelBtn : f.Ui.LooseScreen.restartBtn;
        // Converts a component's rectangle from canvas units to screen pixels, so that it can be
        // compared with the window height.
        UIRect Shown(Component c) => f.Objects.Canvas.CanvasToScreen(c.GetComponent<LayoutRect>()!.Rect);

        var rows = panel.playersResults.Select(Shown).ToArray();
        Assert.Equal(players, rows.Length);
        var card = Shown(panel.Transform.Parent!.SceneObject.GetComponent<LayoutRect>()!);
        var btn = Shown(button);
        for (int i = 1; i < rows.Length; i++) Assert.True(rows[i].Y >= rows[i - 1].Bottom, $"row {i} overlaps the one above");
        // Margins given in canvas units are multiplied by the canvas scale to match the pixel
        // rectangles: at scale 0.5 the gap of 8 becomes 4 pixels.
        Assert.True(rows[^1].Bottom <= btn.Y - 8f * f.Objects.Canvas.Scale, $"the last row ends at {rows[^1].Bottom}, the button starts at {btn.Y}");
        Assert.All(rows, r => Assert.True(r.Y >= card.Y && r.Bottom <= card.Bottom && r.Height >= 60f * f.Objects.Canvas.Scale, $"row {r} leaves the card {card} or is too thin"));
        // Half a pixel of slack absorbs rounding in the conversion to screen pixels.
        Assert.True(card.Y >= 0f && card.Bottom <= height + 0.5f);
        // The rows' words stay inside their rows.
        foreach (var row in panel.playersResults)
            foreach (var label in row.SceneObject.GetComponentsInChildren<ColorClaim.Engine.UI.Label>())
            {
                var r = Shown(label);
                var own = Shown(row);
                Assert.True(r.Y >= own.Y - 0.5f && r.Bottom <= own.Bottom + 0.5f, $"{label.Name} {r} leaves its row {own}");
            }
    }

    [Fact]
    public void Camera_table_frames_boards_one_to_eight_cells_wide_and_moves_out_as_they_widen()
    {
        using var f = new MainSceneFixture();
        var camera = f.Objects.CameraLevelPosition;
        float last = 0f;
        for (int w = 1; w <= 8; w++)
        {
            camera.SetPositionByGridSize(w);
            // The distance is taken from the world origin, and it must grow strictly with each
            // width, so two widths sharing one position would fail.
            float d = camera.Transform.Position.Length();
            Assert.True(d > last, $"width {w} at {d}");
            // Half the board plus a margin fits in the design's horizontal half view at that distance.
            float halfView = MathF.Tan(35.98f * 0.5f * MathUtil.Deg2Rad) * d;
            Assert.True(w * 0.5f + 0.3f <= halfView, $"width {w} does not fit at {d}");
            last = d;
        }
        Assert.DoesNotContain(f.Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.True(f.Objects.Camera.SceneObject.GetComponent<CameraConstantWidth>() is not null);
    }

    [Fact]
    public void Level_list_must_hold_levels()
    {
        var scene = new Scene(logSink: new MemoryLogSink());
        Assert.Throws<ArgumentException>(() => MainScene.Build(scene, []));
        Assert.Throws<ArgumentException>(() => MainScene.Build(scene, [ScriptedLevel.Level(0), null!]));
        // Both bad lists, the empty one and the one holding a null, must be refused before
        // anything is created, so the scene still has no root objects.
        Assert.Empty(scene.RootObjects);
    }
}
