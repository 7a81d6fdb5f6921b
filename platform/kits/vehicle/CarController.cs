using System.Numerics;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Physics;
using Checkpoint.Platform.Time;

namespace Checkpoint.Platform.Kits.Vehicle;

/// <summary>
/// Drives a car on the ground plane from the driving keys (W or Up to accelerate, S or Down to
/// brake and then reverse, A / D or Left / Right to steer, Space to brake) and from its on-screen
/// <see cref="Controls"/>. Every physics step it turns the inputs into the speed along the car's
/// forward (-Z) and a yaw rate from the front wheels' angle (a simple two-axle model), and hands
/// both to its <see cref="Body"/>, whose solid collider keeps it out of walls and props. Without
/// <see cref="canControl"/> it takes no input and rolls to a stop; a kinematic body holds it still.
/// </summary>
public sealed class CarController : Component
{
    private bool _canControl;
    private float _speed, _steer;

    /// <summary>The physics body moved by the car (the one on its object when not set).</summary>
    public Body? Body { get; set; }
    /// <summary>The on-screen driving controls, read while they are shown.</summary>
    public DrivingControls? Controls { get; set; }

    /// <summary>Top speed forward, m/s.</summary>
    public float MaxSpeed { get; set; } = 15f;
    /// <summary>Top speed in reverse, m/s.</summary>
    public float MaxReverseSpeed { get; set; } = 5f;
    /// <summary>Acceleration from standstill, m/s²; it fades toward the top speed.</summary>
    public float Acceleration { get; set; } = 8f;
    public float ReverseAcceleration { get; set; } = 4f;
    public float BrakeDeceleration { get; set; } = 14f;
    /// <summary>How fast the car slows with no pedal pressed, m/s².</summary>
    public float CoastDeceleration { get; set; } = 2f;
    /// <summary>Distance between the axles, m.</summary>
    public float Wheelbase { get; set; } = 2.6f;
    /// <summary>Largest front-wheel angle at a standstill, degrees; half of it at top speed.</summary>
    public float MaxSteerAngle { get; set; } = 34f;
    /// <summary>How fast the front wheels turn, degrees per second.</summary>
    public float SteerSpeed { get; set; } = 120f;

    /// <summary>
    /// Whether the player drives the car. Setting it makes this car the player's vehicle
    /// (<see cref="VehicleRegistry.ActiveVehicle"/>); clearing it leaves the car registered.
    /// </summary>
    public bool canControl
    {
        get => _canControl;
        set
        {
            _canControl = value;
            if (value) VehicleRegistry.SetActiveVehicle(this);
        }
    }

    /// <summary>Speed along the car's forward, m/s (negative in reverse).</summary>
    public float Speed => _speed;
    public float SpeedKmh => _speed * 3.6f;
    /// <summary>Front-wheel angle, degrees (positive to the right).</summary>
    public float SteerAngle => _steer;
    /// <summary>The inputs read at the last physics step: pedal (1 forward, -1 brake / reverse) and steering (-1 left to 1 right).</summary>
    public float PedalInput { get; private set; }
    public float SteerInput { get; private set; }

    /// <summary>The car's forward on the ground plane.</summary>
    public Vector3 GroundForward
    {
        get
        {
            var f = Transform.Forward;
            f.Y = 0;
            return f.LengthSquared() < 1e-8f ? Transform.ForwardAxis : Vector3.Normalize(f);
        }
    }

    protected internal override void OnCreated()
    {
        Body ??= GetComponent<Body>();
    }

    protected internal override void OnPhysicsStep()
    {
        var body = Body;
        if (body == null || body.IsDestroyed) return;
        float dt = Clock.PhysicsStep;
        if (body.IsKinematic)
        {
            _speed = 0;
            body.Velocity = Vector3.Zero;
            body.YawRate = 0;
            return;
        }

        var forward = GroundForward;
        // Start from what the body really did: a wall the car ran into took its speed away.
        float v = Vector3.Dot(body.Velocity, forward);
        ReadInputs(out float pedal, out float steer, out bool handbrake);
        PedalInput = pedal;
        SteerInput = steer;

        if (handbrake) v = Toward(v, 0, BrakeDeceleration * dt);
        else if (pedal > 0)
        {
            if (v < -0.3f) v = Toward(v, 0, BrakeDeceleration * dt);
            else v += Acceleration * pedal * MathF.Max(0.1f, 1f - v * v / (MaxSpeed * MaxSpeed)) * dt;
        }
        else if (pedal < 0)
        {
            if (v > 0.3f) v = Toward(v, 0, BrakeDeceleration * -pedal * dt);
            else v -= ReverseAcceleration * -pedal * MathF.Max(0.1f, 1f + v / MaxReverseSpeed) * dt;
        }
        else v = Toward(v, 0, CoastDeceleration * dt);
        v = Math.Clamp(v, -MaxReverseSpeed, MaxSpeed);

        float reach = MaxSteerAngle * (1f - 0.5f * MathF.Min(1f, MathF.Abs(v) / MaxSpeed));
        float steerRate = steer == 0 ? SteerSpeed * 1.5f : SteerSpeed;
        _steer = Toward(_steer, steer * reach, steerRate * dt);

        _speed = v;
        body.Velocity = forward * v;
        // Turning right (a positive wheel angle) is a clockwise yaw seen from above: negative about +Y.
        float yawRad = v / MathF.Max(0.5f, Wheelbase) * MathF.Tan(_steer * MathF.PI / 180f);
        body.YawRate = -yawRad * 180f / MathF.PI;
    }

    private void ReadInputs(out float pedal, out float steer, out bool handbrake)
    {
        pedal = 0; steer = 0; handbrake = false;
        if (!_canControl) { handbrake = true; return; }
        var input = Engine.Input;
        var move = input.Movement();
        // The right trigger drives on, the left one brakes and reverses; either outweighs the stick.
        float triggers = input.Trigger(PadTrigger.Right) - input.Trigger(PadTrigger.Left);
        pedal = triggers != 0 ? triggers : move.Y;
        steer = move.X;
        handbrake = input.IsHeld(GameAction.Brake);
        var c = Controls;
        if (c != null && !c.IsDestroyed && c.IsActiveAndEnabled)
        {
            if (pedal == 0) pedal = c.Pedal;
            if (steer == 0) steer = c.Steering;
        }
    }

    private static float Toward(float value, float target, float step)
        => value < target ? MathF.Min(target, value + step) : MathF.Max(target, value - step);
}
