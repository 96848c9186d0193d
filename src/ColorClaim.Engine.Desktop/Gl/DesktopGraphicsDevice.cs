using System.Diagnostics;
using ColorClaim.Engine.Rendering;
using ColorClaim.Engine.Rendering.Software;

namespace ColorClaim.Engine.Desktop.Gl;

/// <summary>Where the window runs render-texture passes.</summary>
public enum PassPlacement
{
    /// <summary>Per texture size, on whichever device ran a sample pass faster here.</summary>
    Auto,
    Gl,
    Software,
}

/// <summary>
/// The window's graphics device: each render texture lives on the GL device or the software one, chosen per texture
/// size by timing both on a sample pass when that size is first seen (or forced). Both give the same texels, so the
/// choice is only about speed: on a software GL driver the C# passes win, on a real GPU the GLSL ones do. A texture
/// another one samples is copied across when they live apart. Buffers live in memory; the device holding a kernel's
/// texture runs the kernel. The renderer gets a GL texture for every render texture (<see cref="GlTexture"/>).
/// </summary>
public sealed class DesktopGraphicsDevice : IGraphicsDevice, IDisposable
{
    /// <summary>A pass to time a device on: a material and the image a scratch texture starts from.</summary>
    public delegate (Material Material, Rendering.Texture2D Start)? SampleFactory(int width, int height);

    // The driver and the machine do not change while the process runs: one timing per size serves every scene.
    private static readonly Dictionary<(int, int), Choice> measured = new();

    private readonly SoftwareGraphicsDevice software;
    private readonly GlGraphicsDevice gl;
    private readonly GlContext context;
    private readonly PassPlacement placement;
    private readonly SampleFactory? sample;
    private readonly Dictionary<int, bool> onGl = new();
    private readonly Dictionary<int, Mirror> mirrors = new();
    private readonly Logger? log;
    private bool? glPassesChecked;

    // Every program must have its GLSL twin for the GL device to take any texture: one texture on each device
    // would copy texels across on every pass. Compiling them all is asked only once a texture needs a place, so a
    // window that never shows a fill-colour level does not pay for it at start-up.
    private bool GlPassesAvailable
    {
        get
        {
            if (glPassesChecked is { } known) return known;
            bool ok = placement != PassPlacement.Software && software.PassPrograms.All(gl.HasPassProgram);
            if (!ok && placement != PassPlacement.Software)
                log?.Warning("render-texture passes run on the software device: not every pass program has a working GL twin");
            glPassesChecked = ok;
            return ok;
        }
    }

    private sealed class Mirror(GlPassTarget target)
    {
        public GlPassTarget Target { get; } = target;
        public int Version = -1;
    }

    /// <summary>The timing of one texture size: milliseconds per pass on each device.</summary>
    public readonly record struct Choice(bool Gl, double GlMs, double SoftwareMs);

    public DesktopGraphicsDevice(SoftwareGraphicsDevice software, GlGraphicsDevice gl, GlContext context,
        PassPlacement placement = PassPlacement.Auto, SampleFactory? sample = null, Logger? log = null)
    {
        this.software = software;
        this.gl = gl;
        this.context = context;
        this.placement = placement;
        this.sample = sample;
        this.log = log;
        gl.Log ??= log;
        gl.SharedBuffers = software.BufferBytes;
        gl.ForeignTexture = t => GlTexture(t);
    }

    public string Name => "desktop";
    public GlGraphicsDevice Gl => gl;
    public SoftwareGraphicsDevice Software => software;

    /// <summary>GL objects (textures, framebuffers, buffers, programs) alive on the window's context.</summary>
    public int LiveGpuObjects => context.LiveTotal;

    public bool HasPassProgram(string shaderName) => software.HasPassProgram(shaderName) || GlPassesAvailable && gl.HasPassProgram(shaderName);

    public bool HasKernel(string shaderName, string kernelName) =>
        software.HasKernel(shaderName, kernelName) || gl.HasKernel(shaderName, kernelName);

    /// <summary>Whether the texture's texels live on the GL device.</summary>
    public bool IsOnGl(ShaderRenderTexture texture) => Place(texture);

    public void Initialize(ShaderRenderTexture texture)
    {
        if (Place(texture)) gl.Initialize(texture);
        else software.Initialize(texture);
    }

    public bool RunPass(ShaderRenderTexture texture, Material material, long passNumber)
    {
        if (Place(texture)) return gl.RunPass(texture, material, passNumber);
        // A texture the C# program samples must hold its latest texels on the software device too.
        foreach (var value in material.Textures.Values)
            if (value is ShaderRenderTexture other && !ReferenceEquals(other, texture) && Place(other)) CopyToSoftware(other);
        return software.RunPass(texture, material, passNumber);
    }

    public void ReadPixels(ShaderRenderTexture texture, Span<Color32> destination)
    {
        if (Place(texture)) gl.ReadPixels(texture, destination);
        else software.ReadPixels(texture, destination);
    }

    public void ReadHeights(ShaderRenderTexture texture, Span<float> destination)
    {
        if (Place(texture)) gl.ReadHeights(texture, destination);
        else software.ReadHeights(texture, destination);
    }

    public void Release(ShaderRenderTexture texture)
    {
        gl.Release(texture);
        software.Release(texture);
        onGl.Remove(texture.Id);
        if (mirrors.Remove(texture.Id, out var m)) m.Target.Dispose();
    }

    public void CreateBuffer(ComputeBuffer buffer) => software.CreateBuffer(buffer);
    public void WriteBuffer(ComputeBuffer buffer, ReadOnlySpan<byte> data) => software.WriteBuffer(buffer, data);
    public void ReadBuffer(ComputeBuffer buffer, Span<byte> destination) => software.ReadBuffer(buffer, destination);
    public void ReleaseBuffer(ComputeBuffer buffer) => software.ReleaseBuffer(buffer);

    public void Dispatch(KernelBindings kernel, int groupsX, int groupsY, int groupsZ)
    {
        bool glHolds = kernel.Textures.Values.Any(Place);
        if (glHolds && gl.HasKernel(kernel.ShaderName, kernel.KernelName) && ComputeOnGl(kernel, groupsX, groupsY, groupsZ))
            gl.Dispatch(kernel, groupsX, groupsY, groupsZ);
        else ReadBackDispatch(kernel, groupsX, groupsY, groupsZ);
    }

    // The software twin over texels read back from the GL device.
    private void ReadBackDispatch(KernelBindings kernel, int groupsX, int groupsY, int groupsZ)
    {
        foreach (var t in kernel.Textures.Values)
            if (Place(t)) CopyToSoftware(t);
        software.Dispatch(kernel, groupsX, groupsY, groupsZ);
    }

    // Compiling a kernel and timing it against read-back takes a good part of a second on a software rasteriser:
    // it is done on the first dispatch that needs it, with that dispatch's own bindings, not when the window opens.
    private bool ComputeOnGl(KernelBindings kernel, int groupsX, int groupsY, int groupsZ)
    {
        if (gl.Counting != GlGraphicsDevice.CountMethod.Measure) return gl.Counting == GlGraphicsDevice.CountMethod.Compute;
        const int runs = 7;
        // Both paths add to the buffers: each timed run starts from the bytes the dispatch was handed.
        var buffers = kernel.Buffers.Values.Select(b => (Bytes: software.BufferBytes(b), Start: software.BufferBytes(b).ToArray())).ToArray();
        void Restore()
        {
            foreach (var (bytes, start) in buffers) start.CopyTo(bytes, 0);
        }
        double computeMs = GlGraphicsDevice.MedianMs(runs, () =>
        {
            Restore();
            gl.Dispatch(kernel, groupsX, groupsY, groupsZ);
            gl.Finish();
        });
        double readBackMs = GlGraphicsDevice.MedianMs(runs, () =>
        {
            Restore();
            ReadBackDispatch(kernel, groupsX, groupsY, groupsZ);
        });
        Restore();
        gl.Measured(computeMs < readBackMs, computeMs, readBackMs);
        log?.Info(FormattableString.Invariant($"kernels run by {(computeMs < readBackMs ? "GL compute" : "read-back")} (kernel '{kernel.KernelName}' of '{kernel.ShaderName}': compute {computeMs:F3} ms, read-back {readBackMs:F3} ms)"));
        return computeMs < readBackMs;
    }

    /// <summary>
    /// A GL texture with the render texture's latest texels, for drawing: its own on the GL device, else a copy
    /// uploaded again whenever its version moves on.
    /// </summary>
    public uint GlTexture(ShaderRenderTexture texture)
    {
        if (Place(texture)) return gl.TextureOf(texture) is var id and not 0 ? id : InitializeOnGl(texture);
        if (!mirrors.TryGetValue(texture.Id, out var m))
        {
            m = new Mirror(new GlPassTarget(context, texture.Width, texture.Height, texture.Format == RenderTextureFormat.RFloat));
            mirrors[texture.Id] = m;
        }
        if (m.Version != texture.Version)
        {
            if (texture.Format == RenderTextureFormat.RFloat) m.Target.Upload<float>(software.Values(texture));
            else m.Target.Upload<uint>(software.Texels(texture));
            m.Version = texture.Version;
        }
        return m.Target.FrontTexture;
    }

    private uint InitializeOnGl(ShaderRenderTexture texture)
    {
        gl.Initialize(texture);
        return gl.TextureOf(texture);
    }

    private void CopyToSoftware(ShaderRenderTexture texture)
    {
        if (texture.Format == RenderTextureFormat.RFloat) gl.ReadHeights(texture, software.Values(texture));
        else gl.ReadTexels(texture, software.Texels(texture));
    }

    private bool Place(ShaderRenderTexture texture)
    {
        if (onGl.TryGetValue(texture.Id, out bool known)) return known;
        bool useGl = GlPassesAvailable && placement switch
        {
            PassPlacement.Gl => true,
            PassPlacement.Software => false,
            _ => Measure(texture.Width, texture.Height).Gl,
        };
        onGl[texture.Id] = useGl;
        return useGl;
    }

    /// <summary>The timing of a texture size, made on first request with the sample pass.</summary>
    public Choice Measure(int width, int height)
    {
        if (measured.TryGetValue((width, height), out var c)) return c;
        c = new Choice(true, double.NaN, double.NaN);
        if (sample?.Invoke(width, height) is var (material, start))
        {
            var scratch = new ShaderRenderTexture(width, height, RenderTextureFormat.Rgba8, "device timing") { InitializationTexture = start, Material = material };
            try
            {
                double glMs = PerPass(gl, scratch, material, finish: true);
                double swMs = PerPass(software, scratch, material, finish: false);
                c = new Choice(glMs <= swMs, glMs, swMs);
                log?.Info(FormattableString.Invariant($"render textures of {width}x{height} run on the {(c.Gl ? "GL" : "software")} device (a pass: GL {glMs:F3} ms, software {swMs:F3} ms)"));
            }
            finally
            {
                gl.Release(scratch);
                software.Release(scratch);
            }
        }
        measured[(width, height)] = c;
        return c;
    }

    private double PerPass(IGraphicsDevice device, ShaderRenderTexture scratch, Material material, bool finish)
    {
        const int passes = 8, rounds = 5;
        device.Initialize(scratch);
        long n = 0;
        var times = new double[rounds];
        for (int r = -1; r < rounds; r++)
        {
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < passes; i++) device.RunPass(scratch, material, n++);
            if (finish) gl.Finish();
            // Round -1 pays for first use (JIT, shader compilation) and is not counted.
            if (r >= 0) times[r] = Stopwatch.GetElapsedTime(start).TotalMilliseconds / passes;
        }
        Array.Sort(times);
        return times[rounds / 2];
    }

    public void Dispose()
    {
        foreach (var m in mirrors.Values) m.Target.Dispose();
        mirrors.Clear();
        gl.Dispose();
    }
}
