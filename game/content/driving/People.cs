using System.Numerics;
using Checkpoint.Platform;

namespace Checkpoint.Game.Content;

/// <summary>People made of capsules and spheres: officers, prisoners, guards. Their feet are at the origin.</summary>
public static class People
{
    public static readonly Color Skin = new(0.86f, 0.68f, 0.55f);
    public static readonly Color Uniform = new(0.1f, 0.16f, 0.34f);
    public static readonly Color PrisonOrange = new(0.95f, 0.45f, 0.1f);
    public static readonly Color GuardGrey = new(0.32f, 0.34f, 0.3f);

    /// <summary>A standing figure 1.8 m tall facing -Z.</summary>
    public static SceneObject Standing(SceneObject? parent, string name, Vector3 at, Color clothes, Color? cap = null, float yaw = 0)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = at;
        o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        World.Shape(o, "Legs", Shape.Capsule, new Vector3(0, 0.45f, 0), new Vector3(0.34f, 0.45f, 0.26f), clothes.Scale(0.7f));
        World.Shape(o, "Torso", Shape.Capsule, new Vector3(0, 1.15f, 0), new Vector3(0.46f, 0.36f, 0.3f), clothes);
        World.Shape(o, "Head", Shape.Sphere, new Vector3(0, 1.62f, 0), new Vector3(0.26f, 0.28f, 0.26f), Skin);
        if (cap is { } c) World.Shape(o, "Cap", Shape.Cylinder, new Vector3(0, 1.76f, -0.02f), new Vector3(0.28f, 0.08f, 0.3f), c);
        return o;
    }

    public static SceneObject Officer(SceneObject? parent, string name, Vector3 at, float yaw = 0)
        => Standing(parent, name, at, Uniform, new Color(0.05f, 0.07f, 0.15f), yaw);

    public static SceneObject Prisoner(SceneObject? parent, string name, Vector3 at, float yaw = 0)
        => Standing(parent, name, at, PrisonOrange, null, yaw);

    /// <summary>A seated figure (torso and head only, as seen through a window).</summary>
    public static SceneObject Seated(SceneObject parent, string name, Vector3 at, Color clothes, Color? cap = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = at;
        World.Shape(o, "Torso", Shape.Capsule, new Vector3(0, 0.45f, 0), new Vector3(0.44f, 0.32f, 0.3f), clothes);
        World.Shape(o, "Head", Shape.Sphere, new Vector3(0, 0.9f, 0), new Vector3(0.25f, 0.27f, 0.25f), Skin);
        if (cap is { } c) World.Shape(o, "Cap", Shape.Cylinder, new Vector3(0, 1.03f, -0.02f), new Vector3(0.27f, 0.08f, 0.29f), c);
        return o;
    }

    public static SceneObject SeatedOfficer(SceneObject parent, string name, Vector3 at)
        => Seated(parent, name, at, Uniform, new Color(0.05f, 0.07f, 0.15f));
}
