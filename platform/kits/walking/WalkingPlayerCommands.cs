/*
 * Drives the walking player for the scenario runner by feeding mouse movement and key states into
 * the engine's input, so the player responds as it does to a person at the controls. Begin checks
 * the target and finds the active player, and Step relies on both, so it may run only after Begin
 * has returned Running. Each Step then reads where the player stands or looks, sets input for the
 * coming frame and reports Running, Done or Failed. Stop lets go of the keys the commands hold
 * down.
 */
using System.Globalization;
using System.Numerics;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Physics;

namespace Checkpoint.Platform.Kits.Walking;

/// <summary>Shared steering of the scenario runner's walking-player commands: they turn with the mouse and walk with the keys.</summary>
internal abstract class WalkingCommandBase : IPlayerCommand
{
    protected readonly Engine Engine;
    protected WalkingPlayer? Player;
    private float _releasedFor;

    protected WalkingCommandBase(Engine engine) { Engine = engine; }

    public abstract PlayerCommandStatus Begin(SceneObject? target);
    public abstract PlayerCommandStatus Step();

    public virtual void Stop()
    {
        var input = Engine.Input;
        input.SetKey(input.Bindings.Of(GameAction.WalkForward).Primary, false);
        input.SetKey(input.Bindings.Of(GameAction.WalkLeft).Primary, false);
        input.SetKey(input.Bindings.Of(GameAction.WalkRight).Primary, false);
        input.SetKey(input.Bindings.Of(GameAction.Use).Primary, false);
    }

    /// <summary>
    /// Null means success here, so callers can write "is { } fail" and pass the failure straight
    /// on. CheckCursor follows the same convention.
    /// </summary>
    protected PlayerCommandStatus? FindPlayer()
    {
        Player = WalkingPlayer.Active(Engine);
        return Player == null ? PlayerCommandStatus.Failed("no walking player is active") : null;
    }

    /// <summary>Fails once the cursor has stayed released for a while (a popup or panel holds the pointer).</summary>
    protected PlayerCommandStatus? CheckCursor()
    {
        if (Player == null || !Player.IsActiveAndEnabled) return PlayerCommandStatus.Failed("the walking player is no longer active");
        if (Player.CursorCaptured) { _releasedFor = 0; return null; }
        // Counts real time, because at time scale 0 scaled time would stand still and the pause
        // would never be reported. Any frame with the cursor captured starts the count again, so
        // brief releases of up to half a second are tolerated.
        _releasedFor += Engine.Time.RealDelta;
        return _releasedFor > 0.5f
            ? PlayerCommandStatus.Failed(Engine.Time.TimeScale == 0
                ? "the game is paused (time scale 0): the player cannot look around"
                : "the cursor is released (a popup or panel is open): the player cannot look around")
            : null;
    }

    /// <summary>Moves the mouse so the view turns toward the point (at most <paramref name="maxTurn"/> degrees a frame); returns the remaining heading error.</summary>
    protected float TurnToward(Vector3 point, bool pitchToo, float maxTurn = 12f)
    {
        var p = Player!;
        // MouseToward divides by the sensitivity that LookMath.Turn multiplies by, so maxTurn
        // holds in degrees. With sensitivity 0.1 and the target 30 degrees to the left, the step
        // is -120 pixels, which turns 12 degrees. Without pitchToo the view is levelled to pitch 0
        // and pitch is left out of the error.
        var delta = LookMath.MouseToward(p.EyePosition, p.Yaw, p.Pitch, p.LookSensitivity, point, pitchToo, maxTurn, out float error);
        if (delta != Vector2.Zero) Engine.Input.AddMouseDelta(delta);
        return error;
    }

    /// <summary>The point of the object nearest to <paramref name="from"/>: on its collider when it has one.</summary>
    internal static Vector3 NearestPoint(SceneObject target, Vector3 from)
    {
        var c = target.GetComponent<BoxCollider>() ?? target.GetComponentInChildren<BoxCollider>();
        // Without an active box the object's own position stands in for its surface.
        if (c == null || !c.IsActiveAndEnabled) return target.Transform.Position;
        var box = c.WorldBox;
        var d = from - box.Center;
        var p = box.Center;
        // Clamps the offset along each box axis to the half size. For half sizes of 1, a point 3
        // out along X and 0.4 up Y gives 1 and 0.4. A point inside the box comes back unchanged,
        // at distance 0.
        for (int i = 0; i < 3; i++)
        {
            var axis = box.Axis(i);
            p += axis * Math.Clamp(Vector3.Dot(d, axis), -box.HalfOf(i), box.HalfOf(i));
        }
        return p;
    }

    protected static string Metres(float v) => v.ToString("0.0", CultureInfo.InvariantCulture);
}

/// <summary>
/// <c>walk TARGET</c>: turns toward the target with the mouse and holds W until the player is
/// within reach of it (of its collider, when it has one), sidestepping when something blocks the way.
/// </summary>
internal sealed class WalkCommand : WalkingCommandBase
{
    private SceneObject? _target;
    /// <summary>
    /// Where progress was last noted, not the position of the previous frame.
    /// </summary>
    private Vector3 _lastPos;
    private float _sinceProgress, _sidestep;
    private bool _sideRight = true;

    public WalkCommand(Engine engine) : base(engine) { }

    public override PlayerCommandStatus Begin(SceneObject? target)
    {
        if (target == null) return PlayerCommandStatus.Failed("walk needs a target");
        if (FindPlayer() is { } fail) return fail;
        _target = target;
        _lastPos = Player!.Transform.Position;
        return Arrived() ? PlayerCommandStatus.Done : PlayerCommandStatus.Running;
    }

    /// <summary>
    /// With the default reach of 3 m the walk ends 2.1 m away, which leaves some margin.
    /// </summary>
    private float ArriveDistance => Player!.Reach * 0.7f;

    private bool Arrived()
    {
        var eye = Player!.EyePosition;
        var near = NearestPoint(_target!, eye);
        // Horizontal distance and height are judged separately, since walking can only close the
        // first.
        var flat = (near - eye) with { Y = 0 };
        return flat.Length() <= ArriveDistance && MathF.Abs(near.Y - eye.Y) <= Player.Reach;
    }

    public override PlayerCommandStatus Step()
    {
        if (_target == null || _target.IsDestroyed) return PlayerCommandStatus.Failed("the target is gone");
        if (CheckCursor() is { } fail) return fail;
        var input = Engine.Input;
        if (Arrived()) { Stop(); return PlayerCommandStatus.Done; }

        var aim = NearestPoint(_target, Player!.EyePosition);
        float error = TurnToward(aim, pitchToo: false);
        // Beyond 35 degrees the player turns on the spot instead of walking off course. At 12
        // degrees a step, an error of 90 shrinks through 78, 66, 54 and 42 to 30 before the key
        // goes down.
        input.SetKey(input.Bindings.Of(GameAction.WalkForward).Primary, error < 35f);

        var pos = Player.Transform.Position;
        // Slow movement adds up until it passes 0.15 m, while jitter against an obstacle does not.
        // Time spent turning on the spot is not counted as being stuck.
        if (Vector3.Distance(pos, _lastPos) > 0.15f) { _lastPos = pos; _sinceProgress = 0; }
        else if (error < 35f) _sinceProgress += Engine.Time.FrameDelta;
        if (_sidestep > 0)
        {
            _sidestep -= Engine.Time.FrameDelta;
            // Both sides are released because _sideRight was already flipped when the sidestep
            // began.
            if (_sidestep <= 0) { input.SetKey(input.Bindings.Of(GameAction.WalkLeft).Primary, false); input.SetKey(input.Bindings.Of(GameAction.WalkRight).Primary, false); }
        }
        else if (_sinceProgress > 0.5f)
        {
            // Something is in the way: step aside, alternating sides.
            _sidestep = 0.7f;
            // The count restarts here and runs on during the sidestep, so a player still stuck
            // after 0.7 seconds tries the other side on the next step.
            _sinceProgress = 0;
            input.SetKey(input.Bindings.Of(_sideRight ? GameAction.WalkRight : GameAction.WalkLeft).Primary, true);
            _sideRight = !_sideRight;
        }
        return PlayerCommandStatus.Running;
    }
}

/// <summary>
/// <c>use TARGET</c>: looks at the interactable and presses E, as the player would. Fails when
/// the target is not an interactable, is disabled, is out of reach, or something else is in the way.
/// </summary>
internal sealed class UseCommand : WalkingCommandBase
{
    private ActivateInteractable? _target;
    private int _usesBefore;
    /// <summary>
    /// Begin does not reset this or _pressed, so an instance serves one run; the factory registered
    /// by WalkingPlayer makes a new one.
    /// </summary>
    private float _aiming;
    private bool _pressed;

    public UseCommand(Engine engine) : base(engine) { }

    public override PlayerCommandStatus Begin(SceneObject? target)
    {
        if (target == null) return PlayerCommandStatus.Failed("use needs a target");
        if (FindPlayer() is { } fail) return fail;
        // Inactive children are included so that the checks below can give the precise reason for
        // failing.
        _target = target.GetComponentInParent<ActivateInteractable>()
                  ?? target.GetComponentInChildren<ActivateInteractable>(includeInactive: true);
        if (_target == null) return PlayerCommandStatus.Failed($"'{target.Name}' is not something the player can use");
        if (!_target.Object.ActiveInHierarchy) return PlayerCommandStatus.Failed($"'{_target.Name}' is not active");
        if (!_target.Enabled) return PlayerCommandStatus.Failed($"'{_target.Name}' is disabled");
        if (_target.Collider is not { IsActiveAndEnabled: true })
            return PlayerCommandStatus.Failed($"'{_target.Name}' cannot be used now: its collider is off");
        var eye = Player!.EyePosition;
        float d = Vector3.Distance(NearestPoint(_target.Object, eye), eye);
        if (d > Player.Reach)
            return PlayerCommandStatus.Failed($"'{_target.Name}' is out of reach: {Metres(d)} m away, the reach is {Metres(Player.Reach)} m");
        // Step recognises a successful use by the count rising above this value.
        _usesBefore = _target.UseCount;
        return PlayerCommandStatus.Running;
    }

    public override PlayerCommandStatus Step()
    {
        if (_target == null || _target.IsDestroyed) return PlayerCommandStatus.Failed("the target is gone");
        var input = Engine.Input;
        // The press spans two steps, so that the player's own frame can see the key go down before
        // the result is checked.
        if (_pressed)
        {
            input.SetKey(input.Bindings.Of(GameAction.Use).Primary, false);
            return _target.UseCount > _usesBefore
                ? PlayerCommandStatus.Done
                : PlayerCommandStatus.Failed($"'{_target.Name}' did not react to E");
        }
        if (CheckCursor() is { } fail) return fail;
        // LookedAt is set only for a usable target whose own collider is hit within reach, so the
        // key is pressed only when the player would act on it.
        if (Player!.LookedAt == _target)
        {
            input.SetKey(input.Bindings.Of(GameAction.Use).Primary, true);
            _pressed = true;
            return PlayerCommandStatus.Running;
        }
        TurnToward(_target.Collider?.WorldBox.Center ?? _target.Transform.Position, pitchToo: true);
        // Only steps that are still aiming add to this limit.
        _aiming += Engine.Time.RealDelta;
        if (_aiming > 1.5f)
        {
            // Probes along the current view to name the first collider within reach.
            var hit = Player.Probe(Player.LookDirection, Player.Reach);
            var what = hit is { } h ? $"the view is blocked by '{h.Object.Name}'" : "nothing usable is under the crosshair";
            return PlayerCommandStatus.Failed($"cannot look at '{_target.Name}': {what}");
        }
        return PlayerCommandStatus.Running;
    }
}
