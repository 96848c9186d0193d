/*
 * Builds square PNG images in memory from Color32 texels and offers the pieces needed to alter one
 * afterwards. Encode lays out the rows, compresses them and writes the signature and three chunks
 * through Chunk, which frames each body with its length and the checksum from Crc. To change an
 * image, find a chunk with ChunkAt, edit its bytes in place, then call FixCrc with the same
 * position if the checksum should still match.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using ColorClaim.Engine;

namespace ColorClaim.Content.Tests.Fluid;

/// <summary>Writes PNG files of any colour type and depth, and damages them chunk by chunk, for the image checks.</summary>
internal static class TestPng
{
    public static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>A PNG of <paramref name="texels"/> (engine order) as grey (0), RGB (2), grey and alpha (4) or RGBA (6), 8 or 16 bits.</summary>
    public static byte[] Encode(Color32[] texels, int size, int colorType, int bitDepth)
    {
        int channels = colorType switch { 0 => 1, 2 => 3, 4 => 2, _ => 4 };
        int bytesPerSample = bitDepth / 8;
        var raw = new MemoryStream();
        for (int row = 0; row < size; row++)
        {
            // Each PNG row opens with a filter byte; 0 means the samples follow unfiltered.
            raw.WriteByte(0);
            // PNG rows run from the top down but texels start at the bottom row: with size 4, file
            // row 0 reads texel row 3.
            int y = size - 1 - row;
            for (int x = 0; x < size; x++)
            {
                var c = texels[y * size + x];
                byte[] samples = colorType switch
                {
                    0 => [c.r],
                    2 => [c.r, c.g, c.b],
                    4 => [c.r, c.a],
                    _ => [c.r, c.g, c.b, c.a],
                };
                // Repeating the byte widens it exactly: at 16 bits 0xAB becomes 0xABAB, so 255
                // maps to 65535.
                foreach (byte s in samples)
                    for (int k = 0; k < bytesPerSample; k++) raw.WriteByte(s);
            }
        }
        _ = channels;
        var packed = new MemoryStream();
        // The zlib stream writes its last bytes when disposed, so packed is read only after this
        // statement; leaveOpen keeps packed usable.
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw.ToArray());
        var header = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)size);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), (uint)size);
        header[8] = (byte)bitDepth;
        // The last three header bytes stay 0: deflate, the standard filters, no interlacing.
        header[9] = (byte)colorType;
        var png = new MemoryStream();
        png.Write(Signature);
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    public static void Chunk(Stream png, string type, ReadOnlySpan<byte> body)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(word, (uint)body.Length);
        png.Write(word);
        var name = System.Text.Encoding.ASCII.GetBytes(type);
        png.Write(name);
        png.Write(body);
        // The checksum covers type and body but not the length, so word can be reused once the
        // length is written.
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc(name, body));
        png.Write(word);
    }

    public static uint Crc(ReadOnlySpan<byte> type, ReadOnlySpan<byte> body)
    {
        var crc = new Crc32();
        crc.Append(type);
        crc.Append(body);
        return crc.GetCurrentHashAsUInt32();
    }

    /// <summary>Where each chunk starts, by type (the first of each).</summary>
    public static int ChunkAt(byte[] png, string type)
    {
        int pos = 8;
        while (pos + 8 <= png.Length)
        {
            if (System.Text.Encoding.ASCII.GetString(png, pos + 4, 4) == type) return pos;
            // Length, type and CRC take 4 bytes each: a 13-byte IHDR at 8 puts the next chunk at
            // 33.
            pos += 12 + (int)BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(pos));
        }
        throw new InvalidOperationException($"no {type} chunk");
    }

    /// <summary>Writes the right CRC for the chunk at <paramref name="pos"/> again, after its bytes were changed.</summary>
    public static void FixCrc(byte[] png, int pos)
    {
        int length = (int)BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(pos));
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(pos + 8 + length), Crc(png.AsSpan(pos + 4, 4), png.AsSpan(pos + 8, length)));
    }
}
