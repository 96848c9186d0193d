using ColorClaim.Engine;
using ColorClaim.Game.Territory;

namespace ColorClaim.Game.Tests.Territory;

public class HighlightTests
{
    private const float Dt = 1f / 64f;
    private static readonly Color Default = new(0.5f, 0.5f, 0.5f);
    private static readonly Color Bright = new(1f, 1f, 0f);
    private static readonly Color Dark = new(0.2f, 0.2f, 0.2f);

    private static ControllerFixture Fixture()
    {
        var f = new ControllerFixture();
        var c = f.Controller;
        f.Board.DefaultMaterial.Color = Default;
        c.selectionColor = Bright;
        c.darkSelectionColor = Dark;
        c.selectionAnimDuration = 0.125f;
        c.waitAfterSelectedTime = 0.25f;
        c.deselectionAnimDuration = 0.25f;
        c.waitAfterDeselectedTime = 0.25f;
        c.clickDeselectionAnimDuration = 0.125f;
        // The human at 0 may claim 1 and 3; 2 stays out of reach.
        f.Init([[0, 1, 2], [3, 4, 4]], (true, 0), (false, 4));
        f.Scene.Step(Dt);
        return f;
    }

    private static void Run(ControllerFixture f, float seconds) => f.Scene.RunFor(seconds, Dt);

    private static Color Selection(ControllerFixture f) => f.Board.SelectedMaterial.Color;

    private static IEnumerable<PuzzleCell> CellsOf(ControllerFixture f, params int[] ids) => ids.SelectMany(id => f.Board.Area(id).cellsList);

    [Fact]
    public void The_claimable_cells_switch_at_once_then_fade_in_hold_and_pulse_to_the_dark_colour()
    {
        var f = Fixture();
        f.Controller.SelectAvailableCells();

        // Owned cells wear their owner's tint as their normal look; the highlight leaves them as they are.
        Assert.All(CellsOf(f, 1, 3), c => Assert.Same(f.Board.SelectedMaterial, c.meshRenderer!.SharedMaterial));
        Assert.All(CellsOf(f, 0, 2, 4), c => Assert.Same(c.defaultMaterial, c.meshRenderer!.SharedMaterial));
        // The first colour is already one frame's step past the default colour.
        Assert.Equal(Color.Lerp(Default, Bright, Dt / 0.125f), Selection(f));

        Run(f, 0.3f);
        Assert.Equal(Bright, Selection(f));
        Run(f, 0.45f);
        Assert.Equal(Dark, Selection(f));
        Run(f, 0.5f);
        Assert.Equal(Bright, Selection(f));
    }

    [Fact]
    public void A_claim_during_the_pulse_fades_back_from_where_the_colour_stood()
    {
        var f = Fixture();
        f.Controller.SelectAvailableCells();
        Run(f, 0.5f);
        var now = Selection(f);
        Assert.NotEqual(Bright, now);
        Assert.NotEqual(Dark, now);

        f.Controller.DeselectAvailableCells();
        Assert.Equal(Color.Lerp(now, Default, Dt / 0.125f), Selection(f));
        Run(f, 0.1f);
        Assert.All(CellsOf(f, 1, 3), c => Assert.Same(f.Board.SelectedMaterial, c.meshRenderer!.SharedMaterial));

        Run(f, 0.1f);
        Assert.Equal(Default, Selection(f));
        Assert.All(CellsOf(f, 1, 3), c => Assert.Same(f.Board.DefaultMaterial, c.meshRenderer!.SharedMaterial));
        // The pulse is over: the colour stays.
        Run(f, 1f);
        Assert.Equal(Default, Selection(f));
    }

    [Theory]
    // A fade towards the dark colour is under way (0.375 s to 0.625 s) when a new highlight or a claim starts;
    // 0.2 s later the new one has settled while the old fade would still be running.
    [InlineData(true)]
    [InlineData(false)]
    public void A_new_highlight_or_a_claim_stops_the_fade_that_was_running(bool highlightAgain)
    {
        var f = Fixture();
        f.Controller.SelectAvailableCells();
        Run(f, 0.39f);
        if (highlightAgain) f.Controller.SelectAvailableCells();
        else f.Controller.DeselectAvailableCells();
        Run(f, 0.2f);
        Assert.Equal(highlightAgain ? Bright : Default, Selection(f));
    }

    [Fact]
    public void Deselecting_without_a_highlight_shows_no_change()
    {
        var f = Fixture();
        f.Board.SelectedMaterial.Color = Default;
        f.Controller.DeselectAvailableCells();
        Run(f, 0.3f);
        Assert.Equal(Default, Selection(f));
        Assert.All(f.Board.Map.Cells.Cast<PuzzleCell>(), c => Assert.Same(c.defaultMaterial, c.meshRenderer!.SharedMaterial));
    }
}
