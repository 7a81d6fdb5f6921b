using System.Text.Json;
using System.Text;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Storage;

namespace Checkpoint.Platform.Sdk.Analytics;

/// <summary>
/// Analytics events not yet delivered, in the order they were sent, mirrored to analytics.jsonl
/// (one JSON object a line) so they survive a restart. The queue is capped: past the cap the
/// oldest events are dropped, with one log line each time the queue fills up. All file work runs
/// on a background task, one job after another; the main thread only adds and removes events.
/// </summary>
internal sealed class EventQueue
{
    public const string FileName = "analytics.jsonl";
    /// <summary>Events a store refused for their content, one line each, kept for a person to look at.</summary>
    public const string RejectedFileName = "analytics.rejected.jsonl";
    private const long MaxFileBytes = 16 * 1024 * 1024;

    private readonly object _gate = new();
    private readonly List<(long Key, string Json)> _items = new();
    private readonly List<string> _toAppend = new();
    private readonly Log _log;
    private readonly string? _path;
    // File work runs one job at a time on the background task; this keeps a flush at quit out of a running job.
    private readonly object _fileGate = new();
    private Task _fileJobs = Task.CompletedTask;
    private long _nextKey;
    private bool _wroteWhole, _linkLogged;
    private bool _loaded, _rewrite, _persistQueued, _fullLogged, _writeFailLogged;

    public int Cap { get; }

    public EventQueue(Log log, string? dataDir, int cap)
    {
        _log = log;
        Cap = Math.Max(1, cap);
        _path = dataDir == null ? null : Path.Combine(dataDir, FileName);
        if (_path == null) _loaded = true;
        else Enqueue(Load);
    }

    public int Count { get { lock (_gate) return _items.Count; } }

    /// <summary>True once the events kept from an earlier run have been read back.</summary>
    public bool Loaded { get { lock (_gate) return _loaded; } }

    /// <summary>Adds an event (a JSON object in one line) at the end.</summary>
    public void Add(string json)
    {
        lock (_gate)
        {
            _items.Add((_nextKey++, json));
            _toAppend.Add(json);
            Trim();
        }
        RequestPersist();
    }

    /// <summary>The oldest events, at most <paramref name="max"/>, with their keys.</summary>
    public List<(long Key, string Json)> Peek(int max)
    {
        lock (_gate)
        {
            if (!_loaded) return new();
            return _items.GetRange(0, Math.Min(max, _items.Count));
        }
    }

    /// <summary>Removes delivered events (those still queued; some may have been dropped meanwhile).</summary>
    public void Remove(IReadOnlyCollection<long> keys)
    {
        var set = keys as HashSet<long> ?? new HashSet<long>(keys);
        lock (_gate)
        {
            int removed = _items.RemoveAll(i => set.Contains(i.Key));
            if (removed == 0) return;
            _rewrite = true;
            if (_items.Count < Cap) _fullLogged = false;
        }
        RequestPersist();
    }

    /// <summary>
    /// Moves events out of the queue into analytics.rejected.jsonl, each line the refused event
    /// with the time and the store's reason. The line is written before the queue forgets them;
    /// the task ends once both are done.
    /// </summary>
    public Task SetAside(IReadOnlyCollection<long> keys, string reason)
    {
        var set = new HashSet<long>(keys);
        var lines = new List<string>();
        lock (_gate)
        {
            var stamp = DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture);
            foreach (var (key, json) in _items)
                if (set.Contains(key))
                    lines.Add($"{{\"setAside\":{PlatformJson.Text(stamp)},\"reason\":{PlatformJson.Text(reason)},\"event\":{json}}}");
        }
        if (lines.Count == 0) return Task.CompletedTask;
        if (_path == null) { Remove(keys); return Task.CompletedTask; }
        var rejected = Path.Combine(Path.GetDirectoryName(_path)!, RejectedFileName);
        return Enqueue(() =>
        {
            try
            {
                // Never appended to through a link: the link goes and the file is the queue's own.
                if (StoredFile.IsLink(rejected)) File.Delete(rejected);
                using var fs = new FileStream(rejected, FileMode.Append, FileAccess.Write, FileShare.Read);
                fs.Write(Encoding.UTF8.GetBytes(string.Concat(lines.Select(l => l + "\n"))));
                fs.Flush(flushToDisk: true);
            }
            catch (Exception e)
            {
                _log.Error($"Refused analytics events could not be kept in {rejected} ({e.Message}); {lines.Count} dropped");
            }
            Remove(keys);
        });
    }

    public List<string> Snapshot() { lock (_gate) return _items.ConvertAll(i => i.Json); }

    /// <summary>Waits for the file work queued so far (tests, quitting).</summary>
    public bool WaitForFiles(TimeSpan timeout)
    {
        Task t;
        lock (_gate) t = _fileJobs;
        try { return t.Wait(timeout); }
        catch (AggregateException) { return true; }
    }

    /// <summary>Writes what is pending now, on the calling thread (at quit).</summary>
    public void PersistNow()
    {
        WaitForFiles(TimeSpan.FromSeconds(2));
        Persist();
    }

    private void Trim()
    {
        int over = _items.Count - Cap;
        if (over <= 0) return;
        _items.RemoveRange(0, over);
        _rewrite = true;
        if (_fullLogged) return;
        _fullLogged = true;
        _log.Error($"Analytics queue is full ({Cap} events); the oldest events are dropped until it can be delivered");
    }

    private void RequestPersist()
    {
        lock (_gate)
        {
            if (_path == null || _persistQueued) return;
            _persistQueued = true;
        }
        Enqueue(Persist);
    }

    private Task Enqueue(Action job)
    {
        lock (_gate) return _fileJobs = _fileJobs.ContinueWith(_ => job(), CancellationToken.None,
            TaskContinuationOptions.None, TaskScheduler.Default);
    }

    /// <summary>Reads the events kept by an earlier run; they go before anything sent since.</summary>
    private void Load()
    {
        var kept = new List<string>();
        int bad = 0;
        string? problem = null;
        UnfinishedWrites.Remove(_path!);
        var file = StoredFile.Read(_path!, (int)MaxFileBytes);
        // An empty queue is an empty file; whatever else has no length (a pipe, a device) is replaced by the first write.
        if (file.Problem != null && file.Problem != StoredFile.NoLength) problem = file.Problem;
        else if (file.Bytes != null)
            foreach (var line in Encoding.UTF8.GetString(file.Bytes).Split('\n'))
            {
                if (line.Length == 0) continue;
                if (IsJsonObject(line)) kept.Add(line); else bad++;
            }
        if (problem != null)
        {
            if (!Directory.Exists(_path))
                try { File.Move(_path!, _path + ".bad", overwrite: true); } catch (Exception) { }
            _log.Error($"Analytics queue {_path} could not be read ({problem}); kept as {FileName}.bad, starting empty");
            kept.Clear();
        }
        else if (bad > 0)
            _log.Error($"Analytics queue {_path}: skipped {bad} unreadable line{(bad == 1 ? "" : "s")}");
        lock (_gate)
        {
            var fresh = _items.ToList();
            _items.Clear();
            foreach (var json in kept) _items.Add((_nextKey++, json));
            // Events sent before the file was read keep their keys so deliveries in flight still match.
            _items.AddRange(fresh);
            _toAppend.Clear();
            _loaded = true;
            _rewrite = bad > 0 || problem != null || fresh.Count > 0;
            Trim();
        }
        if (_rewrite) RequestPersist();
    }

    /// <summary>A JSON object whose every name and text is valid Unicode (no lone surrogate), as every delivery format needs.</summary>
    private static bool IsJsonObject(string line)
    {
        try
        {
            using var doc = JsonDocument.Parse(line);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return false;
            ReadTexts(doc.RootElement);
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException) { return false; }
    }

    private static void ReadTexts(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String: _ = e.GetString(); break;
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject()) { _ = p.Name; ReadTexts(p.Value); }
                break;
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray()) ReadTexts(item);
                break;
        }
    }

    private void Persist()
    {
        if (_path == null) return;
        lock (_fileGate)
        {
            bool rewrite;
            List<string> lines;
            lock (_gate)
            {
                _persistQueued = false;
                if (!_loaded) return;
                // Appended to only once this run has written the file whole, and never through a link
                // (a link put in its place is replaced, as a whole write renames over it).
                bool linked = _wroteWhole && StoredFile.IsLink(_path);
                if (linked && !_linkLogged)
                {
                    _linkLogged = true;
                    _log.Error($"Analytics queue {_path} was a symbolic link; it is replaced by a file of its own");
                }
                rewrite = _rewrite || !_wroteWhole || linked;
                lines = rewrite ? _items.ConvertAll(i => i.Json) : new List<string>(_toAppend);
                _rewrite = false;
                _toAppend.Clear();
            }
            if (!rewrite && lines.Count == 0) return;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
                if (rewrite) { WriteWhole(lines); lock (_gate) _wroteWhole = true; }
                else
                {
                    using var fs = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.Read);
                    var bytes = Encoding.UTF8.GetBytes(string.Concat(lines.Select(l => l + "\n")));
                    fs.Write(bytes);
                    fs.Flush(flushToDisk: true);
                }
                lock (_gate) _writeFailLogged = false;
            }
            catch (Exception e)
            {
                bool log;
                lock (_gate)
                {
                    _rewrite = true; // the file may be short of events: write it whole next time
                    log = !_writeFailLogged;
                    _writeFailLogged = true;
                }
                if (log) _log.Error($"Analytics queue {_path} could not be written ({e.Message}); events are kept in memory");
            }
        }
    }

    private void WriteWhole(List<string> lines)
    {
        var sb = new StringBuilder();
        foreach (var l in lines) sb.Append(l).Append('\n');
        SafeFile.WriteWhole(_path!, Encoding.UTF8.GetBytes(sb.ToString()));
    }
}
