using Checkpoint.Desktop.Autoplay;
using Checkpoint.Desktop.Scenario;
using Checkpoint.Game.Content;
using Checkpoint.Platform;

namespace Checkpoint.Desktop;

public static class Program
{
    public static int Main(string[] args) => Run(args, GameScenes.Register, Console.Out, Console.Error);

    /// <summary>The whole program for a command line: 0 done, 1 failed, 2 the command line or a scenario line cannot run.</summary>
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
        if (o.AudioOut != null)
        {
            try { o.AudioRecorder = WavAudioOutput.Create(Path.GetFullPath(o.AudioOut)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                stderr.WriteLine($"checkpoint: the sound cannot be written to {o.AudioOut}: {e.Message}");
                return 2;
            }
        }
        try { return RunParsed(o, registerScenes, stdout, stderr); }
        finally { o.AudioRecorder?.Dispose(); }
    }

    private static int RunParsed(LaunchOptions o, Action<Engine> registerScenes, TextWriter stdout, TextWriter stderr)
    {
        if (o.ScriptFile != null) return ScenarioSession.Run(o, registerScenes, stdout, stderr);
        if (o.Autoplay != null && o.Headless) return AutoplaySession.RunHeadless(o, registerScenes, stdout, stderr);

        try
        {
            if (o.Autoplay != null) return WindowAutoplay(o, registerScenes);
            o.DataDir = Path.GetFullPath(o.DataDir ?? CommandLine.DefaultDataDir());
            o.SettingsFile = Path.GetFullPath(o.SettingsFile ?? CommandLine.DefaultSettingsFile());
            if (o.Scene != null)
            {
                var names = Startup.SceneNames(registerScenes);
                if (!names.Contains(o.Scene))
                {
                    stderr.WriteLine($"checkpoint: {Startup.UnknownScene(o.Scene, names)}");
                    return 2;
                }
            }
            return o.Headless ? RunHeadless(o, registerScenes) : Window.WindowHost.Run(o, registerScenes);
        }
        catch (Exception e)
        {
            stderr.WriteLine($"checkpoint: stopped by an unexpected error: {e}");
            return 1;
        }
    }

    /// <summary>The bot plays in the window, at real speed, in a fresh temporary data folder unless one was given.</summary>
    private static int WindowAutoplay(LaunchOptions o, Action<Engine> registerScenes)
    {
        bool temporary = o.DataDir == null;
        o.DataDir = temporary ? AutoplaySession.NewTemporaryFolder() : Path.GetFullPath(o.DataDir!);
        o.SettingsFile = Path.GetFullPath(o.SettingsFile ?? CommandLine.DefaultSettingsFile());
        try { return Window.WindowHost.Run(o, registerScenes); }
        finally { if (temporary) AutoplaySession.DeleteFolder(o.DataDir); }
    }

    /// <summary>Runs the start scene as fast as possible for the given frames or until the game quits, then writes the store.</summary>
    private static int RunHeadless(LaunchOptions o, Action<Engine> registerScenes)
    {
        var log = Startup.CreateLog(o, o.DataDir!);
        try
        {
            var host = new HeadlessHost(Startup.EngineOptions(o, log, o.DataDir!));
            Startup.Configure(host.Engine, o);
            host.Boot(registerScenes, o.Scene);
            host.Step(o.FramesGiven ? o.Frames : CommandLine.DefaultHeadlessFrames);
            // The run ends as the game does when it quits: quit events, queued analytics and the store written.
            host.Engine.Quit();
            host.Engine.Store.Flush();
            Startup.LogMemory(log);
            return 0;
        }
        finally { log.Close(); }
    }
}
