using ColorClaim.App;
using ColorClaim.Content.Shaders;
using ColorClaim.Engine;
using ColorClaim.Engine.Desktop.Gl;
using ColorClaim.Engine.Rendering;
using ColorClaim.Engine.Rendering.Software;

namespace ColorClaim.Desktop.Tests;

/// <summary>The GL device runs whatever kernel is registered, not only the content's: a kernel it has never heard
/// of gives on the GPU what its C# twin gives, adding to what its buffer held.</summary>
[Collection(WindowCollection.Name)]
public sealed class RegisteredKernelTests(WindowFixture fixture)
{
    private const string Shader = "Test/RedSum";

    /// <summary>Adds every counted texel's red byte to entry 0 of "Total"; groups of 8 x 8, one texel each.</summary>
    private sealed class RedSum : ISoftwareKernel
    {
        public int Runs;

        public void Dispatch(SoftwareDispatch dispatch)
        {
            Runs++;
            var texture = dispatch.Texture("Image");
            var texels = dispatch.Texels("Image");
            int w = Math.Min(dispatch.GroupsX * 8, texture.Width), h = Math.Min(dispatch.GroupsY * 8, texture.Height);
            int sum = 0;
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                    sum += (int)(texels[y * texture.Width + x] & 0xFF);
            dispatch.Buffer<int>("Total")[0] += sum * dispatch.GroupsZ;
        }
    }

    private const string Glsl = """
        #version 430
        layout(local_size_x = 8, local_size_y = 8, local_size_z = 1) in;
        uniform sampler2D Image;
        uniform ivec2 _Size;
        layout(std430, binding = 3) buffer Total { int total[]; };
        void main()
        {
            ivec2 p = ivec2(gl_GlobalInvocationID.xy);
            if (p.x < _Size.x && p.y < _Size.y) atomicAdd(total[0], int(round(texelFetch(Image, p, 0).r * 255.0)));
        }
        """;

    private static (GpuPrograms Programs, RedSum Twin) Programs()
    {
        var twin = new RedSum();
        var programs = ContentShaders.Register(new GpuPrograms()).Register(new GpuProgram(Shader)
        {
            Kernels = [new GpuKernel("Sum", twin, Glsl, new KernelLayout(["Image"], [new("Total", 3, Written: true)], SizeUniform: "_Size"))],
        });
        return (programs, twin);
    }

    // A 37 x 21 texture (groups past its edge count nothing) whose red bytes are (x + 3y) mod 256; the total starts at 1000.
    private static int Sum(IGraphicsDevice device, GpuPrograms programs, int groupsX, int groupsY)
    {
        var scene = new Scene(logSink: new MemoryLogSink());
        scene.MakeCurrent();
        GraphicsDevices.Use(scene, device, programs);
        const int width = 37, height = 21;
        var start = new Texture2D(width, height, "start");
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                start.SetPixel(x, y, new Color32((byte)(x + 3 * y), 9, 9));
        start.Apply();
        var fill = new ShaderRenderTexture(width, height, RenderTextureFormat.Rgba8, "image")
        {
            InitializationTexture = start,
            Material = new Material("image", ContentShaders.FillColor),
        };
        fill.Initialize();
        var shader = new ComputeShader(Shader);
        int kernel = shader.FindKernel("Sum");
        shader.SetTexture(kernel, "Image", fill);
        using var total = new ComputeBuffer(1, 4);
        total.SetData(new[] { 1000 });
        shader.SetBuffer(kernel, "Total", total);
        shader.Dispatch(kernel, groupsX, groupsY, 1);
        var result = new int[1];
        total.GetData(result);
        fill.Release();
        return result[0];
    }

    [DisplayTheory]
    [InlineData(5, 3)] // the whole texture and past its edge
    [InlineData(2, 1)] // its first 16 x 8 texels
    public void A_kernel_registered_beside_the_contents_runs_on_the_GPU_as_its_twin_does(int groupsX, int groupsY)
    {
        _ = fixture.Window;
        var (programs, twin) = Programs();
        int expected = Sum(programs.CreateSoftwareDevice(), programs, groupsX, groupsY);
        Assert.Equal(1, twin.Runs);

        using var device = WindowDevice.Create(null, PassPlacement.Gl, GlGraphicsDevice.CountMethod.Compute, programs);
        Assert.True(device.Gl.HasKernel(Shader, "Sum"));
        int actual = Sum(device, programs, groupsX, groupsY);

        Assert.Equal(expected, actual);
        Assert.Equal(1, twin.Runs); // the GPU ran it, not the twin over read-back texels
        Assert.True(expected > 1000 + 100);
    }

    [DisplayFact]
    public void With_read_back_chosen_the_twin_runs_over_the_GPU_texels()
    {
        _ = fixture.Window;
        var (programs, twin) = Programs();
        int expected = Sum(programs.CreateSoftwareDevice(), programs, 5, 3);

        using var device = WindowDevice.Create(null, PassPlacement.Gl, GlGraphicsDevice.CountMethod.ReadBack, programs);
        Assert.False(device.Gl.HasKernel(Shader, "Sum"));
        Assert.Equal(expected, Sum(device, programs, 5, 3));
        Assert.Equal(2, twin.Runs);
    }
}
