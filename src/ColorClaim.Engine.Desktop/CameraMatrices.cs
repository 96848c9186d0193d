using System.Numerics;
using ColorClaim.Engine.Rendering;

namespace ColorClaim.Engine.Desktop;

/// <summary>
/// View and projection matrices (System.Numerics row-vector convention) that put a world point on exactly the
/// pixel <see cref="Camera.WorldToScreenPoint"/> names. The engine's world is left-handed and GL's clip space
/// is too (x right, y up, depth into the screen), so nothing is mirrored; but front faces, counter-clockwise
/// when seen from outside in the engine's numbers, land clockwise on the screen: cull GL's front faces.
/// </summary>
public static class CameraMatrices
{
    /// <summary>World to camera space: x along the camera's right, y up, z forward.</summary>
    public static Matrix4x4 View(Camera camera)
    {
        var t = camera.Transform;
        Vector3 r = t.Right, u = t.Up, f = t.Forward, p = t.Position;
        return new Matrix4x4(
            r.X, u.X, f.X, 0,
            r.Y, u.Y, f.Y, 0,
            r.Z, u.Z, f.Z, 0,
            -Vector3.Dot(p, r), -Vector3.Dot(p, u), -Vector3.Dot(p, f), 1);
    }

    /// <summary>Camera space to GL clip space for a view of the given aspect (width over height).</summary>
    public static Matrix4x4 Projection(Camera camera, float aspect)
    {
        float n = camera.NearClip, f = camera.FarClip;
        if (!(f > n)) f = n + 1f;
        if (camera.Orthographic)
        {
            float h = camera.OrthographicSize;
            return new Matrix4x4(
                1f / (h * aspect), 0, 0, 0,
                0, 1f / h, 0, 0,
                0, 0, 2f / (f - n), 0,
                0, 0, -(f + n) / (f - n), 1);
        }
        float tan = MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f);
        return new Matrix4x4(
            1f / (tan * aspect), 0, 0, 0,
            0, 1f / tan, 0, 0,
            0, 0, (f + n) / (f - n), 1,
            0, 0, -2f * f * n / (f - n), 0);
    }

    /// <summary>Where a world point lands in a view of the given pixel size, through the matrices above.</summary>
    public static Vector2 ToViewPixel(Vector3 world, Matrix4x4 viewProjection, int width, int height)
    {
        var c = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        float nx = c.X / c.W, ny = c.Y / c.W;
        return new Vector2((nx + 1f) * 0.5f * width, (1f - ny) * 0.5f * height);
    }
}
