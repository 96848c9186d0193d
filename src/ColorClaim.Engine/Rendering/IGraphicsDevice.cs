namespace ColorClaim.Engine.Rendering;

/// <summary>
/// Runs render-texture passes and compute kernels and holds their texels and buffers. Registered on a scene as a
/// service; textures, shaders and buffers find it through the scene they are used in. All calls come from the frame
/// thread; every call has finished its work when it returns.
/// </summary>
public interface IGraphicsDevice
{
    /// <summary>A short name for messages ("software", "GL").</summary>
    string Name { get; }

    bool HasPassProgram(string shaderName);
    bool HasKernel(string shaderName, string kernelName);

    /// <summary>Starts the texture from its initialisation texture, or white (Rgba8) / 0 (RFloat) without one.</summary>
    void Initialize(ShaderRenderTexture texture);

    /// <summary>Runs one pass of the program named by <paramref name="material"/>'s shader; false when no texel changed.</summary>
    bool RunPass(ShaderRenderTexture texture, Material material, long passNumber);

    void ReadPixels(ShaderRenderTexture texture, Span<Color32> destination);
    void ReadHeights(ShaderRenderTexture texture, Span<float> destination);
    void Release(ShaderRenderTexture texture);

    void CreateBuffer(ComputeBuffer buffer);
    void WriteBuffer(ComputeBuffer buffer, ReadOnlySpan<byte> data);
    void ReadBuffer(ComputeBuffer buffer, Span<byte> destination);
    void ReleaseBuffer(ComputeBuffer buffer);

    void Dispatch(KernelBindings kernel, int groupsX, int groupsY, int groupsZ);
}
