using System.Text;
using System.Text.Json;

namespace Checkpoint.Platform;

/// <summary>
/// The stored key-value settings: named 32-bit integers and floats. An absent integer reads 0 and
/// an absent float 0.0. Kept in prefs.json in the data folder: written whole to a temporary file,
/// flushed, and renamed over the old file (the previous copy kept as prefs.json.bak) at the end of
/// any frame that changed a value, and at quit. A damaged file is set aside as prefs.json.bad.
/// Floats that are not finite are written as the texts "NaN", "Infinity" and "-Infinity".
/// </summary>
public sealed class KeyValueStore
{
    public const string FileName = "prefs.json";
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Log _log;
    private readonly string? _dir;

    public bool IsDirty { get; private set; }
    public int WriteCount { get; private set; }
    public string? FilePath => _dir == null ? null : Path.Combine(_dir, FileName);

    public KeyValueStore(Log log, string? dataDir)
    {
        _log = log;
        _dir = dataDir;
        if (_dir != null) Load();
    }

    public int GetInt(string key) => _ints.TryGetValue(key, out var v) ? v : 0;
    public float GetFloat(string key) => _floats.TryGetValue(key, out var v) ? v : 0f;
    public bool HasInt(string key) => _ints.ContainsKey(key);
    public bool HasFloat(string key) => _floats.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        if (_ints.TryGetValue(key, out var old) && old == value) return;
        _ints[key] = value;
        IsDirty = true;
    }

    public void SetFloat(string key, float value)
    {
        if (_floats.TryGetValue(key, out var old) && old.Equals(value)) return;
        _floats[key] = value;
        IsDirty = true;
    }

    public IReadOnlyDictionary<string, int> Ints => _ints;
    public IReadOnlyDictionary<string, float> Floats => _floats;

    public void FlushIfDirty() { if (IsDirty) Flush(); }

    /// <summary>Writes the whole store now (atomic replace, previous copy kept as the backup).</summary>
    public void Flush()
    {
        IsDirty = false;
        if (_dir == null) return;
        var target = Path.Combine(_dir, FileName);
        var tmp = Path.Combine(_dir, $"{FileName}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            Directory.CreateDirectory(_dir);
            var bytes = Serialize();
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            if (File.Exists(target)) File.Move(target, target + ".bak", overwrite: true);
            File.Move(tmp, target, overwrite: false);
            WriteCount++;
        }
        catch (Exception e)
        {
            // Whatever the file system says (a full disk reports a file too large), the game goes on.
            IsDirty = true;
            _log.Error($"Stored settings could not be written to {target}: {e.Message}");
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (Exception) { }
        }
    }

    private byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject("ints");
            foreach (var (k, v) in _ints.OrderBy(p => p.Key, StringComparer.Ordinal)) w.WriteNumber(k, v);
            w.WriteEndObject();
            w.WriteStartObject("floats");
            foreach (var (k, v) in _floats.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                // JSON has no numbers for these; written as numbers they would stop the write.
                if (float.IsNaN(v)) w.WriteString(k, "NaN");
                else if (float.IsPositiveInfinity(v)) w.WriteString(k, "Infinity");
                else if (float.IsNegativeInfinity(v)) w.WriteString(k, "-Infinity");
                else w.WriteNumber(k, v);
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    private void Load()
    {
        var target = Path.Combine(_dir!, FileName);
        var backup = target + ".bak";
        UnfinishedWrites.Remove(target);
        if (File.Exists(target))
        {
            var error = TryRead(target);
            if (error == null) return;
            try { File.Move(target, target + ".bad", overwrite: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            bool backupOk = File.Exists(backup) && TryRead(backup) == null;
            _log.Error($"Stored settings {target} are damaged ({error}); kept as {FileName}.bad, " +
                       (backupOk ? "using the backup copy" : "starting from defaults"));
            IsDirty = true;
            return;
        }
        if (File.Exists(backup))
        {
            var error = TryRead(backup);
            if (error == null)
            {
                _log.Info($"Stored settings restored from the backup copy {backup}");
                IsDirty = true;
            }
            else
            {
                _log.Error($"Stored settings backup {backup} is damaged ({error}); starting from defaults");
            }
        }
    }

    /// <summary>
    /// Reads a whole file into the store, or nothing of it: returns null on success, else what was
    /// wrong. A value that is not a 32-bit number makes the whole file damaged, since the game
    /// would otherwise go on with some of its values silently reset.
    /// </summary>
    private string? TryRead(string path)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (info.Length > 4 * 1024 * 1024) return "larger than 4 MB";
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return e.Message; }
        var text = bytes.AsMemory();
        if (text.Span.StartsWith("\uFEFF"u8)) text = text[3..];
        if (text.IsEmpty) return "empty file";
        var ints = new Dictionary<string, int>(StringComparer.Ordinal);
        var floats = new Dictionary<string, float>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "not a JSON object";
            if (root.TryGetProperty("ints", out var intsElement))
            {
                if (intsElement.ValueKind != JsonValueKind.Object) return "\"ints\" is not an object";
                foreach (var p in intsElement.EnumerateObject())
                {
                    if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var v)) ints[p.Name] = v;
                    else return $"\"{p.Name}\" is not a 32-bit integer";
                }
            }
            if (root.TryGetProperty("floats", out var floatsElement))
            {
                if (floatsElement.ValueKind != JsonValueKind.Object) return "\"floats\" is not an object";
                foreach (var p in floatsElement.EnumerateObject())
                {
                    if (ReadFloat(p.Value) is float v) floats[p.Name] = v;
                    else return $"\"{p.Name}\" is not a 32-bit float";
                }
            }
        }
        catch (JsonException e) { return "not valid JSON: " + e.Message.Split('.')[0]; }
        catch (DecoderFallbackException) { return "not UTF-8 text"; }
        _ints.Clear();
        _floats.Clear();
        foreach (var (k, v) in ints) _ints[k] = v;
        foreach (var (k, v) in floats) _floats[k] = v;
        return null;
    }

    private static float? ReadFloat(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Number)
            return e.TryGetSingle(out var v) && float.IsFinite(v) ? v : null;
        if (e.ValueKind == JsonValueKind.String)
            return e.GetString() switch
            {
                "NaN" => float.NaN,
                "Infinity" => float.PositiveInfinity,
                "-Infinity" => float.NegativeInfinity,
                _ => null,
            };
        return null;
    }
}
