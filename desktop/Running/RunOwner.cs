using Checkpoint.Platform.Core;

namespace Checkpoint.Desktop.Running;

/// <summary>
/// Owns one run from the command line to the exit code: checks the start scene, opens and locks
/// the data folder, starts the log, lets the driver open what it needs, makes the engine with
/// the settings and the build's scenes, and hands the frames to the driver. On every way out
/// (the game quits, the driver fails, a signal) the engine quits once, the stored values and the
/// analytics queue are written, the driver closes, the log is closed and the folder unlocked.
/// </summary>
public sealed class RunOwner
{
    private readonly LaunchOptions _options;
    private readonly Action<Engine> _registerScenes;
    private readonly TextWriter _out, _err;

    public RunOwner(LaunchOptions options, Action<Engine> registerScenes, TextWriter output, TextWriter errors)
    {
        _options = options;
        _registerScenes = registerScenes;
        _out = output;
        _err = errors;
    }

    /// <summary>Runs <paramref name="driver"/> and returns the process exit code; never throws.</summary>
    public int Run(IFrameDriver driver)
    {
        using var _ = driver;
        var o = _options;
        int cannotStart = driver.CannotStartCode;
        if (o.Scene != null)
        {
            var names = Startup.SceneNames(_registerScenes);
            if (!names.Contains(o.Scene))
            {
                _err.WriteLine($"checkpoint: {Startup.UnknownScene(o.Scene, names)}");
                return 2;
            }
        }

        bool temporary = o.DataDir == null && driver.TemporaryDataFolder;
        string dataDir = temporary
            ? System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"checkpoint-run-{Environment.ProcessId}-{Guid.NewGuid():N}")
            : System.IO.Path.GetFullPath(o.DataDir ?? CommandLine.DefaultDataDir());
        o.SettingsFile = System.IO.Path.GetFullPath(o.SettingsFile ?? CommandLine.DefaultSettingsFile());

        using var signals = new SignalWatch();
        DataFolder folder;
        try { folder = DataFolder.Open(dataDir); }
        catch (DataFolderException e)
        {
            _err.WriteLine(e.Message);
            driver.ShowRefusal(e.Message);
            return cannotStart;
        }

        // The player's own runs log to the state folder; a run given a data folder (tests, scenarios) keeps its log there.
        var log = Startup.CreateLog(o, o.DataDir == null && !temporary ? LogFiles.DefaultFolder() : dataDir);
        Engine? engine = null;
        int code;
        try
        {
            var run = new RunContext(o, _out, _err, log, dataDir) { Signals = signals };
            var failure = driver.Open(run);
            log.Info(BuildInfo.Header(driver.Describe()));
            if (failure != null)
            {
                _err.WriteLine(failure);
                log.Error(failure);
                return cannotStart;
            }
            // A run starts the game as a fresh process would, also when a test runs several in one process.
            Checkpoint.Game.State.ProcessState.Reset();
            // The player's options live in the config folder; a run given a data folder (tests, scenarios) keeps them there.
            engine = new Engine(Startup.EngineOptions(o, log, dataDir,
                optionsDir: o.DataDir == null && !temporary ? CommandLine.DefaultConfigDir() : dataDir));
            run.Engine = engine;
            if (o.Profile) engine.Profile = new FrameProfile();
            Startup.Configure(engine, o);
            SceneMemory.Watch(engine);
            engine.FrameEnded += () =>
            {
                if (signals.Received is int n && !engine.QuitRequested)
                {
                    log.Info($"{SignalWatch.Name(n)} received: quitting");
                    engine.Quit();
                }
            };
            _registerScenes(engine);
            code = driver.Drive(run);
        }
        catch (Exception e)
        {
            _err.WriteLine($"checkpoint: stopped by an unexpected error: {e}");
            log.Error($"Stopped by an unexpected error: {e.GetType().Name}: {e.Message}");
            code = cannotStart;
        }
        finally
        {
            if (engine != null)
            {
                try
                {
                    if (!engine.QuitRequested) engine.Quit();
                    engine.Store.Flush();
                    engine.Options.FlushIfDirty();
                }
                catch (Exception e) { _err.WriteLine($"checkpoint: the game could not shut down cleanly: {e.Message}"); }
            }
            driver.Dispose();
            engine?.Profile?.Write(_out);
            if (engine != null) Startup.LogMemory(log);
            log.Close();
            folder.Dispose();
            if (temporary) DeleteFolder(dataDir);
        }
        return signals.Received is int s ? SignalWatch.ExitCode(s) : code;
    }

    public static void DeleteFolder(string dir)
    {
        try { if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
