/*
 * Plays whole fill-colour rounds headless: a tap goes in through the scripted pointer, the scene
 * advances in fixed steps, and the checks read texel counts, the progress bar and the end screen.
 * The nested Game builds the main scene with two copies of one narrow strip level; its Tap waits
 * for the input and presses, and TapAndPlay then runs the scene until an end screen shows. A press
 * is scripted first and played by the steps after it, so the tests tap, step and then assert.
 * Where the tap lands decides the round, because the opponent's dot sits close to the strip's left
 * end.
 */
using System.Numerics;
using ColorClaim.Content.Fluid;
using ColorClaim.Engine;
using ColorClaim.Engine.UI;
using ColorClaim.Game;
using ColorClaim.Game.Common;
using ColorClaim.Game.Fluid;
using ColorClaim.Game.UI;

namespace ColorClaim.Content.Tests.Fluid;

/// <summary>
/// A fill-colour level made with the shipped controller template and programs, played headless in the main scene by
/// presses through the scripted pointer and the camera's ray, from the opponent's dot to the result screen.
/// </summary>
public class FluidLevelPlayTests
{
    /// <summary>
    /// Step length in seconds; the time limits below are scene time cut into these steps, so a 1 s
    /// limit is about 60 steps.
    /// </summary>
    private const float Dt = 1f / 60f;
    public static readonly Color Player = new(0.24f, 0.48f, 1f, 1f);
    public static readonly Color Opponent = new(1f, 0.35f, 0.3f, 1f);

    /// <summary>Paintable only on a strip across u from 0.3 to 0.7, v from 0.45 to 0.55.</summary>
    private static FluidLevelObj Level() =>
        FillLevels.Level("strip", FillLevels.Image("strip", (u, v) => u > 0.3f && u < 0.7f && v > 0.45f && v < 0.55f),
            Player, Opponent, new Vector2(0.33f, 0.5f), tessellate: 8f);

    /// <summary>
    /// Three presses in one round: off the strip, on it, and on it again. The order matters,
    /// because the third press counts as a second tap only after the second one has been accepted.
    /// </summary>
    [Fact]
    public void A_tap_off_the_shape_or_after_the_paint_is_down_says_why_it_dropped_nothing()
    {
        using var game = new Game();
        // With u and v both 0.1 the point is on the raycast plane but outside the paintable strip,
        // which starts at u 0.3 and v 0.45.
        game.Tap(new Vector2(0.1f, 0.1f));
        Assert.True(game.Scene.RunUntil(() => game.Controller.LastRefusal is not null, 1f, Dt));
        Assert.Equal(FluidLevelController.RefusedOffModel, game.Controller.LastRefusal?.reason);
        Assert.Equal(FluidLevelController.RefusedOffModel, game.Objects.UIManager.GameScreen.NoticeShown);

        game.Tap(new Vector2(0.55f, 0.5f));
        game.Scene.RunFor(0.1f, Dt);
        Assert.Null(game.Result);
        // An accepted tap leaves LastRefusal as it was, so the old reason here shows that no new
        // refusal was recorded.
        Assert.Equal(FluidLevelController.RefusedOffModel, game.Controller.LastRefusal?.reason);
        // Pressed directly, not through Tap, which would first insist that the draw controller is
        // enabled.
        var screen = game.Objects.Camera.WorldToScreenPoint(FluidTemplates.SurfacePoint(game.Controller.topRaycastPlane!, new Vector2(0.4f, 0.5f)));
        game.Scene.Pointer.Script!.Press(screen.X, screen.Y);
        game.Scene.Step(Dt);
        Assert.Equal(FluidLevelController.RefusedSecondTap, game.Controller.LastRefusal?.reason);
        Assert.Equal(FluidLevelController.RefusedSecondTap, game.Objects.UIManager.GameScreen.NoticeShown);
        Assert.Contains(SoundCues.Refused, game.Scene.Audio.Played);
    }

    /// <summary>
    /// One running game per test. Building it leaves the first level loaded and stepped once; the
    /// tests dispose it so that its temporary storage is released.
    /// </summary>
    private sealed class Game : IDisposable
    {
        private readonly TempDataDirectory data = new();
        public readonly MemoryLogSink Log = new();
        public readonly Scene Scene;
        public readonly MainSceneObjects Objects;

        public Game(bool colorBlind = false)
        {
            Scene = new Scene(seed: 5, logSink: Log, storage: data.Storage);
            // The preference has to be stored before MainScene.Build, so that the palette choice
            // is already there when the scene and its first level are made.
            if (colorBlind) Scene.Storage.Preferences.SetInt(GameSettings.ColorBlindKey, 1);
            // Two levels, so that NextLevel has one to go on to; each Level() call makes its own
            // asset.
            Objects = MainScene.Build(Scene, [Level(), Level()]);
            Scene.Step(Dt);
        }

        /// <summary>
        /// Looked up anew on each read, so after NextLevel it gives the new level's controller; a
        /// texture kept in a local still belongs to the old one.
        /// </summary>
        public FluidLevelController Controller => (FluidLevelController)Objects.LevelsManager.CurLevelController!;

        /// <summary>
        /// Null while neither end screen is up, which is what the waiting loops poll for.
        /// </summary>
        public Screens? Result => Shown(Screens.Win) ? Screens.Win : Shown(Screens.Loose) ? Screens.Loose : null;

        /// <summary>
        /// The enum value is the index into screensList; a null entry fails the pattern and counts
        /// as not shown.
        /// </summary>
        public bool Shown(Screens s) => Objects.UIManager.screensList[(int)s] is { SceneObject.ActiveInHierarchy: true };

        /// <summary>Waits for the input, presses above a texture coordinate of the surface and plays to the result.</summary>
        public Screens? TapAndPlay(Vector2 uv)
        {
            Tap(uv);
            // The outcome of the wait is not checked here: after 30 s without an end screen the
            // method returns null, and the caller's comparison with the expected screen fails.
            Scene.RunUntil(() => Result is not null, 30f, Dt);
            return Result;
        }

        public void Tap(Vector2 uv)
        {
            // A press before the draw controller is enabled would not test the tap itself, so the
            // wait is asserted and a level that fails to open its input within 1 s fails here.
            Assert.True(Scene.RunUntil(() => Controller.playerDrawController!.IsEnable, 1f, Dt));
            // Goes from texture coordinate to world point to screen point, so the press travels
            // back through the same camera and lands on the chosen uv.
            var screen = Objects.Camera.WorldToScreenPoint(FluidTemplates.SurfacePoint(Controller.topRaycastPlane!, uv));
            Scene.Pointer.Script!.Press(screen.X, screen.Y);
        }

        public void Dispose()
        {
            data.Dispose();
        }
    }

    /// <summary>
    /// From u 0.55 the player has the whole right end free. If both fronts move equally fast they
    /// meet near u 0.44, which leaves the player about 0.26 of the strip's 0.4 length and the
    /// opponent about 0.14, a ratio near 1.9 and above the 1.5 asked for below.
    /// </summary>
    [Fact]
    public void A_tap_with_room_to_spread_wins_the_level_and_the_win_screen_shows_both_shares()
    {
        using var game = new Game();
        var texture = game.Controller.fluidTexture!;
        // The opponent's dot is already painted before the player taps.
        Assert.True(texture.TextureAnalyser.GetColorsCount([Opponent])[0] > 0);

        Assert.Equal(Screens.Win, game.TapAndPlay(new Vector2(0.55f, 0.5f)));

        Assert.False(game.Objects.GameManager.IsRun);
        Assert.Equal(FluidTexture.SimState.Simulate, texture.State);
        // Counts come back in the order of the colours passed in: white, player, opponent.
        var counts = texture.TextureAnalyser.GetColorsCount([Color.White, Player, Opponent]);
        Assert.True(counts[1] > counts[2] * 1.5, $"player {counts[1]}, opponent {counts[2]}");
        // The in-game bar had white, the player and the opponent, white without a share.
        var bar = game.Objects.UIManager.GameScreen.ProgressBar;
        Assert.Equal([Color.White, Player, Opponent], bar.testColors!);
        Assert.Equal(0, bar.testScores![0]);
        Assert.True(bar.testScores[1] > bar.testScores[2]);
        var results = game.Objects.UIManager.WinScreen.playersResults!;
        // The end screen has rows for the two players and none for white, with the player first.
        Assert.Equal([Player, Opponent], results.playersResults.Select(r => r.backImage!.Color));
        Assert.Empty(game.Log.Messages(LogLevel.Error));
        Assert.Empty(game.Log.Messages(LogLevel.Warning));

        // The next level is a fresh copy: a surface without the player's paint, waiting for the opponent's dot.
        game.Objects.GameManager.NextLevel(true);
        game.Scene.Step(Dt);
        Assert.True(game.Shown(Screens.Game));
        Assert.Equal(FluidTexture.SimState.Draw, game.Controller.fluidTexture!.State);
        Assert.Equal(0, game.Controller.fluidTexture.TextureAnalyser.GetColorsCount([Player])[0]);
    }

    /// <summary>
    /// The strip starts at u 0.3 and the opponent's dot is at 0.33, so a tap at 0.31 has a sliver
    /// to its left and the opponent's paint to its right, with no way round in so thin a strip.
    /// </summary>
    [Fact]
    public void A_tap_in_the_dead_end_behind_the_opponent_loses_the_level()
    {
        using var game = new Game();
        Assert.Equal(Screens.Loose, game.TapAndPlay(new Vector2(0.31f, 0.5f)));
        Assert.False(game.Objects.GameManager.IsRun);
        Assert.Empty(game.Log.Messages(LogLevel.Error));
    }

    [Theory]
    [InlineData(0.55f, Screens.Win)]
    [InlineData(0.31f, Screens.Loose)]
    public void The_player_is_told_apart_as_You_on_the_bar_and_on_the_end_screen(float u, Screens expected)
    {
        using var game = new Game();
        game.Tap(new Vector2(u, 0.5f));
        var bar = game.Objects.UIManager.GameScreen.ProgressBar;
        var tag = game.Scene.FindObject("YouTag")!;
        // Once the spread runs the bar has its colours, and the tag stands over the player's segment.
        Assert.True(game.Scene.RunUntil(() => bar.testScores is not null && tag.ActiveSelf, 2f, Dt));
        // Index 1 is the player's segment, as in the bar's colour order of white, player,
        // opponent. White scores 0, so the player's segment starts at the left and its width is
        // also its right end.
        float end = bar.lines[1].SizeDelta.X;
        Assert.InRange(tag.GetComponent<LayoutRect>()!.AnchoredPosition.X, 0f, end);

        Assert.True(game.Scene.RunUntil(() => game.Result is not null, 30f, Dt));
        Assert.Equal(expected, game.Result);
        var ui = game.Objects.UIManager;
        var results = expected == Screens.Win ? ui.WinScreen.playersResults! : ui.LooseScreen.playersResults!;
        // The player's row comes first after a loss too; the opponent's name stays empty.
        Assert.Equal([ResultMarks.You, ""], results.playersResults.Select(r => r.nameText!.Text));
    }

    [Theory]
    [InlineData(false, 0.55f, Screens.Win)]
    [InlineData(true, 0.55f, Screens.Win)]
    [InlineData(true, 0.31f, Screens.Loose)]
    public void The_chosen_palette_paints_the_fill_level_and_the_same_taps_still_win_and_lose(bool colorBlind, float u, Screens expected)
    {
        using var game = new Game(colorBlind);
        var player = colorBlind ? PlayerPalette.ColorBlind(Player) : Player;
        var opponent = colorBlind ? PlayerPalette.ColorBlind(Opponent) : Opponent;

        Assert.Equal(expected, game.TapAndPlay(new Vector2(u, 0.5f)));

        var texture = game.Controller.fluidTexture!;
        // Asks for the palette's colours and the authored ones together, so that indices 2 and 3
        // can show authored paint leaking into a colour-blind round. In the normal palette both
        // pairs are the same, hence the condition on that check.
        var counts = texture.TextureAnalyser.GetColorsCount([player, opponent, Player, Opponent]);
        Assert.True(counts[0] > 0 && counts[1] > 0, $"player {counts[0]}, opponent {counts[1]}");
        if (colorBlind) Assert.Equal([0, 0], counts[2..]);
        Assert.Equal([Color.White, player, opponent], game.Objects.UIManager.GameScreen.ProgressBar.testColors!);
        var ui = game.Objects.UIManager;
        var results = expected == Screens.Win ? ui.WinScreen.playersResults! : ui.LooseScreen.playersResults!;
        Assert.Equal([player, opponent], results.playersResults.Select(r => r.backImage!.Color));
        // The asset keeps its authored colours for the next start in the other palette.
        var asset = ((FluidLevelObj)game.Objects.LevelsManager.CurLevelData!).LevelData;
        Assert.Equal((Player, Opponent), (asset.playerColor, asset.startDotsData[0].color));
        Assert.Empty(game.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void The_pause_stops_the_paint_although_its_tick_waits_on_real_time()
    {
        using var game = new Game();
        game.Tap(new Vector2(0.55f, 0.5f));
        // Long enough for the tap to be taken and the spread to start, yet short of a result,
        // which the pause check relies on.
        game.Scene.RunFor(0.3f, Dt);
        var texture = game.Controller.fluidTexture!;
        Assert.Equal(FluidTexture.SimState.Simulate, texture.State);
        Assert.Contains(SoundCues.PaintDot, game.Scene.Audio.Played);

        game.Scene.Keyboard.Script!.Press(Key.Escape);
        game.Scene.Step(Dt);
        // Counted after the step that handles Escape, so paint laid down during that step belongs
        // to the baseline.
        int[] paused = texture.TextureAnalyser.GetColorsCount([Player, Opponent]);
        game.Scene.RunFor(1f, Dt);
        Assert.Equal(paused, texture.TextureAnalyser.GetColorsCount([Player, Opponent]));
        Assert.Null(game.Result);

        // The same key resumes; growth beyond the paused count shows that the spread was held and
        // not ended.
        game.Scene.Keyboard.Script!.Press(Key.Escape);
        game.Scene.RunFor(0.5f, Dt);
        Assert.True(texture.TextureAnalyser.GetColorsCount([Player])[0] > paused[0], "the paint did not spread on after the pause");
    }
}
