/*
 * Checks compute buffers and kernel dispatch, with error messages included. TestPrograms.Setup
 * comes first in each test because buffers, textures and shaders find their graphics device
 * through the current scene, not through an argument. A kernel is looked up by name, gets its
 * texture and buffer bound to that index, and is then dispatched; the result is read back from the
 * buffer.
 */
using ColorClaim.Engine.Rendering;

namespace ColorClaim.Engine.Tests.Rendering;

public class ComputeTests
{
    [Fact]
    public void Buffers_upload_read_back_and_refuse_use_after_release()
    {
        var (_, _, _) = TestPrograms.Setup();
        // Three elements of 8 bytes make 24 bytes, which can be read back as three longs or six
        // ints.
        var buffer = new ComputeBuffer(3, 8);
        buffer.SetData(new long[] { 1, -2, 3 });
        var back = new int[6];
        buffer.GetData(back);
        // Little-endian longs give their low half first, so -2 reads as -2, -1.
        Assert.Equal([1, 0, -2, -1, 3, 0], back);

        buffer.SetData(new long[] { 9 }); // shorter: only the start changes
        var again = new long[3];
        buffer.GetData(again);
        Assert.Equal([9L, -2, 3], again);

        // Four longs are 32 bytes and do not fit into 24.
        Assert.Throws<ArgumentException>(() => buffer.SetData(new long[4]));
        buffer.Dispose();
        // Releasing after Dispose must pass quietly, so owners may do both.
        buffer.Release();
        var ex = Assert.Throws<ObjectDisposedException>(() => buffer.GetData(again));
        Assert.Contains("released", ex.Message);
    }

    [Fact]
    public void A_kernel_reads_its_bound_texture_and_adds_into_its_bound_buffer()
    {
        var (_, _, _) = TestPrograms.Setup();
        var image = new ShaderRenderTexture(4, 1, name: "img") { InitializationTexture = TestPrograms.Row(1, 2, 3, 4) };
        image.Initialize();
        var shader = new ComputeShader(TestPrograms.Sum);
        int kernel = shader.FindKernel("Main");
        Assert.Equal(kernel, shader.FindKernel("Main"));
        using var output = new ComputeBuffer(1, 4);
        output.SetData(new[] { 100 });
        shader.SetTexture(kernel, "Image", image);
        shader.SetBuffer(kernel, "Out", output);
        shader.Dispatch(kernel, 3, 1, 1);
        var result = new int[1];
        output.GetData(result);
        // Three groups add 1 + 2 + 3 to the 100 already there. 110 would mean the fourth texel was
        // read too, and 6 that the buffer was overwritten.
        Assert.Equal(106, result[0]);
    }

    /// <summary>
    /// The quoted name is the one at fault: the kernel when the shader is known, the shader when it
    /// is not. The message must still contain both.
    /// </summary>
    [Theory]
    [InlineData("Test/Sum", "Nope", "'Nope'")]
    [InlineData("Test/None", "Main", "'Test/None'")]
    public void An_unknown_kernel_is_an_error_naming_shader_and_kernel(string shaderName, string kernelName, string named)
    {
        var (_, _, _) = TestPrograms.Setup();
        var ex = Assert.Throws<ArgumentException>(() => new ComputeShader(shaderName).FindKernel(kernelName));
        Assert.Contains(named, ex.Message);
        Assert.Contains(shaderName, ex.Message);
        Assert.Contains(kernelName, ex.Message);
    }

    [Fact]
    public void A_dispatch_without_its_bindings_or_without_a_device_names_what_is_missing()
    {
        var (_, _, _) = TestPrograms.Setup();
        var shader = new ComputeShader(TestPrograms.Sum);
        int kernel = shader.FindKernel("Main");
        // The kernel is found but nothing is bound to it, so the error has to come from Dispatch.
        var ex = Assert.Throws<InvalidOperationException>(() => shader.Dispatch(kernel, 1, 1, 1));
        Assert.Contains("'Image'", ex.Message);
        Assert.Contains("Main", ex.Message);

        _ = new Scene(logSink: new MemoryLogSink()); // current scene without a device
        var none = Assert.Throws<InvalidOperationException>(() => new ComputeShader("Any").FindKernel("CSMain"));
        Assert.Contains("'Any'", none.Message);
        Assert.Contains("no graphics device", none.Message);
        // A buffer needs the device at once, so its constructor already throws.
        Assert.Throws<InvalidOperationException>(() => new ComputeBuffer(1, 4));
    }
}
