using System.Runtime.InteropServices;

namespace ColorClaim.Engine.Rendering.Software;

/// <summary>One kernel dispatch as a software kernel sees it: the group counts and the kernel's bindings.</summary>
public sealed class SoftwareDispatch
{
    internal SoftwareDispatch(SoftwareGraphicsDevice device, KernelBindings bindings, int groupsX, int groupsY, int groupsZ)
    {
        Device = device;
        Bindings = bindings;
        GroupsX = groupsX;
        GroupsY = groupsY;
        GroupsZ = groupsZ;
    }

    public SoftwareGraphicsDevice Device { get; }
    public KernelBindings Bindings { get; }
    public int GroupsX { get; }
    public int GroupsY { get; }
    public int GroupsZ { get; }

    /// <summary>The current texels of the Rgba8 texture bound as <paramref name="name"/>.</summary>
    public uint[] Texels(string name) => Device.Texels(Bindings.Texture(name));

    public ShaderRenderTexture Texture(string name) => Bindings.Texture(name);

    /// <summary>The contents of the buffer bound as <paramref name="name"/>, seen as elements of <typeparamref name="T"/>.</summary>
    public Span<T> Buffer<T>(string name) where T : unmanaged =>
        MemoryMarshal.Cast<byte, T>(Device.BufferBytes(Bindings.Buffer(name)).AsSpan());

    /// <summary>The number of elements of the buffer bound as <paramref name="name"/>.</summary>
    public int BufferCount(string name) => Bindings.Buffer(name).Count;
}
