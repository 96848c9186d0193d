using System.Diagnostics;
using System.Runtime.InteropServices;
using ColorClaim.Engine.Rendering;
using Silk.NET.OpenGL;
using ShaderType = Silk.NET.OpenGL.ShaderType;

namespace ColorClaim.Engine.Desktop.Gl;

/// <summary>
/// The graphics device on the window's GL context: render textures as ping-pong texture pairs updated by the GLSL
/// twins of the pass programs, and the colour-counting kernel as a compute shader or a read-back with a CPU count,
/// whichever measured faster on this driver when the device was made. Buffers of the counting kernel live in
/// memory: the kernel uploads the table and reads the counts back in the same call.
/// </summary>
public sealed class GlGraphicsDevice : IGraphicsDevice, IDisposable
{
    public const string CountShader = "ColorClaim/ColorCount";
    public const string CountKernel = "CSMain";
    /// <summary>Sampler of a pass program that holds the texture's texels before the pass.</summary>
    public const string PreviousTexels = "_PrevTex";
    public const string PassNumberUniform = "_PassNumber";
    public const string SizeUniform = "_TexSize";

    private readonly GlContext gl;
    private readonly GlShaderLibrary library;
    private readonly GlPassRunner runner;
    private readonly Dictionary<int, GlPassTarget> targets = new();
    private readonly Dictionary<string, GlProgram?> programs = new();
    private readonly Dictionary<int, byte[]> buffers = new();
    private readonly HashSet<string> reported = new();
    private GlCountKernel? computeCount;
    private uint[] readBack = [];

    public GlGraphicsDevice(GlContext gl, GlShaderLibrary? library = null, CountMethod count = CountMethod.Measure, Logger? log = null)
    {
        this.gl = gl;
        Log = log;
        this.library = library ?? new GlShaderLibrary();
        runner = new GlPassRunner(gl);
        requestedCount = count;
    }

    // Compiling the counting kernel and timing it against read-back takes a good part of a second on a software
    // rasteriser: it is done when the first count is asked for, not when the window opens.
    private readonly CountMethod requestedCount;
    private CountMethod? counting;

    private void DecideCounting()
    {
        if (counting is not null) return;
        if (requestedCount != CountMethod.ReadBack)
        {
            computeCount = GlCountKernel.Create(gl, library, CountShader, out var why);
            if (computeCount is null) Report("count kernel", $"counting colours by read-back: {why}", warning: false);
        }
        counting = computeCount is null ? CountMethod.ReadBack : requestedCount == CountMethod.Compute ? CountMethod.Compute : MeasureCounting();
        if (counting == CountMethod.ReadBack && computeCount is not null)
        {
            computeCount.Dispose();
            computeCount = null;
        }
    }

    public enum CountMethod { Measure, Compute, ReadBack }

    public string Name => "GL";

    /// <summary>Where a missing or failing GLSL program is reported, once per shader.</summary>
    public Logger? Log { get; set; }

    /// <summary>The bytes of a buffer; by default this device's own, another device's when buffers are shared.</summary>
    public Func<ComputeBuffer, byte[]>? SharedBuffers { get; set; }

    /// <summary>How this device counts colours: Compute or ReadBack.</summary>
    public CountMethod Counting
    {
        get
        {
            DecideCounting();
            return counting!.Value;
        }
    }
    /// <summary>Median milliseconds of one 512 x 512 count on each path, when they were measured.</summary>
    public double ComputeCountMs { get; private set; } = double.NaN;
    public double ReadBackCountMs { get; private set; } = double.NaN;

    /// <summary>Render textures holding GPU texels here.</summary>
    public int TargetCount => targets.Count;

    /// <summary>
    /// Sets a program's own uniforms from the pass's material, texture and number, after the material's floats,
    /// colours, vectors and textures have gone to the uniforms of the same names. Content programs whose inputs
    /// are derived on the CPU (integers, seeds) register one here, so every device is fed the same numbers.
    /// </summary>
    public delegate void PassInputs(Material material, ShaderRenderTexture texture, long passNumber, IPassUniforms uniforms);

    private readonly Dictionary<string, PassInputs> inputs = new(StringComparer.Ordinal);

    public void SetPassInputs(string shaderName, PassInputs setter) => inputs[shaderName] = setter;

    /// <summary>A texture this device cannot reach (another device's), given to a program that samples it.</summary>
    public Func<ShaderRenderTexture, uint>? ForeignTexture { get; set; }
    /// <summary>GPU copy of an engine texture a program samples.</summary>
    public Func<Rendering.Texture2D, uint>? UploadedTexture { get; set; }

    public bool HasPassProgram(string shaderName) => Program(shaderName) is not null;

    public bool HasKernel(string shaderName, string kernelName) => shaderName == CountShader && kernelName == CountKernel;

    /// <summary>The GL texture with a render texture's latest texels, or 0 when this device holds none for it.</summary>
    public uint TextureOf(ShaderRenderTexture texture) => targets.TryGetValue(texture.Id, out var t) ? t.FrontTexture : 0;

    public bool Holds(ShaderRenderTexture texture) => targets.ContainsKey(texture.Id);

    public void Initialize(ShaderRenderTexture texture)
    {
        var target = Target(texture);
        if (texture.Format == RenderTextureFormat.RFloat) target.Upload<float>(InitialTexels.Values(texture));
        else target.Upload<uint>(InitialTexels.Colors(texture));
    }

    /// <summary>Starts a texture from given texels (packed RGBA8 or floats by format), e.g. another device's.</summary>
    public void Load<T>(ShaderRenderTexture texture, ReadOnlySpan<T> texels) where T : unmanaged => Target(texture).Upload(texels);

    public bool RunPass(ShaderRenderTexture texture, Material material, long passNumber)
    {
        var program = Program(material.ShaderName)
            ?? throw new InvalidOperationException($"render texture '{texture.Name}': no GL pass program for shader '{material.ShaderName}'");
        if (!targets.TryGetValue(texture.Id, out var target)) { Initialize(texture); target = targets[texture.Id]; }
        runner.Run(target, program, PreviousTexels, u =>
        {
            u.UInt(PassNumberUniform, unchecked((uint)passNumber));
            u.IVec2(SizeUniform, texture.Width, texture.Height);
            Bind(u, material, texture);
            if (inputs.TryGetValue(material.ShaderName, out var set)) set(material, texture, passNumber, u);
        });
        // Telling whether any texel changed would cost a read-back; renderers re-upload nothing from here anyway.
        return true;
    }

    private void Bind(GlUniforms u, Material material, ShaderRenderTexture self)
    {
        foreach (var (name, type) in u.Program.UniformTypes)
        {
            if (name is PreviousTexels or PassNumberUniform or SizeUniform) continue;
            switch (type)
            {
                case UniformType.Float:
                    u.Float(name, material.GetFloat(name));
                    break;
                case UniformType.FloatVec4:
                    if (material.Colors.TryGetValue(name, out var c)) u.Vec4(name, c.r, c.g, c.b, c.a);
                    else { var v = material.GetVector(name); u.Vec4(name, v.X, v.Y, v.Z, v.W); }
                    break;
                case UniformType.Int:
                    u.Int(name, (int)material.GetFloat(name));
                    break;
                case UniformType.Sampler2D:
                    u.Texture(name, TextureFor(material.GetTexture(name), self, name));
                    break;
            }
        }
    }

    private uint TextureFor(object? value, ShaderRenderTexture self, string slot) => value switch
    {
        ShaderRenderTexture rt when ReferenceEquals(rt, self) => throw new InvalidOperationException($"render texture '{self.Name}' samples itself as '{slot}'; its previous texels are '{PreviousTexels}'"),
        ShaderRenderTexture rt when targets.TryGetValue(rt.Id, out var t) => t.FrontTexture,
        ShaderRenderTexture rt => ForeignTexture?.Invoke(rt) ?? 0,
        Rendering.Texture2D tex => UploadedTexture?.Invoke(tex) ?? 0,
        _ => 0,
    };

    public void ReadPixels(ShaderRenderTexture texture, Span<Color32> destination) =>
        Target(texture, initialize: true).Read(MemoryMarshal.Cast<Color32, uint>(destination));

    public void ReadHeights(ShaderRenderTexture texture, Span<float> destination) =>
        Target(texture, initialize: true).Read(destination);

    /// <summary>Packed RGBA8 texels, row 0 at the bottom.</summary>
    public void ReadTexels(ShaderRenderTexture texture, Span<uint> destination) => Target(texture, initialize: true).Read(destination);

    public void Release(ShaderRenderTexture texture)
    {
        if (targets.Remove(texture.Id, out var t)) t.Dispose();
    }

    public void CreateBuffer(ComputeBuffer buffer) => buffers[buffer.Id] = new byte[buffer.SizeInBytes];

    public void WriteBuffer(ComputeBuffer buffer, ReadOnlySpan<byte> data) => data.CopyTo(Bytes(buffer));

    public void ReadBuffer(ComputeBuffer buffer, Span<byte> destination) => Bytes(buffer)[..destination.Length].CopyTo(destination);

    public void ReleaseBuffer(ComputeBuffer buffer) => buffers.Remove(buffer.Id);

    public void Dispatch(KernelBindings kernel, int groupsX, int groupsY, int groupsZ)
    {
        if (!HasKernel(kernel.ShaderName, kernel.KernelName))
            throw new InvalidOperationException($"compute shader '{kernel.ShaderName}' has no kernel '{kernel.KernelName}' on the GL device");
        var texture = kernel.Texture("InputImage");
        var colors = MemoryMarshal.Cast<byte, float>(Bytes(kernel.Buffer("ColorsBuffer")));
        var countBuffer = kernel.Buffer("ColorsCountBuffer");
        var counts = MemoryMarshal.Cast<byte, int>(Bytes(countBuffer));
        int n = kernel.Buffer("ColorsBuffer").Count;
        if (countBuffer.Count < n || colors.Length < n * 4)
            throw new InvalidOperationException($"kernel '{kernel.KernelName}': 'ColorsCountBuffer' holds {countBuffer.Count} counts for {n} colours");
        if (groupsX <= 0 || groupsY <= 0 || groupsZ <= 0 || n == 0) return;
        var target = Target(texture, initialize: true);
        var scratch = new int[n];
        CountTexels(target, colors[..(n * 4)], scratch, groupsX, groupsY, groupsZ);
        for (int i = 0; i < n; i++) counts[i] += scratch[i];
    }

    // Groups past the texture's edge count nothing there; each z layer counts again, as GPU threads would.
    private void CountTexels(GlPassTarget target, ReadOnlySpan<float> colors, Span<int> counts, int groupsX, int groupsY, int groupsZ)
    {
        DecideCounting();
        if (computeCount is not null)
        {
            computeCount.Count(target.FrontTexture, target.Width, target.Height, colors, counts, groupsX, groupsY, groupsZ);
            return;
        }
        ReadBackCount(target, colors, counts, (int)Math.Min((long)groupsX * 8, target.Width), (int)Math.Min((long)groupsY * 8, target.Height));
        for (int i = 0; i < colors.Length / 4; i++) counts[i] *= groupsZ;
    }

    private void ReadBackCount(GlPassTarget target, ReadOnlySpan<float> colors, Span<int> counts, int cols, int rows)
    {
        if (readBack.Length < target.Width * target.Height) readBack = new uint[target.Width * target.Height];
        target.Read<uint>(readBack.AsSpan(0, target.Width * target.Height));
        var table = new uint[colors.Length / 4];
        for (int i = 0; i < table.Length; i++)
            table[i] = new Color(colors[4 * i], colors[4 * i + 1], colors[4 * i + 2], colors[4 * i + 3]).ToColor32().Packed;
        PixelCounter.Count(readBack, target.Width, target.Height, table, counts, cols, rows);
    }

    private CountMethod MeasureCounting()
    {
        const int side = 512, runs = 7;
        using var target = new GlPassTarget(gl, side, side, singleFloat: false);
        var texels = new uint[side * side];
        // Three colours in a scattered pattern, as mid-way through a level.
        for (int i = 0; i < texels.Length; i++) texels[i] = ((uint)i * 2654435761u >> 30) switch { 0 => 0xFF2828E6u, 1 => 0xFFE65A28u, _ => 0xFFFFFFFFu };
        target.Upload<uint>(texels);
        float[] colors = [1, 1, 1, 1, 0.9f, 0.16f, 0.16f, 1, 0.16f, 0.35f, 0.9f, 1, 0, 0, 0, 1, 0.5f, 0.5f, 0.5f, 1, 0.2f, 0.8f, 0.2f, 1];
        var counts = new int[colors.Length / 4];
        var kernel = computeCount!;
        ComputeCountMs = MedianMs(runs, () => kernel.Count(target.FrontTexture, side, side, colors, counts, side / 8, side / 8));
        ReadBackCountMs = MedianMs(runs, () => ReadBackCount(target, colors, counts, side, side));
        return ComputeCountMs < ReadBackCountMs ? CountMethod.Compute : CountMethod.ReadBack;
    }

    /// <summary>Median wall time of <paramref name="runs"/> calls, after one call that pays for first use.</summary>
    public static double MedianMs(int runs, Action work)
    {
        work();
        var t = new double[runs];
        for (int i = 0; i < runs; i++)
        {
            long start = Stopwatch.GetTimestamp();
            work();
            t[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Array.Sort(t);
        return t[runs / 2];
    }

    private Span<byte> Bytes(ComputeBuffer buffer) =>
        SharedBuffers is { } shared ? shared(buffer)
        : buffers.TryGetValue(buffer.Id, out var b) ? b
        : throw new InvalidOperationException($"compute buffer {buffer.Id} was not made on the GL device");

    /// <summary>Waits until the GPU has done everything asked of it (for timing).</summary>
    public void Finish() => gl.Api.Finish();

    private GlPassTarget Target(ShaderRenderTexture texture, bool initialize = false)
    {
        if (targets.TryGetValue(texture.Id, out var t)) return t;
        t = new GlPassTarget(gl, texture.Width, texture.Height, texture.Format == RenderTextureFormat.RFloat);
        targets[texture.Id] = t;
        if (initialize) Initialize(texture);
        return t;
    }

    /// <summary>The built program of a shader, or null when it has no GLSL here or it failed to build (logged once).</summary>
    public GlProgram? Program(string shaderName)
    {
        if (programs.TryGetValue(shaderName, out var known)) return known;
        GlProgram? built = null;
        var source = library.Source(shaderName, "frag");
        if (source is null)
            Report(shaderName, $"shader '{shaderName}' has no GLSL pass program ({GlShaderLibrary.FileName(shaderName, "frag")} in {library.Directory})", warning: false);
        else
        {
            built = GlProgram.Build(gl, shaderName, [(ShaderType.VertexShader, GlPassRunner.FullTargetVertex), (ShaderType.FragmentShader, source)], out var log);
            if (built is null) Report(shaderName, $"GL pass program of shader '{shaderName}' failed, its texture runs on the software device: {log}", warning: true);
        }
        programs[shaderName] = built;
        return built;
    }

    private void Report(string key, string message, bool warning)
    {
        if (!reported.Add(key)) return;
        var log = Log ?? Scene.Current?.Log;
        if (log is null) return;
        if (warning) log.Warning(message);
        else log.Info(message);
    }

    public void Dispose()
    {
        foreach (var t in targets.Values) t.Dispose();
        targets.Clear();
        foreach (var p in programs.Values) p?.Dispose();
        programs.Clear();
        computeCount?.Dispose();
        runner.Dispose();
    }
}
