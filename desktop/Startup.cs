using Checkpoint.Platform.Audio;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Storage;

namespace Checkpoint.Desktop;

/// <summary>What every host does with the launch options: the log, the settings, the data folder, the seed, reachability.</summary>
public static class Startup
{
    /// <summary>The log of a run: echoed to the console with --verbose, written to a fresh log.txt in <paramref name="folder"/> (the earlier runs' logs moved along).</summary>
    public static Log CreateLog(LaunchOptions o, string folder)
    {
        var log = new Log { Verbose = o.Verbose };
        var problem = Running.LogFiles.Rotate(folder);
        log.AttachFile(Running.LogFiles.LogPath(folder, 0));
        if (problem != null) log.Error(problem);
        return log;
    }

    /// <summary>Engine options from the launch options; the settings file is read here (problems go to the log).</summary>
    public static EngineOptions EngineOptions(LaunchOptions o, Log log, string dataDir, IAudioOutput? audio = null, string? optionsDir = null) => new()
    {
        Log = log,
        DataDir = dataDir,
        OptionsDir = optionsDir ?? dataDir,
        Settings = GameSettings.Load(o.SettingsFile ?? CommandLine.DefaultSettingsFile(), log),
        Seed = o.Seed,
        AudioOutput = audio,
        AudioRecorder = o.AudioRecorder,
    };

    /// <summary>Applies what needs a running engine (reachability).</summary>
    public static void Configure(Engine engine, LaunchOptions o)
    {
        if (o.Offline) engine.Device.OverrideReachability(false);
    }

    /// <summary>The scenes of the build, in order (registered on a scratch engine).</summary>
    public static IReadOnlyList<string> SceneNames(Action<Engine> registerScenes)
    {
        var current = Engine.HasCurrent ? Engine.Current : null;
        var scratch = new Engine();
        registerScenes(scratch);
        current?.MakeCurrent();
        return scratch.Scenes.BuildOrder;
    }

    /// <summary>
    /// One line at the end of a run: the peak resident memory of the process, the managed heap and
    /// how many garbage collections of each generation ran.
    /// </summary>
    public static void LogMemory(Log log)
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        long peak = self.PeakWorkingSet64;
        log.Info($"Memory: peak {peak / (1024.0 * 1024.0):0.0} MB, managed heap {GC.GetTotalMemory(false) / (1024.0 * 1024.0):0.0} MB, " +
                 $"garbage collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)} (generations 0/1/2)");
    }

    public static string UnknownScene(string name, IReadOnlyList<string> names)
        => $"unknown scene '{name}' (the build has {(names.Count == 0 ? "no scenes" : string.Join(", ", names))})";
}
