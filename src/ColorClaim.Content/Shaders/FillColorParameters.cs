using ColorClaim.Engine.Rendering;

namespace ColorClaim.Content.Shaders;

/// <summary>
/// The integer inputs of one fill-colour pass, made from the update material on the CPU so every device feeds its
/// program the same numbers (a GL device sets them as uniforms). Positions are in sixteenths of a texel.
/// </summary>
/// <param name="DrawMode">1: paint the brush; 0: spread.</param>
/// <param name="CenterX">Brush centre x = round(u x width x 16), clamped to +-2^20.</param>
/// <param name="CenterY">Brush centre y = round(v x height x 16), clamped to +-2^20.</param>
/// <param name="Radius">Brush radius = round(brush size x width x 16), clamped to 0..32768; brush size is in texture widths.</param>
/// <param name="RadiusSquared">Radius x Radius.</param>
/// <param name="Color">The brush colour as packed RGBA8 (R | G&lt;&lt;8 | B&lt;&lt;16 | A&lt;&lt;24).</param>
/// <param name="PassSeed">mix32(pass number, low 32 bits).</param>
public readonly record struct FillColorParameters(int DrawMode, int CenterX, int CenterY, int Radius, uint RadiusSquared,
    uint Color, uint PassSeed)
{
    public const string DrawModeProperty = "_DrawMode";
    public const string DrawColorProperty = "_DrawColor";
    public const string DrawBrushSizeProperty = "_DrawBrushSize";
    public const string DrawPosProperty = "_DrawPos";

    private const float MaxCenter = 1 << 20;
    private const float MaxRadius = 32768f;

    public static FillColorParameters From(Material material, int width, int height, long passNumber)
    {
        ArgumentNullException.ThrowIfNull(material);
        int mode = material.GetFloat(DrawModeProperty) > 0.5f ? 1 : 0;
        var pos = material.GetVector(DrawPosProperty);
        int cx = Fixed(pos.X * width * 16f, MaxCenter);
        int cy = Fixed(pos.Y * height * 16f, MaxCenter);
        // A position that is no number paints nothing: it is put far off the texture.
        if (float.IsNaN(pos.X) || float.IsNaN(pos.Y)) cx = cy = -(1 << 20);
        float size = material.GetFloat(DrawBrushSizeProperty) * width * 16f;
        int r = float.IsNaN(size) ? 0 : Fixed(size, MaxRadius);
        if (r < 0) r = 0;
        uint color = material.GetColor(DrawColorProperty).ToColor32().Packed;
        return new FillColorParameters(mode, cx, cy, r, (uint)r * (uint)r, color, ShaderHash.Mix((uint)passNumber));
    }

    private static int Fixed(float v, float limit)
    {
        if (float.IsNaN(v)) return 0;
        return (int)MathF.Round(Math.Clamp(v, -limit, limit), MidpointRounding.ToEven);
    }
}
