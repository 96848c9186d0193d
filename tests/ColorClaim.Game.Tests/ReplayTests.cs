/*
 * Drives a whole game through GameFixture to check which level is played from the map and what a
 * win then changes. Progress counts wins on without limit, and its remainder by the list length
 * gives the current position in the list. A replay updates the level's record but leaves the
 * progress alone, whereas a win on the current level raises it by one.
 */
using ColorClaim.Game.UI;

namespace ColorClaim.Game.Tests;

public class ReplayTests
{
    private const int ListLength = 4;

    private static GameFixture Started(int progress)
    {
        var levels = Enumerable.Range(0, ListLength).Select(i =>
        {
            var l = Levels.Puzzle(i);
            l.file = $"territory/p{i}.json";
            return (LevelObjBase)l;
        }).ToList();
        var f = new GameFixture(levels);
        // Stored progress has to be in place before Start, which picks the level to open from it.
        f.Install(0, progress);
        f.Start();
        return f;
    }

    /// <summary>
    /// From progress 4 on the list is in a later round: 5 points at position 1, yet position 3
    /// counts as a replay because it was won in round one.
    /// </summary>
    [Theory]
    [InlineData(2, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 0)]
    [InlineData(5, 3)]
    [InlineData(5, 0)]
    [InlineData(7, 2)]
    [InlineData(9, 2)]
    public void Replaying_a_won_level_never_moves_the_progress_and_next_returns_to_it(int progress, int replayed)
    {
        using var f = Started(progress);
        var before = f.StateFile;

        Assert.True(f.Game.PlayFromMap(replayed));
        Assert.True(f.Game.IsReplay);
        Assert.Equal($"level-{replayed}", f.Controller.Name);
        Assert.Equal($"Level {replayed + 1}", f.GameLevelText);
        f.Controller.End(false);
        // Restarting after the loss must keep the replay state, otherwise the win that follows
        // would advance the progress.
        f.Game.RestartLevel(true);
        Assert.True(f.Game.IsReplay);
        f.Controller.End(true);

        Assert.Equal(Screens.Win, f.Shown);
        Assert.Equal(before, f.StateFile);
        Assert.Equal(progress, f.Game.PlayerData.levelIndex);
        var record = f.Game.Records.Get(f.Levels.levels[replayed])!;
        Assert.Equal((1, 2), (record.Stars, record.Tries));

        f.Game.NextAfterWin();
        Assert.False(f.Game.IsReplay);
        Assert.Equal(Screens.Game, f.Shown);
        Assert.Equal((progress % ListLength, progress), (f.Levels.LevelIndex, f.Levels.TotalLevelIndex));
        f.Controller.End(true);
        Assert.Equal(progress + 1, f.StoredProgress);
    }

    /// <summary>
    /// Progress 6 in a list of four points at position 2, so choosing it is ordinary play and not a
    /// replay.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(6, 2)]
    public void The_level_the_progress_points_at_plays_as_usual_from_the_map(int progress, int position)
    {
        using var f = Started(progress);
        Assert.True(f.Game.PlayFromMap(position));
        Assert.False(f.Game.IsReplay);
        f.Controller.End(true);
        Assert.Equal(progress + 1, f.StoredProgress);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 3)]
    [InlineData(1, -1)]
    [InlineData(1, ListLength)]
    public void A_locked_or_missing_position_is_refused_and_nothing_changes(int progress, int position)
    {
        using var f = Started(progress);
        var level = f.Controller;
        Assert.False(f.Game.PlayFromMap(position));
        // Steps the game once before comparing, so that a level change put off until then would
        // show up too.
        f.Step();
        Assert.Same(level, f.Controller);
        Assert.False(f.Game.IsReplay);
    }

    [Fact]
    public void After_the_last_level_the_finish_screen_comes_before_round_two()
    {
        using var f = Started(ListLength - 1);
        f.Controller.End(true);
        f.Game.NextAfterWin();
        Assert.Equal(Screens.Finish, f.Shown);
        // The win is already stored while the finish screen shows; NextLevel then opens position 0
        // with a total index of 4, labelled "Level 5".
        Assert.Equal(ListLength, f.StoredProgress);

        f.Game.NextLevel(true);
        Assert.Equal((0, ListLength), (f.Levels.LevelIndex, f.Levels.TotalLevelIndex));
        Assert.Equal($"Level {ListLength + 1}", f.GameLevelText);
    }

    [Fact]
    public void A_win_and_a_loss_are_recorded_under_the_level_file_and_written_beside_the_progress()
    {
        using var f = Started(1);
        f.Controller.End(false);
        Assert.Equal(0, f.Game.LastOutcome!.Stars);
        f.Game.RestartLevel(true);
        f.Controller.End(true);
        Assert.True(f.Game.LastOutcome!.Won);

        // Reads the records afresh from storage, so the two tries prove that the results were
        // written and not just held in memory.
        var stored = LevelRecords.Load(f.Data.Storage, new Engine.Logger());
        var record = stored.Levels["territory/p1.json"];
        Assert.Equal((1, 2), (record.Stars, record.Tries));
    }
}
