/*
 * Checks the PNG encoder and decoder against each other and against files assembled byte by byte.
 * Noise supplies pictures for round trips, while Build packs hand-written rows into a file of a
 * chosen kind, which lets the tests reach colour types, bit depths and defects. The decoder has to
 * turn accepted kinds into four bytes per pixel, RGBA, and answer false for damaged input without
 * throwing.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Plinth.Graphics;
using Plinth.Imaging;

namespace PlinthTests.Services;

public sealed class PngTests
{
    /// <summary>
    /// Random bytes fill the whole picture first, then the first half is overwritten with a slow
    /// ramp. At 7 by 5 pixels that is 140 bytes, of which the first 70 climb from 0 to 9. The seed
    /// makes a failure repeatable.
    /// </summary>
    private static Image Noise(int width, int height, int seed)
    {
        var image = new Image(width, height);
        var random = new Plinth.Random32(seed);
        for (int i = 0; i < image.Pixels.Length; i++) image.Pixels[i] = (byte)random.NextUInt();
        // Smooth stretches too, so that every filter has rows it suits.
        for (int i = 0; i < image.Pixels.Length / 2; i++) image.Pixels[i] = (byte)(i / 7);
        return image;
    }

    /// <summary>A PNG of any kind, written by hand: header fields, rows already packed (filter byte first), extra chunks.</summary>
    private static byte[] Build(int width, int height, int bitDepth, int colorType, byte[] rows,
        (string Type, byte[] Data)[]? before = null, int interlace = 0, bool end = true)
    {
        using var output = new MemoryStream();
        output.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // Bytes 10 and 11, the compression and filter methods, stay zero, the one value PNG
        // defines for each.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = (byte)bitDepth;
        header[9] = (byte)colorType;
        header[12] = (byte)interlace;
        Png.WriteChunk(output, "IHDR"u8, header);
        foreach (var (type, data) in before ?? []) Png.WriteChunk(output, System.Text.Encoding.ASCII.GetBytes(type), data);
        using (var packed = new MemoryStream())
        {
            // Disposing the compressor writes its last block and checksum, so this has to happen
            // before the packed bytes are copied into the chunk.
            using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) z.Write(rows);
            Png.WriteChunk(output, "IDAT"u8, packed.ToArray());
        }
        if (end) Png.WriteChunk(output, "IEND"u8, []);
        return output.ToArray();
    }

    [Theory]
    [InlineData(null)]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Encoded_pictures_decode_to_the_same_pixels_with_every_row_filter(int? filter)
    {
        var image = Noise(7, 5, seed: 11);

        Assert.True(Png.TryDecode(Png.Encode(image, filter), out var back));

        Assert.Equal((7, 5), (back.Width, back.Height));
        Assert.Equal(image.Pixels, back.Pixels);
    }

    /// <summary>
    /// Expected bytes are RGBA worked out by hand. In the 1-bit case the first row holds 1, 0, 1;
    /// the second uses filter 2, which adds the byte above: 0x20 + 0xA0 = 0xC0, giving 1, 1, 0. In
    /// the Sub case the second pixel adds the one to its left, so 5 becomes 15. The palette bytes
    /// 0x01 and 0x20 hold the indices 0, 1, 2 and a padding nibble; entry 2 has no tRNS byte and so
    /// is opaque.
    /// </summary>
    public static TheoryData<string, byte[], byte[]> OtherKinds => new()
    {
        {
            "grey 8 with a transparent grey",
            Build(2, 1, 8, 0, [0, 10, 200], [("tRNS", [0, 200])]),
            [10, 10, 10, 255, 200, 200, 200, 0]
        },
        {
            "grey 1 bit, second row Up-filtered",
            Build(3, 2, 1, 0, [0, 0b1010_0000, 2, 0b0010_0000]),
            [255, 255, 255, 255, 0, 0, 0, 255, 255, 255, 255, 255, 255, 255, 255, 255, 255, 255, 255, 255, 0, 0, 0, 255]
        },
        {
            "grey and alpha 8",
            Build(1, 1, 8, 4, [0, 90, 128]),
            [90, 90, 90, 128]
        },
        {
            "RGB 8, Sub-filtered",
            Build(2, 1, 8, 2, [1, 10, 20, 30, 5, 5, 5]),
            [10, 20, 30, 255, 15, 25, 35, 255]
        },
        {
            "RGBA 16 keeps the high bytes",
            Build(1, 1, 16, 6, [0, 1, 2, 3, 4, 5, 6, 7, 8]),
            [1, 3, 5, 7]
        },
        {
            "palette 4 bits with transparency for some entries",
            Build(3, 1, 4, 3, [0, 0x01, 0x20], [("PLTE", [255, 0, 0, 0, 255, 0, 0, 0, 255]), ("tRNS", [0, 128])]),
            [255, 0, 0, 0, 0, 255, 0, 128, 0, 0, 255, 255]
        },
    };

    [Theory]
    [MemberData(nameof(OtherKinds))]
    public void Other_kinds_of_PNG_decode_to_RGBA(string kind, byte[] png, byte[] expected)
    {
        Assert.True(Png.TryDecode(png, out var image), kind);
        Assert.Equal(expected, image.Pixels);
    }

    /// <summary>
    /// The built entries mostly carry one defect each. For instance, filter types end at 4, so a
    /// row starting with 5 is invalid; four grey rows of one pixel need 8 bytes where "too few
    /// rows" gives 4; and a three-byte palette has only entry 0, so index 1 falls outside it.
    /// </summary>
    public static TheoryData<string, byte[]> Garbage => new()
    {
        { "nothing", [] },
        { "signature only", [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A] },
        { "text", "<html>Not found</html>"u8.ToArray() },
        { "interlaced", Build(1, 1, 8, 6, [0, 1, 2, 3, 4], interlace: 1) },
        { "wider than 4096", Build(4097, 1, 8, 0, new byte[4098]) },
        { "no width", Build(0, 1, 8, 0, [0]) },
        { "16-bit palette", Build(1, 1, 16, 3, [0, 0, 0], [("PLTE", [1, 2, 3])]) },
        { "unknown filter", Build(1, 1, 8, 0, [5, 0]) },
        { "too few rows", Build(1, 4, 8, 0, [0, 1, 0, 2]) },
        { "palette index past the palette", Build(1, 1, 8, 3, [0, 1], [("PLTE", [1, 2, 3])]) },
        { "palette picture without a palette", Build(1, 1, 8, 3, [0, 0]) },
        { "unknown critical chunk", Build(1, 1, 8, 0, [0, 0], [("ABCD", [])]) },
        { "no end", Build(1, 1, 8, 0, [0, 0], end: false) },
        { "chunk longer than the file", LengthTooLarge() },
    };

    private static byte[] LengthTooLarge()
    {
        var png = Png.Encode(new Image(1, 1));
        // The first chunk's length follows the 8-byte signature. With int.MaxValue there, adding
        // the length to a position in int arithmetic would overflow, so a bounds check written
        // that way could be fooled.
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(8), int.MaxValue);
        return png;
    }

    [Theory]
    [MemberData(nameof(Garbage))]
    public void Garbage_is_refused(string kind, byte[] data)
    {
        Assert.False(Png.TryDecode(data, out _), kind);
    }

    [Fact]
    public void Every_truncation_and_every_flipped_byte_is_refused_without_throwing()
    {
        var png = Png.Encode(Noise(4, 3, seed: 5));
        // The loop stops one short of the full length, because the whole file is valid and would
        // decode.
        for (int length = 0; length < png.Length; length++)
            Assert.False(Png.TryDecode(png.AsSpan(0, length), out _), $"cut at {length}");
        for (int i = 0; i < png.Length; i++)
        {
            // A fresh copy per round keeps just one byte bent at a time; XOR with a non-zero value
            // is certain to change it.
            var bent = (byte[])png.Clone();
            bent[i] ^= 0x5A;
            // Checksums cover every byte but the signature and the chunk lengths, so nothing bent may pass.
            Assert.False(Png.TryDecode(bent, out _), $"byte {i}");
        }
    }
}
