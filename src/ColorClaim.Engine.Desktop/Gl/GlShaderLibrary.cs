namespace ColorClaim.Engine.Desktop.Gl;

/// <summary>
/// GLSL sources of content shaders, as files beside the program: shader "Group/Name" stage "frag" is
/// Shaders/Name.frag.glsl. Sources are read once; a missing file is remembered as missing.
/// </summary>
public sealed class GlShaderLibrary
{
    private readonly string directory;
    private readonly Dictionary<string, string?> cache = new();

    public GlShaderLibrary(string? directory = null)
    {
        this.directory = directory ?? Path.Combine(AppContext.BaseDirectory, "Shaders");
    }

    public string Directory => directory;

    public static string FileName(string shaderName, string stage)
    {
        int slash = shaderName.LastIndexOf('/');
        return $"{shaderName[(slash + 1)..]}.{stage}.glsl";
    }

    /// <summary>The source of one stage, or null when there is no such file.</summary>
    public string? Source(string shaderName, string stage)
    {
        var path = Path.Combine(directory, FileName(shaderName, stage));
        if (cache.TryGetValue(path, out var known)) return known;
        string? text = null;
        try
        {
            if (File.Exists(path)) text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            text = null;
        }
        cache[path] = text;
        return text;
    }
}
