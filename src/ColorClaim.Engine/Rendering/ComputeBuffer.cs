using System.Runtime.InteropServices;

namespace ColorClaim.Engine.Rendering;

/// <summary>
/// A buffer of <see cref="Count"/> elements of <see cref="Stride"/> bytes held by the current scene's graphics
/// device: upload, blocking read-back, release.
/// </summary>
public sealed class ComputeBuffer : IDisposable
{
    private static int nextId;
    private readonly IGraphicsDevice device;

    public ComputeBuffer(int count, int stride)
    {
        if (count <= 0 || stride <= 0 || (long)count * stride > int.MaxValue)
            throw new ArgumentOutOfRangeException(nameof(count), $"compute buffer of {count} x {stride} bytes: count and stride must be positive and the size below 2 GiB");
        Count = count;
        Stride = stride;
        Id = Interlocked.Increment(ref nextId);
        device = GraphicsDevices.Require($"compute buffer of {count} x {stride} bytes");
        device.CreateBuffer(this);
    }

    public int Id { get; }
    public int Count { get; }
    public int Stride { get; }
    public int SizeInBytes => Count * Stride;
    public bool IsReleased { get; private set; }

    /// <summary>Uploads <paramref name="data"/> from the buffer's start; it may be shorter than the buffer, not longer.</summary>
    public void SetData<T>(T[] data) where T : unmanaged
    {
        ArgumentNullException.ThrowIfNull(data);
        var bytes = MemoryMarshal.AsBytes(data.AsSpan());
        CheckLive();
        if (bytes.Length > SizeInBytes)
            throw new ArgumentException($"compute buffer {Id}: {bytes.Length} bytes given for a buffer of {SizeInBytes} ({Count} x {Stride})", nameof(data));
        device.WriteBuffer(this, bytes);
    }

    /// <summary>Reads the buffer's first bytes into <paramref name="destination"/>, waiting for the device.</summary>
    public void GetData<T>(T[] destination) where T : unmanaged
    {
        ArgumentNullException.ThrowIfNull(destination);
        var bytes = MemoryMarshal.AsBytes(destination.AsSpan());
        CheckLive();
        if (bytes.Length > SizeInBytes)
            throw new ArgumentException($"compute buffer {Id}: {bytes.Length} bytes asked of a buffer of {SizeInBytes} ({Count} x {Stride})", nameof(destination));
        device.ReadBuffer(this, bytes);
    }

    /// <summary>Frees the device memory; releasing twice does nothing.</summary>
    public void Release()
    {
        if (IsReleased) return;
        IsReleased = true;
        device.ReleaseBuffer(this);
    }

    public void Dispose() => Release();

    private void CheckLive()
    {
        if (IsReleased) throw new ObjectDisposedException(nameof(ComputeBuffer), $"compute buffer {Id} ({Count} x {Stride} bytes) was released");
    }
}
