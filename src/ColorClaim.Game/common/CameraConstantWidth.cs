using System.Numerics;
using ColorClaim.Engine;
using ColorClaim.Engine.Rendering;

namespace ColorClaim.Game.Common;

/// <summary>
/// Keeps the view framed for the design resolution on any screen shape, once, on its first frame: the design width
/// (<see cref="WidthOrHeight"/> 0), the design height (1) or a blend, through the orthographic size or the vertical
/// field of view.
/// </summary>
public class CameraConstantWidth : Component
{
    private const float DegToRad = 0.017453292f;
    private const float RadToDeg = 57.29578f;

    public Vector2 DefaultResolution = new(1080f, 1920f);
    public float WidthOrHeight;

    private Camera? componentCamera;
    private float initialSize;
    private float targetAspect;
    private float initialFov;
    private float horizontalFov = 120f;

    protected override void OnFirstFrame()
    {
        componentCamera = GetComponent<Camera>();
        if (componentCamera is null)
        {
            Scene.Log.Error($"CameraConstantWidth on '{Name}' has no Camera beside it");
            return;
        }
        initialSize = componentCamera.OrthographicSize;
        targetAspect = DefaultResolution.X / DefaultResolution.Y;
        initialFov = componentCamera.FieldOfView;
        horizontalFov = CalcVerticalFov(initialFov, 1f / targetAspect);
        SetAspects();
    }

    /// <summary>The vertical field of view (degrees) that shows <paramref name="hFovInDeg"/> horizontally at an aspect.</summary>
    public static float CalcVerticalFov(float hFovInDeg, float aspectRatio)
    {
        float hFovInRads = hFovInDeg * DegToRad;
        float vFovInRads = 2f * MathF.Atan(MathF.Tan(hFovInRads * 0.5f) / aspectRatio);
        return vFovInRads * RadToDeg;
    }

    private void SetAspects()
    {
        var camera = componentCamera!;
        float aspect = camera.Aspect;
        if (camera.Orthographic)
        {
            float constantWidthSize = initialSize * (targetAspect / aspect);
            camera.OrthographicSize = MathUtil.Lerp(constantWidthSize, initialSize, WidthOrHeight);
        }
        else
        {
            float constantWidthFov = CalcVerticalFov(horizontalFov, aspect);
            camera.FieldOfView = MathUtil.Lerp(constantWidthFov, initialFov, WidthOrHeight);
        }
    }
}
