using System.Numerics;

namespace ColorClaim.Engine.Rendering;

/// <summary>
/// A camera looking along its object's forward axis. The main camera of a scene is the first live, enabled
/// camera whose object is tagged "MainCamera". Screen points are pixels of the view, origin top-left, y down.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);
    public bool Orthographic { get; set; }
    /// <summary>Half the view height in world units, for orthographic cameras.</summary>
    public float OrthographicSize { get; set; } = 5f;
    /// <summary>Vertical field of view in degrees, for perspective cameras.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;

    /// <summary>Width over height of the view the scene is shown in.</summary>
    public float Aspect => Scene.Screen.Aspect;

    public static Camera? Main => Scene.Current is { } s ? MainOf(s) : null;

    public static Camera? MainOf(Scene scene)
    {
        // Asked several times a frame: the scene's cameras are kept in a set, and the tree is searched (for the
        // first in tree order) only when more than one could be the main camera.
        var set = ComponentSet<Camera>.Of(scene);
        Camera? only = null;
        for (int i = 0; i < set.Count; i++)
        {
            var c = set[i];
            if (!IsMainCandidate(c)) continue;
            if (only is not null) return FirstInTree(scene);
            only = c;
        }
        return only;
    }

    private static bool IsMainCandidate(Camera c) => c.IsActiveAndEnabled && c.SceneObject.CompareTag(MainCameraTag);

    private static Camera? FirstInTree(Scene scene)
    {
        foreach (var c in scene.FindAll<Camera>())
            if (IsMainCandidate(c)) return c;
        return null;
    }

    protected override void OnCreate() => ComponentSet<Camera>.Of(Scene).Add(this);
    protected override void OnDestroyed() => ComponentSet<Camera>.Of(Scene).Remove(this);

    /// <summary>The ray from the camera through a screen point.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var (nx, ny) = ToNdc(screen);
        var t = Transform;
        Vector3 forward = t.Forward, right = t.Right, up = t.Up;
        if (Orthographic)
        {
            float h = OrthographicSize, w = h * Aspect;
            return new Ray(t.Position + right * (nx * w) + up * (ny * h), forward);
        }
        float tan = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
        var dir = Vector3.Normalize(forward + right * (nx * tan * Aspect) + up * (ny * tan));
        return new Ray(t.Position, dir);
    }

    /// <summary>Screen pixel of a world point, and its depth along the view (negative: behind the camera).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var t = Transform;
        var d = world - t.Position;
        float z = Vector3.Dot(d, t.Forward), x = Vector3.Dot(d, t.Right), y = Vector3.Dot(d, t.Up);
        float nx, ny;
        if (Orthographic)
        {
            nx = x / (OrthographicSize * Aspect);
            ny = y / OrthographicSize;
        }
        else
        {
            float tan = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
            nx = z == 0f ? 0f : x / (z * tan * Aspect);
            ny = z == 0f ? 0f : y / (z * tan);
        }
        var s = Scene.Screen;
        return new Vector3((nx + 1f) * 0.5f * s.Width, (1f - ny) * 0.5f * s.Height, z);
    }

    private (float x, float y) ToNdc(Vector2 screen)
    {
        var s = Scene.Screen;
        return (screen.X / s.Width * 2f - 1f, 1f - screen.Y / s.Height * 2f);
    }
}
