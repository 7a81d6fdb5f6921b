/*
 * Takes a command line to an exit code. Run parses it, answers the options that only print or
 * write something and exit, then opens the sound recorder if asked and hands the rest to a
 * RunOwner with the driver that DriverFor picks. Scenes and console writers come in as parameters,
 * so Run can be called without the game's own.
 */
using Checkpoint.Desktop.Autoplay;
using Checkpoint.Desktop.Running;
using Checkpoint.Desktop.Scenario;
using Checkpoint.Desktop.Window;
using Checkpoint.Game.Content;
using Checkpoint.Platform.Audio;
using Checkpoint.Platform.Core;

namespace Checkpoint.Desktop;

public static class Program
{
    public static int Main(string[] args) => Run(args, GameScenes.Register, Console.Out, Console.Error);

    /// <summary>The whole program for a command line: 0 done, 1 failed, 2 the command line or a scenario line cannot run, 128 + N stopped by signal N.</summary>
    public static int Run(string[] args, Action<Engine> registerScenes, TextWriter stdout, TextWriter stderr)
    {
        LaunchOptions o;
        try { o = CommandLine.Parse(args); }
        catch (CommandLineException e)
        {
            stderr.WriteLine($"checkpoint: {e.Message}");
            return 2;
        }
        if (o.Help)
        {
            stdout.WriteLine(CommandLine.Usage);
            return 0;
        }
        // Matches only when the option was given. Write returns null on success, otherwise the
        // reason it failed.
        if (o.WriteIcon is var (size, file))
        {
            if (Window.ProgramIcon.Write(size, file) is not { } why) return 0;
            stderr.WriteLine($"checkpoint: {why}");
            return 1;
        }
        if (o.Version)
        {
            stdout.WriteLine(BuildInfo.VersionLine);
            return 0;
        }
        if (o.AudioOut != null)
        {
            // Opened before any driver exists, so an unusable path ends the run with 2 before the
            // game starts.
            try { o.AudioRecorder = WavAudioOutput.Create(Path.GetFullPath(o.AudioOut)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                stderr.WriteLine($"checkpoint: the sound cannot be written to {o.AudioOut}: {e.Message}");
                return 2;
            }
        }
        try { return new RunOwner(o, registerScenes, stdout, stderr).Run(DriverFor(o)); }
        finally { o.AudioRecorder?.Dispose(); }
    }

    /// <summary>The frame driver the options ask for.</summary>
    public static IFrameDriver DriverFor(LaunchOptions o)
    {
        // The order matters: a headless bot must be matched before plain headless, or
        // HeadlessDriver would take it. A bot in the window falls through to WindowHost.
        if (o.ScriptFile != null) return o.Headless ? new ScenarioDriver() : new WindowScenarioDriver(o);
        if (o.Autoplay != null && o.Headless) return new AutoplayDriver();
        if (o.Headless) return new HeadlessDriver();
        return new WindowHost(o);
    }
}
