using System.Diagnostics;
using Checkpoint.Platform.Core;

namespace Checkpoint.Bench;

/// <summary>What one measured run of frames cost.</summary>
/// <param name="AllocatingFrames">frames that allocated any managed memory at all</param>
/// <param name="Collections">garbage collections (generation 0 and up) during the measured frames</param>
public readonly record struct FrameStats(int Frames, double MedianUs, double P95Us, double MeanUs, double BytesPerFrame,
    long MaxFrameBytes, int AllocatingFrames = 0, int Collections = 0);

/// <summary>
/// Times frames of a headless host one by one after a warm-up, so the tiered compiler has
/// replaced the first-pass code with optimised code before anything is measured.
/// </summary>
public static class FrameSampler
{
    public const double DefaultWarmupSeconds = 1.5;

    public static FrameStats Measure(HeadlessHost host, float frameSeconds, int frames,
        double warmupSeconds = DefaultWarmupSeconds, int minWarmupFrames = 200, Action<Engine>? beforeFrame = null)
    {
        var engine = host.Engine;
        var warm = Stopwatch.StartNew();
        int warmFrames = 0;
        while (warm.Elapsed.TotalSeconds < warmupSeconds || warmFrames < minWarmupFrames)
        {
            beforeFrame?.Invoke(engine);
            engine.Frame(frameSeconds);
            warmFrames++;
        }

        // Start from a clean heap so a collection owed to the set-up does not land in the timing.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        var ticks = new long[frames];
        var bytes = new long[frames];
        int gcBefore = GC.CollectionCount(0);
        for (int i = 0; i < frames; i++)
        {
            beforeFrame?.Invoke(engine);
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            engine.Frame(frameSeconds);
            long t1 = Stopwatch.GetTimestamp();
            long b1 = GC.GetAllocatedBytesForCurrentThread();
            ticks[i] = t1 - t0;
            bytes[i] = b1 - b0;
        }

        int collections = GC.CollectionCount(0) - gcBefore;
        double totalTicks = 0;
        long totalBytes = 0, maxBytes = 0;
        int allocating = 0;
        for (int i = 0; i < frames; i++)
        {
            totalTicks += ticks[i];
            totalBytes += bytes[i];
            maxBytes = Math.Max(maxBytes, bytes[i]);
            if (bytes[i] > 0) allocating++;
        }
        Array.Sort(ticks);
        double us = 1e6 / Stopwatch.Frequency;
        return new FrameStats(frames,
            MedianUs: Percentiles.OfSorted<long>(ticks, 0.50) * us,
            P95Us: Percentiles.OfSorted<long>(ticks, 0.95) * us,
            MeanUs: totalTicks / frames * us,
            BytesPerFrame: (double)totalBytes / frames,
            MaxFrameBytes: maxBytes,
            AllocatingFrames: allocating,
            Collections: collections);
    }

    /// <summary>
    /// Times <paramref name="frames"/> frames of play that starts fresh: a headless game changes so
    /// fast that a warm-up on the measured game would play the level to its end before anything is
    /// timed. So the warm-up plays throwaway games from <paramref name="start"/> for at least
    /// <paramref name="warmupSeconds"/> of wall time (the optimised code is process-wide), and then
    /// a new game plays <paramref name="settleFrames"/> unmeasured frames into the level before
    /// the measured ones.
    /// </summary>
    public static FrameStats MeasurePlay(Func<Play> start, float frameSeconds, int settleFrames, int frames,
        double warmupSeconds = DefaultWarmupSeconds)
    {
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < warmupSeconds)
        {
            var throwaway = start();
            for (int i = 0; i < settleFrames + frames && warm.Elapsed.TotalSeconds < warmupSeconds; i++)
            {
                throwaway.BeforeFrame(throwaway.Host.Engine);
                throwaway.Host.Engine.Frame(frameSeconds);
            }
        }
        var play = start();
        for (int i = 0; i < settleFrames; i++)
        {
            play.BeforeFrame(play.Host.Engine);
            play.Host.Engine.Frame(frameSeconds);
        }
        LastPlay = play;
        return Measure(play.Host, frameSeconds, frames, warmupSeconds: 0, minWarmupFrames: 0, play.BeforeFrame);
    }

    /// <summary>A game being played: its host and what the player does before each frame.</summary>
    public sealed record Play(HeadlessHost Host, Action<Engine> BeforeFrame);

    /// <summary>The game <see cref="MeasurePlay"/> measured last (to check it did its work, or profile it further).</summary>
    public static Play? LastPlay { get; private set; }
}
