/*
 * Checks that the height program raises painted texels by a fixed speed each pass, stops at 1 and
 * leaves the rest at 0. Setup paints a FillSurface and hands its texture to a second texture with
 * the height material. Both run in the fill's scene, so stepping that scene runs the height passes
 * and its log receives their errors.
 */
using ColorClaim.Content.Shaders;
using ColorClaim.Engine;
using ColorClaim.Engine.Rendering;

namespace ColorClaim.Content.Tests.Shaders;

public class HeightMapProgramTests
{
    private static (FillSurface Fill, ShaderRenderTexture Height) Setup(float speed)
    {
        // Paint on the left half of a 19 x 3 surface (odd, so the vector tail runs too), a hole at (0, 0).
        var fill = new FillSurface(FillSurface.Image(19, 3, (x, y) => x + y > 0));
        fill.Dot(0.25f, 0.5f, FillSurface.Red, 0.3f);
        var material = new Material("height", ContentShaders.HeightMap);
        material.SetFloat(HeightMapParameters.IncreaseHeightSpeedProperty, speed);
        material.SetTexture(HeightMapParameters.FillTextureProperty, fill.Texture);
        var height = new ShaderRenderTexture(19, 3, RenderTextureFormat.RFloat, "height") { Material = material };
        height.Initialize();
        return (fill, height);
    }

    [Theory]
    [InlineData(300, 0.69000113f)] // the value an R32F target reaches after the same 300 single-precision adds
    [InlineData(434, 0.99820435f)]
    [InlineData(435, 1f)]          // the next step would pass 1: it stops there
    public void Height_grows_by_the_speed_each_pass_where_there_is_paint_and_nowhere_else(int passes, float expected)
    {
        var (fill, height) = Setup(0.0023f);
        var texels = fill.Texels();
        // Passes are requested in batches of at most 50: 435 becomes eight batches of 50 and one
        // of 35.
        for (int i = 0; i < passes; i += 50)
        {
            height.Update(Math.Min(50, passes - i));
            fill.Scene.Step(1f / 60f);
        }
        var values = height.ReadHeights();
        // Makes sure that paint was there at all; on a bare surface the loop below would compare
        // zeros with zeros and pass.
        Assert.Contains(values, v => v == expected);
        for (int i = 0; i < values.Length; i++)
        {
            // The top byte of a packed texel is its alpha, so this leaves out both white and the
            // see-through hole at (0, 0).
            bool paint = texels[i] != FillSurface.White && texels[i] >> 24 != 0;
            Assert.Equal(paint ? expected : 0f, values[i]);
        }
    }

    [Fact]
    public void A_height_material_without_its_fill_texture_is_an_error_naming_the_texture()
    {
        var (fill, height) = Setup(0.01f);
        // Taken away after a valid setup, so the missing texture is the one thing that can cause
        // the error.
        height.Material!.SetTexture(HeightMapParameters.FillTextureProperty, null);
        height.Update(1);
        fill.Scene.Step(1f / 60f);
        Assert.Contains(fill.Log.Messages(LogLevel.Error), m => m.Contains("'height'") && m.Contains("_FillTex"));
    }
}
