using Checkpoint.Platform.Core;

namespace Checkpoint.Game.Presentation;

/// <summary>
/// A free-fly camera driven by on-screen buttons: one command at a time moves it along its view
/// direction or turns it left or right, every physics step, until another command or stop.
/// </summary>
public sealed class CameraScript : Component
{
    public enum Move { None = 0, Forward = 1, Backward = 2, Left = 3, Right = 4 }

    /// <summary>Travel speed, world units per second.</summary>
    public float speed = 2f;
    /// <summary>Turning speed, degrees per second.</summary>
    public float angularSpeed = 100f;
    /// <summary>Pitch in degrees, fixed after start.</summary>
    public float m_totalXAngleDeg;
    /// <summary>Yaw in degrees; it grows as the camera turns to the left, as rotations about the up axis do.</summary>
    public float m_totalYAngleDeg;
    public Move m_move = Move.None;

    protected override void OnStart()
    {
        var euler = Transform.EulerAngles;
        m_totalXAngleDeg = euler.X;
        m_totalYAngleDeg = euler.Y;
        ApplyRotation();
    }

    protected override void OnPhysicsStep()
    {
        float dt = Time.DeltaTime;
        switch (m_move)
        {
            case Move.Forward: Transform.Position += speed * dt * Transform.Forward; break;
            case Move.Backward: Transform.Position -= speed * dt * Transform.Forward; break;
            case Move.Left: m_totalYAngleDeg += angularSpeed * dt; ApplyRotation(); break;
            case Move.Right: m_totalYAngleDeg -= angularSpeed * dt; ApplyRotation(); break;
        }
    }

    /// <summary>Pitch and yaw, with no roll.</summary>
    private void ApplyRotation()
        => Transform.EulerAngles = new System.Numerics.Vector3(m_totalXAngleDeg, m_totalYAngleDeg, 0);

    public void OnBtnForwDown() => m_move = Move.Forward;
    public void OnBtnBackDown() => m_move = Move.Backward;
    public void OnBtnLeftDown() => m_move = Move.Left;
    public void OnBtnRightDown() => m_move = Move.Right;
    public void BtnStop() => m_move = Move.None;
}
