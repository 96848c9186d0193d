using System.Numerics;

namespace ColorClaim.Engine.Rendering;

/// <summary>
/// A named shader with its properties: a main colour, named floats, colours, four-float vectors and textures.
/// Renderers share a material until one asks for its own copy.
/// </summary>
public sealed class Material
{
    public const string DefaultShader = "Lit";
    /// <summary>Shader with no lighting: the colour times the main texture as they stand.</summary>
    public const string UnlitShader = "Unlit";
    /// <summary>The texture slot the lit and unlit shaders sample.</summary>
    public const string MainTexture = "_MainTex";

    private readonly Dictionary<string, float> floats = new();
    private readonly Dictionary<string, Color> colors = new();
    private readonly Dictionary<string, Vector4> vectors = new();
    private readonly Dictionary<string, object?> textures = new();

    public Material(string name, string shaderName = DefaultShader) : this(name, shaderName, Color.White) { }

    public Material(string name, string shaderName, Color color)
    {
        Name = name;
        ShaderName = shaderName;
        Color = color;
    }

    public string Name { get; set; }
    public string ShaderName { get; set; }
    public Color Color { get; set; }

    /// <summary>Grows by one on every change, so a device can tell when to re-upload.</summary>
    public int Version { get; private set; }

    public IReadOnlyDictionary<string, float> Floats => floats;
    public IReadOnlyDictionary<string, Color> Colors => colors;
    public IReadOnlyDictionary<string, Vector4> Vectors => vectors;
    public IReadOnlyDictionary<string, object?> Textures => textures;

    public void SetFloat(string name, float value) { floats[name] = value; Version++; }
    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;
    public bool HasFloat(string name) => floats.ContainsKey(name);

    public void SetColor(string name, Color value) { colors[name] = value; Version++; }
    public Color GetColor(string name) => colors.TryGetValue(name, out var v) ? v : default;

    public void SetVector(string name, Vector4 value) { vectors[name] = value; Version++; }
    public Vector4 GetVector(string name) => vectors.TryGetValue(name, out var v) ? v : default;

    /// <summary>Binds a texture (any engine texture object) to a named slot.</summary>
    public void SetTexture(string name, object? texture) { textures[name] = texture; Version++; }
    public object? GetTexture(string name) => textures.TryGetValue(name, out var t) ? t : null;

    /// <summary>A copy with the same shader and properties; textures are shared, not copied.</summary>
    public Material Clone(string? name = null)
    {
        var m = new Material(name ?? Name, ShaderName, Color);
        foreach (var kv in floats) m.floats[kv.Key] = kv.Value;
        foreach (var kv in colors) m.colors[kv.Key] = kv.Value;
        foreach (var kv in vectors) m.vectors[kv.Key] = kv.Value;
        foreach (var kv in textures) m.textures[kv.Key] = kv.Value;
        return m;
    }

    public override string ToString() => Name;
}
