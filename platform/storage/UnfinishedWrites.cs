using System.Diagnostics;
using System.Globalization;

namespace Checkpoint.Platform.Storage;

/// <summary>
/// The stored files are written whole to a temporary file named
/// <c>FILE.PROCESS-ID.UNIQUE.tmp</c> beside them and then renamed over them. A process killed
/// between the two leaves its temporary file behind; the next start removes those of processes
/// that no longer run (a game still running on the same folder keeps its own).
/// </summary>
internal static class UnfinishedWrites
{
    /// <summary>Removes what writes of <paramref name="path"/> cut short left behind; returns how many files went.</summary>
    public static int Remove(string path)
    {
        var dir = Path.GetDirectoryName(path);
        if (string.IsNullOrEmpty(dir) || !Directory.Exists(dir)) return 0;
        var prefix = Path.GetFileName(path) + ".";
        int removed = 0;
        string[] files;
        try { files = Directory.GetFiles(dir, prefix + "*.tmp"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
        foreach (var file in files)
        {
            var middle = Path.GetFileName(file)[prefix.Length..^".tmp".Length];
            int dot = middle.IndexOf('.');
            if (dot <= 0 || !int.TryParse(middle.AsSpan(0, dot), NumberStyles.None, CultureInfo.InvariantCulture, out int pid)) continue;
            if (pid == Environment.ProcessId || Running(pid)) continue;
            try { File.Delete(file); removed++; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return removed;
    }

    private static bool Running(int pid)
    {
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception) { return false; }
    }
}
