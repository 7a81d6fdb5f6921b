using System.Diagnostics;
using System.Runtime.InteropServices;
using Checkpoint.Desktop.Window;

namespace Checkpoint.Bench;

/// <summary>One measured frame of the window benchmark, with what it did besides drawing.</summary>
/// <param name="Index">its place among the measured frames</param>
/// <param name="At">seconds of measured play when it ended</param>
/// <param name="IntervalMs">start to start, or -1 for the first frame after one of the bare program's turns</param>
/// <param name="CpuMs">process CPU time (all threads) from the end of the frame before to the end of this one</param>
/// <param name="MainCpuMs">the main thread's share of <paramref name="CpuMs"/></param>
/// <param name="Preempted">times the process was taken off a core against its will in that time (the machine's other work)</param>
/// <param name="PageFaults">minor page faults in that time (memory touched for the first time, or again after a trim)</param>
public readonly record struct FrameRecord(int Index, double At, double IntervalMs, WindowFrameTiming Timing, FrameTally.Frame Work,
    double CpuMs, double MainCpuMs, long Preempted, long PageFaults, long Bytes, int Collections);

/// <summary>
/// The slowest frames of a window run, each with its breakdown, and how often each kind of
/// occasional work came in the slow frames against all of them: what makes the 95th percentile.
/// </summary>
public static class SlowFrames
{
    public static void Report(IReadOnlyList<FrameRecord> frames, int count, TextWriter output)
    {
        double ms = 1000.0 / Stopwatch.Frequency;
        var timed = frames.Where(f => f.IntervalMs >= 0).ToArray();
        if (timed.Length == 0) return;
        var byTime = timed.OrderByDescending(f => f.IntervalMs).ToArray();
        int slowCount = Math.Max(1, (int)Math.Ceiling(timed.Length * 0.05));
        var slow = byTime.Take(slowCount).ToArray();
        output.WriteLine();
        output.WriteLine($"The {Math.Min(count, byTime.Length)} slowest frames (ms; cpu = the process's CPU in the frame, main = the main thread's; pre = times taken off a core; flt = page faults):");
        output.WriteLine("   frame      at  interval  update  draw  swap   cpu  main  pre   flt  batch cells grps  shadow S M  light lamps lit  upl n   wait parts  compile trim  bytes gc");
        foreach (var f in byTime.Take(count))
        {
            var w = f.Work;
            output.WriteLine($"{f.Index,8}{f.At,8:0.0}{f.IntervalMs,10:0.00}{f.Timing.Update * ms,8:0.00}{f.Timing.Draw * ms,6:0.0}{f.Timing.Present * ms,6:0.0}" +
                             $"{f.CpuMs,6:0.0}{f.MainCpuMs,6:0.0}{f.Preempted,5}{f.PageFaults,6}" +
                             $"{w.BatchTicks * ms,7:0.00}{w.CellBakes,6}{w.GroupBakes,5}{w.ShadowTicks * ms,8:0.00} {(w.StillShadow ? 'S' : '.')} {(w.MovingShadow ? 'M' : '.')}" +
                             $"{w.LightTicks * ms,7:0.00}{w.LampBakes,4}{w.Lights,3}/{w.LampsLit,-3}{w.UploadTicks * ms,6:0.0} {w.Uploads,-2}{w.QueueWaitTicks * ms,6:0.00}{w.Parts,6}" +
                             $"{w.CompileTicks * ms,7:0.0}/{w.Compiles,-1}{(w.Trim ? $"{w.TrimTicks * ms,5:0.0}" : "    -")}{f.Bytes,7}{f.Collections,3}");
        }
        output.WriteLine();
        output.WriteLine($"In the slowest 5 % ({slow.Length} frames, {slow[^1].IntervalMs:0.00} ms and more) against all {timed.Length}:");
        Share(output, "still shadow map drawn", slow, timed, f => f.Work.StillShadow);
        Share(output, "  for changed still casters", slow, timed, f => f.Work.StillShadow && f.Work.StillForCasters);
        Share(output, "  with the moving map too", slow, timed, f => f.Work.StillShadow && f.Work.MovingShadow);
        Share(output, "moving shadow map drawn", slow, timed, f => f.Work.MovingShadow);
        Share(output, "a cell baked again", slow, timed, f => f.Work.CellBakes > 0);
        Share(output, "a group baked again", slow, timed, f => f.Work.GroupBakes > 0);
        Share(output, "  three or more groups", slow, timed, f => f.Work.GroupBakes >= 3);
        Share(output, "lamps' ground picture baked", slow, timed, f => f.Work.LampBakes > 0);
        Share(output, "a picture uploaded", slow, timed, f => f.Work.Uploads > 0);
        Share(output, "a program variant compiled", slow, timed, f => f.Work.Compiles > 0);
        Share(output, "the native heap trimmed", slow, timed, f => f.Work.Trim);
        Share(output, "frame cut into parts (>1)", slow, timed, f => f.Work.Parts > 1);
        Share(output, "managed memory allocated", slow, timed, f => f.Bytes > 0);
        Share(output, "a garbage collection", slow, timed, f => f.Collections > 0);
        Share(output, "taken off a core 3+ times", slow, timed, f => f.Preempted >= 3);
        var rest = timed.Except(slow).ToArray();
        var cpu = timed.Select(f => f.CpuMs).ToArray();
        double medianFrame = WindowBench.Median(timed.Select(f => f.IntervalMs).ToArray());
        output.WriteLine($"Process CPU a frame (less swayed by the machine's other work than the frame time): median {WindowBench.Median(cpu):0.0} ms, " +
                         $"95th percentile {WindowBench.Percentile(cpu, 0.95):0.0} ms, 99th {WindowBench.Percentile(cpu, 0.99):0.0} ms; " +
                         $"frames over 1.5 times the median frame: {timed.Count(f => f.IntervalMs > 1.5 * medianFrame)}");
        output.WriteLine($"Medians, slowest 5 % / the rest: interval {Median(slow, f => f.IntervalMs):0.00} / {Median(rest, f => f.IntervalMs):0.00} ms, " +
                         $"CPU {Median(slow, f => f.CpuMs):0.0} / {Median(rest, f => f.CpuMs):0.0} ms, main thread CPU {Median(slow, f => f.MainCpuMs):0.0} / {Median(rest, f => f.MainCpuMs):0.0} ms, " +
                         $"swap {Median(slow, f => f.Timing.Present * ms):0.00} / {Median(rest, f => f.Timing.Present * ms):0.00} ms, " +
                         $"drawing handed over {Median(slow, f => f.Timing.Draw * ms):0.00} / {Median(rest, f => f.Timing.Draw * ms):0.00} ms, " +
                         $"taken off a core {Median(slow, f => f.Preempted):0} / {Median(rest, f => f.Preempted):0}, draws {Median(slow, f => f.Timing.DrawCalls):0} / {Median(rest, f => f.Timing.DrawCalls):0}, " +
                         $"lamps handed to draws {Median(slow, f => f.Work.LampsLit):0} / {Median(rest, f => f.Work.LampsLit):0}");
        Timeline(timed, output);
        Allocating(frames, count, output);
    }

    /// <summary>The frames that allocated managed memory, the most first, with where in the frame.</summary>
    private static void Allocating(IReadOnlyList<FrameRecord> frames, int count, TextWriter output)
    {
        var allocating = frames.Where(f => f.Bytes > 0).OrderByDescending(f => f.Bytes).ToArray();
        if (allocating.Length == 0) return;
        output.WriteLine($"Frames that allocated ({allocating.Length}, {allocating.Sum(f => f.Bytes)} bytes; bytes in the engine's frame / the 3D view (of which batches, uploads, shadows, light) / the interface / the swap and after):");
        foreach (var f in allocating.Take(count))
        {
            var w = f.Work;
            output.WriteLine($"  frame {f.Index,6} at {f.At,5:0.0} s: {f.Bytes,8} = {w.UpdateBytes} / {w.ViewBytes} ({w.BatchBytes}, {w.UploadBytes}, {w.ShadowBytes}, {w.LightBytes}; {w.Uploads} uploads, {w.Compiles} compiles, {w.CellBakes} cells, {w.GroupBakes} groups) / {w.InterfaceBytes} / {w.PresentBytes}");
        }
    }

    /// <summary>Each second of the run in one line: whether the slow frames come alone or in stretches (a view that costs more).</summary>
    private static void Timeline(FrameRecord[] frames, TextWriter output)
    {
        output.WriteLine("Each second: median frame ms / slowest ms / CPU ms a frame / draws / lamps handed to draws / still maps drawn:");
        var line = new System.Text.StringBuilder();
        foreach (var second in frames.GroupBy(f => (int)f.At))
        {
            var s = second.ToArray();
            line.Append($"  {second.Key,2}s {Median(s, f => f.IntervalMs),5:0.0}/{s.Max(f => f.IntervalMs),5:0.0}/{Median(s, f => f.CpuMs),4:0}/{Median(s, f => f.Timing.DrawCalls),3:0}/{Median(s, f => f.Work.LampsLit),3:0}/{s.Count(f => f.Work.StillShadow),2}");
            if (second.Key % 4 == 3) { output.WriteLine(line); line.Clear(); }
        }
        if (line.Length > 0) output.WriteLine(line);
    }

    private static void Share(TextWriter output, string what, FrameRecord[] slow, FrameRecord[] all, Func<FrameRecord, bool> did)
    {
        int inSlow = slow.Count(did), inAll = all.Count(did);
        if (inAll == 0) return;
        output.WriteLine($"  {what,-30} {inSlow,5} of {slow.Length,-5} ({100.0 * inSlow / slow.Length,5:0.0} %)   {inAll,6} of {all.Length,-6} ({100.0 * inAll / all.Length,5:0.0} %)");
    }

    private static double Median(FrameRecord[] frames, Func<FrameRecord, double> value)
        => WindowBench.Median(frames.Select(value).ToArray());
}

/// <summary>The process's and the calling thread's CPU time, involuntary switches and page faults so far (Linux; zeros elsewhere).</summary>
public static class ProcessUsage
{
    [StructLayout(LayoutKind.Sequential)]
    private struct Usage
    {
        public long UserSeconds, UserMicros, SystemSeconds, SystemMicros;
        public long MaxResident, SharedText, UnsharedData, UnsharedStack, MinorFaults, MajorFaults, Swaps,
            BlockIn, BlockOut, MessagesSent, MessagesReceived, Signals, VoluntarySwitches, InvoluntarySwitches;
    }

    [DllImport("libc", EntryPoint = "getrusage")]
    private static extern int GetUsage(int who, out Usage usage);

    private const int Self = 0, Thread = 1;

    public readonly record struct Reading(double CpuMs, double ThreadCpuMs, long Preempted, long PageFaults);

    public static Reading Read()
    {
        if (!OperatingSystem.IsLinux()) return default;
        if (GetUsage(Self, out var self) != 0 || GetUsage(Thread, out var thread) != 0) return default;
        return new Reading(Ms(self), Ms(thread), self.InvoluntarySwitches, self.MinorFaults);
    }

    private static double Ms(in Usage u) => (u.UserSeconds + u.SystemSeconds) * 1000.0 + (u.UserMicros + u.SystemMicros) / 1000.0;
}
