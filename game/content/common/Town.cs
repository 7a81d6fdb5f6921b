using System.Numerics;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Kits;
using Checkpoint.Platform.Physics;
using Checkpoint.Platform.Render;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Content.Common;

/// <summary>
/// Street pieces for the driving levels, all axis-aligned: asphalt roads with centre dashes and
/// kerbed pavements, junctions, buildings with window rows on their street side, trees, street
/// lamps, parked cars, walls and signs. Buildings, trunks, poles, parked cars and walls are solid.
/// </summary>
public static class Town
{
    public static readonly Color Asphalt = new(0.22f, 0.23f, 0.25f);
    public static readonly Color Pavement = new(0.62f, 0.62f, 0.6f);
    public static readonly Color Kerb = new(0.75f, 0.75f, 0.72f);
    public static readonly Color LinePaint = new(0.95f, 0.95f, 0.9f);
    public static readonly Color WindowGlass = new(0.32f, 0.46f, 0.62f);
    public static readonly Color Grass = new(0.33f, 0.52f, 0.27f);

    private const float RoadY = 0.02f, LineY = 0.035f;

    /// <summary>A straight road along X or Z from <paramref name="a"/> to <paramref name="b"/>, with pavements of <paramref name="pavement"/> m.</summary>
    public static void Road(SceneObject parent, string name, Vector3 a, Vector3 b, float width = 10f, float pavement = 3f, bool dashes = true)
    {
        var road = new SceneObject(name, parent);
        bool alongX = MathF.Abs(b.X - a.X) > MathF.Abs(b.Z - a.Z);
        float length = alongX ? MathF.Abs(b.X - a.X) : MathF.Abs(b.Z - a.Z);
        var mid = (a + b) / 2;
        Vector3 Size(float across, float h, float along) => alongX ? new Vector3(along, h, across) : new Vector3(across, h, along);
        Vector3 Side(float offset, float y) => alongX ? new Vector3(mid.X, y, mid.Z + offset) : new Vector3(mid.X + offset, y, mid.Z);

        World.Box(road, "Asphalt", Side(0, RoadY / 2), Size(width, RoadY, length), Asphalt);
        if (dashes)
            for (float s = 1.5f; s < length - 1.5f; s += 6f)
            {
                float along = -length / 2 + s + 1.5f;
                var at = alongX ? new Vector3(mid.X + along, LineY, mid.Z) : new Vector3(mid.X, LineY, mid.Z + along);
                World.Box(road, "Dash", at, Size(0.18f, 0.01f, 3f), LinePaint);
            }
        if (pavement <= 0) return;
        foreach (var side in new[] { -1f, 1f })
        {
            float off = side * (width / 2 + pavement / 2);
            World.Box(road, "Pavement", Side(off, 0.07f), Size(pavement, 0.14f, length), Pavement);
            World.Box(road, "Kerb", Side(side * (width / 2 + 0.1f), 0.09f), Size(0.2f, 0.18f, length), Kerb);
        }
    }

    /// <summary>A square of asphalt where roads meet.</summary>
    public static void Junction(SceneObject parent, string name, Vector3 at, float size)
        => World.Box(parent, name, at with { Y = RoadY / 2 + 0.002f }, new Vector3(size, RoadY, size), Asphalt);

    /// <summary>A paved or grassed area.</summary>
    public static void Area(SceneObject parent, string name, Vector3 center, Vector2 size, Color color, float y = 0.012f)
        => World.Box(parent, name, center with { Y = y / 2 }, new Vector3(size.X, y, size.Y), color);

    /// <summary>
    /// A building standing on <paramref name="center"/> (ground level) with window rows on the
    /// side that faces <paramref name="facing"/> (a unit axis), a door in its middle and a roof ledge.
    /// </summary>
    public static SceneObject Building(SceneObject parent, string name, Vector3 center, Vector3 size, Color wall, Vector3 facing, Color? roof = null, bool door = true)
    {
        var b = World.Box(parent, name, center with { Y = size.Y / 2 }, size, wall, solid: true).Object;
        // Children in the building's space: its own box is scaled by its renderer only, so offsets are in metres.
        World.Box(b, "Roof", new Vector3(0, size.Y / 2 + 0.15f, 0), new Vector3(size.X + 0.4f, 0.3f, size.Z + 0.4f), roof ?? wall.Scale(0.7f));
        bool alongX = MathF.Abs(facing.Z) > 0.5f;
        float facadeWidth = alongX ? size.X : size.Z;
        float depth = alongX ? size.Z : size.X;
        float sign = alongX ? MathF.Sign(facing.Z) : MathF.Sign(facing.X);
        int floors = Math.Max(1, (int)(size.Y / 3f));
        int cols = Math.Max(1, (int)(facadeWidth / 3.2f));
        float colStep = facadeWidth / cols;
        for (int f = 0; f < floors; f++)
        {
            float y = -size.Y / 2 + 1.7f + f * 3f;
            if (y + 0.9f > size.Y / 2) break;
            for (int c = 0; c < cols; c++)
            {
                float along = -facadeWidth / 2 + colStep * (c + 0.5f);
                if (door && f == 0 && MathF.Abs(along) < colStep * 0.6f) continue;
                var at = alongX ? new Vector3(along, y, sign * (depth / 2 + 0.03f)) : new Vector3(sign * (depth / 2 + 0.03f), y, along);
                var winSize = alongX ? new Vector3(colStep * 0.55f, 1.5f, 0.06f) : new Vector3(0.06f, 1.5f, colStep * 0.55f);
                World.Box(b, "Window", at, winSize, WindowGlass);
            }
        }
        if (door)
        {
            var at = alongX ? new Vector3(0, -size.Y / 2 + 1.15f, sign * (depth / 2 + 0.04f)) : new Vector3(sign * (depth / 2 + 0.04f), -size.Y / 2 + 1.15f, 0);
            var doorSize = alongX ? new Vector3(1.6f, 2.3f, 0.08f) : new Vector3(0.08f, 2.3f, 1.6f);
            World.Box(b, "Door", at, doorSize, new Color(0.35f, 0.22f, 0.14f));
        }
        return b;
    }

    public static void Tree(SceneObject parent, Vector3 at, float height = 5f)
    {
        var t = new SceneObject("Tree", parent);
        t.Transform.LocalPosition = at;
        var trunk = World.Shape(t, "Trunk", Shape.Cylinder, new Vector3(0, height * 0.25f, 0), new Vector3(0.35f, height * 0.5f, 0.35f), new Color(0.4f, 0.27f, 0.16f), solid: true);
        trunk.Object.GetComponent<BoxCollider>()!.Size = new Vector3(0.4f, height * 0.5f, 0.4f);
        var crown = World.Shape(t, "Crown", Shape.Sphere, new Vector3(0, height * 0.68f, 0), new Vector3(height * 0.55f, height * 0.6f, height * 0.55f), new Color(0.2f, 0.45f, 0.2f));
        // Cars pass under the leaves; the cameras keep out of them.
        crown.Object.AddComponent<ViewBlocker>().Size = crown.Size;
    }

    public static void StreetLamp(SceneObject parent, Vector3 at, Vector3 armToward)
    {
        var l = new SceneObject("StreetLamp", parent);
        l.Transform.LocalPosition = at;
        World.Shape(l, "Pole", Shape.Cylinder, new Vector3(0, 2.5f, 0), new Vector3(0.16f, 5f, 0.16f), new Color(0.3f, 0.32f, 0.35f), solid: true);
        var arm = armToward * 0.7f;
        World.Box(l, "Arm", new Vector3(arm.X, 4.95f, arm.Z), new Vector3(MathF.Abs(armToward.X) * 1.4f + 0.1f, 0.08f, MathF.Abs(armToward.Z) * 1.4f + 0.1f), new Color(0.3f, 0.32f, 0.35f));
        World.Box(l, "Lamp", new Vector3(arm.X * 2f, 4.85f, arm.Z * 2f), new Vector3(0.5f, 0.14f, 0.5f), new Color(1f, 0.95f, 0.75f)).Emissive = true;
    }

    /// <summary>A parked car (a solid prop) facing along <paramref name="yaw"/>.</summary>
    public static void ParkedCar(SceneObject parent, Vector3 at, float yaw, Color paint)
    {
        var c = new SceneObject("ParkedCar", parent);
        c.Transform.LocalPosition = at;
        c.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        var solid = c.AddComponent<BoxCollider>();
        solid.Center = new Vector3(0, 0.7f, 0);
        solid.Size = new Vector3(1.85f, 1.2f, 4.3f);
        // Parked cars never open: no one sits in them and their doors stay shut.
        Bodywork.Saloon(new SceneObject("Body", c), new Paintwork(paint), 4.3f, 1.85f, Plates[(int)(MathF.Abs(at.X * 7 + at.Z * 3)) % Plates.Length]);
        Bodywork.Wheels(c, 0.82f, -1.35f, 1.35f, 0.34f);
    }

    private static readonly string[] Plates = { "KT 2291", "LM 7730", "RB 0412", "SE 5568", "VA 3019", "HN 8842" };

    /// <summary>A solid wall along X or Z.</summary>
    public static void Wall(SceneObject parent, string name, Vector3 a, Vector3 b, float height, Color color, float thickness = 0.5f)
    {
        bool alongX = MathF.Abs(b.X - a.X) > MathF.Abs(b.Z - a.Z);
        float length = alongX ? MathF.Abs(b.X - a.X) : MathF.Abs(b.Z - a.Z);
        var mid = (a + b) / 2;
        var size = alongX ? new Vector3(length, height, thickness) : new Vector3(thickness, height, length);
        World.Box(parent, name, mid with { Y = height / 2 }, size, color, solid: true);
    }

    /// <summary>A blue road sign on a post: a white symbol made of bars, with an arrow pointing along <paramref name="arrow"/> (or none).</summary>
    public static void Sign(SceneObject parent, string name, Vector3 at, Vector3 facing, Vector3? arrow, bool parkingP = true)
    {
        var s = new SceneObject(name, parent);
        s.Transform.LocalPosition = at;
        s.Transform.LocalRotation = EulerMath.LookRotation(-facing, Vector3.UnitY);
        World.Shape(s, "Post", Shape.Cylinder, new Vector3(0, 1.4f, 0), new Vector3(0.12f, 2.8f, 0.12f), new Color(0.5f, 0.52f, 0.55f), solid: true);
        World.Box(s, "Plate", new Vector3(0, 3.1f, 0), new Vector3(1.6f, 1.0f, 0.06f), new Color(0.1f, 0.33f, 0.8f));
        if (parkingP)
        {
            World.Box(s, "P_Stem", new Vector3(-0.5f, 3.1f, 0.04f), new Vector3(0.1f, 0.7f, 0.02f), Color.White).Emissive = true;
            World.Box(s, "P_Top", new Vector3(-0.38f, 3.4f, 0.04f), new Vector3(0.3f, 0.1f, 0.02f), Color.White).Emissive = true;
            World.Box(s, "P_Mid", new Vector3(-0.38f, 3.15f, 0.04f), new Vector3(0.3f, 0.1f, 0.02f), Color.White).Emissive = true;
            World.Box(s, "P_Side", new Vector3(-0.23f, 3.275f, 0.04f), new Vector3(0.1f, 0.35f, 0.02f), Color.White).Emissive = true;
        }
        if (arrow is { } dir)
        {
            // The arrow in the plate's plane: +X of the sign is its right as seen by a driver facing it.
            float sideways = Vector3.Dot(dir, Vector3.Cross(Vector3.UnitY, facing));
            float sx = sideways >= 0 ? 1f : -1f;
            World.Box(s, "ArrowShaft", new Vector3(0.25f, 3.1f, 0.04f), new Vector3(0.6f, 0.12f, 0.02f), Color.White).Emissive = true;
            var head = World.Box(s, "ArrowHead", new Vector3(0.25f + sx * 0.3f, 3.1f, 0.04f), new Vector3(0.26f, 0.26f, 0.02f), Color.White);
            head.Emissive = true;
            head.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);
        }
    }

    public static void Bench(SceneObject parent, Vector3 at, bool alongX)
    {
        var size = alongX ? new Vector3(1.8f, 0.1f, 0.5f) : new Vector3(0.5f, 0.1f, 1.8f);
        World.Box(parent, "Bench", at with { Y = 0.45f }, size, new Color(0.5f, 0.32f, 0.18f), solid: true);
    }

    /// <summary>A traffic cone.</summary>
    public static void Cone(SceneObject parent, Vector3 at)
    {
        World.Shape(parent, "Cone", Shape.Cone, at with { Y = 0.35f }, new Vector3(0.4f, 0.7f, 0.4f), new Color(1f, 0.45f, 0.05f));
        World.Box(parent, "ConeBase", at with { Y = 0.03f }, new Vector3(0.5f, 0.06f, 0.5f), new Color(0.15f, 0.15f, 0.15f));
    }

    /// <summary>Footprints along the points (their heights are the ground under them), every 0.8 m, left and right in turn.</summary>
    public static SceneObject Footprints(SceneObject parent, string name, params Vector3[] points)
    {
        var trail = new SceneObject(name, parent);
        bool left = true;
        for (int i = 0; i + 1 < points.Length; i++)
        {
            var a = points[i]; var b = points[i + 1];
            var d = (b - a) with { Y = 0 };
            float len = d.Length();
            if (len < 0.01f) continue;
            var dir = d / len;
            var side = new Vector3(-dir.Z, 0, dir.X);
            var rot = EulerMath.LookRotation(dir, Vector3.UnitY);
            for (float s = 0.4f; s < len; s += 0.8f)
            {
                var at = a + dir * s + side * (left ? -0.14f : 0.14f);
                var print = World.Box(trail, "Footprint", at with { Y = a.Y + (b.Y - a.Y) * (s / len) + 0.012f }, new Vector3(0.16f, 0.01f, 0.3f), new Color(1f, 0.85f, 0.2f));
                print.Emissive = true;
                print.Transform.LocalRotation = rot;
                left = !left;
            }
        }
        return trail;
    }
}
