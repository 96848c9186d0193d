using Raylib_cs;
using Silk.NET.OpenGL;
using ShaderType = Silk.NET.OpenGL.ShaderType;

namespace ColorClaim.Engine.Desktop.Gl;

/// <summary>
/// Runs the colour-counting compute kernel (its GLSL is content, ColorCount.comp.glsl). The table and count buffers
/// are made once and refilled on every call.
/// </summary>
public sealed unsafe class GlCountKernel : IDisposable
{

    private readonly GlContext gl;
    private readonly GlProgram program;
    private uint colorsBuffer, countsBuffer;
    private int[] zeros = new int[16];

    private GlCountKernel(GlContext gl, GlProgram program)
    {
        this.gl = gl;
        this.program = program;
    }

    /// <summary>Null where the driver has no compute shaders, or the kernel is missing or does not build (see <paramref name="log"/>).</summary>
    public static GlCountKernel? Create(GlContext gl, GlShaderLibrary library, string shaderName, out string log)
    {
        if (!gl.HasCompute)
        {
            log = $"GL {gl.Major}.{gl.Minor} has no compute shaders";
            return null;
        }
        var source = library.Source(shaderName, "comp");
        if (source is null)
        {
            log = $"no compute kernel {GlShaderLibrary.FileName(shaderName, "comp")} in {library.Directory}";
            return null;
        }
        var p = GlProgram.Build(gl, shaderName, [(ShaderType.ComputeShader, source)], out log);
        return p is null ? null : new GlCountKernel(gl, p);
    }

    /// <summary>
    /// Counts the texels of a <paramref name="width"/> x <paramref name="height"/> texture equal to each colour of
    /// <paramref name="colors"/> (four floats each) over the given thread groups of 8 x 8; blocks while the GPU runs.
    /// </summary>
    public void Count(uint texture, int width, int height, ReadOnlySpan<float> colors, Span<int> counts, int groupsX, int groupsY, int groupsZ = 1)
    {
        int n = colors.Length / 4;
        counts[..n].Clear();
        if (n == 0 || groupsX <= 0 || groupsY <= 0 || groupsZ <= 0) return;
        var api = gl.Api;
        Rlgl.DrawRenderBatchActive();
        using var saved = GlStateScope.Save(api, textureUnits: 1);
        Ensure();
        api.BindBuffer(BufferTargetARB.ShaderStorageBuffer, colorsBuffer);
        // The buffer is sized exactly: the kernel takes the table's length from it.
        fixed (float* p = colors) api.BufferData(BufferTargetARB.ShaderStorageBuffer, (nuint)(n * 16), p, BufferUsageARB.DynamicDraw);
        api.BindBuffer(BufferTargetARB.ShaderStorageBuffer, countsBuffer);
        if (zeros.Length < n) zeros = new int[n];
        fixed (int* z = zeros) api.BufferData(BufferTargetARB.ShaderStorageBuffer, (nuint)(n * 4), z, BufferUsageARB.DynamicRead);
        api.BindBufferBase(BufferTargetARB.ShaderStorageBuffer, 0, colorsBuffer);
        api.BindBufferBase(BufferTargetARB.ShaderStorageBuffer, 1, countsBuffer);
        api.UseProgram(program.Id);
        api.ActiveTexture(TextureUnit.Texture0);
        api.BindTexture(TextureTarget.Texture2D, texture);
        int loc = program.Location("InputImage");
        if (loc >= 0) api.Uniform1(loc, 0);
        int size = program.Location("_TexSize");
        if (size >= 0) api.Uniform2(size, width, height);
        api.DispatchCompute((uint)groupsX, (uint)groupsY, (uint)groupsZ);
        api.MemoryBarrier(MemoryBarrierMask.BufferUpdateBarrierBit | MemoryBarrierMask.ShaderStorageBarrierBit);
        api.BindBuffer(BufferTargetARB.ShaderStorageBuffer, countsBuffer);
        fixed (int* c = counts) api.GetBufferSubData(BufferTargetARB.ShaderStorageBuffer, 0, (nuint)(n * 4), c);
        api.BindBufferBase(BufferTargetARB.ShaderStorageBuffer, 0, 0);
        api.BindBufferBase(BufferTargetARB.ShaderStorageBuffer, 1, 0);
        api.BindBuffer(BufferTargetARB.ShaderStorageBuffer, 0);
    }

    private void Ensure()
    {
        if (colorsBuffer != 0) return;
        colorsBuffer = gl.CreateBuffer();
        countsBuffer = gl.CreateBuffer();
    }

    public void Dispose()
    {
        gl.DeleteBuffer(colorsBuffer);
        gl.DeleteBuffer(countsBuffer);
        colorsBuffer = countsBuffer = 0;
        program.Dispose();
    }
}
