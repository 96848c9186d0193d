using ColorClaim.Engine.Rendering;
using Raylib_cs;
using Silk.NET.OpenGL;
using ShaderType = Silk.NET.OpenGL.ShaderType;

namespace ColorClaim.Engine.Desktop.Gl;

/// <summary>
/// Runs one registered compute kernel's GLSL with the bindings its layout names: textures on units in layout order,
/// each buffer uploaded whole to its storage block and, when the kernel writes it, read back whole into the same
/// bytes. A kernel that adds to a buffer therefore adds to what the buffer held, as its C# twin does.
/// </summary>
public sealed unsafe class GlKernel : IDisposable
{
    private readonly GlContext gl;
    private readonly GlProgram program;
    private readonly KernelLayout layout;
    private readonly uint[] buffers;

    private GlKernel(GlContext gl, GlProgram program, KernelLayout layout)
    {
        this.gl = gl;
        this.program = program;
        this.layout = layout;
        buffers = new uint[layout.Buffers.Count];
    }

    /// <summary>Null where the driver has no compute shaders, or the kernel has no GLSL or it does not build (see <paramref name="log"/>).</summary>
    public static GlKernel? Create(GlContext gl, string shaderName, GpuKernel kernel, out string log)
    {
        if (!gl.HasCompute)
        {
            log = $"GL {gl.Major}.{gl.Minor} has no compute shaders";
            return null;
        }
        if (kernel.Glsl is null)
        {
            log = $"kernel '{kernel.Name}' of '{shaderName}' has no GLSL";
            return null;
        }
        var p = GlProgram.Build(gl, $"{shaderName}/{kernel.Name}", [(ShaderType.ComputeShader, kernel.Glsl)], out log);
        return p is null ? null : new GlKernel(gl, p, kernel.Layout);
    }

    /// <summary>
    /// Dispatches <paramref name="groupsX"/> x <paramref name="groupsY"/> x <paramref name="groupsZ"/> groups over the
    /// GL textures <paramref name="textures"/> (layout order; the first one's size is <paramref name="width"/> x
    /// <paramref name="height"/>) and the buffers' bytes <paramref name="bytes"/> gives by name; blocks while the GPU runs.
    /// </summary>
    public void Run(ReadOnlySpan<uint> textures, int width, int height, Func<string, Memory<byte>> bytes, int groupsX, int groupsY, int groupsZ)
    {
        if (groupsX <= 0 || groupsY <= 0 || groupsZ <= 0) return;
        var api = gl.Api;
        Rlgl.DrawRenderBatchActive();
        using var saved = GlStateScope.Save(api, textureUnits: Math.Max(1, textures.Length));
        for (int i = 0; i < buffers.Length; i++)
        {
            var b = layout.Buffers[i];
            var data = bytes(b.Name).Span;
            // An empty buffer has nothing to bind, and a kernel reading its length from it would see nothing to do.
            if (data.Length == 0) return;
            if (buffers[i] == 0) buffers[i] = gl.CreateBuffer();
            api.BindBuffer(BufferTargetARB.ShaderStorageBuffer, buffers[i]);
            // Sized exactly: a kernel may take an array's length from its buffer.
            fixed (byte* p = data) api.BufferData(BufferTargetARB.ShaderStorageBuffer, (nuint)data.Length, p, b.Written ? BufferUsageARB.DynamicRead : BufferUsageARB.DynamicDraw);
            api.BindBufferBase(BufferTargetARB.ShaderStorageBuffer, (uint)b.Binding, buffers[i]);
        }
        api.UseProgram(program.Id);
        for (int i = 0; i < textures.Length && i < layout.Textures.Count; i++)
        {
            api.ActiveTexture(TextureUnit.Texture0 + i);
            api.BindTexture(TextureTarget.Texture2D, textures[i]);
            int loc = program.Location(layout.Textures[i]);
            if (loc >= 0) api.Uniform1(loc, i);
        }
        if (layout.SizeUniform is { } sizeName && program.Location(sizeName) is var size and >= 0) api.Uniform2(size, width, height);
        api.DispatchCompute((uint)groupsX, (uint)groupsY, (uint)groupsZ);
        api.MemoryBarrier(MemoryBarrierMask.BufferUpdateBarrierBit | MemoryBarrierMask.ShaderStorageBarrierBit);
        for (int i = 0; i < buffers.Length; i++)
        {
            var b = layout.Buffers[i];
            if (!b.Written) continue;
            var data = bytes(b.Name).Span;
            api.BindBuffer(BufferTargetARB.ShaderStorageBuffer, buffers[i]);
            fixed (byte* p = data) api.GetBufferSubData(BufferTargetARB.ShaderStorageBuffer, 0, (nuint)data.Length, p);
        }
        for (int i = 0; i < buffers.Length; i++) api.BindBufferBase(BufferTargetARB.ShaderStorageBuffer, (uint)layout.Buffers[i].Binding, 0);
        api.BindBuffer(BufferTargetARB.ShaderStorageBuffer, 0);
    }

    public void Dispose()
    {
        foreach (var b in buffers) gl.DeleteBuffer(b);
        Array.Clear(buffers);
        program.Dispose();
    }
}
