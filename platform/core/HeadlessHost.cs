namespace Checkpoint.Platform.Core;

/// <summary>
/// Runs the engine on a manual clock: code decides how much real time each frame takes. Used by
/// tests, the scenario runner and the benchmarks; never loads native code.
/// </summary>
public sealed class HeadlessHost
{
    public const float DefaultFrame = 1f / 60f;

    public Engine Engine { get; }

    public HeadlessHost(EngineOptions? options = null) : this(new Engine(options)) { }

    /// <summary>A host for an engine made elsewhere (the run owner makes it before choosing how frames are run).</summary>
    public HeadlessHost(Engine engine)
    {
        Engine = engine;
        RunFrame = engine.Frame;
    }

    /// <summary>
    /// How one frame of the given real seconds is run: the engine's frame by default; a window
    /// puts its whole frame here (input, the engine's frame, drawing) to play the same steps on screen.
    /// </summary>
    public Action<float> RunFrame { get; set; }

    /// <summary>Registers scenes (in build order) and loads the first one, or the named one.</summary>
    public void Boot(Action<Engine> registerScenes, string? startScene = null)
    {
        registerScenes(Engine);
        var order = Engine.Scenes.BuildOrder;
        var first = startScene ?? (order.Count > 0 ? order[0] : null);
        if (first != null) Engine.Scenes.LoadNow(first);
    }

    /// <summary>Advances <paramref name="frames"/> frames of <paramref name="frameSeconds"/> real time each.</summary>
    public void Step(int frames = 1, float frameSeconds = DefaultFrame)
    {
        for (int i = 0; i < frames && !Engine.QuitRequested; i++) RunFrame(frameSeconds);
    }

    /// <summary>Advances real time by <paramref name="seconds"/> in frames of 1/60 s.</summary>
    public void Advance(float seconds, float frameSeconds = DefaultFrame)
    {
        int frames = (int)MathF.Ceiling(seconds / frameSeconds - 1e-4f);
        Step(Math.Max(0, frames), frameSeconds);
    }

    /// <summary>Steps until the condition holds or the real-time budget runs out.</summary>
    public bool StepUntil(Func<bool> condition, float maxSeconds = 30f, float frameSeconds = DefaultFrame)
    {
        double end = Engine.Time.RealTime + maxSeconds;
        while (!condition())
        {
            if (Engine.Time.RealTime >= end - 1e-9 || Engine.QuitRequested) return false;
            RunFrame(frameSeconds);
        }
        return true;
    }
}
