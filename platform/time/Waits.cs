using Checkpoint.Platform.Core;

namespace Checkpoint.Platform.Time;

/// <summary>Yield from a routine to wait this many seconds of game time (stands still at time scale 0).</summary>
public sealed class WaitSeconds
{
    public float Seconds { get; }
    public WaitSeconds(float seconds) { Seconds = seconds; }
}

/// <summary>Yield from a routine to wait this many seconds of real time.</summary>
public sealed class WaitRealSeconds
{
    public float Seconds { get; }
    public WaitRealSeconds(float seconds) { Seconds = seconds; }
}

/// <summary>Yield from a routine to wait until the condition holds (checked once a frame).</summary>
public sealed class WaitUntil
{
    public Func<bool> Condition { get; }
    public WaitUntil(Func<bool> condition) { Condition = condition; }
}

/// <summary>What a routine is waiting for until its next step.</summary>
internal enum RoutineWait
{
    NextFrame,
    GameSeconds,
    RealSeconds,
    ChildRoutine,
    Condition,
}

/// <summary>A running step routine; yield it from another routine to wait for its end.</summary>
public sealed class Routine
{
    internal System.Collections.IEnumerator? Steps;
    internal Component Owner = null!;
    internal RoutineWait Wait;
    internal double WakeAt;
    internal long LastStepFrame;
    internal Routine? Child;
    internal Func<bool>? Condition;
    internal int Slot = -1;

    public bool IsRunning => Steps != null;
}
