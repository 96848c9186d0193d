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
    private readonly GlCountKernel? computeCount;
    private uint[] readBack = [];

    public GlGraphicsDevice(GlContext gl, GlShaderLibrary? library = null, CountMethod count = CountMethod.Measure)
    {
        this.gl = gl;
        this.library = library ?? new GlShaderLibrary();
        runner = new GlPassRunner(gl);
        if (count != CountMethod.ReadBack)
        {
            computeCount = GlCountKernel.Create(gl, out var why);
            if (computeCount is null) Report("count kernel", $"counting colours by read-back: {why}", warning: false);
        }
        Counting = computeCount is null ? CountMethod.ReadBack : count == CountMethod.Compute ? CountMethod.Compute : MeasureCounting();
        if (Counting == CountMethod.ReadBack && computeCount is not null)
        {
            computeCount.Dispose();
            computeCount = null;
        }
    }

    public enum CountMethod { Measure, Compute, ReadBack }

    public string Name => "GL";

    /// <summary>How this device counts colours: Compute or ReadBack.</summary>
    public CountMethod Counting { get; }
    /// <summary>Median milliseconds of one 512 x 512 count on each path, when they were measured.</summary>
    public double ComputeCountMs { get; private set; } = double.NaN;
    public double ReadBackCountMs { get; private set; } = double.NaN;

    /// <summary>Render textures holding GPU texels here.</summary>
    public int TargetCount => targets.Count;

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
        if (texture.Format == RenderTextureFormat.RFloat)
        {
            target.Upload<float>(new float[texture.Width * texture.Height]);
            return;
        }
        target.Upload<uint>(InitialTexels.Of(texture));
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
        int n = Math.Min(kernel.Buffer("ColorsBuffer").Count, countBuffer.Count);
        if (groupsZ <= 0) { counts.Clear(); return; }
        var target = Target(texture, initialize: true);
        // A dispatch past the texture's edge counts nothing there, as on the GPU, where texelFetch outside is not counted.
        int gx = Math.Min(groupsX, target.Width / 8), gy = Math.Min(groupsY, target.Height / 8);
        var scratch = new int[n];
        CountTexels(target, colors[..(n * 4)], scratch, gx, gy);
        for (int i = 0; i < n; i++) counts[i] += scratch[i];
    }

    private void CountTexels(GlPassTarget target, ReadOnlySpan<float> colors, Span<int> counts, int groupsX, int groupsY)
    {
        if (computeCount is not null)
        {
            computeCount.Count(target.FrontTexture, colors, counts, groupsX, groupsY);
            return;
        }
        int n = colors.Length / 4;
        if (readBack.Length < target.Width * target.Height) readBack = new uint[target.Width * target.Height];
        target.Read<uint>(readBack.AsSpan(0, target.Width * target.Height));
        var table = new uint[n];
        for (int i = 0; i < n; i++)
            table[i] = PixelCounter.Pack(new Color(colors[4 * i], colors[4 * i + 1], colors[4 * i + 2], colors[4 * i + 3]).ToColor32());
        PixelCounter.Count(readBack, target.Width, target.Height, table, counts, groupsX * 8, groupsY * 8);
    }

    private CountMethod MeasureCounting()
    {
        const int side = 512, runs = 7;
        using var target = new GlPassTarget(gl, side, side, singleFloat: false);
        var texels = new uint[side * side];
        var rng = new System.Random(1);
        for (int i = 0; i < texels.Length; i++) texels[i] = rng.Next(3) switch { 0 => 0xFFFFFFFFu, 1 => 0xFF2828E6u, _ => 0xFFE65A28u };
        target.Upload<uint>(texels);
        float[] colors = [1, 1, 1, 1, 0.9f, 0.16f, 0.16f, 1, 0.16f, 0.35f, 0.9f, 1, 0, 0, 0, 1, 0.5f, 0.5f, 0.5f, 1, 0.2f, 0.8f, 0.2f, 1];
        var counts = new int[colors.Length / 4];
        double Time(Action a)
        {
            a(); // the first call pays for compiling and allocation
            var t = new double[runs];
            for (int i = 0; i < runs; i++)
            {
                var sw = Stopwatch.StartNew();
                a();
                t[i] = sw.Elapsed.TotalMilliseconds;
            }
            Array.Sort(t);
            return t[runs / 2];
        }
        ComputeCountMs = Time(() => computeCount!.Count(target.FrontTexture, colors, counts, side / 8, side / 8));
        ReadBackCountMs = Time(() =>
        {
            if (readBack.Length < texels.Length) readBack = new uint[texels.Length];
            target.Read<uint>(readBack);
            var table = new uint[counts.Length];
            for (int i = 0; i < table.Length; i++)
                table[i] = PixelCounter.Pack(new Color(colors[4 * i], colors[4 * i + 1], colors[4 * i + 2], colors[4 * i + 3]).ToColor32());
            PixelCounter.Count(readBack, side, side, table, counts, side, side);
        });
        return ComputeCountMs < ReadBackCountMs ? CountMethod.Compute : CountMethod.ReadBack;
    }

    private Span<byte> Bytes(ComputeBuffer buffer) =>
        buffers.TryGetValue(buffer.Id, out var b) ? b
            : throw new InvalidOperationException($"compute buffer {buffer.Id} was not made on the GL device");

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
        var log = Scene.Current?.Log;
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
