using System.Numerics;
using Checkpoint.Platform.Core;

namespace Checkpoint.Platform.Kits.Tween;

/// <summary>What a tween animates on its object.</summary>
public enum TweenKind { Move, Rotate, Scale }

/// <summary>
/// A running tween on an object, made by <see cref="Tweens"/>: it animates the position, Euler
/// rotation or scale from one value to another over its time, after its delay, with its ease
/// and loop type. Disabling the component pauses it; enabling resumes it. A tween that does not
/// loop removes itself at its end. One tween of each kind runs on an object: a new one replaces it.
/// </summary>
public sealed class Tween : Component
{
    public TweenKind Kind { get; internal set; }
    public Vector3 From { get; internal set; }
    public Vector3 To { get; internal set; }
    public float Duration { get; internal set; } = 1f;
    public float Delay { get; internal set; }
    public EaseType EaseType { get; internal set; } = EaseType.linear;
    public LoopType LoopType { get; internal set; } = LoopType.none;
    public bool IsLocal { get; internal set; }
    public bool IgnoreTimeScale { get; internal set; }
    /// <summary>The table the tween was made from.</summary>
    public TweenParams Params { get; internal set; } = new();

    /// <summary>Seconds run so far, the delay included.</summary>
    public float Elapsed { get; private set; }
    public bool Finished { get; private set; }

    /// <summary>Raised once when a tween that does not loop reaches its end.</summary>
    public event Action? Completed;

    protected internal override void OnFrame()
    {
        if (Finished) return;
        float dt = IgnoreTimeScale ? Time.RealDelta : Time.FrameDelta;
        Elapsed += dt;
        Apply();
    }

    /// <summary>Sets the object to the tween's value at its current time.</summary>
    internal void Apply()
    {
        float run = Elapsed - Delay;
        if (run < 0) return;
        if (Duration <= 1e-6f)
        {
            Set(LoopType == LoopType.none ? To : From);
            if (LoopType == LoopType.none) Finish();
            return;
        }
        float cycles = run / Duration;
        switch (LoopType)
        {
            case LoopType.none:
                if (cycles >= 1) { Set(To); Finish(); return; }
                Set(Lerp(From, To, cycles));
                break;
            case LoopType.loop:
                Set(Lerp(From, To, cycles - MathF.Floor(cycles)));
                break;
            case LoopType.pingPong:
            {
                int leg = (int)MathF.Floor(cycles);
                float t = cycles - leg;
                Set(leg % 2 == 0 ? Lerp(From, To, t) : Lerp(From, To, 1 - t));
                break;
            }
            case LoopType.toAndFro:
            {
                int leg = (int)MathF.Floor(cycles);
                float t = cycles - leg;
                Set(leg % 2 == 0 ? Lerp(From, To, t) : Lerp(To, From, t));
                break;
            }
        }
    }

    private Vector3 Lerp(Vector3 a, Vector3 b, float t) => new(
        Ease.Evaluate(EaseType, a.X, b.X, t),
        Ease.Evaluate(EaseType, a.Y, b.Y, t),
        Ease.Evaluate(EaseType, a.Z, b.Z, t));

    private void Finish()
    {
        Finished = true;
        Completed?.Invoke();
        Destroy(this);
    }

    /// <summary>Stops the tween where it is and removes it.</summary>
    public void Stop()
    {
        Finished = true;
        Destroy(this);
    }

    internal void Set(Vector3 v)
    {
        var t = Transform;
        switch (Kind)
        {
            case TweenKind.Move:
                if (IsLocal) t.LocalPosition = v; else t.Position = v;
                break;
            case TweenKind.Rotate:
                if (IsLocal) t.LocalEulerAngles = v; else t.EulerAngles = v;
                break;
            case TweenKind.Scale:
                t.LocalScale = v;
                break;
        }
    }

    internal Vector3 Current()
    {
        var t = Transform;
        return Kind switch
        {
            TweenKind.Move => IsLocal ? t.LocalPosition : t.Position,
            TweenKind.Rotate => IsLocal ? t.LocalEulerAngles : t.EulerAngles,
            _ => t.LocalScale,
        };
    }
}
