using Checkpoint.Tests.Storage;

namespace Checkpoint.Tests.Robustness;

/// <summary>
/// The game on a disk that takes no writes at all: the built game runs a scenario with a file
/// size limit of zero (every write fails as on a full disk), and the scenario's outcome alone
/// decides the exit code.
/// </summary>
public class FullDiskTests
{
    [Theory]
    [InlineData("step 5\nexpect scene Fixture\nprefs Coins int 250\nstep\n", 0, "passed")]
    [InlineData("step 5\nexpect scene Gamplay\nprefs Coins int 250\nstep\n", 1, "line 2:")]
    public void A_log_and_a_store_that_cannot_be_written_leave_the_outcome_and_exit_code_alone(string script, int exitCode, string says)
    {
        if (OperatingSystem.IsWindows()) return; // the limit is set by a POSIX shell
        using var data = new TempFolder();
        using var files = new TempFolder();
        File.WriteAllText(files.File("script.txt"), script);
        File.WriteAllText(files.File("settings.json"), "{\"consent_region\": \"NotEEA\"}");
        var run = GameProcess.Run(
            ["--script", files.File("script.txt"), "--scene", "Fixture", "--data-dir", data.Path, "--settings", files.File("settings.json")],
            // Ignored, the signal a write past the limit raises turns into a plain failed write.
            shellSetup: "trap '' XFSZ; ulimit -f 0",
            // The runtime's own code mapping goes through a file that the limit would also stop.
            environment: new Dictionary<string, string> { ["DOTNET_EnableWriteXorExecute"] = "0" });
        Assert.False(run.TimedOut, run.ToString());
        Assert.Equal(exitCode, run.ExitCode);
        Assert.Contains(says, run.Output + run.Errors);
        Assert.DoesNotContain("Unhandled exception", run.Errors);
    }
}
