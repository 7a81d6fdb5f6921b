using System.Numerics;
using Checkpoint.Platform.Core;

namespace Checkpoint.Game.Presentation;

/// <summary>Turns its object slowly about the vertical axis (a vehicle shown in a garage).</summary>
public sealed class Turntable : Component
{
    public float DegreesPerSecond = 20f;

    protected override void OnFrame()
        => Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, DegreesPerSecond * Time.FrameDelta * MathF.PI / 180f) * Transform.LocalRotation;
}
