using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace ColorClaim.Engine.Physics;

// Which continuously detected bodies take part in the library's sweep pass this step.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The library's continuous pass queries its tree around every continuously detected awake body each step, and
    /// only then sweeps the pairs that close at <see cref="ContinuousSpeedThreshold"/> or more (relative speed plus
    /// each body's spin times its reach). A pair can only close that fast if one of its bodies alone moves at half
    /// of it: slower bodies are left out of the pass for the step, which in a settling pile is nearly all of them.
    /// A body is taken back in once it reaches half the threshold, and left out again below
    /// <see cref="ContinuousLeaveFraction"/> of it, so one hovering at the mark does not switch every step.
    /// </summary>
    private const float ContinuousJoinFraction = 0.5f, ContinuousLeaveFraction = 0.4f;

    private void SelectContinuousBodies()
    {
        float threshold = JitterWorld.CcdVelocityThreshold;
        var all = JitterWorld.RigidBodies;
        for (int i = 0; i < all.ActiveCount; i++)
        {
            var jb = all[i];
            if (jb.MotionType != MotionType.Dynamic
                || jb.Tag is not PhysicsBody { RigidBody.CollisionDetectionMode: CollisionDetectionMode.Continuous }) continue;
            float speed = jb.Velocity.Length();
            float spin = jb.AngularVelocity.Length();
            if (spin > 0f) speed += spin * Reach(jb);
            bool sweep = speed >= threshold * (jb.EnableCcd ? ContinuousLeaveFraction : ContinuousJoinFraction);
            if (jb.EnableCcd != sweep) jb.EnableCcd = sweep;
        }
    }

    /// <summary>How far the body's shapes reach from its origin, measured as the library measures it for sweeps.</summary>
    private static float Reach(Jitter2.Dynamics.RigidBody jb)
    {
        float reach = 0f;
        ref RigidBodyData data = ref jb.Data;
        foreach (var shape in jb.Shapes)
        {
            shape.CalculateBoundingBox(data.Orientation, data.Position, out var box);
            reach = MathF.Max(reach, JVector.Max(JVector.Abs(box.Min - data.Position), JVector.Abs(box.Max - data.Position)).Length());
        }
        return reach;
    }
}
