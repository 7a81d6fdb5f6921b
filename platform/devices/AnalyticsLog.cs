using System.Globalization;

namespace Checkpoint.Platform.Devices;

/// <summary>
/// Every analytics event the game sent, in order, with its parameters: the record the scenario
/// runner's <c>expect event</c> reads and tests inspect. The analytics layer appends here each
/// event it is asked to send (whether or not it is delivered later); nothing else writes to it.
/// Kept in memory only, capped like the log.
/// </summary>
public sealed class AnalyticsLog
{
    /// <summary>One recorded event: a sequence number (for marks), its name and its parameters.</summary>
    public sealed record Event(long Seq, string Name, IReadOnlyDictionary<string, object?> Parameters)
    {
        public override string ToString()
        {
            if (Parameters.Count == 0) return Name;
            var parts = new List<string>(Parameters.Count);
            foreach (var (k, v) in Parameters) parts.Add($"{k}={Format(v)}");
            return $"{Name} {string.Join(' ', parts)}";
        }

        private static string Format(object? v) => v switch
        {
            null => "null",
            string s => s.Contains(' ') ? $"\"{s}\"" : s,
            bool b => b ? "true" : "false",
            IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
            _ => v.ToString() ?? "",
        };
    }

    private readonly List<Event> _events = new();
    private readonly object _gate = new();
    private long _seq;
    private const int MemoryCap = 20000;

    /// <summary>Sequence number the next event will get; used as a mark.</summary>
    public long NextSeq { get { lock (_gate) return _seq; } }

    /// <summary>Records an event with its parameters (copied; values are kept as given).</summary>
    public void Record(string name, IEnumerable<KeyValuePair<string, object?>>? parameters = null)
    {
        var copy = new Dictionary<string, object?>(StringComparer.Ordinal);
        if (parameters != null) foreach (var (k, v) in parameters) copy[k] = v;
        lock (_gate)
        {
            _events.Add(new Event(_seq++, name, copy));
            if (_events.Count > MemoryCap) _events.RemoveRange(0, MemoryCap / 4);
        }
    }

    /// <summary>Events recorded at or after sequence number <paramref name="fromSeq"/>.</summary>
    public List<Event> Since(long fromSeq)
    {
        lock (_gate)
        {
            var result = new List<Event>();
            foreach (var e in _events) if (e.Seq >= fromSeq) result.Add(e);
            return result;
        }
    }

    public IReadOnlyList<Event> All() { lock (_gate) return _events.ToArray(); }
}
