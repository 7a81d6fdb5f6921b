using System.Diagnostics;
using System.Globalization;
using Checkpoint.Platform;

namespace Checkpoint.Desktop.Autoplay;

/// <summary>
/// <c>checkpoint --autoplay --headless</c>: the bot plays the whole game on a headless host as
/// fast as the machine allows, in frames of 1/60 s of the game's time, with a fresh temporary
/// data folder unless <c>--data-dir</c> names one. Exit code 0 when it reached the last-level
/// popup, 1 when it got stuck (the reason is printed).
/// </summary>
public static class AutoplaySession
{
    /// <summary>
    /// Plays the game; <paramref name="configure"/> sees the engine before the first scene loads,
    /// <paramref name="inspect"/> sees it and the bot before the run shuts down.
    /// </summary>
    public static int RunHeadless(LaunchOptions o, Action<Engine> registerScenes, TextWriter output, TextWriter errors,
        Action<Engine>? configure = null, Action<Engine, Autoplayer>? inspect = null)
    {
        var options = o.Autoplay ?? new AutoplayOptions();
        bool temporary = o.DataDir == null;
        string dataDir = temporary ? NewTemporaryFolder() : Path.GetFullPath(o.DataDir!);
        Log? log = null;
        try
        {
            Directory.CreateDirectory(dataDir);
            log = Startup.CreateLog(o, dataDir);
            // A run starts the game as a fresh process would, also when a test runs several in one process.
            Checkpoint.Game.ProcessState.Reset();
            var host = new HeadlessHost(Startup.EngineOptions(o, log, dataDir));
            Startup.Configure(host.Engine, o);
            configure?.Invoke(host.Engine);
            host.Boot(registerScenes);
            var bot = new Autoplayer(host.Engine, options, output);
            var clock = Stopwatch.StartNew();
            while (!bot.Finished)
            {
                host.Step(1);
                bot.Tick();
            }
            clock.Stop();
            double wall = clock.Elapsed.TotalSeconds;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"Autoplay wall time {wall:0.000} s for {bot.GameSeconds:0.0} s of game time ({host.Engine.Time.FrameCount} frames): {bot.GameSeconds / Math.Max(wall, 1e-6):0.0} times real time"));
            inspect?.Invoke(host.Engine, bot);
            host.Engine.Quit();
            host.Engine.Store.Flush();
            if (!bot.Succeeded) errors.WriteLine($"checkpoint: autoplay did not finish: {bot.Failure}");
            return bot.Succeeded ? 0 : 1;
        }
        catch (Exception e)
        {
            errors.WriteLine($"checkpoint: autoplay stopped by an unexpected error: {e}");
            return 1;
        }
        finally
        {
            log?.Close();
            if (temporary) DeleteFolder(dataDir);
        }
    }

    public static string NewTemporaryFolder()
        => Path.Combine(Path.GetTempPath(), $"checkpoint-autoplay-{Environment.ProcessId}-{Guid.NewGuid():N}");

    public static void DeleteFolder(string dir)
    {
        try { if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
