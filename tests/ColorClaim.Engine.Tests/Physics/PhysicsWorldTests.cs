/*
 * Tests the physics world through small scenes: falling and sleeping bodies, trigger events, ray
 * casts, overlap queries, kinematic switches and the stepping itself. Each test builds its own
 * scene with the PhysicsScenes helpers, advances it with Step, RunFor or RunUntil, and then reads
 * transforms, recorded events or query results. Stepping matters to the order: trigger events are
 * read after a step, and a collider moved through its transform is queried after one. Several
 * expected numbers follow from the geometry set up in the test, so changing a size or position
 * means working them out again.
 */
using System.Numerics;
using ColorClaim.Engine.Physics;
using ColorClaim.Engine.Rendering;
using static ColorClaim.Engine.Tests.PhysicsScenes;

namespace ColorClaim.Engine.Tests;

public class PhysicsWorldTests
{
    /// <summary>
    /// One scene step of this length makes exactly one physics step, so tests can count the two as
    /// the same.
    /// </summary>
    private const float Dt = 1f / 60f;

    [Fact]
    public void Dynamic_body_falls_onto_floor_and_writes_its_transform()
    {
        var scene = NewScene();
        Floor(scene);
        var ball = Ball(scene, new Vector3(0, 2, 0), radius: 0.25f);
        scene.RunFor(3f);
        // A resting ball's centre sits one radius, 0.25, above the floor; the range allows 0.05
        // either way for settling.
        Assert.InRange(ball.Transform.Position.Y, 0.2f, 0.3f);
        Assert.InRange(MathF.Abs(ball.Transform.Position.X), 0f, 0.01f);
    }

    /// <summary>
    /// A frame of 1/30 holds two steps of 1/60 and one of 1/120 holds none yet. A whole second
    /// would hold 60, but the cap stops it at 5.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 1)]
    [InlineData(1f / 30f, 2)]
    [InlineData(1f / 120f, 0)]
    [InlineData(1f, 5)]
    public void Fixed_steps_follow_game_time_with_a_cap_per_frame(float frame, int expectedSteps)
    {
        var scene = NewScene();
        var world = PhysicsWorld.Of(scene);
        scene.Step(frame);
        Assert.Equal(expectedSteps, world.StepCount);
    }

    [Fact]
    public void Half_frames_accumulate_into_whole_steps_and_a_capped_frame_drops_the_backlog()
    {
        var scene = NewScene();
        var world = PhysicsWorld.Of(scene);
        // Ten half steps make five whole ones, which works only if the remainder is carried from
        // frame to frame.
        for (int i = 0; i < 10; i++) scene.Step(1f / 120f);
        Assert.Equal(5, world.StepCount);
        scene.Step(1f);
        // This frame adds just its own step. Had the 55 steps cut from the long frame been kept,
        // it would run five again.
        scene.Step(1f / 60f);
        Assert.Equal(5 + 5 + 1, world.StepCount);
        // At time scale zero no game time passes, so even a frame of one second leaves the count
        // at 11.
        scene.Time.TimeScale = 0f;
        scene.Step(1f);
        Assert.Equal(11, world.StepCount);
    }

    [Fact]
    public void Trigger_reports_enter_once_for_a_body_asleep_inside_and_exit_when_it_leaves()
    {
        var scene = NewScene();
        Floor(scene);
        var zone = scene.CreateObject("Zone");
        zone.Transform.Position = new Vector3(0, 0.4f, 0);
        var trig = zone.AddComponent<BoxCollider>();
        // Centred at 0.4 and one unit high, the zone reaches from -0.1 to 0.9, so it holds the
        // resting ball and also cuts into the floor.
        trig.Size = new Vector3(1, 1, 1);
        trig.IsTrigger = true;
        var rec = zone.AddComponent<TriggerRecorder>();
        var ball = Ball(scene, new Vector3(0, 3, 0));

        Assert.True(scene.RunUntil(() => ball.IsSleeping, 10f));
        // The extra second with the ball asleep would expose an exit or a repeated enter caused by
        // sleeping bodies dropping out of the contact search.
        scene.RunFor(1f);
        Assert.True(ball.IsSleeping);
        // Floor touches the zone too: it counts, it is a collider.
        Assert.Equal(new[] { "enter Floor", "enter Ball" }, rec.Events);

        // x = 3 is far outside the zone's half width of 0.5. The move is made on a sleeping body,
        // and a single step must be enough to report the exit.
        ball.Transform.Position = new Vector3(3, 0.2f, 0);
        scene.Step(Dt);
        Assert.Equal("exit Ball", rec.Events[^1]);
        // The one collider still inside is the floor.
        Assert.Equal(1, rec.Inside);
    }

    [Fact]
    public void Trigger_reports_a_collider_removed_inside_as_leaving_and_is_not_seen_by_queries()
    {
        var scene = NewScene();
        var zone = scene.CreateObject("Zone");
        var trig = zone.AddComponent<SphereCollider>();
        trig.Radius = 1f;
        trig.IsTrigger = true;
        var rec = zone.AddComponent<TriggerRecorder>();
        var ball = Ball(scene, new Vector3(0.5f, 0, 0));
        // Without gravity the ball stays at 0.5, inside the zone's radius of 1, so only the
        // deactivation below can end the contact.
        ball.UseGravity = false;
        scene.Step(Dt);
        Assert.Equal(1, rec.Inside);

        // This small sphere lies wholly inside the trigger and clear of the ball, so an empty
        // result means that the trigger itself was left out.
        Assert.Empty(PhysicsWorld.Of(scene).OverlapSphere(Vector3.Zero, 0.1f));
        // The cast may miss or hit something else; it fails only when the trigger is what it
        // reports.
        Assert.False(PhysicsWorld.Of(scene).Raycast(new Ray(new Vector3(0, 0, -5), Vector3.UnitZ), out var hit) && hit.Collider == trig);

        // The object is switched off, not moved, so the exit must come from noticing that its
        // collider has gone.
        ball.SceneObject.SetActive(false);
        scene.Step(Dt);
        Assert.Equal(new[] { "enter Ball", "exit Ball" }, rec.Events);
    }

    /// <summary>
    /// The tile of size 1 is scaled by 2 and spans -1 to 1, so a coordinate is (x + 1) / 2: x = 0.5
    /// gives u = 0.75 and z = -0.25 gives v = 0.375.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.5f, 0.5f)]
    [InlineData(-0.9f, -0.9f, 0.05f, 0.05f)]
    [InlineData(0.5f, -0.25f, 0.75f, 0.375f)]
    public void Ray_cast_on_a_textured_quad_reports_the_interpolated_texture_coordinate(float x, float z, float u, float v)
    {
        var scene = NewScene();
        var quad = scene.CreateObject("Quad");
        quad.Tag = "DrawAllowed";
        quad.Transform.Position = new Vector3(0, 1, 0);
        quad.Transform.LocalScale = new Vector3(2, 1, 2);
        var mc = quad.AddComponent<MeshCollider>();
        mc.SharedMesh = MeshBuilder.Tile(1f, 1f);

        Assert.True(PhysicsWorld.Of(scene).Raycast(new Ray(new Vector3(x, 5, z), -Vector3.UnitY), out var hit));
        Assert.Same(mc, hit.Collider);
        Assert.Equal("DrawAllowed", hit.Tag);
        // The ray starts at height 5 and the quad lies at height 1.
        Assert.Equal(4f, hit.Distance, 4);
        Assert.Equal(new Vector3(x, 1, z), hit.Point);
        Assert.Equal(Vector3.UnitY, hit.Normal);
        Assert.Equal(u, hit.TextureCoord.X, 4);
        Assert.Equal(v, hit.TextureCoord.Y, 4);
    }

    [Fact]
    public void Ray_cast_skips_back_faces_ignore_raycast_layer_and_takes_the_closest_hit()
    {
        var scene = NewScene();
        var world = PhysicsWorld.Of(scene);
        var quad = scene.CreateObject("Quad");
        quad.AddComponent<MeshCollider>().SharedMesh = MeshBuilder.Tile(1f, 1f);
        // The tile faces up, so a ray coming from below meets its back and passes through.
        Assert.False(world.Raycast(new Ray(new Vector3(0, -3, 0), Vector3.UnitY), out _));

        var near = scene.CreateObject("Near");
        near.Transform.Position = new Vector3(0, 2, 0);
        near.AddComponent<BoxCollider>();
        Assert.True(world.Raycast(new Ray(new Vector3(0, 5, 0), -Vector3.UnitY), out var hit));
        Assert.Equal("Near", hit.Collider.Name);
        // The box is one unit high around y = 2, so its top is at 2.5, and 5 - 2.5 = 2.5.
        Assert.Equal(2.5f, hit.Distance, 4);
        // A box has no texture coordinates to interpolate, so the hit carries zero.
        Assert.Equal(Vector2.Zero, hit.TextureCoord);

        // The default mask leaves this layer out, so the same ray now reaches the quad; passing
        // AllLayers brings the box back.
        near.Layer = PhysicsLayers.IgnoreRaycast;
        Assert.True(world.Raycast(new Ray(new Vector3(0, 5, 0), -Vector3.UnitY), out hit));
        Assert.Equal("Quad", hit.Collider.Name);
        Assert.True(world.Raycast(new Ray(new Vector3(0, 5, 0), -Vector3.UnitY), out hit, layerMask: PhysicsLayers.AllLayers));
        Assert.Equal("Near", hit.Collider.Name);
        // The box at distance 2.5 is within reach, so it is the mask that rules it out; the quad
        // at distance 5 is also beyond the limit.
        Assert.False(world.Raycast(new Ray(new Vector3(0, 5, 0), -Vector3.UnitY), out _, maxDistance: 3f, layerMask: 1 << 5));
    }

    [Fact]
    public void A_ray_cast_allocates_nothing_so_a_hover_test_every_frame_leaves_no_garbage()
    {
        var scene = NewScene();
        var world = PhysicsWorld.Of(scene);
        scene.CreateObject("Quad").AddComponent<MeshCollider>().SharedMesh = MeshBuilder.Tile(1f, 1f);
        var box = scene.CreateObject("Box");
        box.Transform.Position = new Vector3(2, 0, 0);
        box.AddComponent<BoxCollider>();
        var down = new Ray(new Vector3(0, 5, 0), -Vector3.UnitY);
        var onBox = new Ray(new Vector3(2, 5, 0), -Vector3.UnitY);
        // Both casts run once before measuring, so that one-time work of a first call is not
        // counted.
        Assert.True(world.Raycast(down, out _));
        Assert.True(world.Raycast(onBox, out _, maxDistance: 10f));

        // The counter covers the current thread only, so tests running beside this one do not
        // disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            world.Raycast(down, out _);
            world.Raycast(onBox, out _, maxDistance: 10f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(world.Raycast(onBox, out var hit));
        Assert.Equal("Box", hit.Collider.Name);
    }

    [Fact]
    public void Screen_ray_from_the_main_camera_hits_what_is_under_the_pointer()
    {
        var scene = NewScene();
        var cam = scene.CreateObject("Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.Position = new Vector3(0, 10, 0);
        // The camera looks straight down, where the Y axis is parallel to the view and cannot
        // serve as up; Z is passed in its place.
        cam.Transform.LookAt(Vector3.Zero, Vector3.UnitZ);
        var camera = cam.AddComponent<Camera>();
        var target = scene.CreateObject("Target");
        target.AddComponent<BoxCollider>();
        Assert.True(Physics.Physics.RaycastFromScreen(camera, new Vector2(scene.Screen.Width / 2f, scene.Screen.Height / 2f), out var hit));
        Assert.Equal("Target", hit.Collider.Name);
        // The corner ray leaves at an angle and passes beside the unit box at the origin.
        Assert.False(Physics.Physics.RaycastFromScreen(camera, new Vector2(0, 0), out _));
    }

    [Fact]
    public void Kinematic_switch_freezes_releases_and_refreezes_a_body()
    {
        var scene = NewScene();
        var ball = Ball(scene, new Vector3(0, 5, 0));
        ball.IsKinematic = true;
        scene.RunFor(0.5f);
        Assert.Equal(5f, ball.Transform.Position.Y);

        // Kinematic goes off before continuous detection comes on, and the freeze below reverses
        // this, so the body is never both at once.
        ball.IsKinematic = false;
        ball.CollisionDetectionMode = CollisionDetectionMode.Continuous;
        scene.RunFor(0.5f);
        float fallen = ball.Transform.Position.Y;
        // Half a second of free fall at 9.81 covers about 1.23, leaving the ball near 3.77 with a
        // speed near 4.9.
        Assert.InRange(fallen, 3.5f, 4.2f);
        Assert.True(ball.Velocity.Y < -3f);

        ball.CollisionDetectionMode = CollisionDetectionMode.Discrete;
        ball.IsKinematic = true;
        // Freezing clears the velocity at once, without waiting for a step.
        Assert.Equal(Vector3.Zero, ball.Velocity);
        scene.RunFor(0.5f);
        Assert.Equal(fallen, ball.Transform.Position.Y);

        // A kinematic body follows its transform, and pushes what it moves into.
        ball.Transform.Position = new Vector3(1, 1, 1);
        scene.Step(Dt);
        Assert.True(PhysicsWorld.Of(scene).Raycast(new Ray(new Vector3(1, 5, 1), -Vector3.UnitY), out var hit));
        Assert.Same(ball.SceneObject, hit.Collider.SceneObject);
    }

    // Release: kinematic off, then continuous on. Freeze: discrete, then kinematic on. The reversed orders pass
    // through a kinematic body with continuous detection, which the body reports.
    [Theory]
    [InlineData(false, true, false)]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void A_kinematic_body_given_continuous_detection_is_reported(bool freezing, bool kinematicFirst, bool warned)
    {
        var log = new MemoryLogSink();
        var scene = NewScene(log);
        var ball = Ball(scene, Vector3.Zero);
        // The body starts in the state opposite to the one it is switched to: kinematic and
        // discrete before a release, dynamic and continuous before a freeze.
        ball.IsKinematic = !freezing;
        ball.CollisionDetectionMode = freezing ? CollisionDetectionMode.Continuous : CollisionDetectionMode.Discrete;
        // Only messages from the switch itself may count, so whatever the setup logged is dropped.
        log.Clear();
        var mode = freezing ? CollisionDetectionMode.Discrete : CollisionDetectionMode.Continuous;
        if (kinematicFirst)
        {
            ball.IsKinematic = freezing;
            ball.CollisionDetectionMode = mode;
        }
        else
        {
            ball.CollisionDetectionMode = mode;
            ball.IsKinematic = freezing;
        }
        Assert.Equal(warned, log.Contains(LogLevel.Warning, "continuous collision detection has no effect on kinematic body 'Ball'"));
    }

    /// <summary>
    /// B's centre is 0.45 away and its radius is 0.2, so its near side at 0.25 falls within the
    /// query's 0.3. B is found despite its layer, because the overlap default, unlike that of a ray
    /// cast, takes in IgnoreRaycast.
    /// </summary>
    [Fact]
    public void Overlap_sphere_finds_solid_colliders_of_every_layer_in_enable_order_including_sleepers()
    {
        var scene = NewScene();
        Floor(scene);
        var a = Ball(scene, new Vector3(0, 0.2f, 0), name: "A");
        var b = Ball(scene, new Vector3(0.45f, 0.2f, 0), name: "B");
        b.SceneObject.Layer = PhysicsLayers.IgnoreRaycast;
        Ball(scene, new Vector3(3, 0.2f, 0), name: "Far");
        Assert.True(scene.RunUntil(() => a.IsSleeping && b.IsSleeping, 10f));
        var names = PhysicsWorld.Of(scene).OverlapSphere(new Vector3(0, 0.2f, 0), 0.3f).Select(c => c.Name);
        Assert.Equal(new[] { "Floor", "A", "B" }, names);
        // Mask 1 selects layer 0 alone, which drops B.
        Assert.Equal(new[] { "Floor", "A" }, PhysicsWorld.Of(scene).OverlapSphere(new Vector3(0, 0.2f, 0), 0.3f, 1).Select(c => c.Name));
    }

    [Fact]
    public void Rescaled_object_resizes_its_collider()
    {
        var scene = NewScene();
        var o = scene.CreateObject("S");
        var sc = o.AddComponent<SphereCollider>();
        // The scale changes after the collider was added. The collider's own radius of 0.5 times
        // 0.4 gives 0.2, and WorldRadius and Bounds must show it before any step.
        o.Transform.LocalScale = new Vector3(0.4f);
        Assert.Equal(0.2f, sc.WorldRadius, 5);
        Assert.Equal(new Vector3(0.2f), sc.Bounds.Extents);
        scene.Step(Dt);
        var world = PhysicsWorld.Of(scene);
        // x = 0.3 lies between the new radius of 0.2 and the unscaled 0.5, so a shape that had
        // kept its old size would be hit here.
        Assert.False(world.Raycast(new Ray(new Vector3(0.3f, 5, 0), -Vector3.UnitY), out _));
        Assert.True(world.Raycast(new Ray(new Vector3(0.15f, 5, 0), -Vector3.UnitY), out _));
    }

    /// <summary>
    /// Positions are compared exactly, without tolerance. State that outlives a scene, or an order
    /// of work that varies between runs, would show up as a difference in the pile.
    /// </summary>
    [Fact]
    public void The_same_scenario_run_twice_in_one_process_gives_identical_positions()
    {
        static Vector3[] Run()
        {
            var scene = NewScene();
            WalledCell(scene, Vector3.Zero);
            var balls = new List<RigidBody>();
            for (int i = 0; i < 40; i++)
            {
                // Small random offsets make the balls collide and stack unevenly; they come from
                // the scene's own generator, so a new scene repeats them.
                balls.Add(Ball(scene, new Vector3(scene.Random.Range(-0.1f, 0.1f), 1.2f, scene.Random.Range(-0.1f, 0.1f))));
                scene.RunFor(0.1f);
            }
            scene.RunFor(1f);
            return balls.Select(b => b.Transform.Position).ToArray();
        }
        var first = Run();
        var second = Run();
        Assert.Equal(first, second);
        Assert.Contains(first, p => p.Y > 0.5f); // a real pile, not balls lying side by side
    }

    /// <summary>
    /// The overlap query serves as the reference for the trigger pass, with and without worker
    /// threads.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Crowded_triggers_see_exactly_what_an_overlap_query_sees(bool multithreaded)
    {
        var scene = NewScene();
        PhysicsWorld.Of(scene).Multithreaded = multithreaded;
        var rnd = new System.Random(5);
        for (int i = 0; i < 700; i++)
        {
            var o = scene.CreateObject("S" + i);
            o.Transform.Position = new Vector3((float)rnd.NextDouble() * 12 - 6, (float)rnd.NextDouble() * 2, (float)rnd.NextDouble() * 12 - 6);
            // Every seventh object is a box, which makes 100 boxes and 600 spheres. None has a
            // rigid body, so nothing moves between the trigger pass and the query.
            if (i % 7 == 0) o.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.2f, 0.5f);
            else o.AddComponent<SphereCollider>().Radius = 0.15f;
        }
        var zones = new List<(Vector3 at, float r, TriggerRecorder rec)>();
        for (int k = 0; k < 25; k++)
        {
            var z = scene.CreateObject("Zone" + k);
            var at = new Vector3((float)rnd.NextDouble() * 10 - 5, 1f, (float)rnd.NextDouble() * 10 - 5);
            z.Transform.Position = at;
            var t = z.AddComponent<SphereCollider>();
            t.Radius = 0.3f + (float)rnd.NextDouble();
            t.IsTrigger = true;
            zones.Add((at, t.Radius, z.AddComponent<TriggerRecorder>()));
        }
        scene.Step(Dt);
        var world = PhysicsWorld.Of(scene);
        foreach (var (at, r, rec) in zones)
        {
            // The lists are compared in order, so enter events must arrive in the order in which
            // the query returns its colliders. Zones that overlap must not report each other,
            // since the query leaves triggers out.
            var expected = world.OverlapSphere(at, r).Select(c => "enter " + c.Name);
            Assert.Equal(expected, rec.Events);
        }
        // Guards against a pass on empty lists: at least one zone must hold more than five
        // colliders.
        Assert.Contains(zones, z => z.rec.Inside > 5);
    }

    [Fact]
    public void Physics_workers_wait_between_frames_instead_of_spinning()
    {
        // Enough awake balls for a multithreaded step, and enough shapes to split the trigger pass over the
        // library's workers, which resumes them outside its step.
        var scene = NewScene();
        var world = PhysicsWorld.Of(scene);
        world.Multithreaded = true;
        Floor(scene);
        // Integer division builds the layers: the first 400 balls fill a 20 by 20 grid at height
        // 0.5, and the other 200 lie above them at 0.8.
        for (int i = 0; i < 600; i++) Ball(scene, new Vector3(i % 20 * 0.3f - 3f, 0.5f + i / 400 * 0.3f, i / 20 % 20 * 0.3f - 3f), radius: 0.1f);
        var zone = scene.CreateObject("Zone").AddComponent<SphereCollider>();
        zone.Radius = 1f;
        zone.IsTrigger = true;
        long before = world.StepCount;
        // One frame of two steps, so the pool must be at rest after the whole frame and not merely
        // after its first step.
        scene.Step(2 * Dt);
        Assert.Equal(before + 2, world.StepCount);
        // The pool is a single instance shared by the process, so workers left running would
        // burden more than this scene.
        Assert.True(Jitter2.Parallelization.ThreadPool.Instance.IsPaused);
        // A step made directly, outside a scene frame, must also leave the workers paused.
        world.StepOnce();
        Assert.True(Jitter2.Parallelization.ThreadPool.Instance.IsPaused);
    }

    [Fact]
    public void Non_convex_mesh_on_a_released_body_is_simulated_as_its_hull_and_a_frozen_one_keeps_its_triangles()
    {
        var log = new MemoryLogSink();
        var scene = NewScene(log);
        Floor(scene);
        var o = scene.CreateObject("Crate");
        o.Transform.Position = new Vector3(0, 1, 0);
        var mc = o.AddComponent<MeshCollider>();
        mc.SharedMesh = MeshBuilder.Box(0.5f);
        var rb = o.AddComponent<RigidBody>();
        rb.IsKinematic = true;
        var world = PhysicsWorld.Of(scene);
        Assert.True(world.Raycast(new Ray(new Vector3(0.1f, 5, 0.1f), -Vector3.UnitY), out var hit));
        // A texture coordinate other than zero shows that the ray met the mesh's own triangles, so
        // here it tells which shape the body is using.
        Assert.NotEqual(Vector2.Zero, hit.TextureCoord);

        rb.IsKinematic = false;
        scene.RunFor(2f);
        // The box has an edge of 0.5, so at rest its centre is about 0.25 above the floor.
        Assert.InRange(o.Transform.Position.Y, 0.2f, 0.3f);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("'Crate'"));
        Assert.True(world.Raycast(new Ray(new Vector3(0.1f, 5, 0.1f), -Vector3.UnitY), out hit));
        // The same downward ray now returns zero, the sign that the hull has replaced the
        // triangles.
        Assert.Equal(Vector2.Zero, hit.TextureCoord);
    }
}
