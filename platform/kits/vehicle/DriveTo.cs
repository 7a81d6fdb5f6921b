using System.Numerics;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Physics;

namespace Checkpoint.Platform.Kits.Vehicle;

/// <summary>
/// The scenario runner's <c>drive TARGET</c>: steers the player's vehicle to the target with the
/// driving keys only, as a player at the keyboard would. A target with a box collider is a zone:
/// the command is done once the car's whole footprint is inside it and the car has stopped (or
/// was frozen there). A target without one is a waypoint: done when the car passes within
/// <see cref="WaypointRadius"/> of it, still rolling, so a route can be driven as a chain of
/// waypoints. A car that is stuck against something backs off and tries again.
/// </summary>
public sealed class DriveTo : IPlayerCommand
{
    public const float WaypointRadius = 3f;
    private const float StuckSeconds = 1.2f, BackOffSeconds = 1.3f;

    private static readonly GameAction[] Keys = { GameAction.WalkForward, GameAction.WalkLeft, GameAction.WalkBack, GameAction.WalkRight };

    private readonly Engine _engine;
    private CarController? _car;
    private SceneObject? _target;
    private BoxCollider? _zone;
    private double _slowSince = -1, _backOffUntil = -1;
    private float _backOffSteer;

    public DriveTo(Engine engine) { _engine = engine; }

    /// <summary>Makes <c>drive</c> available to the scenario runner of this engine.</summary>
    public static void Register(Engine engine) => engine.PlayerCommands.Register("drive", () => new DriveTo(engine));

    public PlayerCommandStatus Begin(SceneObject? target)
    {
        if (target == null) return PlayerCommandStatus.Failed("drive needs a target");
        var car = VehicleRegistry.ActiveVehicle;
        if (car == null) return PlayerCommandStatus.Failed("no vehicle has been given to the player");
        if (!car.canControl) return PlayerCommandStatus.Failed($"the player cannot drive {car.Object.Name} now");
        _car = car;
        _target = target;
        _zone = target.GetComponent<BoxCollider>();
        return Decide();
    }

    public PlayerCommandStatus Step() => Decide();

    public void Stop()
    {
        foreach (var k in Keys) _engine.Input.SetKey(_engine.Input.Bindings.Of(k).Primary, false);
    }

    private PlayerCommandStatus Decide()
    {
        var car = _car!;
        if (car.IsDestroyed || _target == null || _target.IsDestroyed) return PlayerCommandStatus.Failed("the car or the target is gone");
        var body = car.Body;
        bool frozen = body != null && body.IsKinematic;
        if (_zone != null)
        {
            // A zone that froze the car has taken it: its centre inside is enough.
            bool arrived = frozen ? Flat(_zone.WorldBox, car.Transform.Position) : InsideZone(car, _zone) && MathF.Abs(car.Speed) < 0.6f;
            if (arrived) return Release(PlayerCommandStatus.Done);
        }
        if (frozen) return Release(PlayerCommandStatus.Failed($"{car.Object.Name} was stopped before it reached {_target.Name}"));
        if (!car.canControl) return Release(PlayerCommandStatus.Failed($"the player lost control of {car.Object.Name}"));

        var carPos = car.Transform.Position;
        var goal = _zone != null ? _zone.WorldBox.Center : _target.Transform.Position;
        var to = new Vector3(goal.X - carPos.X, 0, goal.Z - carPos.Z);
        float dist = to.Length();
        if (_zone == null && dist <= WaypointRadius) return Release(PlayerCommandStatus.Done);

        var fwd = car.GroundForward;
        var right = new Vector3(-fwd.Z, 0, fwd.X);
        float angle = MathF.Atan2(Vector3.Dot(to, right), Vector3.Dot(to, fwd)) * 180f / MathF.PI;
        double now = _engine.Time.GameTime;

        if (now < _backOffUntil)
        {
            Hold(pedal: -1, steer: _backOffSteer);
            return PlayerCommandStatus.Running;
        }

        // Slower into turns and near a zone, where the car has to stop inside.
        float wanted = _zone != null ? Math.Clamp(dist * 0.55f, 0f, 11f) : Math.Clamp(dist * 0.8f, 6f, 12f);
        if (_zone != null && dist < 0.8f) wanted = 0;
        wanted *= MathF.Max(0.3f, MathF.Cos(MathF.Min(MathF.Abs(angle), 90f) * MathF.PI / 180f));
        if (_zone != null && dist >= 0.8f) wanted = MathF.Max(wanted, 1.2f);

        float desiredSteer = Math.Clamp(angle * 1.6f, -car.MaxSteerAngle, car.MaxSteerAngle);
        float steer = car.SteerAngle < desiredSteer - 1.5f ? 1 : car.SteerAngle > desiredSteer + 1.5f ? -1 : 0;

        float v = car.Speed;
        float pedal = 0;
        if (v < wanted - 0.4f) pedal = 1;
        else if (v > wanted + 0.8f && v > 0.4f) pedal = -1;

        // Pressing on without moving means something is in the way: back off, wheels the other way.
        if (pedal > 0 && MathF.Abs(v) < 0.4f)
        {
            if (_slowSince < 0) _slowSince = now;
            else if (now - _slowSince > StuckSeconds)
            {
                _slowSince = -1;
                _backOffUntil = now + BackOffSeconds;
                _backOffSteer = angle >= 0 ? -1 : 1;
                Hold(-1, _backOffSteer);
                return PlayerCommandStatus.Running;
            }
        }
        else _slowSince = -1;

        Hold(pedal, steer);
        return PlayerCommandStatus.Running;
    }

    private void Hold(float pedal, float steer)
    {
        var input = _engine.Input;
        input.SetKey(input.Bindings.Of(GameAction.WalkForward).Primary, pedal > 0);
        input.SetKey(input.Bindings.Of(GameAction.WalkBack).Primary, pedal < 0);
        input.SetKey(input.Bindings.Of(GameAction.WalkRight).Primary, steer > 0);
        input.SetKey(input.Bindings.Of(GameAction.WalkLeft).Primary, steer < 0);
    }

    private PlayerCommandStatus Release(PlayerCommandStatus status)
    {
        Stop();
        return status;
    }

    /// <summary>
    /// The car's footprint (its own solid box, else its position) is inside the zone seen from
    /// above; a zone smaller than the car only needs the car's centre.
    /// </summary>
    public static bool InsideZone(CarController car, BoxCollider zone)
    {
        var z = zone.WorldBox;
        var box = SolidBoxOf(car);
        if (box == null) return Flat(z, car.Transform.Position);
        var b = box.Value;
        if (b.Half.X > z.Half.X || b.Half.Z > z.Half.Z) return Flat(z, b.Center);
        for (int sx = -1; sx <= 1; sx += 2)
            for (int sz = -1; sz <= 1; sz += 2)
                if (!Flat(z, b.Center + b.AxisX * (sx * b.Half.X) + b.AxisZ * (sz * b.Half.Z))) return false;
        return true;
    }

    private static Obb? SolidBoxOf(CarController car)
    {
        foreach (var c in car.Object.GetComponents<BoxCollider>())
            if (!c.IsTrigger && c.Enabled) return c.WorldBox;
        return null;
    }

    /// <summary>Inside the zone's footprint, whatever the height.</summary>
    private static bool Flat(in Obb zone, Vector3 p) => zone.Contains(p with { Y = zone.Center.Y });
}
