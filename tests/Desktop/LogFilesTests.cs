using Checkpoint.Tests.Robustness;
using Checkpoint.Tests.Storage;

namespace Checkpoint.Tests.Desktop;

/// <summary>The player's log lives in the state folder and keeps the last five runs; a given data folder keeps its own.</summary>
public class LogFilesTests
{
    [Fact]
    public void The_players_log_is_in_the_state_folder_and_keeps_the_last_five_runs()
    {
        using var home = new TempFolder();
        var env = new Dictionary<string, string>
        {
            ["HOME"] = home.Path, ["XDG_STATE_HOME"] = home.File("state"), ["XDG_DATA_HOME"] = home.File("data"),
        };
        // Each run names a settings file of its own that is missing, so its log says which run it was.
        for (int run = 1; run <= 7; run++)
        {
            var r = GameProcess.Run(["--headless", "--scene", "Fixture", "--frames", "2", "--settings", home.File($"run-{run}.json")], environment: env);
            Assert.Equal(0, r.ExitCode);
        }
        var logs = Path.Combine(home.Path, "state", "checkpoint");
        var runOf = new Dictionary<string, int>();
        foreach (var file in Directory.GetFiles(logs, "log*.txt"))
        {
            var text = File.ReadAllText(file);
            runOf[Path.GetFileName(file)] = Enumerable.Range(1, 7).Single(n => text.Contains($"run-{n}.json not found", StringComparison.Ordinal));
        }
        Assert.Equal(new Dictionary<string, int> { ["log.txt"] = 7, ["log.1.txt"] = 6, ["log.2.txt"] = 5, ["log.3.txt"] = 4, ["log.4.txt"] = 3 }, runOf);
        Assert.False(File.Exists(Path.Combine(home.Path, "data", "checkpoint", "log.txt")));
        Assert.True(File.Exists(Path.Combine(home.Path, "data", "checkpoint", "prefs.json")));

        // Without XDG_STATE_HOME the log goes under the home folder.
        env.Remove("XDG_STATE_HOME");
        Assert.Equal(0, GameProcess.Run(["--headless", "--scene", "Fixture", "--frames", "2"], environment: env).ExitCode);
        Assert.True(File.Exists(Path.Combine(home.Path, ".local", "state", "checkpoint", "log.txt")));

        // A given data folder keeps its log, whatever the state folder.
        var dataDir = home.File("given");
        Assert.Equal(0, GameProcess.Run(["--headless", "--scene", "Fixture", "--frames", "2", "--data-dir", dataDir], environment: env).ExitCode);
        Assert.Contains("Scene loaded: Fixture", File.ReadAllText(Path.Combine(dataDir, "log.txt")));
    }
}
