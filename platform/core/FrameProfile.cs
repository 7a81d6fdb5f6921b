using System.Diagnostics;
using System.Globalization;

namespace Checkpoint.Platform.Core;

/// <summary>The parts of a frame that <see cref="FrameProfile"/> keeps apart, in the engine's order.</summary>
public enum FramePhase
{
    ClockAndInput,
    Pointer,
    MainThreadQueue,
    Starts,
    PhysicsEvents,
    PhysicsWorld,
    FrameEvents,
    Routines,
    LateFrameEvents,
    Audio,
    Destruction,
    SceneLoads,
    Saving,
    FrameEnd,
}

/// <summary>
/// Where a run's time goes, measured with the high-resolution clock while it is attached to an
/// engine (<see cref="Engine.Profile"/>): each phase of the frame, each component type's
/// frame, late-frame and physics-step events, and each scene build with what follows it. Off
/// by default; a run turns it on with <c>--profile</c>.
/// </summary>
public sealed class FrameProfile
{
    private readonly long[] _phases = new long[Enum.GetValues<FramePhase>().Length];
    private readonly Dictionary<(Type, int), long> _events = new();
    private readonly Dictionary<string, (long Ticks, int Count)> _builds = new(StringComparer.Ordinal);
    private long _frames;

    public long Frames => _frames;

    internal static long Now() => Stopwatch.GetTimestamp();

    /// <summary>Adds the time since <paramref name="since"/> to the phase and returns the clock now.</summary>
    internal long Lap(FramePhase phase, long since)
    {
        long now = Stopwatch.GetTimestamp();
        _phases[(int)phase] += now - since;
        return now;
    }

    internal void CountFrame() => _frames++;

    internal void Event(Type component, FrameEvent e, long ticks)
    {
        _events.TryGetValue((component, (int)e), out var t);
        _events[(component, (int)e)] = t + ticks;
    }

    internal void Build(string scene, long ticks)
    {
        _builds.TryGetValue(scene, out var b);
        _builds[scene] = (b.Ticks + ticks, b.Count + 1);
    }

    public TimeSpan PhaseTime(FramePhase phase) => Stopwatch.GetElapsedTime(0, _phases[(int)phase]);

    /// <summary>The report: phases, scene builds, then the component events that took most.</summary>
    public void Write(TextWriter w, int components = 20)
    {
        double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
        long total = 0;
        foreach (var t in _phases) total += t;
        var c = CultureInfo.InvariantCulture;
        w.WriteLine(string.Create(c, $"Profile of {_frames} frames: {Ms(total):0.0} ms in the engine's frames ({(_frames > 0 ? 1000 * Ms(total) / _frames : 0):0.0} µs a frame)"));
        foreach (var phase in Enum.GetValues<FramePhase>())
        {
            long t = _phases[(int)phase];
            w.WriteLine(string.Create(c, $"  {phase,-18}{Ms(t),10:0.0} ms{(total > 0 ? 100.0 * t / total : 0),6:0.0} %"));
        }
        w.WriteLine("  scene builds (within SceneLoads):");
        foreach (var (scene, b) in _builds.OrderByDescending(p => p.Value.Ticks))
            w.WriteLine(string.Create(c, $"    {scene,-16}{b.Count,4} x {Ms(b.Ticks) / b.Count,8:0.0} ms = {Ms(b.Ticks),8:0.0} ms"));
        w.WriteLine($"  component events that took most (within their phases):");
        foreach (var ((type, e), t) in _events.OrderByDescending(p => p.Value).Take(components))
            w.WriteLine(string.Create(c, $"    {type.Name + " " + ((FrameEvent)e).ToString(),-48}{Ms(t),9:0.0} ms{(_frames > 0 ? 1000 * Ms(t) / _frames : 0),7:0.0} µs a frame"));
    }
}
