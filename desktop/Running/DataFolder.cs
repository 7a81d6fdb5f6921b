using System.Text;

namespace Checkpoint.Desktop.Running;

/// <summary>Why a data folder cannot be used at start: the line the user reads.</summary>
public sealed class DataFolderException(string message, bool inUse) : Exception(message)
{
    /// <summary>True when another running game holds the folder.</summary>
    public bool InUse { get; } = inUse;
}

/// <summary>
/// The data folder of a run, opened at start: created if missing, checked by writing, reading back
/// and removing a small file, and locked for the whole run by a lock file held open, so a second
/// game on the same folder refuses to start instead of overwriting the first one's progress.
/// </summary>
public sealed class DataFolder : IDisposable
{
    public const string LockFileName = "checkpoint.lock";
    private FileStream? _lock;

    private DataFolder(string path, FileStream lockFile)
    {
        Path = path;
        _lock = lockFile;
    }

    public string Path { get; }

    /// <summary>Opens and locks <paramref name="dir"/>; throws <see cref="DataFolderException"/> with one line saying which folder and why.</summary>
    public static DataFolder Open(string dir)
    {
        string Cannot(string why) => $"The data folder {dir} cannot be used: {why}";
        if (File.Exists(dir)) throw new DataFolderException(Cannot("a file is in its place"), false);
        try { Directory.CreateDirectory(dir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new DataFolderException(Cannot("it cannot be created (" + Reason(e) + ")"), false);
        }

        var lockPath = System.IO.Path.Combine(dir, LockFileName);
        FileStream lockFile;
        try
        {
            // Exclusive: on Linux an advisory lock on the open file, released when the process ends however it ends.
            lockFile = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (e is IOException io && HeldByAnother(io))
                throw new DataFolderException($"The game is already running with the data folder {dir}", true);
            throw new DataFolderException(Cannot(Reason(e)), false);
        }

        try
        {
            lockFile.SetLength(0);
            lockFile.Write(Encoding.ASCII.GetBytes($"{Environment.ProcessId}\n"));
            lockFile.Flush(flushToDisk: true);
            CheckWriting(dir);
            return new DataFolder(dir, lockFile);
        }
        catch (Exception e) when (IsFileSystemFailure(e))
        {
            try { lockFile.Dispose(); } catch (Exception again) when (IsFileSystemFailure(again)) { }
            throw new DataFolderException(Cannot(Reason(e)), false);
        }
    }

    /// <summary>Writes a small file, reads it back and removes it: a folder that is full, read-only or not readable fails here.</summary>
    private static void CheckWriting(string dir)
    {
        var probe = System.IO.Path.Combine(dir, $".write-check-{Environment.ProcessId}");
        var bytes = new byte[4096];
        Random.Shared.NextBytes(bytes);
        try
        {
            using (var f = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                f.Write(bytes);
                f.Flush(flushToDisk: true);
            }
            if (!File.ReadAllBytes(probe).AsSpan().SequenceEqual(bytes)) throw new IOException("what was written does not read back");
            _ = Directory.EnumerateFileSystemEntries(dir).Any();
        }
        finally
        {
            try { File.Delete(probe); } catch (Exception e) when (IsFileSystemFailure(e)) { }
        }
    }

    /// <summary>
    /// True when what failed was the lock another game holds: the system says "would block"
    /// (EWOULDBLOCK on Linux) or "sharing violation" (Windows), not a problem of the disk.
    /// </summary>
    private static bool HeldByAnother(IOException e)
    {
        const int WouldBlock = 11, SharingViolation = unchecked((int)0x80070020), LockViolation = unchecked((int)0x80070021);
        return e.HResult is WouldBlock or SharingViolation or LockViolation;
    }

    /// <summary>What a failing disk throws: a file past the size limit comes as an argument out of range.</summary>
    private static bool IsFileSystemFailure(Exception e) => e is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException;

    /// <summary>The system's reason without the path it names (the line already says which folder).</summary>
    private static string Reason(Exception e)
    {
        if (e is UnauthorizedAccessException) return "permission denied";
        if (e is ArgumentOutOfRangeException) return "no room to write a file";
        var m = e.Message;
        int cut = m.IndexOf(" : '", StringComparison.Ordinal);
        if (cut > 0) m = m[..cut];
        return m.TrimEnd('.').Length == 0 ? e.GetType().Name : m.TrimEnd('.');
    }

    public void Dispose()
    {
        // The lock file stays: removing it could take it from under a game that just opened it.
        _lock?.Dispose();
        _lock = null;
    }
}
