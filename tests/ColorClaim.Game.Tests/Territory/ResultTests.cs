/*
 * Checks how a PuzzleController names the winner of a finished level and where it puts an area's
 * ball source, without building a board or playing a turn. The score tests get their players from
 * WithScores, which writes them straight into the controller, and then call its result methods
 * directly. The last test needs no controller, since the spawn position is computed by a static
 * method from the area's cells alone.
 */
using ColorClaim.Engine;
using ColorClaim.Game.Territory;

namespace ColorClaim.Game.Tests.Territory;

public class ResultTests
{
    private const string Draw = "Draw Result, but handeled as win";

    /// <summary>
    /// The areas are filled with null cells, so only the length of cellsList is usable and code
    /// that reads a cell here would throw. playerID equals the array index, which lets a test name
    /// the expected winner by index.
    /// </summary>
    private static ControllerFixture WithScores(int main, params int[] scores)
    {
        var f = new ControllerFixture();
        f.Controller.mainPlayerIndex = main;
        f.Controller.players = scores.Select((s, i) =>
        {
            var p = new PuzzleController.Player { playerID = i, areasList = new() };
            // A score counts cells; the cells themselves do not matter here.
            var area = new PuzzleMapAreas.Area(i);
            area.cellsList.AddRange(new PuzzleCell[s]);
            p.areasList.Add(area);
            return p;
        }).ToArray();
        return f;
    }

    /// <summary>
    /// A tie is a win: 10 against 10 and 7 wins with one draw line. With main player 1 and scores
    /// 50, 5, 5, index 1 ties with itself and index 2 ties too, which gives two lines.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 10, 10, 7 }, true, 1)]
    [InlineData(0, new[] { 10, 12, 12 }, false, 0)]
    [InlineData(0, new[] { 10, 9, 11 }, false, 0)]
    // Index 0 is never compared: with the main player elsewhere, player 0's lead is ignored and the main
    // player's own entry logs the draw line.
    [InlineData(1, new[] { 50, 5, 5 }, true, 2)]
    [InlineData(2, new[] { 3, 9, 5 }, false, 0)]
    public void IsMainPlayerWin_compares_from_index_one(int main, int[] scores, bool win, int drawLines)
    {
        var f = WithScores(main, scores);
        Assert.Equal(win, f.Controller.IsMainPlayerWin());
        Assert.Equal(drawLines, f.LogCount(Draw));
    }

    /// <summary>
    /// With 10, 12, 12 the main player loses and index 1 is taken before the equal index 2. With
    /// 50, 5, 5 and main player 1 the win rule decides, so player 1 wins despite player 0's higher
    /// score.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 10, 12, 12 }, 1)]
    [InlineData(0, new[] { 10, 10, 7 }, 0)]
    [InlineData(1, new[] { 4, 6, 9, 9 }, 2)]
    [InlineData(1, new[] { 50, 5, 5 }, 1)]
    public void CalcWinPlayer_takes_the_main_player_on_a_win_else_the_lowest_index_top_score(int main, int[] scores, int winner)
    {
        var f = WithScores(main, scores);
        f.Controller.CalcWinPlayer();
        Assert.Equal(winner, f.Controller.winPlayer.playerID);
        Assert.Same(f.Controller.players[winner].areasList, f.Controller.winPlayer.areasList);
    }

    /// <summary>
    /// The centroid of both cells is at x = 0. A gap of 0.3 leaves the source there, 0.6 pulls it
    /// halfway to the cell at -0.6, and 0.9 puts it on the cell itself. Both cells are equally
    /// near, and the first in the list is expected to be chosen.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0f)]
    [InlineData(0.6f, -0.3f)]
    [InlineData(0.9f, -0.9f)]
    public void The_ball_source_is_pulled_from_a_far_centroid_towards_the_nearest_cell(float halfGap, float expectedX)
    {
        var scene = new Scene();
        var area = new PuzzleMapAreas.Area(1);
        foreach (float x in new[] { -halfGap, halfGap })
        {
            var cell = scene.CreateObject("Cell").AddComponent<PuzzleCell>();
            cell.Transform.Position = new System.Numerics.Vector3(x, 0, 2);
            area.cellsList.Add(cell);
        }
        var pos = PuzzleController.GetBallsSpawnSourcePos(area);
        Assert.Equal(expectedX, pos.X, 5);
        Assert.Equal(2f, pos.Z, 5);
        Assert.Equal(0f, pos.Y, 5);
    }
}
