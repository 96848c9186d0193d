using ColorClaim.Engine.Rendering.Software;

namespace ColorClaim.Content.Shaders;

/// <summary>
/// The height-map pass on an RFloat texture: where the fill texel at the same (x, y) is paint (alpha != 0 and not
/// white 0xFFFFFFFF), h' = clamp(h + Speed, 0, 1) in 32-bit float; elsewhere h' = h. A float texture keeps steps far
/// below a byte's 1/255, so a speed of 0.0023 a pass grows. GLSL twin: the same single add and clamp on an R32F target.
/// </summary>
public sealed class HeightMapProgram : ISoftwarePassProgram
{
    public bool Run(SoftwarePass pass)
    {
        var p = HeightMapParameters.From(pass.Material, pass.Texture);
        var fill = pass.Device.Texels(p.Fill);
        var src = pass.SourceValues;
        var dst = pass.DestinationValues;
        int w = pass.Width;
        int changed = 0;
        Parallel.For(0, pass.Height, y =>
        {
            bool any = false;
            int row = y * w;
            for (int i = row; i < row + w; i++)
            {
                float v = src[i];
                uint c = fill[i];
                float n = c != FillColorProgram.White && c >> 24 != 0 ? Math.Clamp(v + p.Speed, 0f, 1f) : v;
                dst[i] = n;
                any |= n != v;
            }
            if (any) Volatile.Write(ref changed, 1);
        });
        return changed != 0;
    }
}
