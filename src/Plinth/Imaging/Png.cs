/*
 * Converts between pixel rows in memory and PNG bytes, in both directions. Encoding filters each
 * row against the one above it, compresses all rows as one zlib stream and wraps the result in
 * checksummed chunks. Decoding runs the same path backwards: it walks and checks the chunks, joins
 * the compressed parts, inflates them, then undoes the filter and expands the samples to RGBA row
 * by row, from the top down, since each row needs the restored one above. The two directions share
 * the Paeth predictor and the CRC code, so a change to either affects both. The one piece of
 * shared state is the CRC table, filled when the type is initialised and not written again.
 */
using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;
using System.IO.Compression;
using Plinth.Graphics;

namespace Plinth.Imaging;

/// <summary>
/// PNG reading and writing for pictures in memory (<see cref="Image"/>, RGBA8, top row first).
/// Decoding reads non-interlaced greyscale, grey + alpha, RGB, RGBA (8 or 16 bits per channel)
/// and palette pictures (1 to 8 bits, with transparency), up to <see cref="MAX_SIDE"/> pixels a side.
/// Pure functions: safe from any thread.
/// </summary>
public static class Png
{
    /// <summary>The largest width or height, in pixels, that <see cref="TryDecode"/> accepts.</summary>
    public const int MAX_SIDE = 4096;

    /// <summary>
    /// Colour type codes exactly as they stand in the header's tenth byte, so they can be compared
    /// with and written to the file directly.
    /// </summary>
    private const int GREY = 0, RGB = 2, PALETTE = 3, GREY_ALPHA = 4, RGBA = 6;

    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>
    /// Built once by the static initialiser and only read afterwards, which lets concurrent calls
    /// use it without a lock.
    /// </summary>
    private static readonly uint[] s_crcTable = BuildCrcTable();

    /// <summary>
    /// Decodes PNG bytes into an RGBA8 picture. Returns false, and never throws, for anything that is
    /// not a complete, well-formed PNG of a supported kind (bad chunk bounds or checksums, interlaced,
    /// larger than <see cref="MAX_SIDE"/>, truncated or corrupt pixel data).
    /// </summary>
    public static bool TryDecode(ReadOnlySpan<byte> data, [NotNullWhen(true)] out Image? image)
    {
        image = null;
        // Decode reports structural faults by returning false; the inflater reports corrupt data
        // by throwing, and this turns that into the same false.
        try
        {
            return Decode(data, out image);
        }
        catch (InvalidDataException)
        {
            // The deflate stream was corrupt.
            image = null;
            return false;
        }
    }

    /// <summary>Encodes a picture as an 8-bit RGBA, non-interlaced PNG. Safe from any thread.</summary>
    public static byte[] Encode(Image image) => Encode(image, forcedFilter: null);

    /// <summary>Encodes with one row filter for every row (0..4), or the per-row best guess when null.</summary>
    internal static byte[] Encode(Image image, int? forcedFilter)
    {
        ArgumentNullException.ThrowIfNull(image);
        // A null filter passes this test, because a comparison pattern does not match null.
        if (forcedFilter is < 0 or > 4) throw new ArgumentOutOfRangeException(nameof(forcedFilter), "A PNG row filter is 0 to 4.");
        int width = image.Width, height = image.Height;
        if (width <= 0 || height <= 0) throw new ArgumentException("A PNG needs at least one pixel.", nameof(image));

        int stride = width * 4;
        // Each row takes one extra byte in front for its filter number: a 2 × 3 picture has a
        // stride of 8 and needs 3 × 9 = 27 bytes.
        var raw = new byte[height * (stride + 1)];
        var candidate = new byte[stride];
        var best = new byte[stride];
        var pixels = image.Pixels;
        for (int y = 0; y < height; y++)
        {
            var row = pixels.AsSpan(y * stride, stride);
            // The top row has nothing above it; ApplyFilter takes the empty span as a row of
            // zeros.
            var previous = y == 0 ? ReadOnlySpan<byte>.Empty : pixels.AsSpan((y - 1) * stride, stride);
            int chosen = 0;
            if (forcedFilter is { } f)
            {
                chosen = f;
                ApplyFilter(f, row, previous, best);
            }
            else
            {
                // The usual heuristic: the filter whose output has the smallest sum of signed magnitudes.
                long bestScore = long.MaxValue;
                // All five filters are tried on each row. The comparison below is strict, so on a
                // tie the lowest filter number wins.
                for (int filter = 0; filter <= 4; filter++)
                {
                    ApplyFilter(filter, row, previous, candidate);
                    long score = 0;
                    // Bytes count as signed distances from zero: 3 scores 3, 255 scores 1 and 200
                    // scores 56. Small differences of either sign therefore look equally cheap.
                    foreach (byte b in candidate) score += b < 128 ? b : 256 - b;
                    if (score < bestScore)
                    {
                        bestScore = score;
                        chosen = filter;
                        // The winner must be copied out, because the next filter overwrites the
                        // candidate buffer.
                        candidate.CopyTo(best, 0);
                    }
                }
            }
            int at = y * (stride + 1);
            raw[at] = (byte)chosen;
            best.CopyTo(raw, at + 1);
        }

        byte[] compressed;
        using (var packed = new MemoryStream())
        {
            // The compressor has to be disposed before the bytes are taken, since closing it
            // writes the last block and the checksum.
            using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw);
            compressed = packed.ToArray();
        }

        // Signature (8), three chunk frames (3 × 12) and header body (13) add 57 bytes, so the
        // buffer does not have to grow.
        using var output = new MemoryStream(compressed.Length + 64);
        output.Write(Signature);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        // Eight bits per channel. The three zeros further down are the compression method, the
        // filter method and no interlacing, the same values Decode insists on.
        header[8] = 8;
        header[9] = RGBA;
        header[10] = 0;
        header[11] = 0;
        header[12] = 0;
        WriteChunk(output, "IHDR"u8, header);
        WriteChunk(output, "IDAT"u8, compressed);
        WriteChunk(output, "IEND"u8, []);
        return output.ToArray();
    }

    /// <summary>Writes one chunk: length, type, data, CRC of type and data.</summary>
    internal static void WriteChunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        output.Write(type);
        output.Write(data);
        // The checksum runs on from type to data as if they were one block; the length field is
        // left out. Decode checks the same range.
        uint crc = UpdateCrc(UpdateCrc(0xFFFFFFFFu, type), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }

    /// <summary>The CRC-32 of PNG chunks (and zip), of <paramref name="data"/>.</summary>
    internal static uint Crc32(ReadOnlySpan<byte> data) => UpdateCrc(0xFFFFFFFFu, data) ^ 0xFFFFFFFFu;

    private static bool Decode(ReadOnlySpan<byte> data, [NotNullWhen(true)] out Image? image)
    {
        image = null;
        if (data.Length < Signature.Length || !data[..Signature.Length].SequenceEqual(Signature)) return false;

        int width = 0, height = 0, bitDepth = 0, colorType = -1;
        byte[]? palette = null;
        byte[]? paletteAlpha = null;
        int[]? transparentKey = null;
        using var idat = new MemoryStream();
        bool seenHeader = false, seenEnd = false;

        int at = Signature.Length;
        while (!seenEnd)
        {
            // Twelve bytes is the smallest chunk: length, type and CRC with no data. Input that
            // stops before the end chunk fails here, which also ends the loop.
            if (data.Length - at < 12) return false;
            uint length = BinaryPrimitives.ReadUInt32BigEndian(data[at..]);
            // Compared unsigned and before any cast, so a huge length cannot turn negative. With
            // 20 bytes left, a length of up to 8 is accepted. The casts and slices below rely on
            // this.
            if (length > (uint)(data.Length - at - 12)) return false;
            var type = data.Slice(at + 4, 4);
            var body = data.Slice(at + 8, (int)length);
            uint storedCrc = BinaryPrimitives.ReadUInt32BigEndian(data[(at + 8 + (int)length)..]);
            if (Crc32(data.Slice(at + 4, 4 + (int)length)) != storedCrc) return false;
            at += 12 + (int)length;

            // The first chunk must be the header, because later chunks are judged by its colour
            // type.
            if (!seenHeader)
            {
                if (!type.SequenceEqual("IHDR"u8) || body.Length != 13) return false;
                seenHeader = true;
                uint w = BinaryPrimitives.ReadUInt32BigEndian(body);
                uint h = BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
                // The side limit also keeps the size arithmetic below within int: the largest
                // output is 4096 × 4096 × 4 = 67,108,864 bytes.
                if (w == 0 || h == 0 || w > MAX_SIDE || h > MAX_SIDE) return false;
                width = (int)w;
                height = (int)h;
                bitDepth = body[8];
                colorType = body[9];
                if (!IsSupported(colorType, bitDepth)) return false;
                if (body[10] != 0 || body[11] != 0) return false;
                if (body[12] != 0) return false; // interlaced pictures are not read
                continue;
            }

            if (type.SequenceEqual("IHDR"u8)) return false;
            else if (type.SequenceEqual("PLTE"u8))
            {
                // Entries are three bytes each, 256 at most, and the palette must come before any
                // pixel data.
                if (body.Length == 0 || body.Length % 3 != 0 || body.Length / 3 > 256 || idat.Length > 0) return false;
                palette = body.ToArray();
            }
            else if (type.SequenceEqual("tRNS"u8))
            {
                if (colorType == PALETTE)
                {
                    // Needs the palette first, to check the count against. Fewer alpha values than
                    // colours is allowed; WriteRow leaves the remaining colours opaque.
                    if (palette is null || body.Length > palette.Length / 3) return false;
                    paletteAlpha = body.ToArray();
                }
                else if (colorType == GREY && body.Length == 2)
                    transparentKey = [BinaryPrimitives.ReadUInt16BigEndian(body)];
                else if (colorType == RGB && body.Length == 6)
                    transparentKey = [BinaryPrimitives.ReadUInt16BigEndian(body), BinaryPrimitives.ReadUInt16BigEndian(body[2..]), BinaryPrimitives.ReadUInt16BigEndian(body[4..])];
                else return false;
            }
            else if (type.SequenceEqual("IDAT"u8)) idat.Write(body);
            else if (type.SequenceEqual("IEND"u8)) seenEnd = true;
            else if ((type[0] & 0x20) == 0) return false; // an unknown critical chunk: we cannot read this picture
        }

        if (idat.Length == 0) return false;
        if (colorType == PALETTE && palette is null) return false;

        int channels = colorType switch { GREY => 1, RGB => 3, PALETTE => 1, GREY_ALPHA => 2, _ => 4 };
        int bitsPerPixel = channels * bitDepth;
        // Rounds up to whole bytes, as each row starts on a byte boundary: five 1-bit pixels take
        // 1 byte, nine take 2.
        int stride = (width * bitsPerPixel + 7) / 8;
        // Distance in bytes to the matching byte of the pixel on the left: 6 for 16-bit RGB, and 1
        // when several pixels share a byte.
        int filterStep = Math.Max(1, bitsPerPixel / 8);
        var raw = new byte[(long)height * (stride + 1)];

        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            // Read exactly what the header promises and no more: a tiny stream cannot blow up in memory.
            int filled = 0;
            // One read may return less than asked, so it repeats until the buffer is full. Zero
            // means the stream ended before all rows arrived.
            while (filled < raw.Length)
            {
                int n = z.Read(raw, filled, raw.Length - filled);
                if (n == 0) return false;
                filled += n;
            }
        }

        var result = new Image(width, height);
        var pixels = result.Pixels;
        // Starts as zeros, which is what the filters expect above the top row. After each row the
        // two buffers swap, so this one holds the last restored row.
        var previous = new byte[stride];
        var current = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int rowAt = y * (stride + 1);
            int filter = raw[rowAt];
            if (filter > 4) return false;
            raw.AsSpan(rowAt + 1, stride).CopyTo(current);
            Unfilter(filter, current, previous, filterStep);
            if (!WriteRow(current, pixels.AsSpan(y * width * 4, width * 4), width, colorType, bitDepth, palette, paletteAlpha, transparentKey))
                return false;
            (previous, current) = (current, previous);
        }

        image = result;
        return true;
    }

    /// <summary>
    /// WriteRow and the channel count treat whatever is not another known type as RGBA, so
    /// unsupported types must be turned away here.
    /// </summary>
    private static bool IsSupported(int colorType, int bitDepth) => colorType switch
    {
        GREY => bitDepth is 1 or 2 or 4 or 8 or 16,
        PALETTE => bitDepth is 1 or 2 or 4 or 8,
        RGB or GREY_ALPHA or RGBA => bitDepth is 8 or 16,
        _ => false,
    };

    /// <summary>
    /// Expands one unfiltered row to RGBA8. It returns false only when a pixel names a colour
    /// beyond the end of the palette.
    /// </summary>
    private static bool WriteRow(ReadOnlySpan<byte> row, Span<byte> rgba, int width, int colorType, int bitDepth,
        byte[]? palette, byte[]? paletteAlpha, int[]? key)
    {
        for (int x = 0; x < width; x++)
        {
            byte r, g, b, a = 255;
            switch (colorType)
            {
                case PALETTE:
                {
                    // Samples are packed from the high bit down: at 2 bits, pixel 5 is in byte 1,
                    // shifted right by 4.
                    int index = Sample(row, x, bitDepth);
                    // Four colours make 12 bytes: index 3 ends at byte 11 and passes, index 4
                    // would end at 14 and fails.
                    if (index * 3 + 2 >= palette!.Length) return false;
                    r = palette[index * 3];
                    g = palette[index * 3 + 1];
                    b = palette[index * 3 + 2];
                    if (paletteAlpha is not null && index < paletteAlpha.Length) a = paletteAlpha[index];
                    break;
                }
                case GREY:
                {
                    int v = Sample(row, x, bitDepth);
                    r = g = b = Scale(v, bitDepth);
                    // The key is compared with the raw sample, before scaling, because the file
                    // stores it at the picture's own bit depth.
                    if (key is not null && v == key[0]) a = 0;
                    break;
                }
                case GREY_ALPHA:
                    r = g = b = Sample8(row, x * 2, bitDepth);
                    a = Sample8(row, x * 2 + 1, bitDepth);
                    break;
                case RGB:
                    r = Sample8(row, x * 3, bitDepth);
                    g = Sample8(row, x * 3 + 1, bitDepth);
                    b = Sample8(row, x * 3 + 2, bitDepth);
                    // Compares full samples rather than r, g and b: at 16 bits those have lost
                    // their low byte, and near colours would turn transparent too.
                    if (key is not null && Sample(row, x * 3, bitDepth) == key[0] && Sample(row, x * 3 + 1, bitDepth) == key[1] && Sample(row, x * 3 + 2, bitDepth) == key[2]) a = 0;
                    break;
                default:
                    r = Sample8(row, x * 4, bitDepth);
                    g = Sample8(row, x * 4 + 1, bitDepth);
                    b = Sample8(row, x * 4 + 2, bitDepth);
                    a = Sample8(row, x * 4 + 3, bitDepth);
                    break;
            }
            rgba[x * 4] = r;
            rgba[x * 4 + 1] = g;
            rgba[x * 4 + 2] = b;
            rgba[x * 4 + 3] = a;
        }
        return true;
    }

    /// <summary>The raw value of sample number <paramref name="index"/> of a row.</summary>
    private static int Sample(ReadOnlySpan<byte> row, int index, int bitDepth) => bitDepth switch
    {
        16 => (row[index * 2] << 8) | row[index * 2 + 1],
        8 => row[index],
        _ => (row[index * bitDepth / 8] >> (8 - bitDepth - index * bitDepth % 8)) & ((1 << bitDepth) - 1),
    };

    /// <summary>A sample of 8 or 16 bits, as 8 bits (the high byte).</summary>
    private static byte Sample8(ReadOnlySpan<byte> row, int index, int bitDepth) => bitDepth == 16 ? row[index * 2] : row[index];

    /// <summary>A grey value of 1 to 16 bits, spread over 0..255.</summary>
    private static byte Scale(int value, int bitDepth) => bitDepth switch
    {
        16 => (byte)(value >> 8),
        8 => (byte)value,
        _ => (byte)(value * 255 / ((1 << bitDepth) - 1)),
    };

    /// <summary>
    /// Restores a row in place, from left to right, so the bytes read at i - step are already
    /// restored. Sums wrap at 256, undoing the encoder's subtraction. Filter 0 has no case because
    /// its bytes are already final.
    /// </summary>
    private static void Unfilter(int filter, Span<byte> row, ReadOnlySpan<byte> previous, int step)
    {
        switch (filter)
        {
            case 1:
                // The first pixel has no left neighbour and is predicted as zero, so its bytes
                // stay as they are.
                for (int i = step; i < row.Length; i++) row[i] += row[i - step];
                break;
            case 2:
                for (int i = 0; i < row.Length; i++) row[i] += previous[i];
                break;
            case 3:
                // The sum is formed as an int before halving, so 200 and 100 give 150 rather than
                // a wrapped value.
                for (int i = 0; i < row.Length; i++)
                    row[i] += (byte)(((i >= step ? row[i - step] : 0) + previous[i]) >> 1);
                break;
            case 4:
                for (int i = 0; i < row.Length; i++)
                    row[i] += Paeth(i >= step ? row[i - step] : (byte)0, previous[i], i >= step ? previous[i - step] : (byte)0);
                break;
        }
    }

    /// <summary>Filters one RGBA8 row; an empty <paramref name="previous"/> stands for the row of zeros above the top.</summary>
    private static void ApplyFilter(int filter, ReadOnlySpan<byte> row, ReadOnlySpan<byte> previous, Span<byte> output)
    {
        const int step = 4;
        for (int i = 0; i < row.Length; i++)
        {
            // Neighbours come from the unfiltered input, not from the output, because the decoder
            // will have restored them by the time it needs them.
            byte left = i >= step ? row[i - step] : (byte)0;
            byte up = previous.IsEmpty ? (byte)0 : previous[i];
            byte upLeft = previous.IsEmpty || i < step ? (byte)0 : previous[i - step];
            output[i] = filter switch
            {
                1 => (byte)(row[i] - left),
                2 => (byte)(row[i] - up),
                3 => (byte)(row[i] - ((left + up) >> 1)),
                4 => (byte)(row[i] - Paeth(left, up, upLeft)),
                _ => row[i],
            };
        }
    }

    /// <summary>
    /// Picks whichever of left (a), up (b) and upper left (c) is closest to a + b - c. For 10, 20
    /// and 12 the estimate is 18, so 20 is returned. Ties go to a, then b; changing that order
    /// would break decoding.
    /// </summary>
    private static byte Paeth(byte a, byte b, byte c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc) return a;
        return pb <= pc ? b : c;
    }

    /// <summary>
    /// Advances a running CRC without the starting value or final inversion, which the callers
    /// apply; this is what lets WriteChunk chain two spans.
    /// </summary>
    private static uint UpdateCrc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data) crc = s_crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Works out eight single-bit steps in advance for each byte value, so that UpdateCrc
            // needs one lookup per byte.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
