using Raylib_cs;
using Silk.NET.OpenGL;
using ShaderType = Silk.NET.OpenGL.ShaderType;

namespace ColorClaim.Engine.Desktop.Gl;

/// <summary>
/// The colour-counting kernel as a GL 4.3 compute shader: groups of 8 x 8 threads, one texel each; every group
/// first counts into shared memory and then adds its totals to the count buffer with one atomic per colour,
/// which is several times cheaper than an atomic per texel. The table and count buffers are made once and refilled
/// on every call.
/// </summary>
public sealed unsafe class GlCountKernel : IDisposable
{
    /// <summary>Table entries counted in shared memory; entries past it add to the buffer directly.</summary>
    public const int SharedEntries = 64;

    public const string Source = """
        #version 430
        layout(local_size_x = 8, local_size_y = 8, local_size_z = 1) in;
        uniform sampler2D InputImage;
        layout(std430, binding = 0) readonly buffer ColorsBuffer { vec4 colors[]; };
        layout(std430, binding = 1) buffer ColorsCountBuffer { int counts[]; };
        shared uint groupCounts[64];
        shared uint table[64];

        // A table colour as the RGBA8 texel it is stored as: clamped, times 255, rounded half to even.
        uint pack(vec4 c)
        {
            uvec4 b = uvec4(roundEven(clamp(c, 0.0, 1.0) * 255.0));
            return b.r | (b.g << 8u) | (b.b << 16u) | (b.a << 24u);
        }

        void main()
        {
            uint n = uint(colors.length());
            uint local = min(n, 64u);
            uint li = gl_LocalInvocationIndex;
            for (uint i = li; i < local; i += 64u) { groupCounts[i] = 0u; table[i] = pack(colors[i]); }
            barrier();
            uvec4 b = uvec4(round(texelFetch(InputImage, ivec2(gl_GlobalInvocationID.xy), 0) * 255.0));
            uint texel = b.r | (b.g << 8u) | (b.b << 16u) | (b.a << 24u);
            for (uint i = 0u; i < local; i++)
                if (table[i] == texel) atomicAdd(groupCounts[i], 1u);
            for (uint i = 64u; i < n; i++)
                if (pack(colors[i]) == texel) atomicAdd(counts[i], 1);
            barrier();
            for (uint i = li; i < local; i += 64u)
                if (groupCounts[i] != 0u) atomicAdd(counts[i], int(groupCounts[i]));
        }
        """;

    private readonly GlContext gl;
    private readonly GlProgram program;
    private uint colorsBuffer, countsBuffer;
    private int[] zeros = new int[16];

    private GlCountKernel(GlContext gl, GlProgram program)
    {
        this.gl = gl;
        this.program = program;
    }

    /// <summary>Null where the driver has no compute shaders or the kernel does not build (see <paramref name="log"/>).</summary>
    public static GlCountKernel? Create(GlContext gl, out string log)
    {
        if (!gl.HasCompute)
        {
            log = $"GL {gl.Major}.{gl.Minor} has no compute shaders";
            return null;
        }
        var p = GlProgram.Build(gl, "ColorClaim/ColorCount", [(ShaderType.ComputeShader, Source)], out log);
        return p is null ? null : new GlCountKernel(gl, p);
    }

    /// <summary>
    /// Counts the texels of <paramref name="texture"/> equal to each colour of <paramref name="colors"/> (four floats
    /// each) over <paramref name="groupsX"/> x <paramref name="groupsY"/> blocks of 8 x 8 texels; blocks while the GPU runs.
    /// </summary>
    public void Count(uint texture, ReadOnlySpan<float> colors, Span<int> counts, int groupsX, int groupsY)
    {
        int n = colors.Length / 4;
        counts[..n].Clear();
        if (n == 0 || groupsX <= 0 || groupsY <= 0) return;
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
        api.DispatchCompute((uint)groupsX, (uint)groupsY, 1);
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
