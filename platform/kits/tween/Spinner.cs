using System.Numerics;
using Checkpoint.Platform.Core;

namespace Checkpoint.Platform.Kits.Tween;

/// <summary>Turns its object about a local axis while it is enabled (wheels, fans, beacons). Game time.</summary>
public sealed class Spinner : Component
{
    public Vector3 Axis { get; set; } = Vector3.UnitX;
    /// <summary>Degrees per second; negative turns the other way.</summary>
    public float DegreesPerSecond { get; set; } = 360f;

    protected internal override void OnFrame()
    {
        float angle = DegreesPerSecond * Time.FrameDelta * MathF.PI / 180f;
        if (angle == 0 || Axis.LengthSquared() < 1e-9f) return;
        var t = Transform;
        t.LocalRotation = t.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.Normalize(Axis), angle);
    }
}
