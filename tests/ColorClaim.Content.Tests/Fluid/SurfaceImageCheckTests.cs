/*
 * Feeds altered PNG bytes to SurfaceImageFile.FromBytes and checks that it reports a Problem or
 * yields the expected texels. Damaged cuts or edits a copy of the shipped heart image by named
 * case, while TestPng finds chunks, recomputes checksums and encodes the same texels in other
 * formats. Edits meant to get past the checksum have it recomputed, so that a later check has to
 * catch them. The untouched image is tested last as the control.
 */
using System.Buffers.Binary;
using ColorClaim.Content.Fluid;
using ColorClaim.Engine;

namespace ColorClaim.Content.Tests.Fluid;

/// <summary>
/// Damaged and unusual images made from a shipped one: each is refused in a line saying what is wrong before any
/// pixel is decoded, or converted to the same texels as the shipped image.
/// </summary>
public sealed class SurfaceImageCheckTests
{
    /// <summary>
    /// Shared by the tests, so it is cloned before any byte is changed.
    /// </summary>
    private static readonly byte[] Heart = File.ReadAllBytes(Path.Combine(LevelCatalog.DefaultDirectory, "images", "heart.png"));
    /// <summary>
    /// Must stay below Heart: static fields are initialised in textual order, and this one decodes
    /// those bytes.
    /// </summary>
    private static readonly Color32[] HeartTexels = PngImage.Decode(Heart).texels;

    private static byte[] Damaged(string how)
    {
        var png = (byte[])Heart.Clone();
        // Offsets point at a chunk's length field, so its data starts 8 bytes further on, after
        // length and type.
        int idat = TestPng.ChunkAt(png, "IDAT"), iend = TestPng.ChunkAt(png, "IEND");
        switch (how)
        {
            case "cut in the signature": return png[..5];
            // 8 signature bytes, 4 of length, 4 of type and the 4 of the width: the cut falls
            // inside the header's data.
            case "cut in the header": return png[..20];
            // The signature's 8 bytes and the complete 25-byte header chunk, with nothing behind
            // them.
            case "cut after the header": return png[..33];
            case "cut in the image data": return png[..(idat + 500)];
            case "cut before the end chunk": return png[..iend];
            case "cut in the end chunk": return png[..^1];
            case "a flipped bit in the image data":
                // The CRC is left as it was, so the mismatch is reported for the IDAT chunk.
                png[idat + 200] ^= 0x10;
                return png;
            case "a wrong CRC":
                // The end chunk carries no data, so its CRC starts right after length and type.
                png[iend + 8] ^= 0xFF;
                return png;
            case "junk after the end":
                return [.. png, .. "trailing junk"u8];
            case "a header claiming 20000 x 20000":
                // Width is at byte 16 and height at byte 20. The header's CRC is made to match
                // again, so the refusal is about the size and not about a damaged chunk.
                BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(16), 20000);
                BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(20), 20000);
                TestPng.FixCrc(png, 8);
                return png;
            case "a header with no such colour type":
                // Byte 25 is the header's colour type; PNG defines 0, 2, 3, 4 and 6.
                png[25] = 5;
                TestPng.FixCrc(png, 8);
                return png;
            default: throw new ArgumentException(how);
        }
    }

    [Theory]
    [InlineData("cut in the signature", "not a PNG image")]
    [InlineData("cut in the header", "cut short")]
    [InlineData("cut after the header", "cut short")]
    [InlineData("cut in the image data", "cut short")]
    [InlineData("cut before the end chunk", "cut short")]
    [InlineData("cut in the end chunk", "cut short")]
    [InlineData("a flipped bit in the image data", "damaged IDAT chunk")]
    [InlineData("a wrong CRC", "damaged IEND chunk")]
    [InlineData("junk after the end", "13 bytes after its end chunk")]
    [InlineData("a header claiming 20000 x 20000", "is 20000x20000; it must be 512x512")]
    [InlineData("a header with no such colour type", "colour type 5")]
    public void A_damaged_image_is_refused_saying_what_is_wrong(string how, string problem)
    {
        var image = SurfaceImageFile.FromBytes(Damaged(how), "images/heart.png");
        // A refusal comes back as a result with no texture and a message; FromBytes is expected
        // not to throw, even for a file of five bytes.
        Assert.Null(image.Texture);
        Assert.NotNull(image.Problem);
        Assert.Contains(problem, image.Problem);
    }

    /// <summary>
    /// Offsets count from the start of the IDAT data and must stay inside it, or the flip would hit
    /// something other than the compressed picture.
    /// </summary>
    [Theory]
    [InlineData(100)]
    [InlineData(2000)]
    [InlineData(5000)]
    [InlineData(8000)]
    [InlineData(11000)]
    [InlineData(12850)]
    public void A_flipped_bit_in_the_image_data_behind_a_right_crc_never_gives_another_picture(int offset)
    {
        var png = (byte[])Heart.Clone();
        int idat = TestPng.ChunkAt(png, "IDAT");
        png[idat + 8 + offset] ^= 0x04;
        // With a matching CRC the chunk check has nothing to object to, so the damage has to be
        // found in the image data itself.
        TestPng.FixCrc(png, idat);
        var image = SurfaceImageFile.FromBytes(png, "images/heart.png");
        // Refused, or (where the bit only picks another copy of the same zero bytes) the very same texels.
        if (image.Problem is null) Assert.Equal(HeartTexels, image.Texels);
        else Assert.Contains("image data", image.Problem);
    }

    /// <summary>
    /// Each case encodes the heart's texels anew. A null refusedTexel means that the conversion
    /// must give them back exactly; otherwise the message must name the offending texel as red,
    /// green, blue and alpha in hex.
    /// </summary>
    [Theory]
    [InlineData(6, 16, null)] // RGBA, 16 bits: the same texels
    [InlineData(4, 8, null)] // grey and alpha: white stays white, transparent stays transparent
    [InlineData(4, 16, null)]
    [InlineData(2, 8, "#000000FF")] // RGB: no transparency, so off the surface becomes opaque black
    [InlineData(0, 8, "#000000FF")] // grey: likewise
    [InlineData(0, 16, "#000000FF")]
    public void Other_colour_types_and_depths_are_converted_then_held_to_white_or_transparent(int colorType, int bitDepth, string? refusedTexel)
    {
        var png = TestPng.Encode(HeartTexels, SurfaceImage.DefaultSize, colorType, bitDepth);
        var image = SurfaceImageFile.FromBytes(png, "images/heart.png");
        if (refusedTexel is null)
        {
            Assert.Null(image.Problem);
            Assert.Equal(HeartTexels, image.Texels);
        }
        else
        {
            Assert.NotNull(image.Problem);
            Assert.Contains(refusedTexel, image.Problem);
        }
    }

    /// <summary>
    /// Shows that the refusals above come from the damage: the same bytes unaltered pass the
    /// structure check alone and the full load.
    /// </summary>
    [Fact]
    public void The_shipped_image_passes_every_check()
    {
        Assert.Null(PngStructure.Check(Heart, SurfaceImage.DefaultSize, SurfaceImage.DefaultSize));
        Assert.Null(SurfaceImageFile.FromBytes(Heart, "images/heart.png").Problem);
    }
}
