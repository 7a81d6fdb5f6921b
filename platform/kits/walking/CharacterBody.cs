using System.Numerics;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Physics;

namespace Checkpoint.Platform.Kits.Walking;

/// <summary>
/// The walking player's body: an upright box of <see cref="Radius"/> and <see cref="Height"/>
/// standing on its object's position. <see cref="Move"/> slides it over the ground and pushes it
/// out of every solid collider it would walk into; anything lower than <see cref="StepHeight"/>
/// (kerbs, the ground itself) is stepped over. The body's own box collider (added when missing)
/// and a kinematic physics body make trigger zones see the player.
/// </summary>
public sealed class CharacterBody : Component
{
    public float Radius { get; set; } = 0.3f;
    public float Height { get; set; } = 1.8f;
    public float StepHeight { get; set; } = 0.3f;

    protected internal override void OnCreated()
    {
        var collider = GetComponent<BoxCollider>() ?? Object.AddComponent<BoxCollider>();
        collider.Size = new Vector3(Radius * 2, Height, Radius * 2);
        collider.Center = new Vector3(0, Height / 2, 0);
        var body = GetComponent<Body>() ?? Object.AddComponent<Body>();
        body.IsKinematic = true;
    }

    /// <summary>The box that collides, from the step height up to the head, at a world position.</summary>
    public Obb BoxAt(Vector3 feet)
    {
        float h = MathF.Max(0.05f, Height - StepHeight);
        return new Obb(feet + new Vector3(0, StepHeight + h / 2, 0), new Vector3(Radius, h / 2, Radius),
            Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
    }

    /// <summary>Moves by a horizontal displacement, sliding along what is in the way. Returns how far it got.</summary>
    public Vector3 Move(Vector3 displacement)
    {
        displacement.Y = 0;
        var t = Transform;
        var start = t.Position;
        var pos = start;
        float len = displacement.Length();
        int steps = Math.Max(1, (int)MathF.Ceiling(len / (Radius * 0.8f)));
        var part = displacement / steps;
        for (int i = 0; i < steps; i++)
        {
            pos += part;
            pos += Flat(Engine.Physics.Depenetrate(BoxAt(pos), Object));
        }
        if (len == 0) pos += Flat(Engine.Physics.Depenetrate(BoxAt(pos), Object));
        t.Position = pos;
        return pos - start;
    }

    /// <summary>How far the eyes keep from any surface, m: the walking camera's near plane stays outside at any field of view.</summary>
    public const float EyeMargin = 0.14f;

    /// <summary>
    /// Puts <paramref name="head"/> <paramref name="eyeHeight"/> over the feet, or as near to that
    /// as it can be without looking out of the inside of something: lower when something hangs
    /// over the body, pushed out of what has moved into it (a car driving up, a door swinging
    /// open). The eyes are 0.3 m inside the body's box, so against a wall nothing moves.
    /// </summary>
    public void PlaceEyes(Transform head, float eyeHeight)
    {
        var feet = Transform.Position;
        var chest = feet + Vector3.UnitY * MathF.Min(eyeHeight, (StepHeight + Height) / 2);
        head.Position = CameraClearance.Place(Engine, chest, feet + Vector3.UnitY * eyeHeight, Object, EyeMargin);
    }

    private static Vector3 Flat(Vector3 v) => v with { Y = 0 };
}
