using Silk.NET.OpenGL;

namespace ColorClaim.Engine.Desktop.Gl;

/// <summary>A linked GL program with its uniform locations looked up once.</summary>
public sealed class GlProgram : IDisposable
{
    private readonly GlContext gl;
    private readonly Dictionary<string, int> locations = new();

    private GlProgram(GlContext gl, uint id, string name)
    {
        this.gl = gl;
        Id = id;
        Name = name;
        gl.Api.GetProgram(id, ProgramPropertyARB.ActiveUniforms, out int count);
        for (uint i = 0; i < count; i++)
        {
            var uniform = gl.Api.GetActiveUniform(id, i, out _, out UniformType type);
            // Arrays report "name[0]"; the programs here use none, but the plain name is what callers ask for.
            int bracket = uniform.IndexOf('[');
            var key = bracket >= 0 ? uniform[..bracket] : uniform;
            locations[key] = gl.Api.GetUniformLocation(id, uniform);
            UniformTypes[key] = type;
        }
    }

    public uint Id { get; private set; }
    public string Name { get; }
    public Dictionary<string, UniformType> UniformTypes { get; } = new();

    /// <summary>The location of an active uniform, or -1 when the program has none of that name (or it was optimised away).</summary>
    public int Location(string name) => locations.TryGetValue(name, out int l) ? l : -1;

    /// <summary>Compiles and links; on failure returns null and the driver's info log.</summary>
    public static GlProgram? Build(GlContext gl, string name, IReadOnlyList<(ShaderType Stage, string Source)> stages, out string log)
    {
        var api = gl.Api;
        var shaders = new List<uint>();
        try
        {
            foreach (var (stage, source) in stages)
            {
                uint s = api.CreateShader(stage);
                shaders.Add(s);
                api.ShaderSource(s, source);
                api.CompileShader(s);
                api.GetShader(s, ShaderParameterName.CompileStatus, out int ok);
                if (ok == 0)
                {
                    log = $"{stage} of '{name}' did not compile: {api.GetShaderInfoLog(s).Trim()}";
                    return null;
                }
            }
            uint p = gl.CreateProgram();
            foreach (var s in shaders) api.AttachShader(p, s);
            api.LinkProgram(p);
            api.GetProgram(p, ProgramPropertyARB.LinkStatus, out int linked);
            foreach (var s in shaders) api.DetachShader(p, s);
            if (linked == 0)
            {
                log = $"'{name}' did not link: {api.GetProgramInfoLog(p).Trim()}";
                gl.DeleteProgram(p);
                return null;
            }
            log = "";
            return new GlProgram(gl, p, name);
        }
        finally
        {
            foreach (var s in shaders) api.DeleteShader(s);
        }
    }

    public void Dispose()
    {
        if (Id == 0) return;
        gl.DeleteProgram(Id);
        Id = 0;
    }
}
