namespace ColorClaim.Game.Tests;

/// <summary>Passes writes through until <c>failAfter</c> bytes have gone, then throws the given exception (a disk filling up).</summary>
internal sealed class FailingStream(Stream inner, int failAfter, Exception failure) : Stream
{
    private int written;

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => written; set => throw new NotSupportedException(); }

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        int room = failAfter - written;
        if (buffer.Length > room)
        {
            inner.Write(buffer[..Math.Max(room, 0)]);
            written = failAfter;
            throw failure;
        }
        inner.Write(buffer);
        written += buffer.Length;
    }

    public override void WriteByte(byte value) => Write([value]);
    public override void Flush() => inner.Flush();
    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();

    // The atomic writer owns the file stream; disposing the wrapper must not close it early.
    protected override void Dispose(bool disposing) => base.Dispose(disposing);
}
