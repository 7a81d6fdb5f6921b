namespace Checkpoint.Platform.Time;

/// <summary>
/// Game clock and real clock. The game clock advances by the real frame time (at most 1/3 s a
/// frame) times the time scale; the real clock always keeps true time.
/// </summary>
public sealed class Clock
{
    public const float PhysicsStep = 0.02f;
    public const float MaxFrameStep = 1f / 3f;

    private float _timeScale = 1f;
    private double _physicsAccumulator;

    /// <summary>Multiplier of the game clock; 0 freezes game time.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) ? Math.Clamp(value, 0f, 100f) : 1f;
    }

    /// <summary>Game time since start, in seconds.</summary>
    public double GameTime { get; private set; }
    /// <summary>Real time since start, in seconds.</summary>
    public double RealTime { get; private set; }
    /// <summary>Game time step of this frame (the physics step while physics runs).</summary>
    public float DeltaTime => InPhysicsStep ? PhysicsStep : FrameDelta;
    /// <summary>Game time step of this frame.</summary>
    public float FrameDelta { get; private set; }
    /// <summary>Real time step of this frame.</summary>
    public float RealDelta { get; private set; }
    public long FrameCount { get; private set; }
    public bool InPhysicsStep { get; internal set; }
    /// <summary>Game time at the current physics step.</summary>
    public double PhysicsTime { get; private set; }

    internal void Advance(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0) realDelta = 0;
        FrameCount++;
        RealDelta = realDelta;
        RealTime += realDelta;
        FrameDelta = Math.Min(realDelta, MaxFrameStep) * _timeScale;
        GameTime += FrameDelta;
        _physicsAccumulator += FrameDelta;
    }

    /// <summary>Takes one physics step from the accumulator if one is due.</summary>
    internal bool TakePhysicsStep()
    {
        if (_physicsAccumulator + 1e-9 < PhysicsStep) return false;
        _physicsAccumulator -= PhysicsStep;
        PhysicsTime += PhysicsStep;
        return true;
    }
}
