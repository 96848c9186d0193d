namespace ColorClaim.Engine.Rendering;

/// <summary>
/// A compute shader: kernels found by name, textures and buffers bound to a kernel by name, and dispatches of
/// x, y, z thread groups. The kernels themselves belong to the current scene's graphics device.
/// </summary>
public sealed class ComputeShader
{
    private readonly List<KernelBindings> kernels = new();

    public ComputeShader(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    public string Name { get; }

    /// <summary>Index of the kernel named <paramref name="kernelName"/>; one the device lacks is an error naming both.</summary>
    public int FindKernel(string kernelName)
    {
        for (int i = 0; i < kernels.Count; i++)
            if (kernels[i].KernelName == kernelName) return i;
        var device = GraphicsDevices.Require($"compute shader '{Name}'");
        if (!device.HasKernel(Name, kernelName))
            throw new ArgumentException($"compute shader '{Name}' has no kernel '{kernelName}' on the {device.Name} graphics device", nameof(kernelName));
        kernels.Add(new KernelBindings(Name, kernelName));
        return kernels.Count - 1;
    }

    public void SetTexture(int kernel, string name, ShaderRenderTexture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        Kernel(kernel).Set(name, texture);
    }

    public void SetBuffer(int kernel, string name, ComputeBuffer buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        Kernel(kernel).Set(name, buffer);
    }

    /// <summary>Runs the kernel over groupsX x groupsY x groupsZ thread groups; it has finished when this returns.</summary>
    public void Dispatch(int kernel, int groupsX, int groupsY, int groupsZ)
    {
        var bindings = Kernel(kernel);
        if (groupsX < 0 || groupsY < 0 || groupsZ < 0)
            throw new ArgumentOutOfRangeException(nameof(groupsX), $"compute shader '{Name}' kernel '{bindings.KernelName}': group counts ({groupsX}, {groupsY}, {groupsZ}) must not be negative");
        var device = GraphicsDevices.Require($"compute shader '{Name}' kernel '{bindings.KernelName}'");
        device.Dispatch(bindings, groupsX, groupsY, groupsZ);
    }

    private KernelBindings Kernel(int kernel) =>
        (uint)kernel < (uint)kernels.Count ? kernels[kernel]
            : throw new ArgumentOutOfRangeException(nameof(kernel), $"compute shader '{Name}': kernel index {kernel} was not returned by FindKernel");

    public override string ToString() => Name;
}
