using System.Globalization;
using System.Text.Json;

namespace Checkpoint.Platform;

/// <summary>
/// Build settings from settings.json (ad unit identifiers, store and web hosts, service
/// addresses, simulation rates). A flat JSON object of texts, numbers and booleans. A missing or
/// damaged file, or a value of the wrong type, is logged once and the built-in default is used.
/// </summary>
public sealed class GameSettings
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    public string? SourcePath { get; private set; }

    public GameSettings() { }

    public GameSettings(IDictionary<string, string> values)
    {
        foreach (var (k, v) in values) _values[k] = v;
    }

    /// <summary>Loads a settings file; problems are written to the log and never thrown.</summary>
    public static GameSettings Load(string path, Log log)
    {
        var s = new GameSettings { SourcePath = path };
        if (!File.Exists(path))
        {
            log.Error($"Settings file {path} not found; using built-in defaults");
            return s;
        }
        try
        {
            var info = new FileInfo(path);
            if (info.Length > 1024 * 1024)
            {
                log.Error($"Settings file {path} is larger than 1 MB; using built-in defaults");
                return s;
            }
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path),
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
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Error($"Settings file {path} could not be read ({e.Message.Split('.')[0]}); using built-in defaults");
            s._values.Clear();
        }
        return s;
    }

    public bool Has(string key) => _values.ContainsKey(key);

    public string GetString(string key, string fallback = "") => _values.TryGetValue(key, out var v) ? v : fallback;

    public void Set(string key, string value) => _values[key] = value;

    public float GetFloat(string key, float fallback)
        => _values.TryGetValue(key, out var v) && float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f)
            ? f : fallback;

    public int GetInt(string key, int fallback)
        => _values.TryGetValue(key, out var v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)
            ? i : fallback;

    public bool GetBool(string key, bool fallback)
        => _values.TryGetValue(key, out var v) && bool.TryParse(v, out var b) ? b : fallback;

    public IReadOnlyDictionary<string, string> All => _values;
}
