using System.Diagnostics.CodeAnalysis;
using ColorClaim.Engine.Rendering.Software;

namespace ColorClaim.Engine.Rendering;

/// <summary>
/// The GPU programs a game registers, each once, by name. Devices take what they run from here: the software
/// device the C# twins, a GL device the GLSL ones, a window's renderer the surface programs. A scene that draws
/// keeps its registry as a service (<see cref="GraphicsDevices.Use"/>).
/// </summary>
public sealed class GpuPrograms
{
    private readonly Dictionary<string, GpuProgram> programs = new(StringComparer.Ordinal);

    public IEnumerable<GpuProgram> All => programs.Values;

    /// <summary>Adds <paramref name="program"/>; a second program of the same name is an error.</summary>
    public GpuPrograms Register(GpuProgram program)
    {
        ArgumentNullException.ThrowIfNull(program);
        if (!programs.TryAdd(program.Name, program))
            throw new ArgumentException($"a GPU program named '{program.Name}' is registered already", nameof(program));
        return this;
    }

    public bool TryGet(string name, [NotNullWhen(true)] out GpuProgram? program) => programs.TryGetValue(name, out program);

    public GpuKernel? Kernel(string shaderName, string kernelName) =>
        programs.TryGetValue(shaderName, out var p) ? p.Kernel(kernelName) : null;

    /// <summary>Adds the C# twin of every pass and kernel to <paramref name="device"/>.</summary>
    public SoftwareGraphicsDevice RegisterSoftware(SoftwareGraphicsDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        foreach (var p in programs.Values)
        {
            if (p.Pass is { } pass) device.RegisterPass(p.Name, pass);
            foreach (var k in p.Kernels) device.RegisterKernel(p.Name, k.Name, k.Software);
        }
        return device;
    }

    /// <summary>A software device with every registered twin.</summary>
    public SoftwareGraphicsDevice CreateSoftwareDevice() => RegisterSoftware(new SoftwareGraphicsDevice());
}
