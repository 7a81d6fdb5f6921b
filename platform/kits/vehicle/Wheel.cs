using System.Numerics;
using Checkpoint.Platform.Core;

namespace Checkpoint.Platform.Kits.Vehicle;

/// <summary>
/// A wheel of a car: rolls with the car's speed and, when it <see cref="Steers"/>, turns with the
/// front-wheel angle. It rotates its own object about the axle (its local X) on top of the
/// rotation it was built with; the visible tyre is a child shaped along that axle.
/// </summary>
public sealed class Wheel : Component
{
    private Quaternion _rest = Quaternion.Identity;
    private float _roll;

    public float Radius { get; set; } = 0.36f;
    public bool Steers { get; set; }
    /// <summary>The car that drives this wheel (the one among its parents when not set).</summary>
    public CarController? Car { get; set; }

    /// <summary>Roll angle about the axle, degrees, wrapped to [0, 360).</summary>
    public float RollAngle => _roll;

    protected internal override void OnCreated()
    {
        _rest = Transform.LocalRotation;
        Car ??= GetComponentInParent<CarController>();
    }

    protected internal override void OnFrame()
    {
        var car = Car;
        if (car == null || car.IsDestroyed) return;
        float dt = Time.FrameDelta;
        // Rolling forward (-Z) turns the top of the tyre forward: a negative angle about +X.
        _roll = EulerMath.Wrap(_roll - car.Speed * dt / MathF.Max(0.05f, Radius) * 180f / MathF.PI);
        float steer = Steers ? car.SteerAngle : 0f;
        var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -steer * MathF.PI / 180f);
        var roll = Quaternion.CreateFromAxisAngle(Vector3.UnitX, _roll * MathF.PI / 180f);
        Transform.LocalRotation = _rest * yaw * roll;
    }
}
