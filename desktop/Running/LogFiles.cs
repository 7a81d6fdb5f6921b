namespace Checkpoint.Desktop.Running;

/// <summary>
/// Where a run's log goes and the runs it keeps: log.txt for this run, log.1.txt for the one
/// before, up to log.4.txt, moved along at the start of each run.
/// </summary>
public static class LogFiles
{
    public const string FileName = "log.txt";
    public const int RunsKept = 5;

    /// <summary>The player's log folder: $XDG_STATE_HOME/checkpoint, else ~/.local/state/checkpoint.</summary>
    public static string DefaultFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "checkpoint");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Environment.GetEnvironmentVariable("HOME") ?? ".";
        return Path.Combine(home, ".local", "state", "checkpoint");
    }

    /// <summary>log.N.txt in <paramref name="folder"/> (N = 0 is log.txt itself).</summary>
    public static string LogPath(string folder, int n) => Path.Combine(folder, n == 0 ? FileName : $"log.{n}.txt");

    /// <summary>
    /// Moves each kept log one place along (the oldest is dropped) so this run starts a fresh
    /// log.txt. Returns a problem to log, or null; a log that cannot be moved is appended to.
    /// </summary>
    public static string? Rotate(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var oldest = LogPath(folder, RunsKept - 1);
            if (File.Exists(oldest) || Directory.Exists(oldest)) File.Delete(oldest);
            for (int n = RunsKept - 2; n >= 0; n--)
            {
                var from = LogPath(folder, n);
                // A link is moved as a link: nothing is ever written through it.
                if (File.Exists(from) || new FileInfo(from).LinkTarget != null) File.Move(from, LogPath(folder, n + 1), overwrite: true);
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"The earlier logs in {folder} could not be moved along ({e.Message}); this run's lines are added to {FileName}";
        }
    }
}
