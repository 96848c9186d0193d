using System.Collections;
using System.Numerics;
using ColorClaim.Engine;
using ColorClaim.Engine.Physics;
using ColorClaim.Engine.Rendering;
using ColorClaim.Game.UI;

namespace ColorClaim.Game.Balls;

/// <summary>
/// A ball poured by a <see cref="BallSpawnSource"/> (and the source itself): the references the source works
/// through, and the end-of-level animation that lifts the ball, gives it the winner's material and drops it back,
/// starting later the farther the ball is from the centre of the board. One of the first balls of a claim also
/// drops in: its drawing falls from above onto the ball and hops once, while the ball's body is never moved.
/// </summary>
public sealed class ClonedBall : Component
{
    [Wired] public Transform myTransform = null!;
    [Wired] public MeshRenderer meshRenderer = null!;
    [Wired] public RigidBody rb = null!;
    public float UpTime;
    public float WaitAfterUpTime;
    public float DownTime;
    public float WaitAfterDownTime;
    public float upY;
    public float timeScale;
    public bool loopAnimation;
    public bool coloredToWinColor;
    public Material? endMaterial;

    /// <summary>How far above the ball a dropping ball's drawing appears, in world units.</summary>
    public float dropHeight = 0.7f;
    /// <summary>Seconds the drawing takes to fall onto the ball.</summary>
    public float dropTime = 0.16f;
    /// <summary>Height of the one hop after the drawing lands, in world units.</summary>
    public float hopHeight = 0.14f;
    public float hopTime = 0.18f;

    /// <summary>True while the ball's drawing drops in and hops.</summary>
    public bool IsDropping { get; private set; }

    /// <summary>Drops the ball's drawing in from above with one hop on landing. Only the renderer's draw offset moves,
    /// so play is the same with or without it; reduced motion leaves it out, also when it is asked for midway.</summary>
    public void DropIn()
    {
        if (Motion.Reduced || meshRenderer is null || dropTime + hopTime <= 0f) return;
        // Up at once: the ball is not drawn on the floor for a frame before it falls.
        meshRenderer.DrawOffset = new Vector3(0f, DropOffset(0f), 0f);
        IsDropping = true;
        StartRoutine(DropInCo());
    }

    /// <summary>The drawing's height above the ball <paramref name="t"/> seconds into the drop: a fall that speeds up
    /// as under gravity, then one hop of <see cref="hopHeight"/>, then none.</summary>
    public float DropOffset(float t)
    {
        if (t < 0f) t = 0f;
        if (t < dropTime)
        {
            float f = t / dropTime;
            return dropHeight * (1f - f * f);
        }
        float s = (t - dropTime) / hopTime;
        return s >= 1f ? 0f : 4f * hopHeight * s * (1f - s);
    }

    private IEnumerator DropInCo()
    {
        float t = 0f;
        while (t < dropTime + hopTime && !Motion.Reduced)
        {
            yield return Wait.Frame;
            t += Scene.Time.DeltaTime;
            meshRenderer.DrawOffset = new Vector3(0f, DropOffset(t), 0f);
        }
        meshRenderer.DrawOffset = Vector3.Zero;
        IsDropping = false;
    }

    public void RunEndAnimate()
    {
        float delay = Vector3.Distance(myTransform.Position, Vector3.Zero) * timeScale;
        StartRoutine(EndAnim(delay));
    }

    public IEnumerator EndAnim(float waitTIme)
    {
        yield return Wait.Seconds(waitTIme);
        var startPos = myTransform.Position;
        var endPos = myTransform.Position + new Vector3(0f, upY, 0f);
        yield return StartRoutine(Move(endPos, UpTime));
        yield return Wait.Seconds(WaitAfterUpTime);
        if (coloredToWinColor) meshRenderer.SharedMaterial = endMaterial;
        yield return StartRoutine(Move(startPos, DownTime));
        yield return Wait.Seconds(WaitAfterDownTime);
        if (!loopAnimation) yield break;
        while (true)
        {
            yield return StartRoutine(Move(endPos, UpTime));
            yield return Wait.Seconds(WaitAfterUpTime);
            yield return StartRoutine(Move(startPos, DownTime));
            yield return Wait.Seconds(WaitAfterDownTime);
        }
    }

    public IEnumerator Move(Vector3 to, float duration)
    {
        var start = myTransform.Position;
        float t = 0f;
        while (t <= 1f)
        {
            // A zero (or negative) duration arrives in the first pass instead of dividing by zero.
            t = duration > 0f ? t + Scene.Time.DeltaTime / duration : float.PositiveInfinity;
            // The last pass lands exactly on the target, free of rounding in start + (to - start).
            myTransform.Position = t >= 1f ? to : start + (to - start) * Math.Clamp(t, 0f, 1f);
            yield return Wait.Frame;
        }
    }

    protected override void OnDestroyed() => StopAllRoutines();
}
