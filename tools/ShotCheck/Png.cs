/*
 * Turns PNG bytes into RGBA pixels and back. Decode walks the chunks, gathers the compressed image
 * data, inflates it, undoes each row's filter through Unfilter and widens the pixels to four
 * bytes. Encode takes the same path in reverse and frames its output with WriteChunk. The two
 * directions share Paeth for prediction and Crc for checksums, so a change to either helper
 * affects both. Input that Decode rejects is reported as InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Checkpoint.Tools.ShotCheck;

/// <summary>An image as 8-bit RGBA bytes, row by row from the top.</summary>
public sealed record RgbaImage(int Width, int Height, byte[] Pixels)
{
    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            // Four bytes per pixel: in an image 10 wide, (3, 2) starts at byte (2 * 10 + 3) * 4 =
            // 92. Keep x below Width, because a larger x counts on into the next row.
            int i = (y * Width + x) * 4;
            return (Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
        }
    }
}

/// <summary>
/// A small PNG reader and writer for screenshots: 8-bit greyscale, grey with alpha, RGB and RGBA,
/// not interlaced, every row filter. Chunk checksums are verified.
/// </summary>
public static class Png
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];
    private static readonly uint[] CrcTable = BuildCrcTable();

    public static RgbaImage Decode(byte[] file)
    {
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file");
        int pos = 8, width = 0, height = 0, colorType = -1;
        var idat = new MemoryStream();
        bool ended = false;
        while (!ended)
        {
            // Twelve bytes is the smallest chunk: length, type and checksum of four bytes each,
            // with no data. A file that stops without IEND also ends up here.
            if (pos + 12 > file.Length) throw new InvalidDataException("truncated chunk");
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            // The length is read as signed, so a huge one shows up negative. The long cast keeps
            // the sum from overflowing before it is compared.
            if (length < 0 || pos + 12 + (long)length > file.Length) throw new InvalidDataException("chunk runs past the end");
            // The checksum covers the type and the data but not the length, so this span starts at
            // the type.
            var typeAndData = file.AsSpan(pos + 4, 4 + length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(pos + 8 + length));
            if (Crc(typeAndData) != crc) throw new InvalidDataException("chunk checksum mismatch");
            string type = System.Text.Encoding.ASCII.GetString(typeAndData[..4]);
            var data = typeAndData[4..];
            // Chunk types not listed here are skipped once their checksum has been verified.
            switch (type)
            {
                case "IHDR":
                    if (data.Length != 13) throw new InvalidDataException("bad header");
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    int depth = data[8];
                    colorType = data[9];
                    if (depth != 8) throw new InvalidDataException($"bit depth {depth} is not supported");
                    if (colorType is not (0 or 2 or 4 or 6)) throw new InvalidDataException($"colour type {colorType} is not supported");
                    if (data[12] != 0) throw new InvalidDataException("interlaced images are not supported");
                    // Multiplying as long avoids overflow in the test itself. The limit of 2^28
                    // pixels keeps the later int sizes in range: at most 2^30 bytes of samples
                    // plus one filter byte per row.
                    if (width <= 0 || height <= 0 || (long)width * height > 1 << 28) throw new InvalidDataException("bad size");
                    break;
                // Image data may be split over several IDAT chunks that form one zlib stream, so
                // they are joined before inflating.
                case "IDAT": idat.Write(data); break;
                case "IEND": ended = true; break;
            }
            pos += 12 + length;
        }
        if (colorType < 0) throw new InvalidDataException("no header");
        int channels = colorType switch { 0 => 1, 4 => 2, 2 => 3, _ => 4 };
        int stride = width * channels;
        // Each row has one filter byte ahead of its samples: an RGB row 10 pixels wide takes 31
        // bytes.
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            int read = 0;
            // A single Read may return less than asked for, so this repeats until the buffer is
            // full; zero means the stream ended early.
            while (read < raw.Length)
            {
                int n = z.Read(raw, read, raw.Length - read);
                if (n == 0) throw new InvalidDataException("image data is short");
                read += n;
            }
        }
        var rows = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            var src = raw.AsSpan(y * (stride + 1) + 1, stride);
            var dst = rows.AsSpan(y * stride, stride);
            // Prediction uses the restored row above, not the filtered one, so rows must be
            // processed from the top down.
            var prev = y > 0 ? rows.AsSpan((y - 1) * stride, stride) : Span<byte>.Empty;
            Unfilter(filter, src, dst, prev, channels);
        }
        var rgba = new byte[width * height * 4];
        for (int i = 0, j = 0; i < width * height; i++, j += channels)
        {
            byte r, g, b, a = 255;
            switch (channels)
            {
                case 1: r = g = b = rows[j]; break;
                case 2: r = g = b = rows[j]; a = rows[j + 1]; break;
                case 3: r = rows[j]; g = rows[j + 1]; b = rows[j + 2]; break;
                default: r = rows[j]; g = rows[j + 1]; b = rows[j + 2]; a = rows[j + 3]; break;
            }
            rgba[i * 4] = r; rgba[i * 4 + 1] = g; rgba[i * 4 + 2] = b; rgba[i * 4 + 3] = a;
        }
        return new RgbaImage(width, height, rgba);
    }

    /// <summary>
    /// Works on bytes, not pixels: a is the same channel one pixel to the left, b the byte above, c
    /// the one above left, and a missing neighbour counts as 0. Bytes must be restored left to
    /// right because a comes from dst. Sums wrap at 256: 250 plus a prediction of 10 gives 4.
    /// </summary>
    private static void Unfilter(int filter, ReadOnlySpan<byte> src, Span<byte> dst, ReadOnlySpan<byte> prev, int bpp)
    {
        for (int x = 0; x < src.Length; x++)
        {
            int a = x >= bpp ? dst[x - bpp] : 0;
            int b = prev.IsEmpty ? 0 : prev[x];
            int c = x >= bpp && !prev.IsEmpty ? prev[x - bpp] : 0;
            dst[x] = filter switch
            {
                0 => src[x],
                1 => (byte)(src[x] + a),
                2 => (byte)(src[x] + b),
                3 => (byte)(src[x] + (a + b) / 2),
                4 => (byte)(src[x] + Paeth(a, b, c)),
                _ => throw new InvalidDataException($"unknown row filter {filter}"),
            };
        }
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 50, b = 100,
    /// c = 60 the estimate is 90, the distances are 40, 10 and 30, and b wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>
    /// Writes RGBA pixels as an 8-bit RGB or RGBA PNG. <paramref name="filterForRow"/> picks each
    /// row's filter (0 to 4); by default every row is unfiltered.
    /// </summary>
    public static byte[] Encode(RgbaImage image, bool alpha = true, Func<int, int>? filterForRow = null)
    {
        int channels = alpha ? 4 : 3, w = image.Width, h = image.Height, stride = w * channels;
        var rows = new byte[stride * h];
        for (int i = 0, j = 0; i < w * h; i++, j += channels)
            for (int k = 0; k < channels; k++) rows[j + k] = image.Pixels[i * 4 + k];
        var raw = new byte[(stride + 1) * h];
        for (int y = 0; y < h; y++)
        {
            int filter = filterForRow?.Invoke(y) ?? 0;
            raw[y * (stride + 1)] = (byte)filter;
            // Neighbours come from the unfiltered rows, the same values Unfilter will have
            // restored when it reaches this byte.
            var cur = rows.AsSpan(y * stride, stride);
            var prev = y > 0 ? rows.AsSpan((y - 1) * stride, stride) : Span<byte>.Empty;
            var dst = raw.AsSpan(y * (stride + 1) + 1, stride);
            for (int x = 0; x < stride; x++)
            {
                int a = x >= channels ? cur[x - channels] : 0;
                int b = prev.IsEmpty ? 0 : prev[x];
                int c = x >= channels && !prev.IsEmpty ? prev[x - channels] : 0;
                int predictor = filter switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) / 2, 4 => Paeth(a, b, c), _ => throw new ArgumentOutOfRangeException(nameof(filterForRow)) };
                // The difference wraps too: 4 minus 10 is stored as 250, which Unfilter turns back
                // into 4.
                dst[x] = (byte)(cur[x] - predictor);
            }
        }
        var compressed = new MemoryStream();
        // Disposing the ZLibStream writes the end of the compressed data, so it must happen before
        // compressed is read below.
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw);

        var output = new MemoryStream();
        output.Write(Signature);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, w);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), h);
        // Bytes 10 to 12 stay zero; Decode requires that of byte 12, the interlace flag.
        header[8] = 8; header[9] = (byte)(alpha ? 6 : 2);
        WriteChunk(output, "IHDR", header);
        WriteChunk(output, "IDAT", compressed.ToArray());
        WriteChunk(output, "IEND", []);
        return output.ToArray();
    }

    private static void WriteChunk(Stream s, string type, byte[] data)
    {
        var buf = new byte[12 + data.Length];
        BinaryPrimitives.WriteInt32BigEndian(buf, data.Length);
        System.Text.Encoding.ASCII.GetBytes(type, buf.AsSpan(4));
        data.CopyTo(buf, 8);
        // Computed last, since it reads the type and data already placed in buf.
        BinaryPrimitives.WriteUInt32BigEndian(buf.AsSpan(8 + data.Length), Crc(buf.AsSpan(4, 4 + data.Length)));
        s.Write(buf);
    }

    public static uint Crc(ReadOnlySpan<byte> bytes)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in bytes) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFF;
    }

    /// <summary>
    /// Entry n is n after eight shift steps, low bit first, so Crc can take a whole byte at once.
    /// For n = 128, seven shifts leave 1 and the eighth gives 0xEDB88320.
    /// </summary>
    private static uint[] BuildCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
