/*
 * Exercises a source that pours balls while the count of colliders around it is below its limit,
 * and that reports through a callback once it has been blocked for a set time. Each test builds a
 * scene and a source from the shared fixtures, adjusts the count by calling the trigger methods by
 * hand, runs the scene and reads the ball list, the end timer and the allow flag. Later tests
 * cover switching physics on and off, disabling, destroying and the end animation, which all work
 * on the list of poured balls.
 */
using System.Numerics;
using ColorClaim.Engine;
using ColorClaim.Engine.Physics;
using ColorClaim.Engine.Rendering;
using ColorClaim.Game.Balls;
using static ColorClaim.Game.Tests.Balls.BallFixtures;

namespace ColorClaim.Game.Tests.Balls;

public class BallSpawnSourceTests
{
    [Fact]
    public void Creation_defaults()
    {
        // The component is added bare here, because the Source fixture overwrites the limit, the
        // timer and both flags.
        var scene = NewScene();
        var s = scene.CreateObject("S").AddComponent<BallSpawnSource>();
        Assert.Equal(1f / 60f, s.spawnRate);
        Assert.Equal(1, s.spawnCount);
        Assert.Equal(0, s.ballsAroundLimit);
        Assert.Equal(1f, s.noSpaceAroundCallback);
        Assert.True(s.disableWhenNoSpace);
        Assert.True(s.allowSpawn);
        Assert.Null(s.ballMat);
        Assert.Null(s.endSpawnCallback);
        Assert.Empty(s.ballsList);
    }

    // state, allowSpawn, colliders inside, limit, noSpace, disableWhenNoSpace -> balls made in 0.5 s, callbacks, allowSpawn after
    [Theory]
    [InlineData("spawning", true, 0, 100, 0.1f, true, 20, 31, 0, true)]
    [InlineData("blocked", true, 3, 3, 1f, true, 0, 0, 0, true)]
    [InlineData("ending once", true, 3, 3, 0.1f, true, 0, 0, 1, false)]
    [InlineData("idle", false, 0, 100, 0.1f, true, 0, 0, 0, false)]
    [InlineData("ending, stays on", true, 3, 3, 0.1f, false, 0, 0, 1, true)]
    [InlineData("limit 0 reports at the first blocked step", true, 0, 0, 0.1f, true, 0, 0, 1, false)]
    public void Spawn_loop_states(string state, bool allow, int inside, int limit, float noSpace, bool disable,
        int minBalls, int maxBalls, int callbacks, bool allowAfter)
    {
        var scene = NewScene();
        var src = Source(scene, limit, noSpace, disable, allow);
        // Three entries against a limit of 3 block the source before its first step; with a limit
        // of 0 it is blocked without any entry.
        Fill(src, inside);
        int calls = 0;
        src.SetEndSpawnCallback(() => calls++);
        // At one ball per 1/60 s, half a second gives about 30 balls, hence the 20 to 31 range for
        // the open source.
        scene.RunFor(0.5f);
        Assert.InRange(src.ballsList.Count, minBalls, maxBalls);
        Assert.True(calls == callbacks, state);
        Assert.Equal(allowAfter, src.allowSpawn);
    }

    [Fact]
    public void End_is_reported_at_the_first_step_once_the_timer_has_run_out()
    {
        var scene = NewScene();
        var src = Source(scene, limit: 0, noSpace: 0.25f);
        // No step runs between the creation of the source and this reading, so the end timer and
        // the measurement start at the same game time.
        float enabledAt = scene.Time.GameTime;
        float reportedAt = -1;
        src.SetEndSpawnCallback(() => reportedAt = scene.Time.GameTime);
        scene.RunFor(1f);
        // The report comes from a step, not at an exact instant, so two frames are granted: 0.25 s
        // up to about 0.283 s.
        Assert.InRange(reportedAt - enabledAt, 0.25f, 0.25f + 2 * Frame);
        Assert.Empty(src.ballsList);
    }

    [Fact]
    public void Callback_runs_at_most_once_per_set_and_spawning_resumes_when_room_frees_up()
    {
        var scene = NewScene();
        // With disable off, allowSpawn stays true after the report, which lets pouring resume
        // later in the test.
        var src = Source(scene, limit: 2, noSpace: 0.1f, disable: false);
        Fill(src, 2);
        int first = 0, second = 0;
        src.SetEndSpawnCallback(() => first++);
        scene.RunFor(0.5f);
        Assert.Equal(1, first);
        // The field is cleared when the callback runs; that is why a source that stays blocked
        // does not report again.
        Assert.Null(src.endSpawnCallback);

        // The count drops from 2 to 1, leaving room for one ball. That ball is counted a step
        // after it appears and closes the source again, so two steps yield exactly one ball.
        src.OnTriggerExit(null!);
        scene.Step(Frame);
        scene.Step(Frame);
        Assert.Single(src.ballsList);
        // Pouring a ball has pushed the end time into the future again.
        float restarted = src.endSpawnTime;
        Assert.True(restarted > scene.Time.GameTime);
        // One more entry keeps the source blocked until the timer runs out. With no callback set,
        // nothing is reported and the first counter stays at 1.
        src.OnTriggerEnter(null!);
        scene.RunFor(0.5f);
        Assert.Equal(1, first);
        Assert.Single(src.ballsList);

        // The source is still full, so a newly set callback is reported without another ball being
        // poured first.
        src.SetEndSpawnCallback(() => second++);
        scene.RunFor(0.2f);
        Assert.Equal(1, second);
    }

    [Fact]
    public void Spawn_count_three_with_room_for_one_creates_all_three()
    {
        var scene = NewScene();
        var src = Source(scene, limit: 1);
        // Room is tested before a batch, not before each ball: with 0 inside and a limit of 1, the
        // whole batch of three is made and the limit is overshot.
        src.spawnCount = 3;
        scene.Step(Frame);
        scene.Step(Frame);
        Assert.Equal(3, src.ballsList.Count);
    }

    [Fact]
    public void New_balls_stand_near_the_source_at_its_height_with_its_scale_and_material_at_the_root()
    {
        var scene = NewScene();
        // The high limit keeps the source open for the whole second, which gives about 60 balls to
        // compare.
        var src = Source(scene, limit: 1000);
        var mat = new Material("Blue");
        // Set before any ball exists: the source's own renderer changes at once, and balls poured
        // afterwards take the same material.
        src.SetMaterial(mat);
        Assert.Same(mat, src.meshRenderer.SharedMaterial);
        scene.RunFor(1f);
        Assert.True(src.ballsList.Count > 50);
        var pos = src.myTransform.Position;
        foreach (var b in src.ballsList)
        {
            var p = b.myTransform.Position;
            Assert.InRange(p.X - pos.X, -0.1f, 0.1f);
            Assert.InRange(p.Z - pos.Z, -0.1f, 0.1f);
            Assert.Equal(pos.Y, p.Y);
            // The fixture scales the source to 0.4 after creating it. As the balls have no parent,
            // this scale must be set on each ball and cannot be inherited.
            Assert.Equal(new Vector3(0.4f), b.myTransform.LocalScale);
            Assert.Same(mat, b.meshRenderer.SharedMaterial);
            Assert.Null(b.Transform.Parent);
            Assert.Equal(Quaternion.Identity, b.Transform.Rotation);
        }
        // The offsets are random, not all the same.
        Assert.True(src.ballsList.Select(b => b.myTransform.Position.X).Distinct().Count() > 10);
    }

    [Fact]
    public void Each_offset_draws_x_first_then_z()
    {
        var scene = NewScene();
        var src = Source(scene, limit: 3);
        scene.RunFor(0.2f);
        // A second generator with the scene's seed replays the same sequence. This holds as long
        // as nothing else draws from the scene's generator before or between the balls.
        var expected = new UniformRandom(Seed);
        var at = src.myTransform.Position;
        foreach (var b in src.ballsList)
        {
            // Declarators are evaluated left to right, so X takes the first draw and Z the second;
            // swapping them, or drawing once more per ball, breaks the match.
            float x = expected.Range(-0.1f, 0.1f), z = expected.Range(-0.1f, 0.1f);
            Assert.Equal(at + new Vector3(x, 0f, z), b.myTransform.Position);
        }
    }

    [Fact]
    public void Simulate_switch_sets_source_and_listed_balls_and_later_balls_keep_the_template_state()
    {
        var scene = NewScene();
        var src = Source(scene, limit: 3, template: BallTemplate());
        scene.RunFor(0.2f);
        Assert.Equal(3, src.ballsList.Count);
        Assert.False(src.IsSimulating);

        src.SetIsSimulateBalls(true);
        Assert.True(src.IsSimulating);
        // The source's own body is appended, since the switch must change it along with the listed
        // balls.
        foreach (var rb in src.ballsList.Select(b => b.rb).Append(src.rb))
        {
            Assert.False(rb.IsKinematic);
            Assert.Equal(CollisionDetectionMode.Continuous, rb.CollisionDetectionMode);
        }
        // Switching on also restarts the end timer at the current game time plus the no-space
        // delay, here 1 s.
        Assert.Equal(scene.Time.GameTime + src.noSpaceAroundCallback, src.endSpawnTime);

        src.SetIsSimulateBalls(false);
        Assert.False(src.IsSimulating);
        foreach (var rb in src.ballsList.Select(b => b.rb).Append(src.rb))
        {
            Assert.True(rb.IsKinematic);
            Assert.Equal(CollisionDetectionMode.Discrete, rb.CollisionDetectionMode);
        }

        src.SetIsSimulateBalls(true);
        // Leaves room for a fourth ball while simulation is on. It comes out kinematic and
        // discrete, as the template made it, because the switch reaches just the balls listed when
        // it is called.
        src.OnTriggerExit(null!);
        scene.RunFor(0.05f);
        var later = src.ballsList[^1];
        Assert.True(later.rb.IsKinematic);
        Assert.Equal(CollisionDetectionMode.Discrete, later.rb.CollisionDetectionMode);
    }

    [Fact]
    public void Simulate_switch_never_leaves_a_kinematic_body_with_continuous_detection()
    {
        var log = new MemoryLogSink();
        var scene = NewScene(log);
        // The order of the two settings matters. Switching on has to clear the kinematic flag
        // before continuous detection is set, and switching off has to go back to discrete
        // detection before the body becomes kinematic; the log is searched for warnings after both
        // directions.
        var src = Source(scene, limit: 3);
        scene.RunFor(0.2f);
        Assert.Equal(3, src.ballsList.Count);
        src.SetIsSimulateBalls(true);
        src.SetIsSimulateBalls(false);
        src.SetIsSimulateBalls(true);
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Warning);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Simulate_switch_visits_the_source_first_then_the_balls_in_list_order(bool simulate)
    {
        var scene = NewScene();
        var src = Source(scene, limit: 3);
        scene.RunFor(0.2f);
        // The bodies start kinematic, so the off case first switches them on; otherwise a visited
        // body would look the same as an unvisited one.
        if (!simulate) src.SetIsSimulateBalls(true);
        var balls = src.ballsList.ToList();
        // A ball without a body stops the pass half-way, which shows which bodies came before it.
        var missing = balls[1].rb;
        // The removed body stays reachable through the local variable, so it can be checked that
        // the broken pass did not touch it.
        balls[1].rb = null!;
        Assert.Throws<NullReferenceException>(() => src.SetIsSimulateBalls(simulate));
        // Even the interrupted pass leaves IsSimulating at the new value. For simulate = true,
        // ball 0 is then released while ball 2 and the detached body are still kinematic.
        Assert.Equal(simulate, src.IsSimulating);
        Assert.Equal(simulate, !balls[0].rb.IsKinematic);
        Assert.Equal(!simulate, !balls[2].rb.IsKinematic);
        Assert.Equal(!simulate, !missing.IsKinematic);
    }

    [Fact]
    public void Simulate_on_puts_the_end_report_off()
    {
        var scene = NewScene();
        var src = Source(scene, limit: 0, noSpace: 0.5f);
        int calls = 0;
        src.SetEndSpawnCallback(() => calls++);
        scene.RunFor(0.4f);
        // The source is blocked from the start and due to report at 0.5 s. Switching on at 0.4 s
        // moves that to 0.9 s, so there is nothing at 0.8 s and one call by 1.0 s.
        src.SetIsSimulateBalls(true);
        scene.RunFor(0.4f);
        Assert.Equal(0, calls);
        scene.RunFor(0.2f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Disable_and_enable_forgets_balls_and_count_but_keeps_allow_and_callback()
    {
        var scene = NewScene();
        var src = Source(scene, limit: 2);
        scene.RunFor(0.2f);
        var old = src.ballsList.ToList();
        Assert.Equal(2, old.Count);
        src.SetIsSimulateBalls(true);
        Action cb = () => { };
        src.SetEndSpawnCallback(cb);

        src.SceneObject.SetActive(false);
        scene.RunFor(0.2f);
        // Disabling leaves the list alone; it is enabling that empties it and resets the count, at
        // once and without a step.
        Assert.Equal(2, src.ballsList.Count);
        src.SceneObject.SetActive(true);
        Assert.Empty(src.ballsList);
        Assert.Equal(0, src.ballsAround);
        Assert.Same(cb, src.endSpawnCallback);
        Assert.True(src.allowSpawn);

        // Forgotten balls are out of reach: they were released earlier and must stay so, and the
        // destroy call must leave them alive even after a step.
        src.SetIsSimulateBalls(false);
        src.DestroySpawnedBalls();
        scene.Step(Frame);
        Assert.All(old, b => Assert.True(b.IsLive));
        Assert.All(old, b => Assert.False(b.rb.IsKinematic));
    }

    [Fact]
    public void Destroy_spawned_balls_skips_balls_already_gone_and_empties_the_list()
    {
        var scene = NewScene();
        var src = Source(scene, limit: 4);
        scene.RunFor(0.2f);
        var balls = src.ballsList.ToList();
        Assert.Equal(4, balls.Count);
        // One ball loses its whole object and another is destroyed through its component, so the
        // list holds two kinds of dead entry. At the end the objects of all four must be gone.
        Component.Destroy(balls[1].SceneObject);
        Component.Destroy(balls[2]);
        scene.Step(Frame);
        // Without this, the room freed by the clearing would let the next step pour new balls.
        src.SetIsAllowSpawnBalls(false);

        src.DestroySpawnedBalls();
        Assert.Empty(src.ballsList);
        scene.Step(Frame);
        Assert.All(balls, b => Assert.False(b.SceneObject.IsLive));
    }

    [Fact]
    public void End_animation_runs_on_the_source_and_every_live_ball_with_the_winner_material()
    {
        var scene = NewScene();
        var src = Source(scene, limit: 3);
        scene.RunFor(0.2f);
        var win = new Material("Win");
        // The source carries a ball component itself and takes part in the animation. Appending it
        // last leaves the ball destroyed below at index 0, where Skip(1) drops it from the checks.
        var all = src.ballsList.Append(src.GetComponent<ClonedBall>()!).ToList();
        foreach (var b in all)
        {
            b.coloredToWinColor = true;
            b.upY = 1f;
            b.UpTime = 0.1f;
            b.DownTime = 0.1f;
        }
        Component.Destroy(src.ballsList[0].SceneObject);
        scene.Step(Frame);
        // The list still holds the destroyed ball, so the call has to pass over it and go on to
        // the others.
        src.RunEndAnim(win);
        scene.RunFor(1f);
        Assert.All(all.Skip(1), b => Assert.Same(win, b.meshRenderer.SharedMaterial));
        Assert.All(all.Skip(1), b => Assert.Same(win, b.endMaterial));
    }
}
