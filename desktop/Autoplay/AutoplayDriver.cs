using System.Diagnostics;
using System.Globalization;
using Checkpoint.Desktop.Running;
using Checkpoint.Platform.Core;

namespace Checkpoint.Desktop.Autoplay;

/// <summary>
/// <c>checkpoint --autoplay --headless</c>: the bot plays the whole game on a headless host as
/// fast as the machine allows, in frames of 1/60 s of the game's time, with a fresh temporary
/// data folder unless <c>--data-dir</c> names one. Exit code 0 when it reached the last-level
/// popup, 1 when it got stuck (the reason is printed).
/// </summary>
/// <param name="configure">sees the engine before the first scene loads</param>
/// <param name="inspect">sees the engine and the bot before the run shuts down</param>
public sealed class AutoplayDriver(Action<Engine>? configure = null, Action<Engine, Autoplayer>? inspect = null) : IFrameDriver
{
    public int CannotStartCode => 1;
    public bool TemporaryDataFolder => true;
    public string? Open(RunContext run) => null;
    public string? Describe() => "headless autoplay";

    public int Drive(RunContext run)
    {
        var engine = run.Engine;
        var host = new HeadlessHost(engine);
        configure?.Invoke(engine);
        run.LoadStartScene();
        var bot = new Autoplayer(engine, run.Options.Autoplay ?? new AutoplayOptions(), run.Output);
        var clock = Stopwatch.StartNew();
        while (!bot.Finished)
        {
            host.Step(1);
            bot.Tick();
        }
        clock.Stop();
        double wall = clock.Elapsed.TotalSeconds;
        run.Output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Autoplay wall time {wall:0.000} s for {bot.GameSeconds:0.0} s of game time ({engine.Time.FrameCount} frames): {bot.GameSeconds / Math.Max(wall, 1e-6):0.0} times real time"));
        inspect?.Invoke(engine, bot);
        if (!bot.Succeeded) run.Errors.WriteLine($"checkpoint: autoplay did not finish: {bot.Failure}");
        return bot.Succeeded ? 0 : 1;
    }

    public void ShowRefusal(string line) { }
    public void Dispose() { }
}
