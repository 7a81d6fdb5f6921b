using System.Diagnostics;
using Checkpoint.Platform;

namespace Checkpoint.Bench;

/// <summary>What one measured run of frames cost.</summary>
public readonly record struct FrameStats(int Frames, double MedianUs, double P95Us, double MeanUs, double BytesPerFrame, long MaxFrameBytes);

/// <summary>
/// Times frames of a headless host one by one after a warm-up, so the tiered compiler has
/// replaced the first-pass code with optimised code before anything is measured.
/// </summary>
public static class FrameSampler
{
    public const double DefaultWarmupSeconds = 1.5;

    public static FrameStats Measure(HeadlessHost host, float frameSeconds, int frames,
        double warmupSeconds = DefaultWarmupSeconds, int minWarmupFrames = 200)
    {
        var engine = host.Engine;
        var warm = Stopwatch.StartNew();
        int warmFrames = 0;
        while (warm.Elapsed.TotalSeconds < warmupSeconds || warmFrames < minWarmupFrames)
        {
            engine.Frame(frameSeconds);
            warmFrames++;
        }

        // Start from a clean heap so a collection owed to the set-up does not land in the timing.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        var ticks = new long[frames];
        var bytes = new long[frames];
        for (int i = 0; i < frames; i++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            engine.Frame(frameSeconds);
            long t1 = Stopwatch.GetTimestamp();
            long b1 = GC.GetAllocatedBytesForCurrentThread();
            ticks[i] = t1 - t0;
            bytes[i] = b1 - b0;
        }

        double totalTicks = 0;
        long totalBytes = 0, maxBytes = 0;
        for (int i = 0; i < frames; i++)
        {
            totalTicks += ticks[i];
            totalBytes += bytes[i];
            maxBytes = Math.Max(maxBytes, bytes[i]);
        }
        Array.Sort(ticks);
        double us = 1e6 / Stopwatch.Frequency;
        return new FrameStats(frames,
            MedianUs: Percentile(ticks, 0.50) * us,
            P95Us: Percentile(ticks, 0.95) * us,
            MeanUs: totalTicks / frames * us,
            BytesPerFrame: (double)totalBytes / frames,
            MaxFrameBytes: maxBytes);
    }

    private static double Percentile(long[] sorted, double q)
    {
        if (sorted.Length == 0) return 0;
        double pos = q * (sorted.Length - 1);
        int lo = (int)Math.Floor(pos), hi = Math.Min(lo + 1, sorted.Length - 1);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (pos - lo);
    }
}
