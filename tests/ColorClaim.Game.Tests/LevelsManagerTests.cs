/*
 * Drives a real LevelsManager in a small scene and checks two counters: LevelIndex, the position
 * in the level list, and TotalLevelIndex, the stored progress. Fixture builds the scene, fills the
 * list and calls Init; Run then maps an Op to one spawn method, so theories can put every way of
 * creating a level through the same checks. The template names its controller "level-i", which
 * lets a test tell from the name which entry was created. Failures are read from the in-memory
 * log, because the manager reports bad lists and entries there instead of throwing.
 */
using ColorClaim.Engine;
using ColorClaim.Engine.Rendering;
using ColorClaim.Game.Common;

namespace ColorClaim.Game.Tests;

public class LevelsManagerTests
{
    private sealed class Fixture
    {
        public readonly MemoryLogSink Log = new();
        public readonly Scene Scene;
        public readonly LevelsManager Levels;

        /// <summary>
        /// The flags are set before Init because Init already applies them: with reset on, a stored
        /// 7 becomes 0.
        /// </summary>
        public Fixture(int count, int stored = 0, bool reset = false, bool debug = false, int debugIndex = 0)
        {
            Scene = new Scene(logSink: Log);
            var cam = Scene.CreateObject("camera");
            cam.AddComponent<Camera>();
            cam.AddComponent<CameraLevelPosition>();
            Levels = Scene.CreateObject("game").AddComponent<LevelsManager>();
            // Qualified because the plain name Levels means the manager field inside this class.
            Levels.levels = Game.Tests.Levels.Mixed(count);
            Levels.resetLevelIndexOnStartup = reset;
            Levels.useDebugIndex = debug;
            Levels.debugLevelIndex = debugIndex;
            Levels.Init(new PlayerSaveData { levelIndex = stored });
        }

        /// <summary>
        /// Null when no level was created, so a failed spawn shows up as a mismatch and not as an
        /// exception.
        /// </summary>
        public string? Current => Levels.CurLevelController?.Name;
        public string[] Errors => Log.Messages(LogLevel.Error).ToArray();
    }

    /// <summary>
    /// The total keeps the stored value and the position is its remainder by the list length: 7
    /// with 5 levels gives total 7 and index 2. A negative value counts as 0.
    /// </summary>
    [Theory]
    [InlineData(5, 7, false, 7, 2)]
    [InlineData(5, 7, true, 0, 0)]
    [InlineData(5, 0, false, 0, 0)]
    [InlineData(5, 5, false, 5, 0)]
    [InlineData(1, 3, false, 3, 0)]
    [InlineData(5, -3, false, 0, 0)] // damage on disk: the player starts over rather than getting no level
    [InlineData(5, -3, true, 0, 0)]
    public void Init_sets_both_counters_from_stored_progress(int count, int stored, bool reset, int total, int index)
    {
        var f = new Fixture(count, stored, reset);
        Assert.Equal(total, f.Levels.TotalLevelIndex);
        Assert.Equal(index, f.Levels.LevelIndex);
        Assert.Equal(count, f.Levels.OriginalLevelsCount);
        Assert.Null(f.Levels.CurLevelController);
        // Init only sets the counters; a level appears with the first spawn call.
        Assert.Empty(f.Scene.FindAll<TestController>());
    }

    public enum Op { Respawn, Next, Prev, ByIndex }

    /// <summary>
    /// From stored 4 of 5, Next wraps the position to 0 while the total goes on to 5. Prev from 0
    /// wraps to 4 and ByIndex 12 lands on 2, both leaving the total alone.
    /// </summary>
    [Theory]
    [InlineData(5, 4, Op.Next, 0, 0, 5)]
    [InlineData(5, 2, Op.Next, 0, 3, 3)]
    [InlineData(5, 0, Op.Prev, 0, 4, 0)]
    [InlineData(5, 3, Op.Prev, 0, 2, 3)]
    [InlineData(1, 0, Op.Prev, 0, 0, 0)]
    [InlineData(1, 0, Op.Next, 0, 0, 1)]
    [InlineData(5, 3, Op.ByIndex, 12, 2, 3)]
    [InlineData(5, 3, Op.ByIndex, 0, 0, 3)]
    [InlineData(5, 7, Op.Respawn, 0, 2, 7)]
    public void Stepping_wraps_the_position_and_only_next_counts_up(int count, int stored, Op op, int arg, int index, int total)
    {
        var f = new Fixture(count, stored);
        Run(f.Levels, op, arg);
        Assert.Equal(index, f.Levels.LevelIndex);
        Assert.Equal(total, f.Levels.TotalLevelIndex);
        Assert.Equal($"level-{index}", f.Current);
        // CurLevelData must be the asset from the list itself, not a copy.
        Assert.Same(f.Levels.levels[index], f.Levels.CurLevelData);
        Assert.Empty(f.Errors);
    }

    [Theory]
    [InlineData(Op.Respawn)]
    [InlineData(Op.Next)]
    [InlineData(Op.Prev)]
    [InlineData(Op.ByIndex)]
    public void With_the_debug_index_every_creation_lands_on_it(Op op)
    {
        // Debug index 8 in a list of 5 wraps to 3, and it overrides both the stored 1 and the 4
        // passed to ByIndex.
        var f = new Fixture(5, stored: 1, debug: true, debugIndex: 8);
        Run(f.Levels, op, 4);
        Assert.Equal(3, f.Levels.LevelIndex);
        Assert.Equal("level-3", f.Current);
        // Next still counts progress up from 1 to 2, although the level shown is fixed.
        Assert.Equal(op == Op.Next ? 2 : 1, f.Levels.TotalLevelIndex);
    }

    /// <summary>
    /// Only ByIndex uses arg; the other operations ignore it.
    /// </summary>
    private static void Run(LevelsManager levels, Op op, int arg)
    {
        switch (op)
        {
            case Op.Respawn: levels.RespawnCurrentLevel(); break;
            case Op.Next: levels.SpawnNextLevel(); break;
            case Op.Prev: levels.SpawnPrevLevel(); break;
            case Op.ByIndex: levels.SpawnLevelByIndedx(arg); break;
        }
    }

    [Fact]
    public void A_new_level_replaces_the_previous_one_at_the_end_of_the_frame()
    {
        var f = new Fixture(3);
        f.Levels.RespawnCurrentLevel();
        var first = (TestController)f.Levels.CurLevelController!;
        Assert.Null(first.Transform.Parent);
        Assert.Equal(new[] { "create" }, first.Calls); // Init is the game manager's to call
        f.Scene.Step(1 / 60f);

        f.Levels.SpawnNextLevel();
        var second = (TestController)f.Levels.CurLevelController!;
        // Destruction is deferred, so old and new level are both live until the scene steps.
        Assert.True(first.IsLive);
        f.Scene.Step(1 / 60f);

        Assert.False(first.IsLive);
        // The old controller's child object has to go with it.
        Assert.Null(f.Scene.FindObject("level-0-child"));
        Assert.True(second.IsLive);
        Assert.Equal(new[] { second }, f.Scene.FindAll<TestController>());
    }

    /// <summary>
    /// Unlike Prev, which wraps from 0 to the last level, an explicit negative position is an error
    /// and is not wrapped.
    /// </summary>
    [Theory]
    [InlineData(Op.ByIndex, -1)]
    [InlineData(Op.ByIndex, -6)]
    public void A_negative_position_destroys_the_old_level_and_creates_none(Op op, int arg)
    {
        var f = new Fixture(5, stored: 0);
        f.Levels.RespawnCurrentLevel();
        var old = f.Levels.CurLevelController!;

        Run(f.Levels, op, arg);
        // The old level is gone only after a step, even though no new one takes its place.
        f.Scene.Step(1 / 60f);

        Assert.False(old.IsLive);
        Assert.Null(f.Levels.CurLevelController);
        Assert.Null(f.Levels.CurLevelData);
        Assert.Empty(f.Scene.FindAll<TestController>());
        Assert.Contains(f.Errors, e => e.Contains("outside the level list"));
    }

    [Fact]
    public void A_negative_debug_index_creates_no_level()
    {
        var f = new Fixture(5, debug: true, debugIndex: -2);
        f.Levels.RespawnCurrentLevel();
        // The negative value stays visible in LevelIndex, and the error text quotes it.
        Assert.Equal(-2, f.Levels.LevelIndex);
        Assert.Null(f.Levels.CurLevelController);
        Assert.Contains(f.Errors, e => e.Contains("-2"));
    }

    [Fact]
    public void An_empty_level_list_is_reported_and_nothing_divides_by_zero()
    {
        // With zero levels the stored 4 must survive all four calls, including Next, which
        // otherwise counts up.
        var f = new Fixture(0, stored: 4);
        f.Levels.RespawnCurrentLevel();
        f.Levels.SpawnNextLevel();
        f.Levels.SpawnPrevLevel();
        f.Levels.SpawnLevelByIndedx(2);
        Assert.Null(f.Levels.CurLevelController);
        Assert.Equal(4, f.Levels.TotalLevelIndex);
        Assert.All(f.Errors, e => Assert.Contains("no levels", e));
        // Needed because Assert.All also passes on an empty collection.
        Assert.NotEmpty(f.Errors);
    }

    [Fact]
    public void An_empty_entry_in_the_list_is_reported()
    {
        var f = new Fixture(3);
        // A null entry has no asset name to report, so the error gives its position.
        f.Levels.levels[1] = null!;
        f.Levels.SpawnLevelByIndedx(1);
        Assert.Null(f.Levels.CurLevelController);
        Assert.Contains(f.Errors, e => e.Contains("Level 1") && e.Contains("empty"));
    }

    [Fact]
    public void A_level_without_a_template_is_reported_by_name()
    {
        var f = new Fixture(2);
        // Here the asset exists, so the error can name it: position 0 holds "fluid-0".
        f.Levels.levels[0].levelTemplate = null;
        f.Levels.RespawnCurrentLevel();
        Assert.Null(f.Levels.CurLevelController);
        Assert.Contains(f.Errors, e => e.Contains("fluid-0") && e.Contains("template"));
    }
}
