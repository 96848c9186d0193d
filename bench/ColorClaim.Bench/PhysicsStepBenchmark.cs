using BenchmarkDotNet.Attributes;
using ColorClaim.Engine;
using ColorClaim.Engine.Physics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using RigidBody = ColorClaim.Engine.Physics.RigidBody;

namespace ColorClaim.Bench;

/// <summary>
/// Physics steps of the pour scene while the balls are falling and piling up: through the engine's adapter
/// (transform sync and trigger volumes included) against the bare library world built from the same bodies.
/// Each invocation runs <see cref="Steps"/> fixed steps from the same state, half a second into the pour.
/// </summary>
[MinColumn, MaxColumn, MedianColumn]
public class PhysicsStepBenchmark
{
    public const int Steps = 30;
    private const float Dt = 1f / 60f;
    private const int WarmSteps = 30;

    private Scene scene = null!;
    private PhysicsWorld adapter = null!;
    private World raw = null!;
    public static int LastEnters;

    [IterationSetup(Target = nameof(Adapter))]
    public void SetupAdapter()
    {
        scene = new Scene(0, new MemoryLogSink());
        foreach (var (center, size) in PourScene.StaticBoxes())
        {
            var o = scene.CreateObject("Box");
            o.Transform.Position = center;
            o.AddComponent<BoxCollider>().Size = size;
        }
        foreach (var p in PourScene.BallStarts())
        {
            var o = scene.CreateObject("Ball");
            o.Transform.Position = p;
            o.AddComponent<SphereCollider>().Radius = PourScene.BallRadius;
            o.AddComponent<RigidBody>();
        }
        foreach (var p in PourScene.TriggerCenters())
        {
            var o = scene.CreateObject("Counter");
            o.Transform.Position = p;
            var t = o.AddComponent<SphereCollider>();
            t.Radius = PourScene.TriggerRadius;
            t.IsTrigger = true;
            o.AddComponent<EnterCounter>();
        }
        adapter = PhysicsWorld.Of(scene);
        for (int i = 0; i < WarmSteps; i++) scene.Step(Dt);
    }

    [IterationSetup(Target = nameof(Raw))]
    public void SetupRaw()
    {
        raw = new World { SolveMode = SolveMode.Deterministic };
        foreach (var (center, size) in PourScene.StaticBoxes())
        {
            var b = raw.CreateRigidBody();
            b.Position = new JVector(center.X, center.Y, center.Z);
            b.AddShape(new BoxShape(size.X, size.Y, size.Z), MassInertiaUpdateMode.Preserve);
            b.MotionType = MotionType.Static;
        }
        foreach (var p in PourScene.BallStarts())
        {
            var b = raw.CreateRigidBody();
            b.Position = new JVector(p.X, p.Y, p.Z);
            b.AddShape(new SphereShape(PourScene.BallRadius));
            b.SetMassInertia(1f);
        }
        for (int i = 0; i < WarmSteps; i++) raw.Step(Dt, true);
    }

    [IterationCleanup(Target = nameof(Raw))]
    public void CleanupRaw() => raw.Dispose();

    [IterationCleanup(Target = nameof(Adapter))]
    public void CleanupAdapter() => adapter.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = Steps)]
    public void Raw()
    {
        for (int i = 0; i < Steps; i++) raw.Step(Dt, true);
    }

    [Benchmark(OperationsPerInvoke = Steps)]
    public void Adapter()
    {
        for (int i = 0; i < Steps; i++) scene.Step(Dt);
    }

    /// <summary>A listener on each trigger, so enter and leave dispatch is part of the measured work.</summary>
    public sealed class EnterCounter : Component, ITriggerListener
    {
        private int inside;
        public void OnTriggerEnter(Collider other) { inside++; LastEnters++; }
        public void OnTriggerExit(Collider other) => inside--;
    }
}
