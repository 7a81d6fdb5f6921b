/*
 * Runs the built game as a child process and compares its output with its log. One theory takes
 * away the display and expects the same reason on stderr and in the log; the other test ties the
 * --version output and the log's first line to BuildInfo.
 */
using System.Text.RegularExpressions;
using Checkpoint.Desktop.Running;
using Checkpoint.Desktop.Window;
using Checkpoint.Tests.Robustness;
using Checkpoint.Tests.Storage;

namespace Checkpoint.Tests.Desktop;

/// <summary>The built game started where it cannot run says why in one line and exits 1, instead of crashing.</summary>
public class StartFailureTests
{
    [Theory]
    [InlineData("", "", DisplayCheck.NoDisplay)]
    [InlineData(":9917", "", "No window could be opened: the display :9917 cannot be reached. Set DISPLAY, or use --headless.")]
    [InlineData("", "wayland-0", "No window could be opened: no X11 display (DISPLAY is not set; on Wayland the game needs Xwayland). Set DISPLAY, or use --headless.")]
    public void Without_a_usable_display_the_window_says_so_and_exits_1(string display, string wayland, string line)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var data = new TempFolder();
        // The frame limit ends the run by itself should a window open after all.
        var run = GameProcess.Run(["--data-dir", data.Path, "--frames", "3"], seconds: 30,
            environment: new Dictionary<string, string> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland });
        Assert.Equal(1, run.ExitCode);
        Assert.Equal(line, run.Errors.Trim());
        // The order matters: the version line comes first and the failure directly after it, so
        // logging anything in between breaks this test.
        var log = File.ReadAllLines(data.File("log.txt")).Select(Checkpoint.Platform.Devices.Log.WithoutTimestamp).ToArray();
        Assert.StartsWith($"checkpoint {BuildInfo.Version} on ", log[0]);
        Assert.EndsWith(line, log[1]);
    }

    [Fact]
    public void The_version_is_printed_and_opens_every_log()
    {
        var version = GameProcess.Run(["--version"]);
        Assert.Equal(0, version.ExitCode);
        Assert.Matches(@"^checkpoint \d+\.\d+\.\d+$", version.Output.Trim());
        Assert.Equal(BuildInfo.VersionLine, version.Output.Trim());

        using var data = new TempFolder();
        Assert.Equal(0, GameProcess.Run(["--headless", "--scene", "Fixture", "--frames", "2", "--data-dir", data.Path]).ExitCode);
        var first = Checkpoint.Platform.Devices.Log.WithoutTimestamp(File.ReadAllLines(data.File("log.txt"))[0]);
        // The version is escaped so that its dots match only dots; unescaped, 1.2.3 would also
        // accept 1x2x3.
        Assert.Matches($@"checkpoint {Regex.Escape(BuildInfo.Version)} on .*Linux.*, \.NET \d+\.\d+\.\d+, headless$", first);
    }
}
