/*
 * Noise hashes the four corners of the cell around a point through a permutation table built once
 * at type initialization, then blends the corners' gradient values with eased weights.
 */
using Checkpoint.Platform.Core;

namespace Checkpoint.Platform.Devices;

/// <summary>Two-dimensional gradient noise mapped to 0..1 (0.5 at integer lattice points).</summary>
public static class Perlin
{
    private static readonly int[] P = BuildPermutation();

    private static int[] BuildPermutation()
    {
        // A fixed shuffle so the noise is the same on every run and machine.
        var perm = new int[256];
        for (int i = 0; i < 256; i++) perm[i] = i;
        var random = new RandomStream(0x9E3779B9u);
        for (int i = 255; i > 0; i--)
        {
            int j = (int)(random.NextBits() % (uint)(i + 1));
            (perm[i], perm[j]) = (perm[j], perm[i]);
        }
        // Stored twice so the nested lookups need no wrap: the largest index is 255 + 255 + 1 =
        // 511.
        var p = new int[512];
        for (int i = 0; i < 512; i++) p[i] = perm[i & 255];
        return p;
    }

    /// <summary>
    /// Goes from 0 to 1 with zero slope at both ends, so neighbouring cells join without a crease.
    /// </summary>
    private static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);
    private static float Lerp(float a, float b, float t) => a + t * (b - a);

    /// <summary>
    /// Dot product of the corner's offset with one of eight directions, picked by the low three
    /// bits; a zero offset gives 0.
    /// </summary>
    private static float Grad(int hash, float x, float y)
    {
        switch (hash & 7)
        {
            case 0: return x + y;
            case 1: return -x + y;
            case 2: return x - y;
            case 3: return -x - y;
            case 4: return x;
            case 5: return -x;
            case 6: return y;
            default: return -y;
        }
    }

    public static float Noise(float x, float y)
    {
        if (!float.IsFinite(x) || !float.IsFinite(y)) return 0.5f;
        // The mask also wraps negatives (-1 becomes 255), so the pattern repeats every 256 units.
        int xi = (int)MathF.Floor(x) & 255, yi = (int)MathF.Floor(y) & 255;
        float xf = x - MathF.Floor(x), yf = y - MathF.Floor(y);
        float u = Fade(xf), v = Fade(yf);
        int aa = P[P[xi] + yi], ab = P[P[xi] + yi + 1], ba = P[P[xi + 1] + yi], bb = P[P[xi + 1] + yi + 1];
        float n = Lerp(Lerp(Grad(aa, xf, yf), Grad(ba, xf - 1, yf), u),
                       Lerp(Grad(ab, xf, yf - 1), Grad(bb, xf - 1, yf - 1), u), v);
        // Gradients of length at most sqrt(2) keep n within about [-1, 1].
        return Math.Clamp((n + 1f) * 0.5f, 0f, 1f);
    }
}
