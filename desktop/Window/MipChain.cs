namespace Checkpoint.Desktop.Window;

/// <summary>
/// A picture's smaller copies for mip-mapped sampling, made here rather than by the graphics
/// driver: the software renderer makes them by drawing into the texture, and afterwards every
/// draw that samples it waited for the renderer's threads to finish (10–14 ms a frame, for as long
/// as it stayed the last texture so made). Each level halves the one above (rounding down, at
/// least 1), each texel the average of the 2x2 above it (the last row or column repeated where the
/// size is odd), down to 1x1, one after the other in one buffer as the window library uploads them.
/// </summary>
public static class MipChain
{
    /// <summary>How many levels a <paramref name="width"/> by <paramref name="height"/> picture has, itself included.</summary>
    public static int Levels(int width, int height)
    {
        int levels = 1;
        for (int w = width, h = height; w > 1 || h > 1; levels++) { w = Math.Max(1, w / 2); h = Math.Max(1, h / 2); }
        return levels;
    }

    /// <summary>Bytes of all levels of an RGBA picture of that size.</summary>
    public static int Bytes(int width, int height)
    {
        int bytes = 0;
        for (int l = 0, w = width, h = height; l < Levels(width, height); l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) bytes += w * h * 4;
        return bytes;
    }

    /// <summary>Writes <paramref name="rgba"/> (width x height, 4 bytes a texel) and its smaller levels into <paramref name="into"/> (at least <see cref="Bytes"/> long).</summary>
    public static void Build(ReadOnlySpan<byte> rgba, int width, int height, Span<byte> into)
    {
        rgba[..(width * height * 4)].CopyTo(into);
        int from = 0, to = width * height * 4;
        for (int w = width, h = height; w > 1 || h > 1;)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            for (int y = 0; y < nh; y++)
            {
                int y0 = Math.Min(2 * y, h - 1), y1 = Math.Min(2 * y + 1, h - 1);
                for (int x = 0; x < nw; x++)
                {
                    int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1);
                    int a = from + (y0 * w + x0) * 4, b = from + (y0 * w + x1) * 4, c = from + (y1 * w + x0) * 4, d = from + (y1 * w + x1) * 4;
                    int o = to + (y * nw + x) * 4;
                    for (int k = 0; k < 4; k++) into[o + k] = (byte)((into[a + k] + into[b + k] + into[c + k] + into[d + k] + 2) >> 2);
                }
            }
            from = to;
            to += nw * nh * 4;
            w = nw;
            h = nh;
        }
    }
}
