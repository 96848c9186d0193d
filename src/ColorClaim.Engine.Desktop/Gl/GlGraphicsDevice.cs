using System.Diagnostics;
using System.Runtime.InteropServices;
using ColorClaim.Engine.Rendering;
using Silk.NET.OpenGL;
using ShaderType = Silk.NET.OpenGL.ShaderType;

namespace ColorClaim.Engine.Desktop.Gl;

/// <summary>
/// The graphics device on the window's GL context: render textures as ping-pong texture pairs updated by the GLSL
/// twins of the registered pass programs, and the registered kernels as compute shaders where the driver has
/// them. Buffers live in memory: a kernel uploads them and reads the ones it writes back in the same call. A
/// kernel this device does not run (no compute here, or read-back chosen) is left to the software device by the
/// window's device, which reads the textures back for it.
/// </summary>
public sealed class GlGraphicsDevice : IGraphicsDevice, IDisposable
{
    /// <summary>Sampler of a pass program that holds the texture's texels before the pass.</summary>
    public const string PreviousTexels = "_PrevTex";
    public const string PassNumberUniform = "_PassNumber";
    public const string SizeUniform = "_TexSize";

    private readonly GlContext gl;
    private readonly GpuPrograms registered;
    private readonly GlPassRunner runner;
    private readonly Dictionary<int, GlPassTarget> targets = new();
    private readonly Dictionary<string, GlProgram?> programs = new();
    private readonly Dictionary<(string, string), GlKernel?> kernels = new();
    private readonly Dictionary<int, byte[]> buffers = new();
    private readonly HashSet<string> reported = new();
    private readonly CountMethod requestedCount;

    public GlGraphicsDevice(GlContext gl, GpuPrograms programs, CountMethod count = CountMethod.Measure, Logger? log = null)
    {
        this.gl = gl;
        Log = log;
        registered = programs;
        runner = new GlPassRunner(gl);
        requestedCount = count;
    }

    /// <summary>How kernels run: on this device (Compute), read back for the software device (ReadBack), or by
    /// whichever the window's device measures faster here on a kernel's first dispatch (Measure).</summary>
    public enum CountMethod { Measure, Compute, ReadBack }

    public string Name => "GL";

    /// <summary>Where a missing or failing GLSL program is reported, once per shader.</summary>
    public Logger? Log { get; set; }

    /// <summary>The bytes of a buffer; by default this device's own, another device's when buffers are shared.</summary>
    public Func<ComputeBuffer, byte[]>? SharedBuffers { get; set; }

    /// <summary>How this device runs kernels: Compute or ReadBack, or Measure until the window's device has timed one.</summary>
    public CountMethod Counting =>
        requestedCount == CountMethod.ReadBack || !gl.HasCompute ? CountMethod.ReadBack
        : requestedCount == CountMethod.Compute ? CountMethod.Compute
        : measuredCompute is { } compute ? (compute ? CountMethod.Compute : CountMethod.ReadBack) : CountMethod.Measure;

    private bool? measuredCompute;

    /// <summary>Records what the window's device measured for a kernel: later kernels follow it without timing.</summary>
    public void Measured(bool computeFaster, double computeMs, double readBackMs)
    {
        measuredCompute = computeFaster;
        ComputeCountMs = computeMs;
        ReadBackCountMs = readBackMs;
    }

    /// <summary>Median milliseconds of the measured kernel on each path, once measured.</summary>
    public double ComputeCountMs { get; private set; } = double.NaN;
    public double ReadBackCountMs { get; private set; } = double.NaN;

    /// <summary>Render textures holding GPU texels here.</summary>
    public int TargetCount => targets.Count;

    /// <summary>A texture this device cannot reach (another device's), given to a program that samples it.</summary>
    public Func<ShaderRenderTexture, uint>? ForeignTexture { get; set; }
    /// <summary>GPU copy of an engine texture a program samples.</summary>
    public Func<Rendering.Texture2D, uint>? UploadedTexture { get; set; }

    public bool HasPassProgram(string shaderName) => Program(shaderName) is not null;

    /// <summary>True when this device runs the kernel itself: it is registered with GLSL, builds here, and kernels
    /// are not left to read-back.</summary>
    public bool HasKernel(string shaderName, string kernelName) => Counting != CountMethod.ReadBack && Kernel(shaderName, kernelName) is not null;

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
            if (registered.TryGet(material.ShaderName, out var registeredProgram)) registeredProgram.PassInputs?.Invoke(material, texture, passNumber, u);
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
        var program = Kernel(kernel.ShaderName, kernel.KernelName)
            ?? throw new InvalidOperationException($"compute shader '{kernel.ShaderName}' has no kernel '{kernel.KernelName}' on the GL device");
        var registeredKernel = registered.Kernel(kernel.ShaderName, kernel.KernelName)!;
        var layout = registeredKernel.Layout;
        registeredKernel.Validate?.Invoke(kernel);
        var textures = new uint[layout.Textures.Count];
        int width = 0, height = 0;
        for (int i = 0; i < textures.Length; i++)
        {
            var t = Target(kernel.Texture(layout.Textures[i]), initialize: true);
            textures[i] = t.FrontTexture;
            if (i == 0) (width, height) = (t.Width, t.Height);
        }
        program.Run(textures, width, height, name => BytesMemory(kernel.Buffer(name)), groupsX, groupsY, groupsZ);
    }

    private GlKernel? Kernel(string shaderName, string kernelName)
    {
        if (kernels.TryGetValue((shaderName, kernelName), out var known)) return known;
        GlKernel? built = null;
        if (registered.Kernel(shaderName, kernelName) is { } k)
        {
            built = GlKernel.Create(gl, shaderName, k, out var why);
            if (built is null) Report($"{shaderName}/{kernelName}", $"kernel '{kernelName}' of '{shaderName}' runs on the software device: {why}", warning: false);
        }
        kernels[(shaderName, kernelName)] = built;
        return built;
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

    private Span<byte> Bytes(ComputeBuffer buffer) => BytesMemory(buffer).Span;

    private Memory<byte> BytesMemory(ComputeBuffer buffer) =>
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
        var source = registered.TryGet(shaderName, out var p) ? p.PassGlsl : null;
        if (source is null)
            Report(shaderName, $"shader '{shaderName}' has no GLSL pass program registered", warning: false);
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
        foreach (var k in kernels.Values) k?.Dispose();
        kernels.Clear();
        runner.Dispose();
    }
}
