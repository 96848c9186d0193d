using ColorClaim.Engine.Rendering.Software;

namespace ColorClaim.Engine.Rendering;

/// <summary>
/// Sets a pass program's own inputs from the pass's material, texture and number, after the material's floats,
/// colours, vectors and textures have gone to the inputs of the same names. Programs whose inputs are derived on
/// the CPU (integers, seeds) give one, so every device is fed the same numbers.
/// </summary>
public delegate void PassInputs(Material material, ShaderRenderTexture texture, long passNumber, IPassUniforms uniforms);

/// <summary>
/// One GPU program, registered once by the content that owns it (<see cref="GpuPrograms"/>): the name materials
/// and compute shaders know it by, and what each device needs to run it. A pass program has a C# twin for the
/// software device and a GLSL fragment stage for a GL one, which write the same bytes; a compute shader lists its
/// kernels; a surface program is drawn by a window only.
/// </summary>
public sealed class GpuProgram
{
    public GpuProgram(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    public string Name { get; }

    /// <summary>The C# twin of a render-texture pass.</summary>
    public ISoftwarePassProgram? Pass { get; init; }

    /// <summary>GLSL 330 fragment stage of the pass; it samples the texels before the pass as "_PrevTex".</summary>
    public string? PassGlsl { get; init; }

    /// <summary>Inputs of the pass derived on the CPU, the same on every device.</summary>
    public PassInputs? PassInputs { get; init; }

    /// <summary>The kernels of a compute shader of this name.</summary>
    public IReadOnlyList<GpuKernel> Kernels { get; init; } = [];

    /// <summary>How a window draws renderers whose material names this program.</summary>
    public SurfaceProgram? Surface { get; init; }

    public GpuKernel? Kernel(string kernelName)
    {
        foreach (var k in Kernels)
            if (k.Name == kernelName) return k;
        return null;
    }

    public override string ToString() => Name;
}

/// <summary>
/// A kernel of a compute shader: its C# twin, its GLSL 430 compute source (null: software only), where the
/// bindings go in that source, and the check of a dispatch's bindings every device makes before running it (a
/// GPU would write past a buffer that is too short instead of failing).
/// </summary>
public sealed record GpuKernel(string Name, ISoftwareKernel Software, string? Glsl, KernelLayout Layout, Action<KernelBindings>? Validate = null);

/// <summary>
/// Where a kernel's bindings go in its GLSL: each texture to the sampler of its name (units in list order), each
/// buffer to the storage block binding given, and the size of the first texture to <see cref="SizeUniform"/>.
/// Buffers marked written are read back after the dispatch; the others are only uploaded.
/// </summary>
public sealed record KernelLayout(IReadOnlyList<string> Textures, IReadOnlyList<KernelBuffer> Buffers, string? SizeUniform = null);

/// <summary>One storage buffer of a kernel: its binding name, its block binding point and whether the kernel writes it.</summary>
public readonly record struct KernelBuffer(string Name, int Binding, bool Written);

/// <summary>
/// A surface a window draws as a grid over the top of its renderer's mesh, raised by a height texture and coloured
/// by a colour texture, and the mesh's other faces lit. The material names the two textures and the grid's density;
/// the floats listed go to the GLSL uniforms of the same names. The window's surface renderer sets the rest of the
/// stages' inputs itself and says which.
/// </summary>
public sealed record SurfaceProgram(string VertexGlsl, string FragmentGlsl, string ColorTexture, string HeightTexture,
    string Tessellation, IReadOnlyList<string> Floats);
