using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;

namespace ColorClaim.Content.Fluid;

/// <summary>
/// Checks a PNG file's structure before any pixel is decoded: the signature, every chunk whole with its CRC-32,
/// the header's size against the size asked for, the image data unpacking to exactly what the header describes,
/// and nothing after the end chunk. The decoder itself reads past all of these, so a damaged file would otherwise
/// give a picture nobody drew, or a huge one.
/// </summary>
public static class PngStructure
{
    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>What the header says.</summary>
    public readonly record struct Header(int Width, int Height, int BitDepth, int ColorType, bool Interlaced);

    /// <summary>
    /// Null when <paramref name="png"/> is a whole, undamaged PNG of <paramref name="width"/> x <paramref name="height"/>;
    /// otherwise what is wrong, worded to follow the file's name ("is cut short ...").
    /// </summary>
    public static string? Check(ReadOnlySpan<byte> png, int width, int height)
    {
        if (png.Length < Signature.Length || !png[..Signature.Length].SequenceEqual(Signature))
            return "is not a PNG image (its first bytes are not the PNG signature)";
        int pos = Signature.Length;
        Header? header = null;
        bool palette = false;
        using var data = new MemoryStream();
        while (true)
        {
            if (png.Length - pos < 12) return $"is cut short: it ends at byte {png.Length} before its end chunk (IEND)";
            uint length = BinaryPrimitives.ReadUInt32BigEndian(png[pos..]);
            if (length > int.MaxValue || length > png.Length - pos - 12)
                return $"is cut short: the chunk at byte {pos} says it holds {length} bytes, more than the file has left";
            var type = png.Slice(pos + 4, 4);
            var body = png.Slice(pos + 8, (int)length);
            string name = ChunkName(type);
            if (name.Length == 0) return $"has a damaged chunk at byte {pos} (its type is not four letters)";
            uint stored = BinaryPrimitives.ReadUInt32BigEndian(png[(pos + 8 + (int)length)..]);
            uint computed = Crc(type, body);
            if (stored != computed) return $"has a damaged {name} chunk at byte {pos}: its CRC is {stored:X8}, its bytes give {computed:X8}";
            if (header is null && name != "IHDR") return "does not begin with its header chunk (IHDR)";
            pos += 12 + (int)length;
            switch (name)
            {
                case "IHDR":
                    if (header is not null) return "has a second header chunk (IHDR)";
                    if (ReadHeader(body, out var h) is { } bad) return bad;
                    if (h.Width != width || h.Height != height)
                        return $"is {h.Width}x{h.Height}; it must be {width}x{height}, the size of the fill texture";
                    header = h;
                    break;
                case "PLTE":
                    palette = true;
                    break;
                case "IDAT":
                    data.Write(body);
                    break;
                case "IEND":
                    if (pos != png.Length) return $"has {png.Length - pos} bytes after its end chunk (IEND)";
                    if (header!.Value.ColorType == 3 && !palette) return "is a palette image without its palette (PLTE)";
                    return CheckData(data, header.Value);
                default:
                    // A critical chunk (capital first letter) changes how the image reads: one the decoder does not know
                    // would be read past.
                    if (char.IsAsciiLetterUpper(name[0])) return $"has a chunk {name} no PNG decoder here knows";
                    break;
            }
        }
    }

    private static string ChunkName(ReadOnlySpan<byte> type)
    {
        foreach (byte b in type) if (!char.IsAsciiLetter((char)b)) return "";
        return System.Text.Encoding.ASCII.GetString(type);
    }

    private static uint Crc(ReadOnlySpan<byte> type, ReadOnlySpan<byte> body)
    {
        var crc = new Crc32();
        crc.Append(type);
        crc.Append(body);
        return crc.GetCurrentHashAsUInt32();
    }

    private static string? ReadHeader(ReadOnlySpan<byte> body, out Header header)
    {
        header = default;
        if (body.Length != 13) return $"has a header chunk (IHDR) of {body.Length} bytes; it must hold 13";
        long w = BinaryPrimitives.ReadUInt32BigEndian(body), h = BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
        int depth = body[8], color = body[9];
        bool depthOk = color switch
        {
            0 => depth is 1 or 2 or 4 or 8 or 16,
            3 => depth is 1 or 2 or 4 or 8,
            2 or 4 or 6 => depth is 8 or 16,
            _ => false,
        };
        if (w is 0 or > int.MaxValue || h is 0 or > int.MaxValue) return $"has a header that says it is {w}x{h}";
        if (!depthOk) return $"has a header with colour type {color} and bit depth {depth}, which PNG does not have";
        if (body[10] != 0 || body[11] != 0 || body[12] > 1) return "has a header with a compression, filter or interlace method PNG does not have";
        header = new Header((int)w, (int)h, depth, color, body[12] == 1);
        return null;
    }

    // The image data must unpack to exactly one filter byte and one row of samples per row (per pass when interlaced).
    private static string? CheckData(MemoryStream data, Header header)
    {
        if (data.Length == 0) return "has no image data (IDAT)";
        long expected = UnpackedLength(header);
        data.Position = 0;
        long unpacked = 0;
        // The inflater does not hold the stream to its own checksum (Adler-32, its last four bytes): this does.
        uint a = 1, b = 0;
        try
        {
            using var inflate = new ZLibStream(data, CompressionMode.Decompress, leaveOpen: true);
            var buffer = new byte[64 * 1024];
            int n;
            // Never more than a buffer past what the header allows: a small file may unpack to gigabytes.
            while (unpacked <= expected && (n = inflate.Read(buffer)) > 0)
            {
                unpacked += n;
                foreach (byte x in buffer.AsSpan(0, n))
                {
                    a = (a + x) % 65521;
                    b = (b + a) % 65521;
                }
            }
        }
        catch (InvalidDataException e)
        {
            return $"has damaged image data ({e.Message})";
        }
        if (unpacked != expected)
            return unpacked > expected
                ? $"has image data that unpacks to more than the {expected} bytes its header allows"
                : $"has image data that unpacks to {unpacked} bytes; its header asks for {expected}";
        var packed = data.GetBuffer().AsSpan(0, (int)data.Length);
        if (packed.Length < 6 || BinaryPrimitives.ReadUInt32BigEndian(packed[^4..]) != (b << 16 | a))
            return "has damaged image data (its checksum does not match what it unpacks to)";
        return null;
    }

    private static long UnpackedLength(Header h)
    {
        int channels = h.ColorType switch { 0 or 3 => 1, 2 => 3, 4 => 2, _ => 4 };
        long bits = (long)channels * h.BitDepth;
        long Rows(long w, long rows) => w == 0 || rows == 0 ? 0 : rows * (1 + (w * bits + 7) / 8);
        if (!h.Interlaced) return Rows(h.Width, h.Height);
        // The seven passes: starting column and row, and the steps between them.
        ReadOnlySpan<int> x0 = [0, 4, 0, 2, 0, 1, 0], y0 = [0, 0, 4, 0, 2, 0, 1], dx = [8, 8, 4, 4, 2, 2, 1], dy = [8, 8, 8, 4, 4, 2, 2];
        long total = 0;
        for (int p = 0; p < 7; p++)
            total += Rows((h.Width - x0[p] + dx[p] - 1) / dx[p], (h.Height - y0[p] + dy[p] - 1) / dy[p]);
        return total;
    }
}
