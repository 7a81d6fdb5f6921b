using System.Diagnostics;
using Checkpoint.Tests.Storage;

namespace Checkpoint.Tests.Robustness;

/// <summary>
/// The game on a disk that takes no writes: with a file size limit of zero every write fails as
/// on a full disk. Set from the start, the data folder check refuses the run with one line; set
/// while a scenario plays, the scenario's outcome alone decides the exit code.
/// </summary>
public class FullDiskTests
{
    // Ignored, the signal a write past the limit raises turns into a plain failed write.
    private const string IgnoreSizeSignal = "trap '' XFSZ";
    // The runtime's own code mapping goes through a file that the limit would also stop.
    private static readonly Dictionary<string, string> Environment = new() { ["DOTNET_EnableWriteXorExecute"] = "0" };

    [Theory]
    [InlineData("step 5\nexpect scene Fixture\nprefs Coins int 250\nstep 60000\n", 0, "passed")]
    [InlineData("step 5\nexpect scene Gamplay\nprefs Coins int 250\nstep 60000\n", 1, "line 2:")]
    public void A_log_and_a_store_that_stop_taking_writes_leave_the_outcome_and_exit_code_alone(string script, int exitCode, string says)
    {
        if (OperatingSystem.IsWindows() || !File.Exists("/usr/bin/prlimit")) return;
        using var data = new TempFolder();
        using var files = new TempFolder();
        File.WriteAllText(files.File("script.txt"), script);
        File.WriteAllText(files.File("settings.json"), "{\"consent_region\": \"NotEEA\"}");
        bool limited = false;
        var run = GameProcess.Run(
            ["--headless", "--script", files.File("script.txt"), "--scene", "Fixture", "--data-dir", data.Path, "--settings", files.File("settings.json")],
            shellSetup: IgnoreSizeSignal, environment: Environment,
            whileRunning: p =>
            {
                // Once the run has started its log, the disk fills.
                var watch = Stopwatch.StartNew();
                while (!File.Exists(data.File("log.txt")) && !p.HasExited && watch.ElapsedMilliseconds < 20_000) Thread.Sleep(1);
                if (p.HasExited) return;
                using var limit = Process.Start(new ProcessStartInfo("/usr/bin/prlimit", ["--pid", $"{p.Id}", "--fsize=0:unlimited"]))!;
                limit.WaitForExit();
                limited = limit.ExitCode == 0;
            });
        Assert.True(limited, "the size limit could not be set on the running game: " + run);
        Assert.False(run.TimedOut, run.ToString());
        Assert.Equal(exitCode, run.ExitCode);
        Assert.Contains(says, run.Output + run.Errors);
        Assert.DoesNotContain("Unhandled exception", run.Errors);
    }

    [Theory]
    [InlineData("--headless|--script|SCRIPT", 2)]
    [InlineData("--headless|--frames|5", 1)]
    public void A_disk_that_takes_no_writes_at_start_stops_the_run_with_one_line(string args, int exitCode)
    {
        if (OperatingSystem.IsWindows()) return; // the limit is set by a POSIX shell
        using var data = new TempFolder();
        using var files = new TempFolder();
        File.WriteAllText(files.File("script.txt"), "step 5\nexpect scene Fixture\n");
        var run = GameProcess.Run(
            [.. args.Replace("SCRIPT", files.File("script.txt")).Split('|'), "--scene", "Fixture", "--data-dir", data.Path],
            shellSetup: IgnoreSizeSignal + "; ulimit -f 0", environment: Environment);
        Assert.Equal(exitCode, run.ExitCode);
        Assert.Equal($"The data folder {data.Path} cannot be used: no room to write a file", run.Errors.Trim());
        Assert.Equal("", run.Output);
    }
}
