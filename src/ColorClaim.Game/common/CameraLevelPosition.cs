using System.Collections;
using System.Numerics;
using ColorClaim.Engine;
using ColorClaim.Engine.Rendering;

namespace ColorClaim.Game.Common;

/// <summary>
/// Frames each level with the camera. Moves are measured from the world origin along the line through the camera;
/// the pose found at creation is the start pose that every reset returns to.
/// </summary>
public class CameraLevelPosition : SingletonComponent<CameraLevelPosition>
{
    public const string GridWarning = "UpdatePositionByGridSize({0}) the input size value is greater than the preset array";

    /// <summary>The victory effect, made active on a win.</summary>
    [Wired] public SceneObject victoryParticle = null!;
    /// <summary>Entry i: distance from the origin for a territory grid i cells wide.</summary>
    public float[] gridSizeDist = [];

    private Transform myTransform = null!;
    private Camera? thisCamera;
    private Vector3 startPos;
    private Quaternion startRot = Quaternion.Identity;

    public Vector3 StartPosition => startPos;
    public Quaternion StartRotation => startRot;

    protected override void OnCreate()
    {
        base.OnCreate();
        thisCamera = GetComponent<Camera>();
        myTransform = Transform;
        startPos = myTransform.Position;
        startRot = myTransform.Rotation;
    }

    public void SetPositionByGridSize(int xSize)
    {
        if (xSize < gridSizeDist.Length)
        {
            SetPositionByDistFromCenter(gridSizeDist[xSize], 0f);
            return;
        }
        Scene.Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, GridWarning, xSize));
        SetDefaultPosition();
    }

    public void ChangeCameraDistSmooth(float dist, float duration) =>
        SetPositionByDistFromCenter(myTransform.Position.Length() + dist, duration);

    public void SetCameraDistanceToCenter(float dist) => SetPositionByDistFromCenter(dist, 0f);

    public void SetDefaultPosition()
    {
        StopNudge();
        myTransform.Position = startPos;
        myTransform.Rotation = startRot;
    }

    public void SetRotate90Positiom()
    {
        StopNudge();
        myTransform.Position = new Vector3(startPos.Z, startPos.Y, startPos.X);
        var euler = MathUtil.ToEuler(startRot);
        euler.Y -= 90f;
        myTransform.EulerAngles = euler;
    }

    public void SetBackgroundColor(Color color)
    {
        if (thisCamera is null)
        {
            Scene.Log.Error($"CameraLevelPosition on '{Name}' has no Camera beside it");
            return;
        }
        thisCamera.BackgroundColor = color;
    }

    public void RunVictoryParticles()
    {
        // A scene without the effect still lets the win screen go on to its next button.
        if (victoryParticle is null)
        {
            Scene.Log.Error($"CameraLevelPosition on '{Name}' has no victory effect to show");
            return;
        }
        victoryParticle.SetActive(true);
    }

    private RoutineHandle? nudge;

    /// <summary>True while a <see cref="Nudge"/> moves the camera.</summary>
    public bool IsNudging => nudge is { IsRunning: true };

    /// <summary>
    /// Dips the camera towards what it looks at by <paramref name="depth"/> and back over <paramref name="duration"/>
    /// seconds: a claim landing with weight. It moves the camera by each frame's change only, so a move of its own
    /// at the same time still ends where it meant to; a new pose set outright ends it.
    /// </summary>
    public void Nudge(float depth, float duration)
    {
        StopNudge();
        nudge = StartRoutine(NudgeCo(depth, duration));
    }

    private void StopNudge()
    {
        if (nudge is not null) StopRoutine(nudge);
        nudge = null;
    }

    private IEnumerator NudgeCo(float depth, float duration)
    {
        var forward = myTransform.Forward;
        float t = 0f, applied = 0f;
        while (t < duration)
        {
            t = MathF.Min(duration, t + Scene.Time.DeltaTime);
            float d = depth * MathF.Sin(MathF.PI * t / duration);
            myTransform.Position += forward * (d - applied);
            applied = d;
            yield return Wait.Frame;
        }
        myTransform.Position -= forward * applied;
        nudge = null;
    }

    private void SetPositionByDistFromCenter(float dist, float duration)
    {
        StopNudge();
        var offset = myTransform.Position - Vector3.Zero;
        float length = offset.Length();
        var direction = length > 1e-5f ? offset / length : Vector3.Zero;
        var target = direction * dist;
        if (duration != 0f)
        {
            StopAllRoutines();
            StartRoutine(SetPositionByDistFromCenterSmoothCo(duration, target));
        }
        else
        {
            myTransform.Position = target;
        }
    }

    private IEnumerator SetPositionByDistFromCenterSmoothCo(float duration, Vector3 to)
    {
        var from = myTransform.Position;
        float t = 0f;
        while (true)
        {
            t += Scene.Time.DeltaTime / duration;
            myTransform.Position = MathUtil.Lerp(from, to, t);
            yield return Wait.Frame;
            if (!(t <= 1f)) yield break;
        }
    }
}
