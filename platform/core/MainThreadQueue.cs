using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Time;

namespace Checkpoint.Platform.Core;

/// <summary>
/// Work handed to the main thread: any thread may post an action, and the engine runs the due
/// ones once per frame, right after input, so results of background work (downloads, file
/// writes) and simulated service replies reach the game between frames like any other event.
/// An action posted while the queue is being run waits for the next frame.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly object _gate = new();
    private readonly List<(double At, long Seq, Action Action)> _items = new();
    private readonly List<(double At, long Seq, Action Action)> _due = new();
    private readonly Clock _clock;
    private readonly Log _log;
    private long _seq;

    internal MainThreadQueue(Clock clock, Log log)
    {
        _clock = clock;
        _log = log;
    }

    /// <summary>Runs <paramref name="action"/> on the main thread during the next frame (safe from any thread).</summary>
    public void Post(Action action) => Add(double.NegativeInfinity, action);

    /// <summary>Runs <paramref name="action"/> in the first frame at least <paramref name="realSeconds"/> of real time from now.</summary>
    public void PostAfter(double realSeconds, Action action)
        => Add(_clock.RealTime + (double.IsFinite(realSeconds) ? Math.Max(0, realSeconds) : 0), action);

    /// <summary>Actions waiting to run.</summary>
    public int Pending { get { lock (_gate) return _items.Count; } }

    private void Add(double at, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (_gate) _items.Add((at, _seq++, action));
    }

    /// <summary>Runs every action that is due, in time order, then in the order they were posted.</summary>
    internal void Run()
    {
        double now = _clock.RealTime;
        lock (_gate)
        {
            if (_items.Count == 0) return;
            for (int i = _items.Count - 1; i >= 0; i--)
            {
                if (_items[i].At > now + 1e-9) continue;
                _due.Add(_items[i]);
                _items.RemoveAt(i);
            }
        }
        if (_due.Count == 0) return;
        _due.Sort(static (a, b) => a.At != b.At ? a.At.CompareTo(b.At) : a.Seq.CompareTo(b.Seq));
        try
        {
            foreach (var (_, _, action) in _due)
            {
                try { action(); }
                catch (Exception e) { _log.Error($"A main-thread action threw: {e.GetType().Name}: {e.Message}"); }
            }
        }
        finally { _due.Clear(); }
    }
}
