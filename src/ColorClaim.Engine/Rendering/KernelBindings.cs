/*
 * Keeps what a compute kernel works on between dispatches: ComputeShader creates one instance per
 * kernel it finds, fills it through Set, and hands it to the device's Dispatch. Bindings stay
 * until replaced, so a caller need not bind again before each dispatch.
 */
namespace ColorClaim.Engine.Rendering;

/// <summary>The textures and buffers bound to one kernel of a <see cref="ComputeShader"/>, by name.</summary>
public sealed class KernelBindings
{
    /// <summary>
    /// Separate from buffers, so a texture and a buffer can share a name without one replacing the
    /// other.
    /// </summary>
    private readonly Dictionary<string, ShaderRenderTexture> textures = new();
    private readonly Dictionary<string, ComputeBuffer> buffers = new();

    public KernelBindings(string shaderName, string kernelName)
    {
        ShaderName = shaderName;
        KernelName = kernelName;
    }

    public string ShaderName { get; }
    public string KernelName { get; }
    public IReadOnlyDictionary<string, ShaderRenderTexture> Textures => textures;
    public IReadOnlyDictionary<string, ComputeBuffer> Buffers => buffers;

    /// <summary>
    /// The indexer overwrites, so binding a name again swaps the resource instead of throwing.
    /// </summary>
    internal void Set(string name, ShaderRenderTexture texture) => textures[name] = texture;
    internal void Set(string name, ComputeBuffer buffer) => buffers[name] = buffer;

    public ShaderRenderTexture Texture(string name) =>
        textures.TryGetValue(name, out var t) ? t
            : throw new InvalidOperationException($"kernel '{KernelName}' of compute shader '{ShaderName}': no texture is bound as '{name}'");

    public ComputeBuffer Buffer(string name)
    {
        if (!buffers.TryGetValue(name, out var b))
            throw new InvalidOperationException($"kernel '{KernelName}' of compute shader '{ShaderName}': no buffer is bound as '{name}'");
        // Checked at lookup because a buffer can be released after it was bound, and its entry
        // stays in the dictionary.
        if (b.IsReleased)
            throw new ObjectDisposedException(nameof(ComputeBuffer), $"kernel '{KernelName}' of compute shader '{ShaderName}': the buffer bound as '{name}' was released");
        return b;
    }
}
