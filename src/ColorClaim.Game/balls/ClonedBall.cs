using System.Collections;
using System.Numerics;
using ColorClaim.Engine;
using ColorClaim.Engine.Physics;
using ColorClaim.Engine.Rendering;

namespace ColorClaim.Game.Balls;

/// <summary>
/// A ball poured by a <see cref="BallSpawnSource"/> (and the source itself): the references the source works
/// through, and the end-of-level animation that lifts the ball, gives it the winner's material and drops it back,
/// starting later the farther the ball is from the centre of the board.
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
