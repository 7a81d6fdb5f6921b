using System.Text;
using System.Text.Json;

namespace Checkpoint.Platform;

/// <summary>
/// The stored key-value settings: named 32-bit integers and floats. An absent integer reads 0 and
/// an absent float 0.0. Kept in prefs.json in the data folder: written whole to a temporary file,
/// flushed, and renamed over the old file (the previous copy kept as prefs.json.bak) at the end of
/// any frame that changed a value, and at quit. A damaged file is set aside as prefs.json.bad.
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
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            IsDirty = true;
            _log.Error($"Stored settings could not be written to {target}: {e.Message}");
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (IOException) { }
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
            foreach (var (k, v) in _floats.OrderBy(p => p.Key, StringComparer.Ordinal)) w.WriteNumber(k, v);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    private void Load()
    {
        var target = Path.Combine(_dir!, FileName);
        var backup = target + ".bak";
        if (File.Exists(target))
        {
            var error = TryRead(target);
            if (error == null) return;
            try { File.Move(target, target + ".bad", overwrite: true); } catch (IOException) { }
            _ints.Clear(); _floats.Clear();
            bool backupOk = File.Exists(backup) && TryRead(backup) == null;
            if (!backupOk) { _ints.Clear(); _floats.Clear(); }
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
                _ints.Clear(); _floats.Clear();
                _log.Error($"Stored settings backup {backup} is damaged ({error}); starting from defaults");
            }
        }
    }

    /// <summary>Reads a file into the maps; returns null on success or what was wrong.</summary>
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
        if (bytes.Length == 0) return "empty file";
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "not a JSON object";
            var ignored = new List<string>();
            if (root.TryGetProperty("ints", out var ints))
            {
                if (ints.ValueKind != JsonValueKind.Object) return "\"ints\" is not an object";
                foreach (var p in ints.EnumerateObject())
                {
                    if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var v)) _ints[p.Name] = v;
                    else ignored.Add(p.Name);
                }
            }
            if (root.TryGetProperty("floats", out var floats))
            {
                if (floats.ValueKind != JsonValueKind.Object) return "\"floats\" is not an object";
                foreach (var p in floats.EnumerateObject())
                {
                    if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetSingle(out var v) && float.IsFinite(v))
                        _floats[p.Name] = v;
                    else ignored.Add(p.Name);
                }
            }
            if (ignored.Count > 0)
                _log.Error($"Stored settings {path}: ignored values that are not 32-bit numbers: {string.Join(", ", ignored)}");
            return null;
        }
        catch (JsonException e) { return "not valid JSON: " + e.Message.Split('.')[0]; }
        catch (DecoderFallbackException) { return "not UTF-8 text"; }
    }
}
