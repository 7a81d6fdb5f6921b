using System.Globalization;
using System.Text.Json;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Platform.Storage;

/// <summary>
/// Build settings from settings.json (ad unit identifiers, store and web hosts, service
/// addresses, simulation rates). A flat JSON object of texts, numbers and booleans. A missing or
/// damaged file, or a value of the wrong type, is logged once and the built-in default is used.
/// </summary>
public sealed class GameSettings
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private Log? _log;

    public string? SourcePath { get; private set; }

    public GameSettings() { }

    public GameSettings(IDictionary<string, string> values)
    {
        foreach (var (k, v) in values) _values[k] = v;
    }

    /// <summary>Loads a settings file; problems are written to the log and never thrown.</summary>
    public static GameSettings Load(string path, Log log)
    {
        var s = new GameSettings { SourcePath = path, _log = log };
        var file = StoredFile.Read(path, 1024 * 1024);
        if (file.Absent)
        {
            log.Error($"Settings file {path} not found; using built-in defaults");
            return s;
        }
        if (file.Problem != null)
        {
            log.Error($"Settings file {path} could not be read ({file.Problem}); using built-in defaults");
            return s;
        }
        try
        {
            var bytes = file.Bytes.AsMemory();
            // Editors on some systems start the file with a byte-order mark; the parser does not take one.
            if (bytes.Span.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
            using var doc = JsonDocument.Parse(bytes,
                new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Error($"Settings file {path} is not a JSON object; using built-in defaults");
                return s;
            }
            var ignored = new List<string>();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.String: s._values[p.Name] = p.Value.GetString()!; break;
                    case JsonValueKind.Number: s._values[p.Name] = p.Value.GetRawText(); break;
                    case JsonValueKind.True: s._values[p.Name] = "true"; break;
                    case JsonValueKind.False: s._values[p.Name] = "false"; break;
                    default: ignored.Add(p.Name); break;
                }
            }
            if (ignored.Count > 0)
                log.Error($"Settings file {path}: ignored entries that are not texts, numbers or booleans: {string.Join(", ", ignored)}");
        }
        // Not JSON, or a key or text that is not valid UTF-8 (a bad byte, an overlong form, a lone surrogate).
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            var why = e is JsonException ? e.Message.Split('.')[0] : "text that is not valid UTF-8";
            log.Error($"Settings file {path} could not be read ({why}); using built-in defaults");
            s._values.Clear();
        }
        return s;
    }

    public bool Has(string key) => _values.ContainsKey(key);

    public string GetString(string key, string fallback = "") => _values.TryGetValue(key, out var v) ? v : fallback;

    public void Set(string key, string value) => _values[key] = value;

    public float GetFloat(string key, float fallback)
    {
        if (!_values.TryGetValue(key, out var v)) return fallback;
        if (float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f)) return f;
        return WrongType(key, "a number", fallback);
    }

    public int GetInt(string key, int fallback)
    {
        if (!_values.TryGetValue(key, out var v)) return fallback;
        if (int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) return i;
        return WrongType(key, "a whole number", fallback);
    }

    public bool GetBool(string key, bool fallback)
    {
        if (!_values.TryGetValue(key, out var v)) return fallback;
        if (bool.TryParse(v, out var b)) return b;
        return WrongType(key, "true or false", fallback);
    }

    /// <summary>A number that must lie within <paramref name="min"/> and <paramref name="max"/>; outside them it is logged once and the default is used.</summary>
    public float GetFloat(string key, float fallback, float min, float max)
    {
        float v = GetFloat(key, fallback);
        return v >= min && v <= max ? v : OutOfRange(key, v.ToString(CultureInfo.InvariantCulture), $"{Text(min)} to {Text(max)}", fallback);
    }

    /// <summary>A whole number that must lie within <paramref name="min"/> and <paramref name="max"/>; outside them it is logged once and the default is used.</summary>
    public int GetInt(string key, int fallback, int min, int max)
    {
        int v = GetInt(key, fallback);
        return v >= min && v <= max ? v : OutOfRange(key, v.ToString(CultureInfo.InvariantCulture), $"{Text(min)} to {Text(max)}", fallback);
    }

    /// <summary>One of the <paramref name="choices"/> (any case; the choice is returned as listed); anything else is logged once and the default is used.</summary>
    public string GetChoice(string key, string fallback, params string[] choices)
    {
        var v = GetString(key, fallback).Trim();
        foreach (var c in choices) if (string.Equals(c, v, StringComparison.OrdinalIgnoreCase)) return c;
        return OutOfRange(key, $"\"{v}\"", "one of " + string.Join(", ", choices), fallback);
    }

    private static string Text(float f) => f.ToString(CultureInfo.InvariantCulture);

    private T OutOfRange<T>(string key, string value, string range, T fallback)
    {
        if (_log != null && _reported.Add(key))
            _log.Error($"Settings file {SourcePath}: '{key}' is {value}, not {range}; using the built-in default {fallback}");
        return fallback;
    }

    /// <summary>A value of the wrong type is logged the first time it is read; the default is used.</summary>
    private T WrongType<T>(string key, string expected, T fallback)
    {
        if (_log != null && _reported.Add(key))
            _log.Error($"Settings file {SourcePath}: '{key}' is not {expected}; using the built-in default {fallback}");
        return fallback;
    }

    public IReadOnlyDictionary<string, string> All => _values;
}
