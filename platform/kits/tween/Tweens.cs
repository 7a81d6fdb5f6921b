using System.Numerics;
using Checkpoint.Platform.Core;

namespace Checkpoint.Platform.Kits.Tween;

/// <summary>
/// The tween package: move, rotate and scale an object to a target, or from a value back to
/// where it is, configured by a <see cref="TweenParams"/> table. To-tweens run from the
/// object's current value to the table's; from-tweens put the object at the table's value at
/// once and run back to where it was. Components missing from the table ("x", "y", "z") keep
/// the object's value. Rotations are Euler degrees and turn the short way round.
/// </summary>
public static class Tweens
{
    public static Tween MoveTo(SceneObject target, TweenParams p) => Make(target, TweenKind.Move, p, from: false);
    public static Tween MoveFrom(SceneObject target, TweenParams p) => Make(target, TweenKind.Move, p, from: true);
    public static Tween RotateTo(SceneObject target, TweenParams p) => Make(target, TweenKind.Rotate, p, from: false);
    public static Tween RotateFrom(SceneObject target, TweenParams p) => Make(target, TweenKind.Rotate, p, from: true);
    public static Tween ScaleTo(SceneObject target, TweenParams p) => Make(target, TweenKind.Scale, p, from: false);
    public static Tween ScaleFrom(SceneObject target, TweenParams p) => Make(target, TweenKind.Scale, p, from: true);

    /// <summary>The tween of that kind running on the object, or null.</summary>
    public static Tween? Running(SceneObject target, TweenKind kind)
    {
        foreach (var t in target.GetComponents<Tween>()) if (t.Kind == kind && !t.Finished && !t.DestroyQueued) return t;
        return null;
    }

    /// <summary>Stops every tween on the object.</summary>
    public static void StopAll(SceneObject target)
    {
        foreach (var t in target.GetComponents<Tween>()) t.Stop();
    }

    private static Tween Make(SceneObject target, TweenKind kind, TweenParams p, bool from)
    {
        Running(target, kind)?.Stop();
        var tween = target.AddComponent<Tween>();
        tween.Kind = kind;
        tween.Params = p;
        tween.IsLocal = kind == TweenKind.Scale || p.Bool("islocal");
        tween.Duration = Math.Max(0f, Finite(p.Float("time")) ?? 1f);
        tween.Delay = Math.Max(0f, Finite(p.Float("delay")) ?? 0f);
        tween.EaseType = p.Enum("easetype", EaseType.linear);
        tween.LoopType = p.Enum("looptype", LoopType.none);
        tween.IgnoreTimeScale = p.Bool("ignoretimescale");

        var current = tween.Current();
        var given = new Vector3(
            Finite(p.Float("x")) ?? current.X,
            Finite(p.Float("y")) ?? current.Y,
            Finite(p.Float("z")) ?? current.Z);
        if (kind == TweenKind.Rotate) given = ShortWay(current, given);
        if (from)
        {
            tween.From = given;
            tween.To = current;
            tween.Set(given);
        }
        else
        {
            tween.From = current;
            tween.To = given;
        }
        return tween;
    }

    private static float? Finite(float? v) => v is float f && float.IsFinite(f) ? f : null;

    /// <summary>The target angles moved by whole turns so each axis turns at most half a turn.</summary>
    private static Vector3 ShortWay(Vector3 from, Vector3 to) => new(
        from.X + DeltaAngle(from.X, to.X), from.Y + DeltaAngle(from.Y, to.Y), from.Z + DeltaAngle(from.Z, to.Z));

    public static float DeltaAngle(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }
}
