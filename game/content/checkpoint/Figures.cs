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
