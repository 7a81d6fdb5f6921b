using System.Numerics;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Kits.Tween;

namespace Checkpoint.Platform.Kits.Walking;

/// <summary>
/// First-person motion shared by the walking and the shooting player: turning by the mouse,
/// walking by the movement keys, and turning toward a point as the scenario commands do.
/// </summary>
internal static class LookMath
{
    /// <summary>Turns the body about the up axis and pitches the head by a mouse movement in pixels (right turns right, down looks down).</summary>
    public static void Turn(Transform body, Transform? head, float pitch, Vector2 mouseDelta, float sensitivity, float pitchLimit)
    {
        if (mouseDelta == Vector2.Zero) return;
        var e = body.LocalEulerAngles;
        body.LocalEulerAngles = new Vector3(0, e.Y - mouseDelta.X * sensitivity, 0);
        if (head != null)
            head.LocalEulerAngles = new Vector3(Math.Clamp(pitch - mouseDelta.Y * sensitivity, -pitchLimit, pitchLimit), 0, 0);
    }

    /// <summary>Moves the character body by this frame's movement keys or left stick (the run action runs), along the ground.</summary>
    public static void Walk(InputState input, Transform facing, CharacterBody? body, float walkSpeed, float runSpeed, float dt)
    {
        if (dt <= 0 || body == null) return;
        var move = input.Movement();
        float forward = move.Y, strafe = move.X;
        // Read every frame, also standing: a run toggled on ends when the player stops.
        bool run = input.Running;
        // Standing still the body is still pushed out of what moves into it (a car driving up).
        if (forward == 0 && strafe == 0) { body.Move(Vector3.Zero); return; }
        var fwd = facing.Forward with { Y = 0 };
        var right = facing.Right with { Y = 0 };
        if (fwd.LengthSquared() > 1e-6f) fwd = Vector3.Normalize(fwd);
        if (right.LengthSquared() > 1e-6f) right = Vector3.Normalize(right);
        var dir = fwd * forward + right * strafe;
        if (dir.LengthSquared() > 1) dir = Vector3.Normalize(dir);
        body.Move(dir * (run ? runSpeed : walkSpeed) * dt);
    }

    /// <summary>Heading in degrees (0 along -Z, turning right lowers it) and pitch (positive up) from <paramref name="eye"/> to <paramref name="point"/>.</summary>
    public static (float Yaw, float Pitch) AnglesTo(Vector3 eye, Vector3 point)
    {
        var to = point - eye;
        float yaw = MathF.Atan2(-to.X, -to.Z) * 180f / MathF.PI;
        float flat = MathF.Sqrt(to.X * to.X + to.Z * to.Z);
        return (yaw, MathF.Atan2(to.Y, flat) * 180f / MathF.PI);
    }

    /// <summary>
    /// The mouse movement that turns a view with heading <paramref name="yaw"/> and pitch
    /// <paramref name="pitch"/> toward the point, at most <paramref name="maxTurn"/> degrees a
    /// frame; <paramref name="error"/> is the angle left before the move.
    /// </summary>
    public static Vector2 MouseToward(Vector3 eye, float yaw, float pitch, float sensitivity, Vector3 point, bool pitchToo,
        float maxTurn, out float error)
    {
        var (wantYaw, wantPitch) = AnglesTo(eye, point);
        float yawError = Tweens.DeltaAngle(yaw, wantYaw);
        float pitchError = (pitchToo ? wantPitch : 0f) - pitch;
        float s = sensitivity <= 0 ? 1 : sensitivity;
        error = MathF.Max(MathF.Abs(yawError), pitchToo ? MathF.Abs(pitchError) : 0);
        if (MathF.Abs(yawError) <= 0.05f && MathF.Abs(pitchError) <= 0.05f) return Vector2.Zero;
        return new Vector2(-Math.Clamp(yawError, -maxTurn, maxTurn) / s, -Math.Clamp(pitchError, -maxTurn, maxTurn) / s);
    }
}
