/*
 * Checks how a camera is adapted to the screen shape so that it keeps the width or height of a
 * 1080 by 1920 design, or a blend of the two. Run builds a scene with the given screen and camera
 * settings, and a single step applies the adaptation before the camera is read.
 */
using System.Numerics;
using ColorClaim.Engine;
using ColorClaim.Engine.Rendering;
using ColorClaim.Game.Common;

namespace ColorClaim.Game.Tests.Common;

public class CameraConstantWidthTests
{
    private static Camera Run(int screenW, int screenH, bool ortho, float widthOrHeight, float size = 5f, float fov = 60f)
    {
        var scene = new Scene(logSink: new MemoryLogSink());
        scene.Screen.Resize(screenW, screenH);
        var obj = scene.CreateObject("camera");
        var camera = obj.AddComponent<Camera>();
        camera.Orthographic = ortho;
        camera.OrthographicSize = size;
        camera.FieldOfView = fov;
        var c = obj.AddComponent<CameraConstantWidth>();
        c.DefaultResolution = new Vector2(1080f, 1920f);
        c.WidthOrHeight = widthOrHeight;
        scene.Step(1f / 60f);
        return camera;
    }

    /// <summary>
    /// The screen ratio is 0.5 against 0.5625 in the design, so keeping the width needs 5 * 0.5625
    /// / 0.5 = 5.625, and keeping the height leaves 5. A blend of 0.5 lies midway, and values
    /// outside 0 to 1 act like the nearest end.
    /// </summary>
    [Theory]
    [InlineData(0f, 5.625f)]
    [InlineData(1f, 5f)]
    [InlineData(0.5f, 5.3125f)]
    [InlineData(-3f, 5.625f)]
    [InlineData(7f, 5f)]
    public void Orthographic_size_keeps_the_design_width_height_or_a_blend(float widthOrHeight, float expected)
    {
        var camera = Run(1080, 2160, ortho: true, widthOrHeight);
        Assert.Equal(expected, camera.OrthographicSize, 5);
    }

    /// <summary>
    /// A vertical 60 degrees shows about 35.98 horizontally at the design shape; holding that on a
    /// 1:2 screen takes 2 * atan(2 * tan(17.99)) = 66.01 degrees.
    /// </summary>
    [Theory]
    [InlineData(1080, 2160, 66.01f)]
    [InlineData(1080, 1440, 46.83f)]
    public void Perspective_field_of_view_keeps_the_design_horizontal_view(int w, int h, float expected)
    {
        var camera = Run(w, h, ortho: false, 0f);
        Assert.Equal(expected, camera.FieldOfView, 2);
        Assert.Equal(60f, Run(w, h, ortho: false, 1f).FieldOfView, 5);
    }

    [Fact]
    public void Vertical_to_horizontal_view_at_the_design_shape_is_about_35_98_degrees()
    {
        Assert.Equal(35.98f, CameraConstantWidth.CalcVerticalFov(60f, 1920f / 1080f), 2);
        // The inverse ratio undoes the conversion, so one function serves both directions.
        Assert.Equal(60f, CameraConstantWidth.CalcVerticalFov(35.98339f, 1080f / 1920f), 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Design_shape_leaves_the_camera_unchanged(bool ortho)
    {
        // Half the design resolution has the same ratio, and the ratio is what counts.
        var camera = Run(540, 960, ortho, 0f);
        Assert.Equal(5f, camera.OrthographicSize, 5);
        Assert.Equal(60f, camera.FieldOfView, 4);
    }

    [Fact]
    public void Adapts_once_and_ignores_later_screen_changes()
    {
        var scene = new Scene(logSink: new MemoryLogSink());
        scene.Screen.Resize(1080, 2160);
        var obj = scene.CreateObject("camera");
        var camera = obj.AddComponent<Camera>();
        camera.Orthographic = true;
        obj.AddComponent<CameraConstantWidth>();
        scene.Step(1f / 60f);
        // Adapting the original size to a square screen would give 2.8125, so an unchanged 5.625
        // shows that the second step did nothing.
        scene.Screen.Resize(1080, 1080);
        scene.Step(1f / 60f);
        Assert.Equal(5.625f, camera.OrthographicSize, 5);
    }
}
