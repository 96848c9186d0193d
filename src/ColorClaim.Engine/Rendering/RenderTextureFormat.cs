namespace ColorClaim.Engine.Rendering;

/// <summary>Texel format of a <see cref="ShaderRenderTexture"/>.</summary>
public enum RenderTextureFormat
{
    /// <summary>Four bytes per texel, read back as <see cref="Color32"/>.</summary>
    Rgba8,
    /// <summary>One 32-bit float per texel, for values finer than a byte step (a height map).</summary>
    RFloat,
}
