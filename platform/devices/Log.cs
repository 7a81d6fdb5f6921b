using System.Text;
using Checkpoint.Platform.Storage;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Platform.Devices;

/// <summary>
/// The game's log: plain and error lines, kept in memory (tests and the scenario runner read them),
/// appended to log.txt, each line after its time, when a file is attached and echoed to the console when verbose. Every line
/// is one line: control characters in it (texts from files, the network or the player) are
/// written as escapes, so nothing from outside can start a line of its own. A log file that
/// cannot be written is given up with one line; the game goes on, and its outcome and exit code
/// never depend on the log.
/// </summary>
public sealed class Log
{
    public readonly record struct Line(long Seq, bool IsError, string Text);

    // Room for a long session's lines from the start, so writing one seldom has to grow the list.
    private readonly List<Line> _lines = new(4096);
    private readonly object _gate = new();
    private FileStream? _file;
    private string? _filePath;
    private long _seq;
    private const int MemoryCap = 20000;

    public bool Verbose { get; set; }

    /// <summary>Sequence number the next line will get; used as a mark.</summary>
    public long NextSeq { get { lock (_gate) return _seq; } }

    /// <summary>
    /// Appends the log to <paramref name="path"/> from now on. A symbolic link there is replaced
    /// by a file of the log's own, so the log is never written through it to another place.
    /// </summary>
    public void AttachFile(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            bool wasLink = StoredFile.IsLink(full);
            if (wasLink) File.Delete(full);
            // Unbuffered: a line is on its way to the disk once written, and closing has nothing left to flush.
            var stream = new FileStream(full, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
            lock (_gate) { _file = stream; _filePath = full; }
            if (wasLink) Write(true, $"Log file {full} was a symbolic link; it was replaced by a file of its own");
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
        text = OneLine(text);
        string? failure = null;
        lock (_gate)
        {
            _lines.Add(new Line(_seq++, error, text));
            if (_lines.Count > MemoryCap) _lines.RemoveRange(0, MemoryCap / 4);
            if (_file != null)
            {
                try { _file.Write(Encoding.UTF8.GetBytes(Timestamp() + (error ? " ERROR " : " ") + text + "\n")); }
                catch (Exception e)
                {
                    failure = $"Log file {_filePath} could not be written ({e.Message}); the log is kept in memory only";
                    DropFile();
                }
            }
        }
        if (Verbose)
        {
            try
            {
                if (error) Console.Error.WriteLine("ERROR " + text);
                else Console.WriteLine(text);
            }
            catch (IOException) { }
        }
        if (failure != null) Write(true, failure);
    }

    /// <summary>When a line is written, as it starts the line in the file: UTC to the millisecond (2026-05-01T12:00:00.000Z).</summary>
    public static string Timestamp() => DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A line of the file without its timestamp.</summary>
    public static string WithoutTimestamp(string fileLine)
    {
        int space = fileLine.IndexOf(' ');
        return space == 24 && fileLine[23] == 'Z' ? fileLine[(space + 1)..] : fileLine;
    }

    /// <summary>The text with every control character (and line or paragraph separator) written as an escape.</summary>
    public static string OneLine(string text)
    {
        int i = 0;
        while (i < text.Length && !NeedsEscape(text[i])) i++;
        if (i == text.Length) return text;
        var sb = new StringBuilder(text.Length + 8).Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            char c = text[i];
            if (!NeedsEscape(c)) { sb.Append(c); continue; }
            sb.Append(c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                _ => $"\\u{(int)c:X4}",
            });
        }
        return sb.ToString();
    }

    private static bool NeedsEscape(char c) => char.IsControl(c) || c is '\u2028' or '\u2029';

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

    /// <summary>Closes the file; never throws.</summary>
    public void Close()
    {
        lock (_gate) DropFile();
    }

    private void DropFile()
    {
        try { _file?.Dispose(); }
        catch (Exception) { }
        _file = null;
    }
}
