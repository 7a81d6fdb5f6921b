namespace Checkpoint.Platform;

/// <summary>
/// The game's log: plain and error lines, kept in memory (tests and the scenario runner read them),
/// appended to log.txt when a file is attached and echoed to the console when verbose.
/// </summary>
public sealed class Log
{
    public readonly record struct Line(long Seq, bool IsError, string Text);

    // Room for a long session's lines from the start, so writing one seldom has to grow the list.
    private readonly List<Line> _lines = new(4096);
    private readonly object _gate = new();
    private StreamWriter? _file;
    private long _seq;
    private const int MemoryCap = 20000;

    public bool Verbose { get; set; }

    /// <summary>Sequence number the next line will get; used as a mark.</summary>
    public long NextSeq { get { lock (_gate) return _seq; } }

    public void AttachFile(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            lock (_gate) _file = new StreamWriter(stream) { AutoFlush = true };
        }
        catch (Exception e)
        {
            Write(true, $"Log file {path} could not be opened: {e.Message}");
        }
    }

    public void Info(string text) => Write(false, text);
    public void Error(string text) => Write(true, text);

    private void Write(bool error, string text)
    {
        lock (_gate)
        {
            _lines.Add(new Line(_seq++, error, text));
            if (_lines.Count > MemoryCap) _lines.RemoveRange(0, MemoryCap / 4);
            try { _file?.WriteLine(error ? "ERROR " + text : text); } catch (IOException) { }
        }
        if (Verbose)
        {
            if (error) Console.Error.WriteLine("ERROR " + text);
            else Console.WriteLine(text);
        }
    }

    /// <summary>Lines written at or after sequence number <paramref name="fromSeq"/>.</summary>
    public List<Line> Since(long fromSeq)
    {
        lock (_gate)
        {
            var result = new List<Line>();
            foreach (var l in _lines) if (l.Seq >= fromSeq) result.Add(l);
            return result;
        }
    }

    public IReadOnlyList<Line> All() { lock (_gate) return _lines.ToArray(); }

    public bool Contains(string text, long fromSeq = 0)
    {
        lock (_gate)
        {
            foreach (var l in _lines) if (l.Seq >= fromSeq && l.Text == text) return true;
            return false;
        }
    }

    public void Close()
    {
        lock (_gate) { _file?.Dispose(); _file = null; }
    }
}
