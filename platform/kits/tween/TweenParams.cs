using System.Globalization;

namespace Checkpoint.Platform.Kits.Tween;

/// <summary>
/// The parameter table of a tween: name and value pairs in the order they were given. Names are
/// matched without regard to case. Known names: "x", "y", "z" (target components; a missing
/// one leaves that component as it is), "time" (seconds), "delay" (seconds), "easetype",
/// "looptype", "islocal" (move in the parent's space), "ignoretimescale" (run in real time).
/// </summary>
public sealed class TweenParams
{
    private readonly List<KeyValuePair<string, object>> _pairs = new();

    /// <summary>A table from alternating names and values: <c>TweenParams.Of("x", 1f, "time", 2f)</c>.</summary>
    public static TweenParams Of(params object[] namesAndValues)
    {
        if (namesAndValues.Length % 2 != 0) throw new ArgumentException("A tween table needs a value for every name");
        var p = new TweenParams();
        for (int i = 0; i < namesAndValues.Length; i += 2)
        {
            if (namesAndValues[i] is not string name) throw new ArgumentException($"Entry {i / 2} of the tween table has no name");
            p.Set(name, namesAndValues[i + 1]);
        }
        return p;
    }

    /// <summary>Adds a pair, or replaces the value of a name already in the table (keeping its place).</summary>
    public TweenParams Set(string name, object value)
    {
        for (int i = 0; i < _pairs.Count; i++)
            if (string.Equals(_pairs[i].Key, name, StringComparison.OrdinalIgnoreCase))
            {
                _pairs[i] = new(_pairs[i].Key, value);
                return this;
            }
        _pairs.Add(new(name, value));
        return this;
    }

    public bool Remove(string name)
        => _pairs.RemoveAll(p => string.Equals(p.Key, name, StringComparison.OrdinalIgnoreCase)) > 0;

    public IReadOnlyList<KeyValuePair<string, object>> Pairs => _pairs;
    public IEnumerable<string> Names => _pairs.Select(p => p.Key);
    public bool Has(string name) => TryGet(name, out _);

    public bool TryGet(string name, out object value)
    {
        foreach (var p in _pairs)
            if (string.Equals(p.Key, name, StringComparison.OrdinalIgnoreCase)) { value = p.Value; return true; }
        value = null!;
        return false;
    }

    public object? this[string name] => TryGet(name, out var v) ? v : null;

    /// <summary>A number under that name (any numeric type), or null when it is absent or not a number.</summary>
    public float? Float(string name)
    {
        if (!TryGet(name, out var v)) return null;
        return v switch
        {
            float f => f,
            double d => (float)d,
            int i => i,
            long l => l,
            decimal m => (float)m,
            string s when float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) => f,
            _ => null,
        };
    }

    public bool Bool(string name, bool fallback = false) => TryGet(name, out var v) && v is bool b ? b : fallback;

    public T Enum<T>(string name, T fallback) where T : struct, System.Enum
    {
        if (!TryGet(name, out var v)) return fallback;
        if (v is T t) return t;
        if (v is string s && System.Enum.TryParse<T>(s, true, out var parsed)) return parsed;
        if (v is int i && System.Enum.IsDefined(typeof(T), i)) return (T)System.Enum.ToObject(typeof(T), i);
        return fallback;
    }

    public override string ToString()
        => string.Join(", ", _pairs.Select(p => $"{p.Key}={Convert.ToString(p.Value, CultureInfo.InvariantCulture)}"));
}
