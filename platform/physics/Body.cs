using System.Numerics;
using Checkpoint.Platform.Core;

namespace Checkpoint.Platform.Physics;

/// <summary>
/// A physics body: moves its object by its velocity each physics step (unless kinematic), slowed
/// by linear drag; its solid colliders are pushed out of other solid colliders. Bodies are what
/// trigger zones report.
/// </summary>
public class Body : Component
{
    public Vector3 Velocity { get; set; }
    /// <summary>Yaw rate in degrees per second about the world up axis.</summary>
    public float YawRate { get; set; }
    public bool IsKinematic { get; set; }
    public float LinearDrag { get; set; }
    public bool UseGravity { get; set; }
    /// <summary>Keeps the body on the ground plane y = <see cref="GroundHeight"/> when gravity is on.</summary>
    public float GroundHeight { get; set; }
    public bool Grounded { get; internal set; }
    internal int Slot = -1;
    /// <summary>Colliders on this body's object and below it, in world order (rebuilt every physics step).</summary>
    internal readonly List<BoxCollider> Owned = new(8);

    protected internal override void OnEnabled() => Engine.Physics.Add(this);
    protected internal override void OnDisabled() => Engine.Physics.Remove(this);
}

public readonly record struct RayHit(BoxCollider Collider, Vector3 Point, float Distance)
{
    public SceneObject Object => Collider.Object;
    public Transform Transform => Collider.Transform;
    /// <summary>The outward normal of the struck face.</summary>
    public Vector3 Normal => Collider.WorldBox.FaceNormal(Point);
}
