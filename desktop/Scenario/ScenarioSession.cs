using Checkpoint.Platform;

namespace Checkpoint.Desktop.Scenario;

/// <summary>
/// A whole scenario run as the command line starts it: a headless engine with the build's
/// scenes, a fresh temporary data folder unless one was given, the start scene, the script.
/// </summary>
public static class ScenarioSession
{
    /// <summary>Runs <see cref="LaunchOptions.ScriptFile"/> and returns the exit code (0, 1 or 2); never throws.</summary>
    public static int Run(LaunchOptions o, Action<Engine> registerScenes, TextWriter output, TextWriter errors,
        Action<ScenarioRunner>? configure = null)
    {
        if (o.ScriptFile == null) { errors.WriteLine("no scenario file given (--script FILE)"); return ScenarioRunner.CannotRun; }
        string script;
        try { script = File.ReadAllText(o.ScriptFile); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            errors.WriteLine($"cannot read the scenario {o.ScriptFile}: {e.Message}");
            return ScenarioRunner.CannotRun;
        }

        bool temporary = o.DataDir == null;
        string dataDir = temporary
            ? Path.Combine(Path.GetTempPath(), $"checkpoint-scenario-{Environment.ProcessId}-{Guid.NewGuid():N}")
            : Path.GetFullPath(o.DataDir!);
        Log? log = null;
        try
        {
            Directory.CreateDirectory(dataDir);
            log = Startup.CreateLog(o, dataDir);
            // A run starts the game as a fresh process would, also when a test runs several in one process.
            Checkpoint.Game.ProcessState.Reset();
            var host = new HeadlessHost(Startup.EngineOptions(o, log, dataDir));
            Startup.Configure(host.Engine, o);
            registerScenes(host.Engine);
            if (o.Scene != null && !host.Engine.Scenes.Exists(o.Scene))
            {
                errors.WriteLine(Startup.UnknownScene(o.Scene, host.Engine.Scenes.BuildOrder));
                return ScenarioRunner.CannotRun;
            }
            host.Boot(_ => { }, o.Scene);
            var runner = new ScenarioRunner(host, output, errors);
            configure?.Invoke(runner);
            int code = runner.Run(script);
            host.Engine.Store.Flush();
            return code;
        }
        catch (Exception e)
        {
            errors.WriteLine($"the scenario could not run: {e.GetType().Name}: {e.Message}");
            return ScenarioRunner.CannotRun;
        }
        finally
        {
            log?.Close();
            if (temporary)
            {
                try { Directory.Delete(dataDir, recursive: true); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
    }
}
