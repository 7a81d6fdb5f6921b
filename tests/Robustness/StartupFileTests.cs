using Checkpoint.Tests.Storage;

namespace Checkpoint.Tests.Robustness;

/// <summary>
/// The built game started on a data folder holding a bad file of the kinds that once stopped a
/// launch (a byte that is not UTF-8, a lone surrogate, a pipe or a device in place of a file): it
/// gets to the main menu and exits 0, without a stack trace, and sets the bad file aside.
/// </summary>
public class StartupFileTests
{
    public static TheoryData<string> Names => new(
        "prefs bad byte in a key", "prefs overlong encoding", "prefs lone surrogate", "prefs backup bad byte",
        "prefs a pipe", "prefs linked to a device",
        "settings bad byte", "settings lone surrogate", "settings a pipe",
        "consent bad byte", "consent lone surrogate", "consent a pipe");

    [Theory]
    [MemberData(nameof(Names))]
    public void The_game_starts_past_a_bad_file(string name)
    {
        if (OperatingSystem.IsWindows()) return; // pipes and device links are made the POSIX way
        var c = BadFileTests.Cases[name];
        using var data = new TempFolder();
        using var files = new TempFolder();
        var settings = files.File("settings.json");
        if (c.File == "settings.json") BadFileTests.Put(settings, c.Content());
        else
        {
            File.WriteAllText(settings, "{\"consent_region\": \"NotEEA\"}");
            BadFileTests.Put(data.File(c.File), c.Content());
        }

        var run = GameProcess.Run(["--headless", "--frames", "900", "--data-dir", data.Path, "--settings", settings], seconds: 60);

        Assert.False(run.TimedOut, $"{name}: {run}");
        Assert.Equal(0, run.ExitCode);
        Assert.DoesNotContain("   at ", run.Errors);
        var log = File.ReadAllLines(data.File("log.txt")).Select(Checkpoint.Platform.Devices.Log.WithoutTimestamp).ToArray();
        // With the built-in settings consent is asked for, and the headless run leaves the form unanswered.
        Assert.Contains(c.File == "settings.json" ? "Scene loaded: 0_Startup" : "Scene loaded: 1_MainMenu", log);
        Assert.Contains(log, l => l.Contains("ERROR " + c.Says[0], StringComparison.Ordinal));
        if (c.File is "prefs.json" or "consent.json") Assert.True(File.Exists(data.File(c.File + ".bad")), $"{name}: not set aside");
    }
}

/// <summary>The built game given an empty text for a file or folder: one line, exit 2.</summary>
public class EmptyPathTests
{
    [Theory]
    [InlineData("--script", "SCRIPT", "--data-dir", "")]
    [InlineData("--headless", "--frames", "5", "--data-dir", "")]
    [InlineData("--headless", "--frames", "5", "--settings", "")]
    [InlineData("--script", "")]
    public void An_empty_path_is_one_line_and_exit_2(params string[] args)
    {
        using var files = new TempFolder();
        File.WriteAllText(files.File("script.txt"), "step\n");
        var run = GameProcess.Run(args.Select(a => a == "SCRIPT" ? files.File("script.txt") : a), seconds: 30);
        Assert.Equal(2, run.ExitCode);
        var line = Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("checkpoint: ", line);
        Assert.Contains("needs a value", line);
    }
}
