/*
 * Launches the built game as a child process on data folders it must refuse, then checks the exit
 * code, stderr and what is left on disk. Start turns a row of Modes into arguments and waits for
 * the game to end, so the three theories share one way of launching and differ in how the folder
 * is spoiled: a plain file in its place, no write access, or a first game already running there.
 * Command runs the system tools for mounting, unmounting and signalling.
 */
using System.Diagnostics;
using Checkpoint.Tests.Robustness;
using Checkpoint.Tests.Storage;

namespace Checkpoint.Tests.Desktop;

/// <summary>
/// A data folder the game cannot use at start, or one another game holds: one line on stderr that
/// says which folder and why, and the game does not start (exit 1, or 2 for a scenario, where 1
/// would mean an expectation failed).
/// </summary>
public class DataFolderTests
{
    public static readonly TheoryData<string, int> Modes = new()
    {
        { "", 1 },                          // the window (no display: the folder is checked first)
        { "--headless", 1 },
        { "--autoplay|--headless", 1 },
        { "--headless|--script|SCRIPT", 2 },
        { "--script|SCRIPT", 2 },           // a scenario in the window
    };

    /// <summary>
    /// For "--headless|--script|SCRIPT" the game gets five arguments: --headless, --script, the
    /// path of script.txt, --data-dir and the folder. SCRIPT is filled in here because the
    /// temporary folder exists only once a test runs.
    /// </summary>
    private static GameProcess.Result Start(string mode, string dataDir, TempFolder files)
    {
        File.WriteAllText(files.File("script.txt"), "step 2\n");
        // The empty mode has its own case because splitting "" gives one empty string, which would
        // reach the game as an argument.
        var args = mode == "" ? new List<string>() : mode.Replace("SCRIPT", files.File("script.txt")).Split('|').ToList();
        args.AddRange(["--data-dir", dataDir]);
        // Both display variables are blanked so that the window rows behave alike on a desktop and
        // on a server.
        return GameProcess.Run(args, seconds: 60, environment: new Dictionary<string, string> { ["DISPLAY"] = "", ["WAYLAND_DISPLAY"] = "" });
    }

    [Theory]
    [MemberData(nameof(Modes))]
    public void A_file_where_the_folder_should_be_stops_every_mode(string mode, int code)
    {
        using var files = new TempFolder();
        var dataDir = files.File("data");
        File.WriteAllText(dataDir, "not a folder");
        var run = Start(mode, dataDir, files);
        Assert.Equal(code, run.ExitCode);
        Assert.Equal($"The data folder {dataDir} cannot be used: a file is in its place", run.Errors.Trim());
        Assert.Equal("not a folder", File.ReadAllText(dataDir));
    }

    [Theory]
    [MemberData(nameof(Modes))]
    public void A_read_only_folder_stops_every_mode(string mode, int code)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var files = new TempFolder();
        var dataDir = files.File("data");
        Directory.CreateDirectory(dataDir);
        // Permission bits do not stop root, so root gets a read-only mount instead. If the mount
        // fails, or the user is not root, the bits are used, and the expected reason below changes
        // with them.
        bool mounted = Environment.UserName == "root" && Command("mount", "-t", "tmpfs", "-o", "ro,size=64k", "tmpfs", dataDir);
        if (!mounted) File.SetUnixFileMode(dataDir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            var run = Start(mode, dataDir, files);
            Assert.Equal(code, run.ExitCode);
            Assert.StartsWith($"The data folder {dataDir} cannot be used: ", run.Errors.Trim());
            Assert.Contains(mounted ? "Read-only file system" : "permission denied", run.Errors);
            Assert.Single(run.Errors.Trim().Split('\n'));
        }
        finally
        {
            // This runs before files is disposed, so the folder is unmounted or writable again by
            // the time it is cleaned up.
            if (mounted) Command("umount", dataDir);
            else File.SetUnixFileMode(dataDir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    [Theory]
    [MemberData(nameof(Modes))]
    public void A_second_game_on_the_same_folder_refuses_and_the_first_keeps_its_progress(string mode, int code)
    {
        using var data = new TempFolder();
        using var files = new TempFolder();
        File.WriteAllText(data.File("prefs.json"), "{ \"ints\": { \"Coins\": 2500, \"LevelNo\": 4, \"LevelOpenCount\": 4 }, \"floats\": {} }");
        var psi = new ProcessStartInfo(GameProcess.Binary, ["--headless", "--scene", "Fixture", "--frames", "2000000000", "--data-dir", data.Path])
            { RedirectStandardOutput = true, RedirectStandardError = true };
        using var first = Process.Start(psi)!;
        try
        {
            // The first game's log shows that it has started in the folder. The wait gives up
            // after 20 seconds and leaves the verdict to the assertions.
            var watch = Stopwatch.StartNew();
            while (!File.Exists(data.File("log.txt")) && watch.ElapsedMilliseconds < 20_000) Thread.Sleep(10);
            var second = Start(mode, data.Path, files);
            Assert.Equal(code, second.ExitCode);
            Assert.Equal($"The game is already running with the data folder {data.Path}", second.Errors.Trim());
            Assert.False(first.HasExited);
        }
        finally
        {
            // TERM lets the first game shut down by itself, and the wait keeps prefs.json from
            // being read before that has finished.
            Command("kill", "-s", "TERM", $"{first.Id}");
            first.WaitForExit();
        }
        Assert.Contains("\"Coins\": 2500", File.ReadAllText(data.File("prefs.json")));
        // Once the first game is gone, the folder is free again.
        var after = GameProcess.Run(["--headless", "--scene", "Fixture", "--frames", "2", "--data-dir", data.Path]);
        Assert.Equal(0, after.ExitCode);
    }

    private static bool Command(string name, params string[] args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(name, args) { RedirectStandardError = true, RedirectStandardOutput = true })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }
}
