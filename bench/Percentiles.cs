using System.Numerics;

namespace Checkpoint.Bench;

/// <summary>Where a share of the measured values lies (the median, the 95th percentile).</summary>
internal static class Percentiles
{
    /// <summary>
    /// The value <paramref name="q"/> (0 to 1) of the way through <paramref name="sorted"/> (in
    /// rising order), between its two nearest values; 0 when there are none.
    /// </summary>
    public static double OfSorted<T>(ReadOnlySpan<T> sorted, double q) where T : INumber<T>
    {
        if (sorted.Length == 0) return 0;
        double pos = q * (sorted.Length - 1);
        int lo = (int)Math.Floor(pos), hi = Math.Min(lo + 1, sorted.Length - 1);
        double low = double.CreateChecked(sorted[lo]), high = double.CreateChecked(sorted[hi]);
        return low + (high - low) * (pos - lo);
    }
}
