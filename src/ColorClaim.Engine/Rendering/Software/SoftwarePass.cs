namespace ColorClaim.Engine.Rendering.Software;

/// <summary>
/// One pass as a software program sees it: the texture, the material it was requested with, its running number, and
/// the source and destination buffers (uint RGBA8 texels packed R | G&lt;&lt;8 | B&lt;&lt;16 | A&lt;&lt;24, or floats).
/// Rows run bottom to top, index = y x width + x. The destination holds the state before the source: a program that
/// leaves rows untouched must know they are stale, which is what <see cref="ProgramState"/> is for.
/// </summary>
public sealed class SoftwarePass
{
    internal SoftwarePass(SoftwareGraphicsDevice device, ShaderRenderTexture texture)
    {
        Device = device;
        Texture = texture;
    }

    public SoftwareGraphicsDevice Device { get; }
    public ShaderRenderTexture Texture { get; }
    public int Width => Texture.Width;
    public int Height => Texture.Height;
    public Material Material { get; internal set; } = null!;
    public long PassNumber { get; internal set; }

    /// <summary>Rgba8 texels before the pass.</summary>
    public uint[] Source { get; internal set; } = [];
    /// <summary>Rgba8 texels after the pass.</summary>
    public uint[] Destination { get; internal set; } = [];
    /// <summary>RFloat values before the pass.</summary>
    public float[] SourceValues { get; internal set; } = [];
    /// <summary>RFloat values after the pass.</summary>
    public float[] DestinationValues { get; internal set; } = [];

    /// <summary>
    /// Whatever the program keeps between passes of this texture (which rows are settled, say). It is cleared when the
    /// texture is initialised or another program runs on it, and then both buffers must be assumed to differ.
    /// </summary>
    public object? ProgramState { get; set; }

    internal ISoftwarePassProgram? StateOwner { get; set; }
}
