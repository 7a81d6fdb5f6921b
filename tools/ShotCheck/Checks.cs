using System.Globalization;

namespace Checkpoint.Tools.ShotCheck;

/// <summary>The colour a region should mostly be.</summary>
public enum Hue { Red, Green, Blue, Grey, Yellow }

/// <summary>A region of the picture, in fractions of its width and height, that should be mostly one hue.</summary>
public sealed record RegionCheck(string Name, float X0, float Y0, float X1, float Y1, Hue Hue)
{
    /// <summary>Parses NAME:X0,Y0,X1,Y1:HUE, for example <c>left:0.25,0.4,0.4,0.6:red</c>.</summary>
    public static RegionCheck Parse(string text)
    {
        var parts = text.Split(':');
        if (parts.Length != 3) throw new FormatException($"region '{text}' is not NAME:X0,Y0,X1,Y1:HUE");
        var n = parts[1].Split(',');
        if (n.Length != 4) throw new FormatException($"region '{text}' needs four fractions");
        var f = n.Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        if (f.Any(v => v < 0 || v > 1) || f[0] >= f[2] || f[1] >= f[3]) throw new FormatException($"region '{text}' is not inside the picture");
        if (!Enum.TryParse<Hue>(parts[2], ignoreCase: true, out var hue)) throw new FormatException($"unknown hue '{parts[2]}'");
        return new RegionCheck(parts[0], f[0], f[1], f[2], f[3], hue);
    }

    /// <summary>Fraction of the region's pixels that show the hue.</summary>
    public float Share(RgbaImage img)
    {
        int x0 = (int)(X0 * img.Width), x1 = Math.Max(x0 + 1, (int)(X1 * img.Width));
        int y0 = (int)(Y0 * img.Height), y1 = Math.Max(y0 + 1, (int)(Y1 * img.Height));
        int hits = 0, total = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var (r, g, b, _) = img[x, y];
                if (Matches(Hue, r, g, b)) hits++;
                total++;
            }
        return total == 0 ? 0 : hits / (float)total;
    }

    public static bool Matches(Hue hue, int r, int g, int b) => hue switch
    {
        Hue.Red => r >= 60 && r > 1.5f * Math.Max(g, b),
        Hue.Green => g >= 60 && g > 1.3f * Math.Max(r, b),
        Hue.Blue => b >= 60 && b > 1.3f * Math.Max(r, g),
        Hue.Yellow => r >= 120 && g >= 0.6f * r && g <= 1.1f * r && b < 0.55f * Math.Min(r, g),
        _ => Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) < 24 && Math.Max(r, Math.Max(g, b)) >= 40,
    };
}

public static class Checks
{
    /// <summary>Number of distinct RGB colours, counting at most <paramref name="cap"/>.</summary>
    public static int DistinctColours(RgbaImage img, int cap = 1 << 16)
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < img.Width * img.Height && seen.Count < cap; i++)
            seen.Add(img.Pixels[i * 4] << 16 | img.Pixels[i * 4 + 1] << 8 | img.Pixels[i * 4 + 2]);
        return seen.Count;
    }

    /// <summary>
    /// Fraction of the picture burnt out to white (every channel at 250 or more): light added
    /// without bound, or a picture read in place of another, washes whole surfaces out this way.
    /// </summary>
    public static float ClippedShare(RgbaImage img)
    {
        int n = img.Width * img.Height, hits = 0;
        for (int i = 0; i < n; i++)
            if (img.Pixels[i * 4] >= 250 && img.Pixels[i * 4 + 1] >= 250 && img.Pixels[i * 4 + 2] >= 250) hits++;
        return n == 0 ? 0 : hits / (float)n;
    }
}
