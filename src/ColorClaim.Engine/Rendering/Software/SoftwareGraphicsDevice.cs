/*
 * Keeps texels and buffer bytes in managed arrays and runs registered C# programs over them
 * synchronously on the calling thread. A pass goes from RunPass through State, which finds or
 * creates the texture's SoftwarePass, to the program, after which source and destination trade
 * places. Reads and kernels reach the same arrays through Texels, Values and BufferBytes, so they
 * see the result of the last completed pass. A program or kernel must be registered before a pass
 * or dispatch names it, and a buffer must be created before it is used, while a texture needs no
 * setup because its first use allocates and fills it.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace ColorClaim.Engine.Rendering.Software;

/// <summary>
/// The graphics device that runs every pass program and kernel as C# on the CPU, so the whole game runs and is tested
/// without a window. Programs are registered by shader name, kernels by shader and kernel name. Texels and buffers
/// are held per object and go with it when it is dropped.
/// </summary>
public sealed class SoftwareGraphicsDevice : IGraphicsDevice
{
    private readonly Dictionary<string, ISoftwarePassProgram> programs = new(StringComparer.Ordinal);
    private readonly Dictionary<(string Shader, string Kernel), ISoftwareKernel> kernels = new();
    /// <summary>
    /// Keys are held weakly and matched by reference. Each state refers back to its texture through
    /// SoftwarePass.Texture, which an ordinary dictionary would turn into a permanent hold on both.
    /// </summary>
    private readonly ConditionalWeakTable<ShaderRenderTexture, TextureState> textures = new();
    private readonly ConditionalWeakTable<ComputeBuffer, byte[]> buffers = new();

    public string Name => "software";

    public IEnumerable<string> PassPrograms => programs.Keys;
    public IEnumerable<(string Shader, string Kernel)> Kernels => kernels.Keys;

    public void RegisterPass(string shaderName, ISoftwarePassProgram program)
    {
        ArgumentException.ThrowIfNullOrEmpty(shaderName);
        ArgumentNullException.ThrowIfNull(program);
        // Registering a name again replaces the earlier program.
        programs[shaderName] = program;
    }

    public void RegisterKernel(string shaderName, string kernelName, ISoftwareKernel kernel)
    {
        ArgumentException.ThrowIfNullOrEmpty(shaderName);
        ArgumentException.ThrowIfNullOrEmpty(kernelName);
        ArgumentNullException.ThrowIfNull(kernel);
        kernels[(shaderName, kernelName)] = kernel;
    }

    public bool HasPassProgram(string shaderName) => programs.ContainsKey(shaderName);
    public bool HasKernel(string shaderName, string kernelName) => kernels.ContainsKey((shaderName, kernelName));

    // ----- render textures -----

    public void Initialize(ShaderRenderTexture texture)
    {
        var state = State(texture);
        Fill(texture, state);
        // The refill overwrote whatever rows the program had noted as settled, so its notes go
        // too. With no owner set, the next RunPass takes the path of a newly arrived program.
        state.Pass.ProgramState = null;
        state.Pass.StateOwner = null;
    }

    public bool RunPass(ShaderRenderTexture texture, Material material, long passNumber)
    {
        if (!programs.TryGetValue(material.ShaderName, out var program))
            throw new InvalidOperationException($"render texture '{texture.Name}': the software graphics device has no pass program for shader '{material.ShaderName}'");
        var state = State(texture);
        var pass = state.Pass;
        // Ownership is compared by instance, not by shader name. If program A runs, then B, then A
        // again, the state is cleared at both changes, so A never reads B's object or its own
        // outdated one.
        if (!ReferenceEquals(pass.StateOwner, program))
        {
            pass.ProgramState = null;
            pass.StateOwner = program;
        }
        pass.Material = material;
        pass.PassNumber = passNumber;
        // If the program throws, the swap below is skipped and Source still holds the state from
        // before the pass.
        bool changed = program.Run(pass);
        (pass.Source, pass.Destination) = (pass.Destination, pass.Source);
        (pass.SourceValues, pass.DestinationValues) = (pass.DestinationValues, pass.SourceValues);
        // The buffers have swapped even when this is false, so a program that reports no change
        // must still leave a complete state in the destination. The caller uses the result only to
        // decide whether Version grows.
        return changed;
    }

    /// <summary>
    /// The cast reinterprets the packed texels without converting them, so Color32's memory layout
    /// has to match the packing.
    /// </summary>
    public void ReadPixels(ShaderRenderTexture texture, Span<Color32> destination) =>
        MemoryMarshal.Cast<uint, Color32>(Texels(texture)).CopyTo(destination);

    public void ReadHeights(ShaderRenderTexture texture, Span<float> destination) =>
        Values(texture).CopyTo(destination);

    public void Release(ShaderRenderTexture texture) => textures.Remove(texture);

    /// <summary>The current Rgba8 texels of <paramref name="texture"/>, started as by Initialize if it never was.</summary>
    public uint[] Texels(ShaderRenderTexture texture)
    {
        if (texture.Format != RenderTextureFormat.Rgba8)
            throw new InvalidOperationException($"render texture '{texture.Name}' holds {texture.Format} texels, not colours");
        // This is the live array, not a copy. The next pass makes it the destination, so fetch it
        // again after each pass.
        return State(texture).Pass.Source;
    }

    /// <summary>The current RFloat values of <paramref name="texture"/>.</summary>
    public float[] Values(ShaderRenderTexture texture)
    {
        if (texture.Format != RenderTextureFormat.RFloat)
            throw new InvalidOperationException($"render texture '{texture.Name}' holds {texture.Format} texels, not floats");
        return State(texture).Pass.SourceValues;
    }

    private TextureState State(ShaderRenderTexture texture)
    {
        if (textures.TryGetValue(texture, out var state)) return state;
        state = new TextureState(new SoftwarePass(this, texture));
        // The texture's constructor caps the product at 1 << 26, so it fits an int.
        int n = texture.Width * texture.Height;
        if (texture.Format == RenderTextureFormat.Rgba8)
        {
            // Skipping the zeroing relies on Fill writing each texel of both buffers before the
            // state is stored.
            state.Pass.Source = GC.AllocateUninitializedArray<uint>(n);
            state.Pass.Destination = GC.AllocateUninitializedArray<uint>(n);
        }
        else
        {
            state.Pass.SourceValues = new float[n];
            state.Pass.DestinationValues = new float[n];
        }
        Fill(texture, state);
        // Stored only once filled, so a fill that throws leaves no half-made entry behind.
        textures.AddOrUpdate(texture, state);
        return state;
    }

    // Both buffers get the start, so a program may rely on untouched rows matching.
    private static void Fill(ShaderRenderTexture texture, TextureState state)
    {
        var pass = state.Pass;
        if (texture.Format == RenderTextureFormat.Rgba8)
        {
            InitialTexels.FillColors(texture, pass.Source);
            pass.Source.AsSpan().CopyTo(pass.Destination);
        }
        else
        {
            InitialTexels.FillValues(texture, pass.SourceValues);
            pass.SourceValues.AsSpan().CopyTo(pass.DestinationValues);
        }
    }

    private sealed class TextureState(SoftwarePass pass)
    {
        public SoftwarePass Pass { get; } = pass;
    }

    // ----- buffers and kernels -----

    public void CreateBuffer(ComputeBuffer buffer) => buffers.AddOrUpdate(buffer, new byte[buffer.SizeInBytes]);

    public void WriteBuffer(ComputeBuffer buffer, ReadOnlySpan<byte> data) => data.CopyTo(BufferBytes(buffer));

    /// <summary>
    /// A destination shorter than the buffer gets its leading bytes; a longer one makes AsSpan
    /// throw.
    /// </summary>
    public void ReadBuffer(ComputeBuffer buffer, Span<byte> destination) =>
        BufferBytes(buffer).AsSpan(0, destination.Length).CopyTo(destination);

    public void ReleaseBuffer(ComputeBuffer buffer) => buffers.Remove(buffer);

    /// <summary>The bytes of a live buffer made on this device.</summary>
    public byte[] BufferBytes(ComputeBuffer buffer) =>
        buffers.TryGetValue(buffer, out var bytes) ? bytes
            : throw new InvalidOperationException($"compute buffer {buffer.Id} ({buffer.Count} x {buffer.Stride} bytes) is not held by the software graphics device (released, or made on another device)");

    public void Dispatch(KernelBindings kernel, int groupsX, int groupsY, int groupsZ)
    {
        if (!kernels.TryGetValue((kernel.ShaderName, kernel.KernelName), out var program))
            throw new InvalidOperationException($"compute shader '{kernel.ShaderName}' has no kernel '{kernel.KernelName}' on the software graphics device");
        // The kernel is called once per dispatch, whatever the group counts, and has to loop over
        // the groups itself.
        program.Dispatch(new SoftwareDispatch(this, kernel, groupsX, groupsY, groupsZ));
    }
}
