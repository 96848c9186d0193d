using Raylib_cs;
using Silk.NET.OpenGL;

namespace ColorClaim.Engine.Desktop.Gl;

/// <summary>
/// Draws one full-target pass: a single triangle over the whole back texture of a target, the front one bound as
/// the source, blending and every other per-fragment test off, so each texel is written exactly as the program
/// computes it. Raylib's state is saved before and put back after.
/// </summary>
public sealed class GlPassRunner : IDisposable
{
    /// <summary>The vertex stage of every pass: one triangle covering the viewport, no vertex data needed.</summary>
    public const string FullTargetVertex = """
        #version 330
        void main()
        {
            vec2 p = vec2(float((gl_VertexID << 1) & 2), float(gl_VertexID & 2));
            gl_Position = vec4(p * 2.0 - 1.0, 0.0, 1.0);
        }
        """;

    /// <summary>Texture unit of the pass's own previous texels.</summary>
    public const int SourceUnit = 0;

    private readonly GlContext gl;
    private uint vao;

    public GlPassRunner(GlContext gl)
    {
        this.gl = gl;
        vao = gl.Api.GenVertexArray();
    }

    /// <summary>Runs one pass of <paramref name="program"/> into <paramref name="target"/>; the source sampler is
    /// unit 0, <paramref name="bind"/> sets the rest (its texture units from 1).</summary>
    public void Run(GlPassTarget target, GlProgram program, string sourceUniform, Action<GlUniforms> bind)
    {
        var api = gl.Api;
        Rlgl.DrawRenderBatchActive();
        using var saved = GlStateScope.Save(api, textureUnits: 4);
        api.BindFramebuffer(FramebufferTarget.DrawFramebuffer, target.BackFramebuffer);
        api.Viewport(0, 0, (uint)target.Width, (uint)target.Height);
        api.Disable(EnableCap.Blend);
        api.Disable(EnableCap.DepthTest);
        api.Disable(EnableCap.CullFace);
        api.Disable(EnableCap.ScissorTest);
        api.ColorMask(true, true, true, true);
        api.UseProgram(program.Id);
        api.ActiveTexture(TextureUnit.Texture0 + SourceUnit);
        api.BindTexture(TextureTarget.Texture2D, target.FrontTexture);
        int src = program.Location(sourceUniform);
        if (src >= 0) api.Uniform1(src, SourceUnit);
        bind(new GlUniforms(api, program));
        api.BindVertexArray(vao);
        api.DrawArrays(PrimitiveType.Triangles, 0, 3);
        target.Swap();
    }

    public void Dispose()
    {
        if (vao != 0) gl.Api.DeleteVertexArray(vao);
        vao = 0;
    }
}
