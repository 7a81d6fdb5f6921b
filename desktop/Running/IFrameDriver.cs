using Checkpoint.Platform.Core;
using Checkpoint.Platform.Devices;

namespace Checkpoint.Desktop.Running;

/// <summary>
/// One way of running the game's frames (the window, headless, a scenario, the bot). The run
/// owner does everything around it: the command line, the data folder, the log, the engine,
/// signals and the way out; a driver only opens what it needs, runs frames and closes it again.
/// </summary>
public interface IFrameDriver : IDisposable
{
    /// <summary>The exit code of a run that cannot start: 1, or 2 for a scenario (where 1 means an expectation failed).</summary>
    int CannotStartCode { get; }

    /// <summary>True when a run without <c>--data-dir</c> gets a fresh temporary data folder instead of the player's own.</summary>
    bool TemporaryDataFolder { get; }

    /// <summary>
    /// Opens what the driver needs before the engine is made (the window, the script). Returns
    /// null when ready, else the one line that tells the user why the run cannot start.
    /// </summary>
    string? Open(RunContext run);

    /// <summary>Tells the user on screen, where the driver has one, why the run cannot start (the console already has the line).</summary>
    void ShowRefusal(string line);

    /// <summary>What the log's first line adds about this driver (the OpenGL renderer), or null.</summary>
    string? Describe();

    /// <summary>Loads the start scene (<see cref="RunContext.LoadStartScene"/>), runs frames until the run is over, returns the exit code.</summary>
    int Drive(RunContext run);
}

/// <summary>What the run owner hands a driver: the options, the console, the log and, once made, the engine.</summary>
public sealed class RunContext
{
    public RunContext(LaunchOptions options, TextWriter output, TextWriter errors, Log log, string dataDir)
    {
        Options = options;
        Output = output;
        Errors = errors;
        Log = log;
        DataDir = dataDir;
    }

    public LaunchOptions Options { get; }
    public TextWriter Output { get; }
    public TextWriter Errors { get; }
    public Log Log { get; }
    public string DataDir { get; }

    /// <summary>The engine of the run, made after <see cref="IFrameDriver.Open"/> with the build's scenes registered.</summary>
    public Engine Engine { get; internal set; } = null!;

    /// <summary>True once a signal asked the run to stop (the engine quits at the end of the frame).</summary>
    public bool Interrupted => Signals?.Received != null;

    internal SignalWatch? Signals { get; set; }

    /// <summary>Loads the scene <c>--scene</c> names, or the first of the build.</summary>
    public void LoadStartScene()
    {
        var order = Engine.Scenes.BuildOrder;
        var first = Options.Scene ?? (order.Count > 0 ? order[0] : null);
        if (first != null) Engine.Scenes.LoadNow(first);
    }
}
