using System.Collections;
using System.Numerics;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Kits.Tween;
using Checkpoint.Platform.Time;

namespace Checkpoint.Game.Presentation;

/// <summary>
/// Moves its object by one tween configured in the scene: to <see cref="EndPoint"/> (x and y;
/// z stays) or from it back to where the object is. It plays when it starts, unless
/// <see cref="playOnce"/> is set: then the first such helper of the run plays its tween once by
/// itself on its first frame (and then tweens to where it stands), and the others wait for
/// <see cref="PlayTween"/> or <see cref="PlayTweenForOnce"/>.
/// </summary>
public class iTweenMoveHelper : Component
{
    public enum ToTransform { MoveTo = 0, MoveFrom = 1 }

    public EaseType EaseType = EaseType.linear;
    public LoopType loopType = LoopType.none;
    public ToTransform toTransform = ToTransform.MoveTo;
    public Vector3 EndPoint;
    public float time = 1f;
    public float delay;
    /// <summary>Shared by every move helper: set when the program starts, cleared by the first play-once check.</summary>
    public static bool playTweenForOnce = true;
    public bool playOnce;
    public bool islocal;

    protected override void OnStart()
    {
        if (!playOnce) PlayTween();
    }

    protected override void OnFrame()
    {
        if (!playOnce || !playTweenForOnce) return;
        playTweenForOnce = false;
        StartRoutine(PlayTweenForOnce());
    }

    /// <summary>The parameter table of this helper's tween.</summary>
    public TweenParams TweenTable() => TweenParams.Of(
        "x", EndPoint.X, "y", EndPoint.Y, "time", time, "islocal", islocal,
        "easetype", EaseType, "delay", delay, "looptype", loopType);

    public void PlayTween() => Play(TweenTable());

    /// <summary>Plays the tween once (without its loop), waits its time, then tweens to where the object stands.</summary>
    public IEnumerator PlayTweenForOnce()
    {
        var once = TweenTable();
        once.Remove("looptype");
        Play(once);
        yield return new WaitSeconds(time);
        var here = Transform.Position;
        Play(TweenParams.Of("x", here.X, "y", here.Y, "islocal", islocal, "time", time, "easetype", EaseType, "delay", delay));
    }

    private void Play(TweenParams table)
    {
        if (toTransform == ToTransform.MoveFrom) Tweens.MoveFrom(Object, table);
        else Tweens.MoveTo(Object, table);
    }
}
