using Checkpoint.Desktop.Running;
using Checkpoint.Platform.Core;

namespace Checkpoint.Desktop.Scenario;

/// <summary>
/// <c>--script FILE</c>: the scenario runs on a headless host in the start scene, with a fresh
/// temporary data folder unless one was given. Exit 0 when every expectation held, 1 when any
/// failed, 2 when the run could not run.
/// </summary>
public sealed class ScenarioDriver(Action<ScenarioRunner>? configure = null) : IFrameDriver
{
    private string _script = "";

    public int CannotStartCode => ScenarioRunner.CannotRun;
    public bool TemporaryDataFolder => true;

    public string? Open(RunContext run)
    {
        var file = run.Options.ScriptFile;
        if (file == null) return "no scenario file given (--script FILE)";
        try { _script = File.ReadAllText(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"cannot read the scenario {file}: {e.Message}";
        }
        return null;
    }

    public string? Describe() => "scenario";

    public int Drive(RunContext run) => Drive(run, null);

    /// <summary>Runs the script; <paramref name="arrange"/> sets up the runner first (a window puts its frames in).</summary>
    internal int Drive(RunContext run, Action<ScenarioRunner>? arrange)
    {
        var host = new HeadlessHost(run.Engine);
        var runner = new ScenarioRunner(host, run.Output, run.Errors) { Interrupted = () => run.Interrupted };
        arrange?.Invoke(runner);
        run.LoadStartScene();
        configure?.Invoke(runner);
        return runner.Run(_script);
    }

    public void ShowRefusal(string line) { }
    public void Dispose() { }
}
