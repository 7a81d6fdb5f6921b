using Checkpoint.Platform.Core;
using Checkpoint.Platform.Kits.Tween;
using Checkpoint.Platform.Kits.Walking;

namespace Checkpoint.Game.Presentation;

/// <summary>
/// Swings a vehicle's door open on its hinge when the door on this object is used (the officer
/// gets in), and closes it behind him a moment later.
/// </summary>
public class DoorSwing : Component
{
    public Transform? Hinge;
    public float OpenDegrees = -70f;
    public float SwingSeconds = 0.4f;
    public float HoldSeconds = 0.9f;

    private ActivateInteractable? _door;

    protected override void OnStart()
    {
        _door = GetComponent<ActivateInteractable>();
        if (_door != null) _door.Used += Open;
    }

    protected override void OnDestroyed()
    {
        if (_door != null) _door.Used -= Open;
    }

    private void Open()
    {
        if (Hinge == null || Hinge.Object.IsDestroyed) return;
        Swing(OpenDegrees);
        CancelInvoke(nameof(Close));
        Invoke(nameof(Close), SwingSeconds + HoldSeconds);
    }

    public void Close() => Swing(0f);

    private void Swing(float yaw)
    {
        if (Hinge == null || Hinge.Object.IsDestroyed) return;
        Tweens.RotateTo(Hinge.Object, TweenParams.Of("y", yaw, "time", SwingSeconds, "islocal", true, "easetype", EaseType.easeOutCubic));
    }
}
