/*
 * Writes values into one program's uniforms through the locations that program looked up when it
 * was built. GL sets uniforms on the program in use, so GlPassRunner calls UseProgram before
 * handing an instance to the bind callback.
 */
using ColorClaim.Engine.Rendering;
using Silk.NET.OpenGL;

namespace ColorClaim.Engine.Desktop.Gl;

/// <summary>Sets a program's uniforms by name; names the program does not use are skipped.</summary>
public sealed class GlUniforms : IPassUniforms
{
    private readonly GL api;
    private readonly GlProgram program;
    /// <summary>
    /// Starts at 1 because unit 0 holds the pass's source texture. It only counts up, so each pass
    /// takes a new instance.
    /// </summary>
    private int nextUnit = GlPassRunner.SourceUnit + 1;

    public GlUniforms(GL api, GlProgram program)
    {
        this.api = api;
        this.program = program;
    }

    public GlProgram Program => program;

    public void Float(string name, float value) { int l = program.Location(name); if (l >= 0) api.Uniform1(l, value); }
    public void Int(string name, int value) { int l = program.Location(name); if (l >= 0) api.Uniform1(l, value); }
    public void UInt(string name, uint value) { int l = program.Location(name); if (l >= 0) api.Uniform1(l, value); }
    public void IVec2(string name, int x, int y) { int l = program.Location(name); if (l >= 0) api.Uniform2(l, x, y); }
    public void Vec4(string name, float x, float y, float z, float w) { int l = program.Location(name); if (l >= 0) api.Uniform4(l, x, y, z, w); }

    /// <summary>Binds a texture to the next free unit and points the sampler at it.</summary>
    public void Texture(string name, uint texture)
    {
        int l = program.Location(name);
        // Leaves before a unit is taken: if the first of two samplers is absent, the second still
        // gets unit 1.
        if (l < 0) return;
        int unit = nextUnit++;
        api.ActiveTexture(TextureUnit.Texture0 + unit);
        api.BindTexture(TextureTarget.Texture2D, texture);
        api.Uniform1(l, unit);
        api.ActiveTexture(TextureUnit.Texture0);
    }
}
