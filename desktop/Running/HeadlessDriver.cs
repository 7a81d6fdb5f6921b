using Checkpoint.Platform.Core;

namespace Checkpoint.Desktop.Running;

/// <summary><c>--headless</c> without a script: the start scene as fast as possible for <c>--frames</c> frames (600 by default) or until the game quits.</summary>
public sealed class HeadlessDriver : IFrameDriver
{
    public int CannotStartCode => 1;
    public bool TemporaryDataFolder => false;
    public string? Open(RunContext run) => null;
    public string? Describe() => "headless";

    public int Drive(RunContext run)
    {
        var host = new HeadlessHost(run.Engine);
        run.LoadStartScene();
        host.Step(run.Options.FramesGiven ? run.Options.Frames : CommandLine.DefaultHeadlessFrames);
        return 0;
    }

    public void ShowRefusal(string line) { }
    public void Dispose() { }
}
