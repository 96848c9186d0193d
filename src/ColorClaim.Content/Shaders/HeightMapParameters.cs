using ColorClaim.Engine.Rendering;

namespace ColorClaim.Content.Shaders;

/// <summary>The inputs of one height-map pass, made from its update material.</summary>
/// <param name="Speed">"_IncreaseHeightSpeed"; a value that is no number counts as 0.</param>
/// <param name="Fill">"_FillTex": the fill-colour texture whose paint makes the height grow.</param>
public readonly record struct HeightMapParameters(float Speed, ShaderRenderTexture Fill)
{
    public const string IncreaseHeightSpeedProperty = "_IncreaseHeightSpeed";
    public const string FillTextureProperty = ContentShaders.FillTexture;

    public static HeightMapParameters From(Material material, ShaderRenderTexture target)
    {
        ArgumentNullException.ThrowIfNull(material);
        ArgumentNullException.ThrowIfNull(target);
        float speed = material.GetFloat(IncreaseHeightSpeedProperty);
        if (float.IsNaN(speed)) speed = 0f;
        if (material.GetTexture(FillTextureProperty) is not ShaderRenderTexture fill)
            throw new InvalidOperationException($"render texture '{target.Name}': the height-map material '{material.Name}' has no render texture as '{FillTextureProperty}'");
        if (fill.Format != RenderTextureFormat.Rgba8 || fill.Width != target.Width || fill.Height != target.Height)
            throw new InvalidOperationException($"render texture '{target.Name}' ({target.Width}x{target.Height}): '{FillTextureProperty}' must be an Rgba8 texture of the same size, '{fill.Name}' is {fill.Format} {fill.Width}x{fill.Height}");
        return new HeightMapParameters(speed, fill);
    }
}
