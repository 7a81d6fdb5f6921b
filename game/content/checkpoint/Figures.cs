using System.Numerics;
using Checkpoint.Platform;

namespace Checkpoint.Game.Content;

/// <summary>How one driver looks, by driver number: the same on the seat, in the photograph and on foot.</summary>
public readonly record struct DriverLook(Color Skin, Color Hair, Color Shirt, Color Trousers, bool Beard, bool Cap);

/// <summary>People made of primitives, and their passport photographs.</summary>
public static class Figures
{
    private static readonly Color[] Skins =
    {
        Color.Hex("#E8B98F"), Color.Hex("#8D5A3B"), Color.Hex("#C68E62"), Color.Hex("#F1CFAE"),
        Color.Hex("#6B4330"), Color.Hex("#D9A479"), Color.Hex("#B07850"), Color.Hex("#EFC39C"),
    };
    private static readonly Color[] Hairs =
    {
        Color.Hex("#2B1B10"), Color.Hex("#111111"), Color.Hex("#6B4423"), Color.Hex("#C9A25A"),
        Color.Hex("#1C1C1C"), Color.Hex("#8A8A8A"), Color.Hex("#3A2414"), Color.Hex("#A0522D"),
    };
    private static readonly Color[] Shirts =
    {
        Color.Hex("#2F6FB0"), Color.Hex("#B03A2E"), Color.Hex("#3C8D4F"), Color.Hex("#E0A526"),
        Color.Hex("#6A4C93"), Color.Hex("#E8E8E8"), Color.Hex("#1F7A8C"), Color.Hex("#D35400"),
    };
    private static readonly Color[] Trousers =
    {
        Color.Hex("#27324A"), Color.Hex("#3B3B3B"), Color.Hex("#5A4632"), Color.Hex("#1E2A38"),
    };

    public static DriverLook Look(int driverNo)
    {
        int n = Math.Abs(driverNo);
        return new DriverLook(Skins[n % Skins.Length], Hairs[(n * 3 + 1) % Hairs.Length], Shirts[n % Shirts.Length],
            Trousers[n % Trousers.Length], Beard: n % 3 == 1, Cap: n % 4 == 2);
    }

    /// <summary>A driver sitting in a car: torso, arms on the wheel and head (the legs are hidden by the car).</summary>
    public static SceneObject SeatedDriver(SceneObject parent, DriverLook look, Vector3 at)
    {
        var root = new SceneObject("Driver", parent);
        root.Transform.LocalPosition = at;
        World.Box(root, "Torso", new Vector3(0, 0.3f, 0), new Vector3(0.42f, 0.55f, 0.26f), look.Shirt);
        World.Box(root, "ArmL", new Vector3(-0.2f, 0.3f, -0.2f), new Vector3(0.11f, 0.11f, 0.42f), look.Shirt);
        World.Box(root, "ArmR", new Vector3(0.2f, 0.3f, -0.2f), new Vector3(0.11f, 0.11f, 0.42f), look.Shirt);
        Head(root, look, new Vector3(0, 0.75f, 0));
        return root;
    }

    /// <summary>A standing figure whose feet are at its object's origin.</summary>
    public static SceneObject Standing(SceneObject parent, string name, DriverLook look, Vector3 at)
    {
        var root = new SceneObject(name, parent);
        root.Transform.LocalPosition = at;
        World.Box(root, "LegL", new Vector3(-0.1f, 0.45f, 0), new Vector3(0.16f, 0.9f, 0.2f), look.Trousers);
        World.Box(root, "LegR", new Vector3(0.1f, 0.45f, 0), new Vector3(0.16f, 0.9f, 0.2f), look.Trousers);
        World.Box(root, "Torso", new Vector3(0, 1.2f, 0), new Vector3(0.44f, 0.62f, 0.26f), look.Shirt);
        World.Box(root, "ArmL", new Vector3(-0.29f, 1.17f, 0), new Vector3(0.12f, 0.6f, 0.14f), look.Shirt);
        World.Box(root, "ArmR", new Vector3(0.29f, 1.17f, 0), new Vector3(0.12f, 0.6f, 0.14f), look.Shirt);
        Head(root, look, new Vector3(0, 1.68f, 0));
        return root;
    }

    /// <summary>A figure with jointed legs and arms, ready for <see cref="Gait"/>: the limbs swing from the hips and shoulders.</summary>
    public sealed record Rig(SceneObject Root, Transform Body, Transform HipL, Transform HipR, Transform ShoulderL, Transform ShoulderR);

    /// <summary>A standing figure whose feet are at its object's origin, with joints to walk, run, fall and be led away in handcuffs.</summary>
    public static Rig Person(SceneObject parent, string name, DriverLook look, Vector3 at)
    {
        var root = new SceneObject(name, parent);
        root.Transform.LocalPosition = at;
        return PersonOn(root, look);
    }

    /// <summary>The jointed body of <see cref="Person"/> built under an existing object (after any children it already has).</summary>
    public static Rig PersonOn(SceneObject root, DriverLook look)
    {
        var body = new SceneObject("Body", root);
        var shoe = Color.Hex("#1E1B18");
        Transform Limb(string n, Vector3 joint, Vector3 size, Color color, bool foot)
        {
            var j = new SceneObject(n, body);
            j.Transform.LocalPosition = joint;
            World.Box(j, "Limb", new Vector3(0, -size.Y / 2, 0), size, color);
            if (foot) World.Box(j, "Shoe", new Vector3(0, -size.Y + 0.04f, -0.05f), new Vector3(size.X + 0.02f, 0.08f, 0.28f), shoe);
            else World.Box(j, "Hand", new Vector3(0, -size.Y - 0.04f, 0), new Vector3(0.1f, 0.1f, 0.1f), look.Skin);
            return j.Transform;
        }
        var hipL = Limb("HipL", new Vector3(-0.1f, 0.9f, 0), new Vector3(0.16f, 0.86f, 0.2f), look.Trousers, true);
        var hipR = Limb("HipR", new Vector3(0.1f, 0.9f, 0), new Vector3(0.16f, 0.86f, 0.2f), look.Trousers, true);
        World.Box(body, "Torso", new Vector3(0, 1.2f, 0), new Vector3(0.44f, 0.62f, 0.26f), look.Shirt);
        var shoulderL = Limb("ShoulderL", new Vector3(-0.29f, 1.47f, 0), new Vector3(0.12f, 0.56f, 0.14f), look.Shirt, false);
        var shoulderR = Limb("ShoulderR", new Vector3(0.29f, 1.47f, 0), new Vector3(0.12f, 0.56f, 0.14f), look.Shirt, false);
        Head(body, look, new Vector3(0, 1.68f, 0));
        return new Rig(root, body.Transform, hipL, hipR, shoulderL, shoulderR);
    }

    /// <summary>
    /// An animator for a rig: "idle", "walk", "run" (looping), "dead" (falls on its face and
    /// stays), "cuffed" (hands behind the back) and "cuffedwalk". Starts in <paramref name="first"/>.
    /// </summary>
    public static Animator Gait(Rig rig, string first = "idle")
    {
        var anim = rig.Root.AddComponent<Animator>();
        void Pose(float legs, float arms, float lean, float armsBack = 0f, float fall = 0f)
        {
            rig.HipL.LocalEulerAngles = new Vector3(legs, 0, 0);
            rig.HipR.LocalEulerAngles = new Vector3(-legs, 0, 0);
            // Hands behind the back: the arms swing back (+Z) and in toward the spine.
            rig.ShoulderL.LocalEulerAngles = new Vector3(-arms - armsBack, 0, armsBack > 0 ? 10 : 0);
            rig.ShoulderR.LocalEulerAngles = new Vector3(arms - armsBack, 0, armsBack > 0 ? -10 : 0);
            rig.Body.LocalEulerAngles = new Vector3(-lean - fall, 0, 0);
        }
        float Swing(float t) => MathF.Sin(t * MathF.PI * 2f);
        anim.AddState("idle", 3f, t => Pose(0, 3 * Swing(t), 0), loop: true);
        anim.AddState("walk", 0.9f, t => Pose(24 * Swing(t), 20 * Swing(t), 2), loop: true);
        anim.AddState("run", 0.5f, t => Pose(46 * Swing(t), 55 * Swing(t), 12), loop: true);
        anim.AddState("dead", 0.6f, t => Pose(0, -20 * t, 0, fall: 90f * t * t));
        anim.AddState("cuffed", 2f, t => Pose(0, 0, 4, armsBack: 28f + Swing(t)), loop: true);
        anim.AddState("cuffedwalk", 0.9f, t => Pose(20 * Swing(t), 0, 6, armsBack: 28f), loop: true);
        anim.DefaultState = first;
        return anim;
    }

    /// <summary>A pistol held in the right hand of a rig (hidden until the scene shows it).</summary>
    public static SceneObject Pistol(SceneObject parent, string name, Vector3 at, bool glow)
    {
        var gun = new SceneObject(name, parent);
        gun.Transform.LocalPosition = at;
        var metal = glow ? new Color(1f, 0.15f, 0.1f) : Color.Hex("#151515");
        var slide = World.Box(gun, "Slide", new Vector3(0, 0.03f, -0.06f), new Vector3(0.05f, 0.06f, 0.22f), metal);
        var grip = World.Box(gun, "Grip", new Vector3(0, -0.05f, 0.02f), new Vector3(0.045f, 0.12f, 0.06f), metal);
        slide.Emissive = glow;
        grip.Emissive = glow;
        return gun;
    }

    /// <summary>How a police officer looks in the cut-scenes.</summary>
    public static DriverLook Officer(int n) => new(Skins[(n * 5 + 2) % Skins.Length], Hairs[n % Hairs.Length],
        Color.Hex("#1F3F7A"), Color.Hex("#16213A"), Beard: false, Cap: true);

    private static void Head(SceneObject root, DriverLook look, Vector3 at)
    {
        var head = new SceneObject("Head", root);
        head.Transform.LocalPosition = at;
        World.Shape(head, "Face", Shape.Sphere, Vector3.Zero, new Vector3(0.26f, 0.3f, 0.27f), look.Skin);
        World.Shape(head, "Hair", Shape.Sphere, new Vector3(0, 0.07f, 0.02f), new Vector3(0.28f, 0.2f, 0.28f), look.Hair);
        World.Box(head, "EyeL", new Vector3(-0.06f, 0.02f, -0.13f), new Vector3(0.04f, 0.03f, 0.02f), Color.Hex("#1A1A1A"));
        World.Box(head, "EyeR", new Vector3(0.06f, 0.02f, -0.13f), new Vector3(0.04f, 0.03f, 0.02f), Color.Hex("#1A1A1A"));
        if (look.Beard)
            World.Shape(head, "Beard", Shape.Sphere, new Vector3(0, -0.09f, -0.05f), new Vector3(0.22f, 0.14f, 0.2f), look.Hair);
        if (look.Cap)
        {
            World.Shape(head, "Cap", Shape.Cylinder, new Vector3(0, 0.12f, 0), new Vector3(0.29f, 0.1f, 0.29f), look.Shirt.Scale(0.7f));
            World.Box(head, "Peak", new Vector3(0, 0.09f, -0.17f), new Vector3(0.22f, 0.02f, 0.12f), look.Shirt.Scale(0.7f));
        }
    }

    /// <summary>The passport photograph of a driver: head and shoulders on a pale background.</summary>
    public static Picture Photo(int driverNo)
    {
        var look = Look(driverNo);
        var pic = new Picture($"driver photo {driverNo}", 96, 120);
        var background = Color.Hex("#CFE0EC");
        return pic.Paint((x, y) =>
        {
            float fx = (x - 0.5f) / 0.24f, fy = (y - 0.42f) / 0.27f;
            bool face = fx * fx + fy * fy <= 1f;
            float hx = (x - 0.5f) / 0.27f, hy = (y - 0.3f) / 0.2f;
            bool hair = hx * hx + hy * hy <= 1f && y < 0.33f;
            float sx = (x - 0.5f) / 0.46f, sy = (y - 1.02f) / 0.32f;
            bool shoulders = sx * sx + sy * sy <= 1f;
            bool eye = MathF.Abs(y - 0.42f) < 0.025f && (MathF.Abs(x - 0.41f) < 0.03f || MathF.Abs(x - 0.59f) < 0.03f);
            bool mouth = MathF.Abs(y - 0.56f) < 0.014f && MathF.Abs(x - 0.5f) < 0.07f;
            bool beard = look.Beard && face && y > 0.52f;
            bool cap = look.Cap && y < 0.24f && y > 0.12f && MathF.Abs(x - 0.5f) < 0.3f;
            if (cap) return look.Shirt.Scale(0.7f);
            if (eye) return Color.Hex("#1A1A1A");
            if (mouth) return Color.Hex("#7A3B32");
            if (beard || hair) return look.Hair;
            if (face) return look.Skin;
            if (shoulders) return look.Shirt;
            return background;
        });
    }
}
