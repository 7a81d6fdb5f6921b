using Checkpoint.Platform.Devices;

namespace Checkpoint.Platform.Storage;

/// <summary>
/// The one way the game writes a file it keeps: whole, to a uniquely named temporary file beside
/// it, flushed to disk, the current file copied to FILE.bak, then the new copy renamed over it, so
/// a good copy is there at every moment. Reading sets a damaged file aside as FILE.bad and falls
/// back to the backup.
/// </summary>
public static class SafeFile
{
    /// <summary>
    /// Writes <paramref name="bytes"/> as the file at <paramref name="path"/> without a backup: to a
    /// temporary file beside it, flushed to disk, then renamed over it, so the file is either the old
    /// one or the new one whole. Throws what the file system throws, leaving no temporary file.
    /// </summary>
    public static void WriteWhole(string path, byte[] bytes)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        string? tmp = null;
        try
        {
            Directory.CreateDirectory(dir);
            tmp = WriteTemporary(dir, Path.GetFileName(path), bytes);
            File.Move(tmp, path, overwrite: true);
            tmp = null;
        }
        finally
        {
            if (tmp != null) try { File.Delete(tmp); } catch (Exception) { }
        }
    }

    private static string WriteTemporary(string dir, string fileName, byte[] bytes)
    {
        var tmp = Temporary(dir, fileName);
        try
        {
            using var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        catch
        {
            try { File.Delete(tmp); } catch (Exception) { }
            throw;
        }
        return tmp;
    }

    /// <summary>Writes <paramref name="bytes"/> as <paramref name="fileName"/> in <paramref name="dir"/>; throws what the file system throws, leaving no temporary file.</summary>
    public static void Replace(string dir, string fileName, byte[] bytes)
    {
        var target = Path.Combine(dir, fileName);
        string? tmp = null, backupTmp = null;
        try
        {
            Directory.CreateDirectory(dir);
            tmp = WriteTemporary(dir, fileName, bytes);
            if (File.Exists(target))
            {
                backupTmp = Temporary(dir, fileName);
                File.Copy(target, backupTmp);
                using (var fs = new FileStream(backupTmp, FileMode.Open, FileAccess.ReadWrite)) fs.Flush(flushToDisk: true);
                File.Move(backupTmp, target + ".bak", overwrite: true);
                backupTmp = null;
            }
            File.Move(tmp, target, overwrite: true);
            tmp = null;
        }
        finally
        {
            foreach (var leftover in new[] { tmp, backupTmp })
                if (leftover != null) try { File.Delete(leftover); } catch (Exception) { }
        }
    }

    private static string Temporary(string dir, string fileName)
        => Path.Combine(dir, $"{fileName}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");

    /// <summary>
    /// Reads FILE, or, when it is damaged (<paramref name="parse"/> returns a problem), sets it aside
    /// as FILE.bad, says so in one log line, and reads FILE.bak instead. Returns the parsed value, or
    /// default when neither copy is usable or FILE is absent.
    /// </summary>
    public static T? Load<T>(string dir, string fileName, int maxBytes, Func<byte[], (T? Value, string? Problem)> parse, Log log, string what)
        where T : class
    {
        var target = Path.Combine(dir, fileName);
        UnfinishedWrites.Remove(target);
        var main = StoredFile.Read(target, maxBytes);
        if (main.Absent) return null;
        var (value, problem) = main.Bytes != null ? parse(main.Bytes) : (null, main.Problem);
        if (problem == null) return value;
        bool folder = Directory.Exists(target);
        if (!folder)
            try { File.Move(target, target + ".bad", overwrite: true); }
            catch (Exception) { }
        var b = StoredFile.Read(target + ".bak", maxBytes);
        var (backup, backupProblem) = b.Bytes != null ? parse(b.Bytes) : (null, "no backup");
        var then = backupProblem == null ? "using the backup copy" : "starting from defaults";
        log.Error(folder
            ? $"{what} {target} could not be read ({problem}); {then}"
            : $"{what} {target} are damaged ({problem}); kept as {fileName}.bad, {then}");
        return backupProblem == null ? backup : null;
    }
}
