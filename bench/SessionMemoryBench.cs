/*
 * Plays a whole game in a child process and reports how much memory it held, using the Linux /proc
 * files. Run starts the game and then works on two threads of control: the output handler collects
 * finished levels and the closing summary, while the main loop samples memory through Read at a
 * fixed interval. The lock on the levels list guards both that list and the summary. Read takes
 * the kernel's peak figure from the status file and has ByMapping sum the resident pages by kind.
 * The child is ended and its data folder deleted before the results are printed.
 */
using System.Diagnostics;
using System.Globalization;

namespace Checkpoint.Bench;

/// <summary>
/// Memory over a whole game in the window: launches the game with <c>--autoplay</c> (the bot
/// plays all ten levels in a real window, so it needs a display), reads the process's peak
/// resident memory (VmHWM) and its resident memory by kind of mapping every few seconds, and
/// stops the game when the bot says it is done. The window would otherwise stay open for the
/// player, so the benchmark always ends the process itself (also on a time-out).
/// </summary>
public static class SessionMemoryBench
{
    /// <summary>
    /// Compared with a figure in MiB. Missing it changes a printed word, not the exit code.
    /// </summary>
    public const double TargetMb = 250;

    public static int Run(string[] args)
    {
        string? binary = null;
        double interval = 10, timeoutMinutes = 40;
        if (new BenchOptions("session")
                .Text("--binary", "PATH", "the build of the game to launch (default: the published file)", v => { binary = v; return true; })
                .Number("--interval", "S", "seconds between two readings of the process's memory (default 10)", 0.5, v => interval = v)
                .Number("--timeout", "MIN", "minutes after which the game is stopped unfinished (default 40)", 1, v => timeoutMinutes = v)
                .Note("Needs a display: xvfb-run -a -s \"-screen 0 1280x720x24\", LIBGL_ALWAYS_SOFTWARE=1 LP_NUM_THREADS=4 for the software renderer.")
                .Note("The published file is made by: dotnet publish desktop -c Release -r linux-x64")
                .Read(args) is { } exit) return exit;
        // Exit code 2 stands for a run that could not start (wrong system, no source tree, no
        // binary), 1 for a game without its closing summary, 0 for a finished one.
        if (!OperatingSystem.IsLinux()) { Console.Error.WriteLine("session: reads /proc, so it runs on Linux only"); return 2; }
        if (binary == null)
        {
            if (AutoplayBench.SourceRoot() is not { } root) { Console.Error.WriteLine("session: cannot find the source tree; give --binary PATH"); return 2; }
            binary = AutoplayBench.Published(root);
        }
        if (!File.Exists(binary)) { Console.Error.WriteLine($"session: the game is not there ({binary})"); return 2; }

        var dataDir = Path.Combine(Path.GetTempPath(), $"checkpoint-session-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dataDir);
        var info = new ProcessStartInfo(binary) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--autoplay", "--seed", "1", "--data-dir", dataDir }) info.ArgumentList.Add(a);
        Console.WriteLine($"Whole game in the window: {binary} --autoplay --seed 1; memory read every {interval:0.#} s");
        using var p = Process.Start(info)!;
        string? summary = null;
        var levels = new List<string>();
        // Error output is read and dropped, because a redirected pipe that nobody empties can fill
        // up and stall the game.
        p.ErrorDataReceived += (_, _) => { };
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            // The handler runs on another thread than the loop below, which reads the summary
            // under this same lock.
            lock (levels)
            {
                // Keeps the text before the first colon and adds the memory at the moment the line
                // arrives: "Level 3: passed" would become "Level 3 done at resident 180.5 MB".
                if (e.Data.StartsWith("Autoplay done", StringComparison.Ordinal)) summary = e.Data;
                else if (e.Data.StartsWith("Level ", StringComparison.Ordinal)) levels.Add(e.Data.Split(':')[0].Trim() + $" done at resident {ResidentMb(p.Id):0.0} MB");
            }
        };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        var clock = Stopwatch.StartNew();
        Dictionary<string, long>? atHighest = null;
        long highest = 0, peak = 0;
        double highestAt = 0;
        try
        {
            // The time limit and the summary are looked at once per round, so the game can run on
            // for about one interval after either.
            while (!p.HasExited && clock.Elapsed.TotalMinutes < timeoutMinutes)
            {
                lock (levels) if (summary != null) break;
                // The pattern does not match null, so a reading that failed because the process is
                // gone is skipped.
                if (Read(p.Id, binary) is var (hwm, groups))
                {
                    // VmHWM is the kernel's own high-water mark and includes spikes between two
                    // readings. The sum by mapping below is just a sample, so its highest value
                    // can lie under the peak.
                    peak = Math.Max(peak, hwm);
                    long resident = groups.Values.Sum();
                    if (resident > highest) (highest, atHighest, highestAt) = (resident, groups, clock.Elapsed.TotalSeconds);
                }
                Thread.Sleep(TimeSpan.FromSeconds(interval));
            }
            // One more reading while the process lives, since the figure goes away with it and may
            // have risen during the last sleep.
            if (!p.HasExited && Read(p.Id, binary) is var (last, _)) peak = Math.Max(peak, last);
        }
        finally
        {
            // Kill does not wait. The WaitForExit without a time limit also lets the output
            // handlers finish, so the levels and the summary are complete below, and the game no
            // longer writes to the folder being deleted.
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            p.WaitForExit();
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        lock (levels) foreach (var l in levels) Console.WriteLine("  " + l);
        // Also reached when the game ends by itself without the closing line. The levels that were
        // finished have been printed by then.
        if (summary == null) { Console.Error.WriteLine($"session: the bot did not finish within {timeoutMinutes:0} minutes (the game was stopped)"); return 1; }
        Console.WriteLine(summary);
        // VmHWM is in KiB: 256,000 KiB is 250.0 MB, which just meets the target.
        double peakMb = peak / 1024.0;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Peak resident memory (VmHWM) {peak:N0} KiB = {peakMb:0.0} MB (MiB, as the game's own line); target at most {TargetMb:0}: {(peakMb <= TargetMb ? "met" : "MISSED")}"));
        if (atHighest != null)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Resident at the highest reading ({highest / 1024.0:0.0} MB, {highestAt:0} s in), by mapping:"));
            // Kinds under 512 KiB are left out, so the rows can add up to less than the total
            // above them.
            foreach (var (kind, kb) in atHighest.OrderByDescending(g => g.Value).Where(g => g.Value >= 512))
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {kb / 1024.0,6:0.0} MB  {kind}"));
        }
        return 0;
    }

    /// <summary>
    /// Gives NaN when the process has gone, so the output handler can still record the level.
    /// </summary>
    private static double ResidentMb(int pid)
    {
        try { return StatusKb(File.ReadAllText($"/proc/{pid}/status"), "VmRSS:") / 1024.0; }
        catch (IOException) { return double.NaN; }
    }

    /// <summary>The process's VmHWM and its resident kilobytes by kind of mapping; null once it is gone.</summary>
    private static (long Hwm, Dictionary<string, long> Groups)? Read(int pid, string binary)
    {
        // ReadLines is lazy, but ByMapping goes through it to the end inside this try, so a
        // process that ends halfway through also gives null.
        try
        {
            long hwm = StatusKb(File.ReadAllText($"/proc/{pid}/status"), "VmHWM:");
            return (hwm, ByMapping(File.ReadLines($"/proc/{pid}/smaps"), Path.GetFileName(binary)));
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    /// <summary>
    /// Takes the number after the key: "VmRSS:   20480 kB" with the key "VmRSS:" gives 20480. A
    /// missing key gives 0.
    /// </summary>
    private static long StatusKb(string status, string key)
    {
        foreach (var line in status.Split('\n'))
            if (line.StartsWith(key, StringComparison.Ordinal))
                return long.Parse(line[key.Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
        return 0;
    }

    /// <summary>Sums the Rss lines of /proc/PID/smaps by what each mapping is.</summary>
    public static Dictionary<string, long> ByMapping(IEnumerable<string> smaps, string program)
    {
        var groups = new Dictionary<string, long>();
        // Holds the kind of the latest mapping line, to which the Rss line that follows belongs.
        // Two mappings of one kind with 100 and 28 kB add up to 128.
        string kind = "other";
        foreach (var line in smaps)
        {
            if (IsMappingLine(line)) kind = KindOf(line, program);
            else if (line.StartsWith("Rss:", StringComparison.Ordinal))
                groups[kind] = groups.GetValueOrDefault(kind) + long.Parse(line[4..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
        }
        return groups;
    }

    /// <summary>A mapping's own line ("start-end perms offset dev inode path") rather than one of its fields ("Rss: ...").</summary>
    private static bool IsMappingLine(string line)
    {
        // The text before the first space must hold a dash and otherwise just lower-case hex
        // digits: "7f10-7f20 r-xp ..." passes, while "Rss:   4 kB" has no dash and fails.
        int dash = line.IndexOf('-'), space = line.IndexOf(' ');
        return dash > 0 && space > dash && !line.AsSpan(0, space).ContainsAnyExcept("0123456789abcdef-");
    }

    private static string KindOf(string mapping, string program)
    {
        // At most six fields, so a path with spaces stays whole in the last one. An anonymous
        // mapping has five and gets an empty path.
        var fields = mapping.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
        string path = fields.Length >= 6 ? fields[5].Trim() : "";
        // The first match wins, so the order matters: an LLVM library inside a /dri/ folder counts
        // as LLVM, not as driver. Other bracketed names, such as [vdso], fall through to the last
        // group.
        if (path == "[heap]") return "C heap of the main thread (the software renderer's memory, the window library's)";
        if (path.Length == 0) return "anonymous (the managed heap, stacks, other threads' C heaps, large C blocks)";
        var name = Path.GetFileName(path);
        if (name.StartsWith("libLLVM", StringComparison.Ordinal)) return "the LLVM library's code (the software renderer's compiler)";
        if (name == program) return "the program file (its ahead-of-time code and libraries)";
        if (path.Contains("/dri/", StringComparison.Ordinal)) return "the graphics driver's code";
        // Tested by its beginning, because the system may add " (deleted)" to the name of such a
        // mapping.
        if (name.StartsWith("memfd:doublemapper", StringComparison.Ordinal)) return "the runtime's compiled code";
        if (name.EndsWith(".dll", StringComparison.Ordinal) || name.StartsWith("libcoreclr", StringComparison.Ordinal) || name.StartsWith("libclrjit", StringComparison.Ordinal))
            return "the runtime and its libraries";
        return "other files and libraries";
    }
}
