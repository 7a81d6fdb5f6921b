using System.Diagnostics;
using Checkpoint.Tests.Robustness;
using Checkpoint.Tests.Storage;

namespace Checkpoint.Tests.Desktop;

/// <summary>
/// A signal to a running game: it quits on the next frame as it does when the player quits (the
/// quit notification runs, the analytics queue and the stored values are written) and exits
/// 128 + the signal's number, so a scenario cut short never reads as passed.
/// </summary>
public class SignalTests
{
    [Theory]
    [InlineData("TERM", 143, "--headless|--frames|2000000000")]
    [InlineData("INT", 130, "--headless|--frames|2000000000")]
    [InlineData("HUP", 129, "--headless|--script|SCRIPT")]
    [InlineData("TERM", 143, "--headless|--script|SCRIPT")]
    public void A_signal_quits_cleanly_and_exits_with_its_number(string signal, int exitCode, string args)
    {
        if (OperatingSystem.IsWindows()) return;
        using var data = new TempFolder();
        using var files = new TempFolder();
        File.WriteAllText(files.File("settings.json"), "{\"consent_region\": \"NotEEA\"}");
        File.WriteAllText(files.File("script.txt"), "until scene 1_MainMenu within 10\nprefs Coins int 750\nwait 80000\nexpect scene 1_MainMenu\n");
        bool script = args.Contains("--script", StringComparison.Ordinal);
        bool ready = false;
        var run = GameProcess.Run(
            [.. args.Replace("SCRIPT", files.File("script.txt")).Split('|'), "--data-dir", data.Path, "--settings", files.File("settings.json")],
            seconds: 180, quitSignalsAtDefault: true,
            whileRunning: p =>
            {
                // The signal comes once the menu is up and, with the scenario, while it waits after
                // storing its value: the run is cut short in the middle, never before it got going.
                var watch = Stopwatch.StartNew();
                while (!p.HasExited && watch.ElapsedMilliseconds < 120_000
                       && !(ready = ReadShared(data.File("log.txt")).Contains("Scene loaded: 1_MainMenu")
                                    && (!script || ReadShared(data.File("prefs.json")).Contains("\"Coins\": 750"))))
                    Thread.Sleep(20);
                using var kill = Process.Start("kill", ["-s", signal, $"{p.Id}"]);
                kill.WaitForExit();
            });
        Assert.True(ready, "the game did not reach the menu: " + run);
        Assert.False(run.TimedOut, run.ToString());
        Assert.Equal(exitCode, run.ExitCode);
        Assert.DoesNotContain("passed", run.Output);
        var log = File.ReadAllLines(data.File("log.txt"));
        int received = Array.FindIndex(log, l => l.EndsWith($"SIG{signal} received: quitting", StringComparison.Ordinal));
        Assert.True(received > 0, string.Join("\n", log));
        Assert.Contains(log[received..], l => l.EndsWith("Quit", StringComparison.Ordinal));
        Assert.Contains("\"name\":\"Game_Quit\"", File.ReadAllText(data.File("analytics.jsonl")));
        if (script)
            Assert.Contains("\"Coins\": 750", File.ReadAllText(data.File("prefs.json")));
    }

    /// <summary>The file as the running game has it so far; empty while it does not exist yet.</summary>
    private static string ReadShared(string path)
    {
        if (!File.Exists(path)) return "";
        try
        {
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new StreamReader(f).ReadToEnd();
        }
        catch (FileNotFoundException) { return ""; }
    }
}
