using System.Numerics;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Kits.Tween;

namespace Checkpoint.Game.Presentation;

/// <summary>Turns its object by one tween configured in the scene, to or from <see cref="EndingRotation"/>, when it starts.</summary>
public class iTweenRotateHelper : Component
{
    public enum ToTransform { RotateTo = 0, RotateFrom = 1 }

    public EaseType EaseType = EaseType.linear;
    public LoopType loopType = LoopType.none;
    public ToTransform toTransform = ToTransform.RotateTo;
    /// <summary>Euler angles in degrees.</summary>
    public Vector3 EndingRotation;
    public float time = 1f;
    public float delay;

    protected override void OnStart() => PlayTween();

    /// <summary>The parameter table of this helper's tween.</summary>
    public TweenParams TweenTable() => TweenParams.Of(
        "x", EndingRotation.X, "y", EndingRotation.Y, "z", EndingRotation.Z, "time", time,
        "easetype", EaseType, "delay", delay, "looptype", loopType);

    private void PlayTween()
    {
        if (toTransform == ToTransform.RotateFrom) Tweens.RotateFrom(Object, TweenTable());
        else Tweens.RotateTo(Object, TweenTable());
    }
}
