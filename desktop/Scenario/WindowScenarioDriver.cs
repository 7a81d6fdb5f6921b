using Checkpoint.Desktop.Running;
using Checkpoint.Desktop.Window;

namespace Checkpoint.Desktop.Scenario;

/// <summary>
/// <c>--script FILE</c> without <c>--headless</c>: the scenario plays in the window. Its steps
/// are still frames of 1/60 s (the game's clocks follow the script, not the wall clock), each
/// one polled, updated, drawn and shown; <c>shot FILE</c> saves the frame on screen and
/// <c>screen W H</c> resizes the window.
/// </summary>
public sealed class WindowScenarioDriver(LaunchOptions options) : IFrameDriver
{
    private readonly WindowHost _window = new(options);
    private readonly ScenarioDriver _script = new();

    public int CannotStartCode => ScenarioRunner.CannotRun;
    public bool TemporaryDataFolder => true;

    public string? Open(RunContext run) => _script.Open(run) ?? _window.Open(run);

    public void ShowRefusal(string line) => _window.ShowRefusal(line);

    public string? Describe() => $"scenario in the window, {_window.Describe()}";

    public int Drive(RunContext run)
    {
        _window.ScriptedInput = true;
        _window.Attach(run.Engine);
        return _script.Drive(run, runner =>
        {
            runner.Host.RunFrame = seconds => _window.RunFrame(seconds);
            runner.ShotTaker = file => _window.Redraw(file);
            runner.ScreenChanged = (w, h) => _window.Resize(w, h);
        });
    }

    public void Dispose()
    {
        _script.Dispose();
        _window.Dispose();
    }
}
