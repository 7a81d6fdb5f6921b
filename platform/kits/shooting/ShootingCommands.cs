using System.Numerics;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Kits.Walking;
using Checkpoint.Platform.Physics;

namespace Checkpoint.Platform.Kits.Shooting;

/// <summary>Shared part of the scenario runner's shooting commands: the active shooter and its cursor.</summary>
internal abstract class ShootingCommandBase : IPlayerCommand
{
    protected readonly Engine Engine;
    protected ShootingPlayer? Player;
    private float _releasedFor;

    protected ShootingCommandBase(Engine engine) { Engine = engine; }

    public abstract PlayerCommandStatus Begin(SceneObject? target);
    public abstract PlayerCommandStatus Step();
    public virtual void Stop() { }

    protected PlayerCommandStatus? FindPlayer()
    {
        Player = ShootingPlayer.Active(Engine);
        return Player == null ? PlayerCommandStatus.Failed("no shooting player is active (draw the weapon first)") : null;
    }

    /// <summary>Fails once the cursor has stayed released for a while (a popup or panel holds the pointer).</summary>
    protected PlayerCommandStatus? CheckCursor()
    {
        if (Player == null || !Player.IsActiveAndEnabled) return PlayerCommandStatus.Failed("the shooting player is no longer active");
        if (Player.CursorCaptured) { _releasedFor = 0; return null; }
        _releasedFor += Engine.Time.RealDelta;
        return _releasedFor > 0.5f
            ? PlayerCommandStatus.Failed(Engine.Time.TimeScale == 0
                ? "the game is paused (time scale 0): the player cannot aim or fire"
                : "the cursor is released (a popup or panel is open): the player cannot aim or fire")
            : null;
    }
}

/// <summary>
/// <c>aim TARGET</c>: turns the view with the mouse until the crosshair rests on the target: on
/// its hit zone when it has one (done once a bullet fired now would strike it), else on its
/// collider or its position. A moving target is followed. Fails when something else stays in the
/// line of fire.
/// </summary>
internal sealed class AimCommand : ShootingCommandBase
{
    private SceneObject? _target;
    private float _aiming;

    public AimCommand(Engine engine) : base(engine) { }

    public override PlayerCommandStatus Begin(SceneObject? target)
    {
        if (target == null) return PlayerCommandStatus.Failed("aim needs a target");
        if (FindPlayer() is { } fail) return fail;
        _target = target;
        return PlayerCommandStatus.Running;
    }

    private BoxCollider? TargetCollider()
    {
        var zone = _target!.GetComponent<HitZone>() ?? _target.GetComponentInChildren<HitZone>();
        var c = zone?.Collider ?? _target.GetComponent<BoxCollider>() ?? _target.GetComponentInChildren<BoxCollider>();
        return c is { IsActiveAndEnabled: true } ? c : null;
    }

    private bool OnTarget(BoxCollider? collider, float error)
    {
        if (collider == null) return error < 0.3f;
        var hit = Player!.Probe();
        return hit is { } h && (h.Collider == collider || IsPartOf(h.Object, _target!)) && error < 2f;
    }

    private static bool IsPartOf(SceneObject o, SceneObject root)
    {
        for (var p = o; p != null; p = p.Parent)
            if (p == root) return true;
        return false;
    }

    public override PlayerCommandStatus Step()
    {
        if (_target == null || _target.IsDestroyed) return PlayerCommandStatus.Failed("the target is gone");
        if (!_target.ActiveInHierarchy) return PlayerCommandStatus.Failed($"'{_target.Name}' is not active");
        if (CheckCursor() is { } fail) return fail;
        var p = Player!;
        var collider = TargetCollider();
        var point = collider?.WorldBox.Center ?? _target.Transform.Position;
        var delta = LookMath.MouseToward(p.EyePosition, p.Yaw, p.Pitch, p.LookSensitivity, point, pitchToo: true, maxTurn: 12f,
            out float error);
        if (OnTarget(collider, error)) return PlayerCommandStatus.Done;
        if (delta != Vector2.Zero) Engine.Input.AddMouseDelta(delta);
        _aiming += Engine.Time.RealDelta;
        if (_aiming > 3f)
        {
            var hit = p.Probe();
            var what = hit is { } h ? $"the line of fire is blocked by '{h.Object.Name}'" : "nothing is under the crosshair";
            return PlayerCommandStatus.Failed($"cannot aim at '{_target.Name}': {what}");
        }
        return PlayerCommandStatus.Running;
    }
}

/// <summary><c>fire</c>: clicks the left mouse button once, as the player would, and waits for the shot (the weapon may still be cycling).</summary>
internal sealed class FireCommand : ShootingCommandBase
{
    private int _shotsBefore;
    private bool _down;
    private float _waited;

    public FireCommand(Engine engine) : base(engine) { }

    public override PlayerCommandStatus Begin(SceneObject? target)
    {
        if (FindPlayer() is { } fail) return fail;
        _shotsBefore = Player!.ShotCount;
        _down = true;
        Engine.Input.SetMouseButton(MouseButton.Left, true);
        return PlayerCommandStatus.Running;
    }

    public override PlayerCommandStatus Step()
    {
        var input = Engine.Input;
        if (Player!.ShotCount > _shotsBefore) { Stop(); return PlayerCommandStatus.Done; }
        if (CheckCursor() is { } fail) return fail;
        // Click: down for a frame, up for a frame, until the weapon fires.
        _down = !_down;
        input.SetMouseButton(MouseButton.Left, _down);
        _waited += Engine.Time.RealDelta;
        return _waited > 1.5f ? PlayerCommandStatus.Failed("the weapon did not fire") : PlayerCommandStatus.Running;
    }

    public override void Stop() => Engine.Input.SetMouseButton(MouseButton.Left, false);
}
