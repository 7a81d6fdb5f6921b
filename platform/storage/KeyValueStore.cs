using System.Text.Json;
using System.Text;
using Checkpoint.Platform.Devices;

namespace Checkpoint.Platform.Storage;

/// <summary>
/// The stored key-value settings: named 32-bit integers and floats. An absent integer reads 0 and
/// an absent float 0.0. Kept in prefs.json in the data folder: written whole to a temporary file,
/// flushed, and renamed over the old file (the previous copy kept as prefs.json.bak) at the end of
/// any frame that changed a value, and at quit. A damaged file (or anything that is not a regular
/// file) is set aside as prefs.json.bad.
/// Floats that are not finite are written as the texts "NaN", "Infinity" and "-Infinity".
/// </summary>
public sealed partial class KeyValueStore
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

    /// <summary>Writes the store if a value changed (at the end of a frame), unless a failed write is waiting out its pause.</summary>
    public void FlushIfDirty() => FlushIfDirty(_now);

    /// <summary>As <see cref="FlushIfDirty()"/>, at <paramref name="now"/> seconds of real time.</summary>
    public void FlushIfDirty(double now)
    {
        _now = now;
        if (IsDirty && now >= _retryAt) Flush();
    }

    /// <summary>What the player is told when the stored file could not be read at start (damaged), or null.</summary>
    public string? ReadProblem { get; private set; }

    /// <summary>Why the last write failed, while writing fails; null once a write succeeds.</summary>
    public string? WriteProblem { get; private set; }
    /// <summary>Writes that failed (tests and tools).</summary>
    public int FailedWrites { get; private set; }

    /// <summary>
    /// Writes the whole store now. The new copy goes to a temporary file first, the current file
    /// is copied to the backup, and then the new copy is renamed over prefs.json, so a prefs.json
    /// is there at every moment. A write that fails keeps the values in memory and is tried again
    /// after a pause that doubles up to 5 s; a failure is logged once, and again only when its
    /// reason changes or writing works again.
    /// </summary>
    public void Flush()
    {
        IsDirty = false;
        if (_dir == null) return;
        var target = Path.Combine(_dir, FileName);
        try
        {
            SafeFile.Replace(_dir, FileName, Serialize());
            WriteCount++;
            if (WriteProblem != null) _log.Info($"Stored settings can be written to {target} again");
            WriteProblem = null;
            _retryPause = 0;
            _retryAt = double.NegativeInfinity;
        }
        catch (Exception e)
        {
            // Whatever the file system says (a full disk reports a file too large), the game goes on.
            IsDirty = true;
            FailedWrites++;
            var reason = Reason(e, target);
            if (reason != WriteProblem)
                _log.Error($"Stored settings could not be written to {target} ({reason}); the values are kept and writing is tried again");
            WriteProblem = reason;
            _retryPause = _retryPause == 0 ? FirstRetryPause : Math.Min(_retryPause * 2, LongestRetryPause);
            _retryAt = _now + _retryPause;
        }
    }

    private const double FirstRetryPause = 0.25, LongestRetryPause = 5;
    private double _now, _retryPause, _retryAt = double.NegativeInfinity;

    /// <summary>Why a write failed, in words that stay the same while the cause does.</summary>
    private static string Reason(Exception e, string target)
    {
        if (Directory.Exists(target)) return $"{FileName} is a folder";
        int errno = e.HResult & 0xFFFF;
        return e switch
        {
            UnauthorizedAccessException => "the data folder does not allow writing",
            IOException when (OperatingSystem.IsWindows() ? errno is 0x70 or 0x27 : errno is 28) => "the disk is full",
            IOException when !OperatingSystem.IsWindows() && errno == 30 => "the disk is read-only",
            IOException when !OperatingSystem.IsWindows() && errno == 122 => "the disk quota is used up",
            // A write past the system's file size limit, as on a full disk.
            ArgumentOutOfRangeException => "the file system takes no more data",
            _ => TemporaryName().Replace(e.Message, FileName),
        };
    }

    [System.Text.RegularExpressions.GeneratedRegex(@"\S*prefs\.json\.\d+\.[0-9a-f]{32}\.tmp")]
    private static partial System.Text.RegularExpressions.Regex TemporaryName();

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

    private const int MaxFileBytes = 4 * 1024 * 1024;

    private void Load()
    {
        var target = Path.Combine(_dir!, FileName);
        var backup = target + ".bak";
        UnfinishedWrites.Remove(target);
        var main = StoredFile.Read(target, MaxFileBytes);
        if (!main.Absent)
        {
            var error = main.Problem ?? TryRead(main.Bytes!);
            if (error == null) return;
            bool folder = Directory.Exists(target);
            // A folder in its place stays where it is (writing will say it fails); anything else is set aside.
            if (!folder)
                try { File.Move(target, target + ".bad", overwrite: true); }
                catch (Exception) { }
            var b = StoredFile.Read(backup, MaxFileBytes);
            bool backupOk = b.Bytes != null && TryRead(b.Bytes) == null;
            var then = backupOk ? "using the backup copy" : "starting from defaults";
            _log.Error(folder
                ? $"Stored settings {target} could not be read ({error}); {then}"
                : $"Stored settings {target} are damaged ({error}); kept as {FileName}.bad, {then}");
            ReadProblem = backupOk ? "Saved progress was damaged: its backup copy is used" : "Saved progress was damaged and set aside: starting afresh";
            IsDirty = true;
            return;
        }
        var kept = StoredFile.Read(backup, MaxFileBytes);
        if (kept.Absent) return;
        var backupError = kept.Problem ?? TryRead(kept.Bytes!);
        if (backupError == null)
        {
            _log.Info($"Stored settings restored from the backup copy {backup}");
            IsDirty = true;
        }
        else
        {
            _log.Error($"Stored settings backup {backup} is damaged ({backupError}); starting from defaults");
            ReadProblem = "Saved progress was damaged and set aside: starting afresh";
        }
    }

    /// <summary>
    /// Reads a whole file into the store, or nothing of it: returns null on success, else what was
    /// wrong. A value that is not a 32-bit number makes the whole file damaged, since the game
    /// would otherwise go on with some of its values silently reset.
    /// </summary>
    private string? TryRead(byte[] bytes)
    {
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
        // A key or text that is not Unicode: a byte that is not UTF-8, an overlong form, a lone surrogate.
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or DecoderFallbackException) { return "text that is not valid UTF-8"; }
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
