namespace Checkpoint.Platform.Storage;

/// <summary>
/// Reading a file the game keeps (or was given) without trusting it: only a regular file of at
/// most a given size is read, and never more bytes than that. A device, a pipe or a socket in
/// its place reports no length, so it is refused without being opened: opening a pipe waits for
/// a writer, and a device such as /dev/zero never ends.
/// </summary>
public static class StoredFile
{
    /// <summary>What reading gave: the bytes, or the problem; both null when the file is absent.</summary>
    public readonly record struct Content(byte[]? Bytes, string? Problem)
    {
        public bool Absent => Bytes == null && Problem == null;
    }

    /// <summary>The problem of a file of no length: empty, or a pipe, a device or a socket, which are never opened.</summary>
    public const string NoLength = "empty file, or not a regular file";

    /// <summary>Reads <paramref name="path"/> whole when it is a regular file of 1 to <paramref name="maxBytes"/> bytes.</summary>
    public static Content Read(string path, int maxBytes)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
                return Directory.Exists(path) ? new(null, "it is a folder, not a file") : new(null, null);
            if (info.Length == 0) return new(null, NoLength);
            if (info.Length > maxBytes) return new(null, $"larger than {Size(maxBytes)}");
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
            var buffer = new byte[Math.Min(info.Length, maxBytes) + 1];
            int total = 0, n;
            while (total < buffer.Length && (n = fs.Read(buffer, total, buffer.Length - total)) > 0) total += n;
            if (total > maxBytes) return new(null, $"larger than {Size(maxBytes)}");
            // The file may have shrunk since its length was read; only what was read counts.
            return total == 0 ? new(null, "empty file") : new(buffer[..total], null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return new(null, e.Message);
        }
    }

    /// <summary>True when <paramref name="path"/> is a symbolic link (whatever it points at).</summary>
    public static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget != null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    private static string Size(int bytes)
        => bytes >= 1024 * 1024 && bytes % (1024 * 1024) == 0 ? $"{bytes / (1024 * 1024)} MB" : $"{bytes / 1024} KB";
}
