using System.Collections;
using System.Numerics;
using ColorClaim.Engine;
using ColorClaim.Engine.Physics;
using ColorClaim.Engine.Rendering;

namespace ColorClaim.Game.Balls;

/// <summary>
/// Pours balls at its own position while fewer than <see cref="ballsAroundLimit"/> colliders are inside its
/// trigger volume, and reports the end of the fill once it has been blocked for <see cref="noSpaceAroundCallback"/>
/// seconds. The source is itself a ball: it carries a rigid body, a renderer and a <see cref="ClonedBall"/>.
/// </summary>
public sealed class BallSpawnSource : Component, ITriggerListener
{
    [Wired] public RigidBody rb = null!;
    [Wired] public Transform myTransform = null!;
    [Wired] public MeshRenderer meshRenderer = null!;
    public float spawnRate = 1f / 60f;
    public int spawnCount = 1;
    public Material? ballMat;
    [Wired] public IObjectTemplate<ClonedBall> ballTemplate = null!;
    public int ballsAroundLimit;
    public int ballsAround;
    public float noSpaceAroundCallback = 1f;
    public bool disableWhenNoSpace = true;
    public List<ClonedBall> ballsList = new();
    public float endSpawnTime;
    public bool allowSpawn = true;
    public Action? endSpawnCallback;

    /// <summary>True while the source's own body is simulated (not kinematic).</summary>
    public bool IsSimulating => !rb.IsKinematic;

    /// <summary>The first balls of a pour drop in with a hop (<see cref="ClonedBall.DropIn"/>): a claim lands with weight.</summary>
    public int droppingBalls = 6;

    /// <summary>Seconds between two pour sounds while balls are poured.</summary>
    public float pourSoundInterval = 0.25f;
    private float lastPourSound = float.NegativeInfinity;

    private float Now => Scene.Time.GameTime;

    public void SetMaterial(Material material)
    {
        ballMat = material;
        meshRenderer.SharedMaterial = material;
    }

    public void SetIsAllowSpawnBalls(bool isSpawnAllow) => allowSpawn = isSpawnAllow;

    public void SetEndSpawnCallback(Action? callback) => endSpawnCallback = callback;

    public void SetIsSimulateBalls(bool isSimulate)
    {
        if (isSimulate)
        {
            SetEndSpawnTime();
            Release(rb);
            foreach (var ball in ballsList) Release(ball.rb);
        }
        else
        {
            Freeze(rb);
            foreach (var ball in ballsList) Freeze(ball.rb);
        }
    }

    // Both orders keep a kinematic body from ever having continuous detection.
    private static void Release(RigidBody body)
    {
        body.IsKinematic = false;
        body.CollisionDetectionMode = CollisionDetectionMode.Continuous;
    }

    private static void Freeze(RigidBody body)
    {
        body.CollisionDetectionMode = CollisionDetectionMode.Discrete;
        body.IsKinematic = true;
    }

    public void RunEndAnim(Material winMat)
    {
        if (GetComponent<ClonedBall>() is { } own)
        {
            own.RunEndAnimate();
            own.endMaterial = winMat;
        }
        foreach (var ball in ballsList)
        {
            // A ball destroyed by other means has nothing left to animate.
            if (!ball.IsLive) continue;
            ball.RunEndAnimate();
            ball.endMaterial = winMat;
        }
    }

    public void DestroySpawnedBalls()
    {
        // The object goes even if only its ball component was removed.
        foreach (var ball in ballsList)
            if (ball.SceneObject.IsLive) Destroy(ball.SceneObject);
        ballsList.Clear();
    }

    protected override void OnEnabled()
    {
        ballsAround = 0;
        ballsList.Clear();
        SetEndSpawnTime();
        StartRoutine(SpawnLoop());
    }

    protected override void OnDisabled() => StopAllRoutines();

    public void OnTriggerEnter(Collider other) => ballsAround += 1;

    public void OnTriggerExit(Collider other) => ballsAround -= 1;

    private IEnumerator SpawnLoop()
    {
        yield return Wait.Seconds(spawnRate);
        while (true)
        {
            if (allowSpawn)
            {
                if (ballsAround < ballsAroundLimit)
                {
                    SetEndSpawnTime();
                    for (int i = 0; i < spawnCount; i++) SpawnBall();
                    if (Now - lastPourSound >= pourSoundInterval)
                    {
                        lastPourSound = Now;
                        Scene.Audio.Play(SoundCues.Pour, 0.35f);
                    }
                }
                else if (endSpawnTime <= Now)
                {
                    endSpawnCallback?.Invoke();
                    endSpawnCallback = null;
                    if (disableWhenNoSpace) SetIsAllowSpawnBalls(false);
                }
            }
            yield return Wait.Seconds(spawnRate);
        }
    }

    private void SetEndSpawnTime() => endSpawnTime = Now + noSpaceAroundCallback;

    private void SpawnBall()
    {
        float r1 = Scene.Random.Range(-0.1f, 0.1f);
        float r2 = Scene.Random.Range(-0.1f, 0.1f);
        var offset = new Vector3(r1, 0f, r2);
        var ball = ballTemplate.Create(Scene, null, myTransform.Position + offset, Quaternion.Identity);
        ball.myTransform.LocalScale = myTransform.LocalScale;
        ball.meshRenderer.SharedMaterial = ballMat;
        ballsList.Add(ball);
        if (ballsList.Count <= droppingBalls) ball.DropIn();
    }
}
