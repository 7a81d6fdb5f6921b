using System.Numerics;
using Checkpoint.Platform;

namespace Checkpoint.Game;

/// <summary>Turns its object slowly about the vertical axis (a vehicle shown in a garage).</summary>
public sealed class Turntable : Component
{
    public float DegreesPerSecond = 20f;

    protected override void OnFrame()
        => Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, DegreesPerSecond * Time.FrameDelta * MathF.PI / 180f) * Transform.LocalRotation;
}
