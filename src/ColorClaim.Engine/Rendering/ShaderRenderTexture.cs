namespace ColorClaim.Engine.Rendering;

/// <summary>
/// A render texture updated by a shader pass program: the update material's shader name picks the program, and
/// requested passes run in the scene's Late phase, in request order (see <see cref="RenderTexturePasses"/>). The
/// texels live on the current scene's graphics device. Texel (0, 0) is the bottom-left corner, as in
/// <see cref="Texture2D"/>, so texel = uv x size.
/// </summary>
public sealed class ShaderRenderTexture
{
    private static int nextId;
    private Material? snapshotOf;
    private int snapshotVersion;
    private Material? snapshot;

    public ShaderRenderTexture(int width, int height, RenderTextureFormat format = RenderTextureFormat.Rgba8,
        string name = "RenderTexture")
    {
        if (width <= 0 || height <= 0 || (long)width * height > 1 << 26)
            throw new ArgumentOutOfRangeException(nameof(width), $"render texture '{name}': size {width}x{height} must be positive and at most 64 M texels");
        if (!Enum.IsDefined(format)) throw new ArgumentOutOfRangeException(nameof(format), $"render texture '{name}': unknown format {format}");
        Width = width;
        Height = height;
        Format = format;
        Name = name;
        Id = Interlocked.Increment(ref nextId);
    }

    public int Id { get; }
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public RenderTextureFormat Format { get; }

    /// <summary>The update material; its shader name picks the pass program.</summary>
    public Material? Material { get; set; }

    /// <summary>What <see cref="Initialize"/> starts from; its texels are sampled to this texture's size.</summary>
    public Texture2D? InitializationTexture { get; set; }

    /// <summary>Passes run so far since the last <see cref="Initialize"/>; the next pass gets this number.</summary>
    public long PassNumber { get; private set; }

    /// <summary>Grows whenever the texels change, so renderers know to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Starts the texels now from <see cref="InitializationTexture"/>, or white (Rgba8) / 0 (RFloat) without one, and
    /// restarts the pass count so the same start gives the same texels. Passes already requested still run after it.
    /// </summary>
    public void Initialize()
    {
        var device = GraphicsDevices.Require($"render texture '{Name}'");
        device.Initialize(this);
        PassNumber = 0;
        Version++;
    }

    /// <summary>Requests <paramref name="passes"/> update passes, run in this frame's Late phase.</summary>
    public void Update(int passes = 1)
    {
        if (passes < 0) throw new ArgumentOutOfRangeException(nameof(passes), $"render texture '{Name}': {passes} passes requested");
        var scene = Scene.Current
            ?? throw new InvalidOperationException($"render texture '{Name}': there is no current scene to run passes in");
        var device = scene.GetService<IGraphicsDevice>()
            ?? throw new InvalidOperationException($"render texture '{Name}': no graphics device is registered on the scene (scene.SetService<IGraphicsDevice>)");
        var material = Material
            ?? throw new InvalidOperationException($"render texture '{Name}' has no update material");
        if (!device.HasPassProgram(material.ShaderName))
            throw new InvalidOperationException($"render texture '{Name}': the {device.Name} graphics device has no pass program for shader '{material.ShaderName}'");
        if (passes == 0) return;
        RenderTexturePasses.For(scene).Enqueue(this, Snapshot(material), passes);
    }

    /// <summary>The texels of an Rgba8 texture, row 0 first.</summary>
    public Color32[] ReadPixels()
    {
        var pixels = new Color32[Width * Height];
        ReadPixels(pixels);
        return pixels;
    }

    public void ReadPixels(Span<Color32> destination)
    {
        if (Format != RenderTextureFormat.Rgba8) throw new InvalidOperationException($"render texture '{Name}' holds {Format} texels, not colours");
        CheckLength(destination.Length);
        GraphicsDevices.Require($"render texture '{Name}'").ReadPixels(this, destination);
    }

    /// <summary>The values of an RFloat texture, row 0 first.</summary>
    public float[] ReadHeights()
    {
        var values = new float[Width * Height];
        ReadHeights(values);
        return values;
    }

    public void ReadHeights(Span<float> destination)
    {
        if (Format != RenderTextureFormat.RFloat) throw new InvalidOperationException($"render texture '{Name}' holds {Format} texels, not floats");
        CheckLength(destination.Length);
        GraphicsDevices.Require($"render texture '{Name}'").ReadHeights(this, destination);
    }

    /// <summary>Frees the device's texels; a later use starts the texture again as <see cref="Initialize"/> does.</summary>
    public void Release()
    {
        if (Scene.Current?.GetService<IGraphicsDevice>() is { } device) device.Release(this);
    }

    internal void RunPass(IGraphicsDevice device, Material material)
    {
        if (device.RunPass(this, material, PassNumber)) Version++;
        PassNumber++;
    }

    // Materials change rarely between requests; one copy serves until the material changes again.
    private Material Snapshot(Material material)
    {
        if (snapshot is null || !ReferenceEquals(snapshotOf, material) || snapshotVersion != material.Version
            || snapshot.ShaderName != material.ShaderName || snapshot.Color != material.Color)
        {
            snapshot = material.Clone();
            snapshotOf = material;
            snapshotVersion = material.Version;
        }
        return snapshot;
    }

    private void CheckLength(int length)
    {
        if (length != Width * Height)
            throw new ArgumentException($"render texture '{Name}': {length} texels asked for, it holds {Width * Height} ({Width}x{Height})");
    }

    public override string ToString() => Name;
}
