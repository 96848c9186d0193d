/*
 * Steps recorded by PourScript drive a bare library world, and each replayed step is timed from
 * its structure changes through its source counts. Run looks bodies up by the ids the script gave
 * them, so one instance must take a script's steps in order from the first; an id it has not
 * created throws. It advances the world, caps speeds, then has Count test each source against the
 * new poses. The Layers filter depends on the layer number Run stores in each body's tag.
 */
using System.Diagnostics;
using System.Numerics;
using ColorClaim.Content.Balls;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace ColorClaim.Bench;

/// <summary>
/// The game's pour replayed on a bare library world with the least code that does the same physics work: the
/// same bodies created at the same steps with the same settings (sleep delays included), frozen balls put to sleep,
/// the same layer filter, the speed cap after each step, and each ball source's counting box queried against the
/// tree after each step.
/// </summary>
internal sealed class RawPour : IDisposable
{
    private readonly World world;
    private readonly Dictionary<int, JBody> bodies = new();
    private readonly List<JBody> sources = new();
    /// <summary>
    /// Holds just the bodies turned kinematic in the current step; Run clears it before reading the
    /// changes.
    /// </summary>
    private readonly List<JBody> frozen = new();
    private readonly List<IDynamicTreeProxy> candidates = new();
    private readonly BoxShape probe;
    /// <summary>
    /// Running total over all steps and sources, never reset here, so a shape that stays in a box
    /// adds one per step.
    /// </summary>
    public int Inside;

    public RawPour(float ccdSpeed)
    {
        world = new World { SolveMode = SolveMode.Deterministic, CcdVelocityThreshold = ccdSpeed };
        world.BroadPhaseFilter = new Layers();
        // Must have the same dimensions as the size worked out in Count, or spheres and other
        // shapes would be tested against different boxes.
        probe = new BoxShape(BallTemplates.SourceTriggerSize * 0.4f);
    }

    /// <summary>One replayed step: its structure changes, the step, the speed cap and the source queries.</summary>
    public double Run(PourScript.Step s, float dt, bool multithreaded)
    {
        long t0 = Stopwatch.GetTimestamp();
        foreach (int id in s.Removed)
        {
            var b = bodies[id];
            bodies.Remove(id);
            // Does nothing for a body that is not a source; a removed source left here would still
            // be counted.
            sources.Remove(b);
            world.Remove(b);
        }
        foreach (var c in s.Created)
        {
            var b = world.CreateRigidBody();
            b.Tag = c.Layer;
            b.Position = c.Position;
            b.Orientation = c.Orientation;
            // Shapes are cloned because each belongs to one body, while the script's own stay
            // reusable for another replay. They go on before the recorded mass is set, since
            // adding them with Update derives a mass from the shapes.
            b.AddShapes(c.Shapes.Select(Clone), MassInertiaUpdateMode.Update);
            b.SetMassInertia(c.Mass);
            b.MotionType = c.Motion;
            b.EnableCcd = c.Ccd;
            b.AffectedByGravity = c.Gravity;
            b.DeactivationTime = c.SleepDelay;
            bodies[c.Id] = b;
            if (c.Layer == BallTemplates.SourceLayer) sources.Add(b);
        }
        frozen.Clear();
        foreach (var (id, motion, ccd, sleepDelay) in s.Changed)
        {
            var b = bodies[id];
            if (b.MotionType != motion)
            {
                // Tests the old motion type, so a moving body loses its velocity before it
                // switches, and one that was static skips this.
                if (b.MotionType != MotionType.Static)
                {
                    b.Velocity = JVector.Zero;
                    b.AngularVelocity = JVector.Zero;
                }
                b.MotionType = motion;
                if (motion == MotionType.Dynamic) b.SetActivationState(true);
                else if (motion == MotionType.Kinematic) frozen.Add(b);
            }
            b.EnableCcd = ccd;
            // Applied even when only continuous detection changed; the script records no entry for
            // a sleep delay that changes alone.
            b.DeactivationTime = sleepDelay;
        }
        foreach (var (id, p, r) in s.Moved)
        {
            var b = bodies[id];
            // An entry carries both halves of the pose though perhaps only one changed, so each is
            // written only if it differs.
            if ((Vector3)b.Position != p) b.Position = p;
            if ((Quaternion)b.Orientation != r) b.Orientation = r;
        }
        // A frozen ball has stopped: it sleeps before the step, as in the game.
        foreach (var b in frozen) b.SetActivationState(false);
        world.Step(dt, multithreaded);
        float max = BallTemplates.MaxSpeed;
        var all = world.RigidBodies;
        // Active bodies come first in the library's list, so stopping at ActiveCount skips the
        // sleeping ones.
        for (int i = 0; i < all.ActiveCount; i++)
        {
            var b = all[i];
            if (b.MotionType != MotionType.Dynamic) continue;
            float sq = b.Velocity.LengthSquared();
            // Scales the vector and keeps its direction: with a cap of 10, a speed of 20 gives 400
            // > 100 and a factor of 0.5.
            if (sq > max * max) b.Velocity *= max / MathF.Sqrt(sq);
        }
        foreach (var src in sources) Inside += Count(src);
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    // The source's counting box, as the template sets it, against the solid shapes around it.
    private int Count(JBody src)
    {
        // The board builder gives sources the ball size as their scale.
        const float scale = 0.4f;
        var size = BallTemplates.SourceTriggerSize * scale;
        var pos = src.Position + JVector.Transform(BallTemplates.SourceTriggerCenter * scale, src.Orientation);
        var box = new JBoundingBox(pos - size * 0.5f, pos + size * 0.5f);
        candidates.Clear();
        world.DynamicTree.Query(candidates, box);
        // Counts shapes, not bodies: a body with two shapes in the box adds two.
        int n = 0;
        var half = (JVector)(size * 0.5f);
        foreach (var p in candidates)
        {
            if (p is not RigidBodyShape s || ReferenceEquals(s.RigidBody, src)) continue;
            var wb = s.WorldBoundingBox;
            // Cheap rejection before the exact tests; bounds that merely touch still go on.
            if (wb.Max.X < box.Min.X || wb.Min.X > box.Max.X || wb.Max.Y < box.Min.Y || wb.Min.Y > box.Max.Y ||
                wb.Max.Z < box.Min.Z || wb.Min.Z > box.Max.Z) continue;
            if (s is SphereShape sphere)
            {
                var local = JVector.Transform(s.RigidBody.Position - pos, JQuaternion.Conjugate(src.Orientation));
                // The box point nearest the sphere's centre, in the source's frame. With half.X =
                // 1, a centre at (1.5, 0, 0) clamps to (1, 0, 0), and the squared gap of 0.25
                // counts for a radius of 0.5. A centre inside the box clamps to itself and always
                // counts.
                var c = new JVector(Math.Clamp(local.X, -half.X, half.X), Math.Clamp(local.Y, -half.Y, half.Y), Math.Clamp(local.Z, -half.Z, half.Z));
                if ((local - c).LengthSquared() <= sphere.Radius * sphere.Radius) n++;
            }
            else
            {
                // The overlap test wants the shape's pose relative to the probe, hence both are
                // turned into the source's frame.
                var relRot = JQuaternion.Conjugate(src.Orientation) * s.RigidBody.Orientation;
                var relPos = JVector.Transform(s.RigidBody.Position - pos, JQuaternion.Conjugate(src.Orientation));
                RigidBodyShape a = probe;
                if (NarrowPhase.Overlap(in a, in s, in relRot, in relPos)) n++;
            }
        }
        return n;
    }

    /// <summary>
    /// Covers the same shape kinds as PourScript's Copy and rebuilds nested shapes recursively, so
    /// no inner shape is shared with the script.
    /// </summary>
    private static RigidBodyShape Clone(RigidBodyShape s) => s switch
    {
        SphereShape sphere => new SphereShape(sphere.Radius),
        BoxShape box => new BoxShape(box.Size),
        TransformedShape t when t.OriginalShape is RigidBodyShape inner => new TransformedShape(Clone(inner), t.Translation, t.Transformation),
        _ => throw new NotSupportedException(s.GetType().Name),
    };

    public string Describe()
    {
        var all = world.RigidBodies;
        int kin = 0, dyn = 0, ccd = 0;
        // The per-kind figures cover active bodies only, and the continuous ones are also counted
        // under their motion type.
        for (int i = 0; i < all.ActiveCount; i++)
        {
            if (all[i].MotionType == MotionType.Kinematic) kin++;
            if (all[i].MotionType == MotionType.Dynamic) dyn++;
            if (all[i].EnableCcd) ccd++;
        }
        return $"{all.Count} bodies, {all.ActiveCount} active ({kin} kinematic, {dyn} dynamic, {ccd} continuous), {sources.Count} sources";
    }

    public void Dispose() => world.Dispose();

    private sealed class Layers : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
        {
            if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
            if (sa.RigidBody.Tag is not int la || sb.RigidBody.Tag is not int lb) return true;
            // Rejects a source and ball pair in either order, so the two never collide; pairs
            // without layer numbers passed above.
            return !(la == BallTemplates.SourceLayer && lb == BallTemplates.BallLayer || la == BallTemplates.BallLayer && lb == BallTemplates.SourceLayer);
        }
    }
}
