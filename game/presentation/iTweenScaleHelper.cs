using System.Numerics;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Kits.Tween;

namespace Checkpoint.Game.Presentation;

/// <summary>
/// Scales its object by one tween configured in the scene, to or from <see cref="EndPoint"/>
/// (x and y; the z scale stays), when it starts; a helper disabled in the scene starts when it
/// is first enabled (the pulsing scan control). Disabling it leaves a running tween alone.
/// </summary>
public class iTweenScaleHelper : Component
{
    public enum ToTransform { ScaleTo = 0, ScaleFrom = 1 }

    public EaseType EaseType = EaseType.linear;
    public LoopType loopType = LoopType.none;
    public ToTransform toTransform = ToTransform.ScaleTo;
    public Vector3 EndPoint;
    public float time = 1f;
    public float delay;

    protected override void OnStart() => PlayTween();

    /// <summary>The parameter table of this helper's tween.</summary>
    public TweenParams TweenTable() => TweenParams.Of(
        "x", EndPoint.X, "y", EndPoint.Y, "time", time, "easetype", EaseType, "delay", delay, "looptype", loopType);

    public void PlayTween()
    {
        if (toTransform == ToTransform.ScaleFrom) Tweens.ScaleFrom(Object, TweenTable());
        else Tweens.ScaleTo(Object, TweenTable());
    }
}
