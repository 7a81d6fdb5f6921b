using System.Numerics;
using Checkpoint.Platform.Core;

namespace Checkpoint.Game.Presentation;

/// <summary>Turns a flat shape (a plane facing +Y) to face the camera every frame: a lamp's glow seen from anywhere.</summary>
public sealed class FacesCamera : Component
{
    // A plane's face is its +Y; turned a quarter about X it faces forward, which LookAt aims.
    private static readonly Quaternion FaceForward = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);

    protected override void OnLateFrame()
    {
        var camera = Engine.Rendering.ActiveCamera;
        if (camera == null) return;
        var t = Transform;
        var eye = camera.Transform.Position;
        if (Vector3.DistanceSquared(eye, t.Position) < 1e-6f) return;
        t.LookAt(eye);
        t.Rotation = Quaternion.Concatenate(FaceForward, t.Rotation);
    }
}
