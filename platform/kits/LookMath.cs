using System.Numerics;

namespace Checkpoint.Platform;

/// <summary>Turning a first-person view toward a point with the mouse, as the scenario commands do.</summary>
internal static class LookMath
{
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
