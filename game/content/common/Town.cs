using System.Numerics;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Kits;
using Checkpoint.Platform.Physics;
using Checkpoint.Platform.Render;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Content.Common;

/// <summary>
/// Street pieces for the driving levels, all axis-aligned: asphalt roads with centre dashes and
/// kerbed, paved pavements, junctions, buildings with windows, doors, shop fronts and roofs, trees,
/// street lamps, parked cars, walls and signs (surfaces from <see cref="SurfaceSet"/>). Buildings, trunks, poles, parked cars and walls are solid.
/// </summary>
public static class Town
{
    public static readonly Color Asphalt = new(0.22f, 0.23f, 0.25f);
    public static readonly Color Pavement = new(0.62f, 0.62f, 0.6f);
    public static readonly Color Kerb = new(0.75f, 0.75f, 0.72f);
    public static readonly Color LinePaint = new(0.95f, 0.95f, 0.9f);
    public static readonly Color Grass = new(0.33f, 0.52f, 0.27f);

    private const float RoadY = 0.02f, LineY = 0.035f;

    /// <summary>
    /// A straight road along X or Z from <paramref name="a"/> to <paramref name="b"/>, with pavements
    /// of <paramref name="pavement"/> m behind kerbs: asphalt with its wheel tracks along the road,
    /// paving slabs and kerb stones, each laid in tiles.
    /// </summary>
    public static void Road(SceneObject parent, string name, Vector3 a, Vector3 b, float width = 10f, float pavement = 3f, bool dashes = true)
    {
        var road = new SceneObject(name, parent);
        bool alongX = MathF.Abs(b.X - a.X) > MathF.Abs(b.Z - a.Z);
        float length = alongX ? MathF.Abs(b.X - a.X) : MathF.Abs(b.Z - a.Z);
        var mid = (a + b) / 2;
        Vector3 Size(float across, float h, float along) => alongX ? new Vector3(along, h, across) : new Vector3(across, h, along);
        Vector3 Side(float offset, float y) => alongX ? new Vector3(mid.X, y, mid.Z + offset) : new Vector3(mid.X + offset, y, mid.Z);

        World.Box(road, "Asphalt", Side(0, RoadY / 2), Size(width, RoadY, length), Color.White)
            .Tiled(alongX ? SurfaceSet.RoadAlongX : SurfaceSet.RoadAlongZ, SurfaceSet.RoadTile(width, alongX));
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
            World.Box(road, "Pavement", Side(off, 0.07f), Size(pavement, 0.14f, length), Color.White).Tiled(SurfaceSet.Paving, SurfaceSet.PavingTile);
            World.Box(road, "Kerb", Side(side * (width / 2 + 0.1f), 0.09f), Size(0.2f, 0.18f, length), Color.White).Tiled(SurfaceSet.Kerb, SurfaceSet.KerbTile);
        }
    }

    /// <summary>A square of asphalt where roads meet.</summary>
    public static void Junction(SceneObject parent, string name, Vector3 at, float size)
        => World.Box(parent, name, at with { Y = RoadY / 2 + 0.002f }, new Vector3(size, RoadY, size), Color.White).Tiled(SurfaceSet.Asphalt, SurfaceSet.AsphaltTile);

    /// <summary>A paved or grassed area, in a plain colour or with <paramref name="picture"/> laid in tiles of <paramref name="tile"/> metres (tinted by the colour).</summary>
    public static ShapeRenderer Area(SceneObject parent, string name, Vector3 center, Vector2 size, Color color, float y = 0.012f, Picture? picture = null, Vector2 tile = default)
    {
        var area = World.Box(parent, name, center with { Y = y / 2 }, new Vector3(size.X, y, size.Y), color);
        return picture == null ? area : area.Tiled(picture, tile);
    }

    /// <summary>
    /// A building standing on <paramref name="center"/> (ground level), its front toward
    /// <paramref name="facing"/> (a unit axis): walls of windows laid bay by bay and floor by floor in
    /// one of the town's facade styles (chosen from the name and place, so each building keeps its
    /// look), a door in the middle of the front, and a flat gravel roof or, with
    /// <paramref name="pitched"/>, a tiled roof with its ridge along the front. A <paramref name="shop"/>
    /// name puts a shop front along the ground floor with the name over it.
    /// </summary>
    public static SceneObject Building(SceneObject parent, string name, Vector3 center, Vector3 size, Color wall, Vector3 facing, Color? roof = null,
        bool door = true, string? shop = null, bool pitched = false)
    {
        var body = World.Box(parent, name, center with { Y = size.Y / 2 }, size, wall, solid: true);
        var b = body.Object;
        int look = Look(name, center);
        bool frontAlongX = MathF.Abs(facing.Z) > 0.5f;
        float frontWidth = frontAlongX ? size.X : size.Z, depth = frontAlongX ? size.Z : size.X;
        float sign = frontAlongX ? MathF.Sign(facing.Z) : MathF.Sign(facing.X);
        int floors = Math.Max(1, (int)MathF.Round(size.Y / 3.2f));
        float floorHeight = size.Y / floors;
        // A facade picture holds two bays by two floors; whole bays and floors still fall on the edges.
        body.Tiled(SurfaceSet.Facades[look % SurfaceSet.Facades.Length], new Vector2(BayWidth(frontWidth, depth), floorHeight) * Surfaces.FacadeCells);
        // The front wall is drawn set back into the building's solid, so the door, shop front and name
        // board standing out of it stay inside the solid too (a camera kept off solids never enters them).
        float recess = door || shop != null ? 0.2f : 0f;
        body.Size -= (frontAlongX ? Vector3.UnitZ : Vector3.UnitX) * recess;
        body.Center = -facing * (recess / 2);

        // Children in the building's space: its own box is scaled by its renderer only, so offsets are in metres.
        float groundY = -size.Y / 2;
        Vector3 OnFront(float along, float y, float proud) => frontAlongX ? new Vector3(along, y, sign * (depth / 2 - recess + proud)) : new Vector3(sign * (depth / 2 - recess + proud), y, along);
        Vector3 FrontSize(float along, float h, float thick) => frontAlongX ? new Vector3(along, h, thick) : new Vector3(thick, h, along);
        float facingYaw = frontAlongX ? (sign > 0 ? 0f : 180f) : (sign > 0 ? 90f : -90f);
        if (shop != null)
        {
            int bays = Math.Max(1, (int)MathF.Round(frontWidth / 3.4f));
            var accent = ShopPaints[look % ShopPaints.Length];
            // The paint tints the whole front, glass too: a light shade of it keeps the windows clear.
            World.Box(b, "ShopFront", OnFront(0, groundY + floorHeight / 2, 0.06f), FrontSize(frontWidth, floorHeight, 0.12f), Color.Lerp(Color.White, accent, 0.55f))
                .Tiled(SurfaceSet.ShopFront, new Vector2(frontWidth / bays, floorHeight));
            // The name board, 0.5 m high, its picture 64 pixels a metre so the letters keep their shape.
            float boardWidth = MathF.Min(frontWidth - 1f, 0.42f * shop.Length + 1.2f);
            var board = PictureText.Sign($"shop {shop}", shop.ToUpperInvariant(), (int)(boardWidth * 64f), 32, accent, Color.White);
            // On the fascia, the top fifth of the ground floor.
            World.Sign(b, "ShopSign", OnFront(0, groundY + floorHeight * 0.9f, 0.13f), boardWidth, MathF.Min(0.5f, floorHeight * 0.16f), facingYaw, board);
        }
        if (door)
            World.Box(b, "Door", OnFront(0, groundY + 1.15f, shop != null ? 0.14f : 0.05f), FrontSize(1.4f, 2.3f, 0.1f), DoorPaints[(look / 3) % DoorPaints.Length])
                .Tiled(SurfaceSet.Door, Vector2.Zero);

        var roofColour = roof ?? wall.Scale(0.7f);
        if (!pitched)
        {
            World.Box(b, "Roof", new Vector3(0, size.Y / 2 + 0.15f, 0), new Vector3(size.X + 0.4f, 0.3f, size.Z + 0.4f), roofColour)
                .Tiled(SurfaceSet.RoofGravel, SurfaceSet.RoofGravelTile);
        }
        else
        {
            // A box turned 45 degrees about the ridge: its upper half is the roof, its lower half lies inside
            // the walls (no eaves: nothing of it stands out beyond the building's solid below the roof line).
            float side = depth / MathF.Sqrt(2f);
            var ridge = new SceneObject("Roof", b);
            ridge.Transform.LocalPosition = new Vector3(0, size.Y / 2, 0);
            ridge.Transform.LocalRotation = Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4),
                Quaternion.CreateFromAxisAngle(Vector3.UnitY, frontAlongX ? 0f : MathF.PI / 2));
            var tiles = ridge.AddComponent<ShapeRenderer>();
            tiles.Size = new Vector3(frontWidth, side, side);
            tiles.Color = roofColour;
            tiles.Tiled(SurfaceSet.RoofTiles, SurfaceSet.RoofTilesTile);
        }
        return b;
    }

    private static readonly Color[] ShopPaints =
    {
        Color.Hex("#2E5E4E"), Color.Hex("#7A2E2E"), Color.Hex("#2E4A7A"), Color.Hex("#6B5A2E"), Color.Hex("#4A4A52"),
    };

    private static readonly Color[] DoorPaints = { Color.Hex("#5A3B26"), Color.Hex("#2F4F6F"), Color.Hex("#3F5F3A"), Color.Hex("#6E2A2A") };

    /// <summary>A building's look, the same every time it is built: from its name and where it stands.</summary>
    private static int Look(string name, Vector3 at)
    {
        uint h = 2166136261;
        foreach (char c in name) h = (h ^ c) * 16777619;
        h = (h ^ (uint)(int)MathF.Round(at.X)) * 16777619;
        h = (h ^ (uint)(int)MathF.Round(at.Z)) * 16777619;
        return (int)(h % 997);
    }

    /// <summary>
    /// The width of a bay of windows: the front holds a whole number of them, and of the widths from
    /// 2.8 to 4 m the one that also leaves the least of a cut window at the end of the sides.
    /// </summary>
    internal static float BayWidth(float front, float side)
    {
        float best = front, bestCut = float.MaxValue;
        for (int n = Math.Max(1, (int)(front / 4f)); n <= Math.Max(1, (int)(front / 2.8f)); n++)
        {
            float w = front / n, rest = side / w - MathF.Floor(side / w);
            float cut = MathF.Min(rest, 1f - rest);
            if (cut < bestCut - 1e-4f) { best = w; bestCut = cut; }
        }
        return best;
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
        var steel = new Color(0.3f, 0.32f, 0.35f);
        World.Shape(l, "Pole", Shape.Cylinder, new Vector3(0, 2.5f, 0), new Vector3(0.16f, 5f, 0.16f), steel, solid: true);
        World.Box(l, "Plinth", new Vector3(0, 0.2f, 0), new Vector3(0.3f, 0.4f, 0.3f), steel.Scale(0.85f));
        var arm = armToward * 0.7f;
        World.Box(l, "Arm", new Vector3(arm.X, 4.95f, arm.Z), new Vector3(MathF.Abs(armToward.X) * 1.4f + 0.1f, 0.08f, MathF.Abs(armToward.Z) * 1.4f + 0.1f), steel);
        Lamps.Street(l, LampHead(l, "Lamp", new Vector3(0, 4.91f, 0) + armToward * 1.25f, armToward, steel));
    }

    /// <summary>
    /// A street lamp's head hung at the end of its arm: a housing <see cref="LampHeadLength"/> long
    /// whose top tapers from the arm down to its tip (a wedge, its thick end toward the pole), with
    /// the flat lens under it that glows after dark. <paramref name="underArm"/> is the middle of the
    /// housing's underside, <paramref name="outward"/> the way the arm points. Returns the lens.
    /// </summary>
    public static ShapeRenderer LampHead(SceneObject lamp, string lensName, Vector3 underArm, Vector3 outward, Color housing)
    {
        // The wedge's upright back faces +Z: turned so it faces the pole.
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-outward.X, -outward.Z));
        var shell = World.Shape(lamp, "LampHousing", Shape.Wedge, underArm + new Vector3(0, 0.07f, 0), new Vector3(0.32f, 0.14f, LampHeadLength), housing);
        shell.Transform.LocalRotation = turn;
        // The lens sits a little toward the pole, where the housing is deep enough over it.
        var lens = World.Box(lamp, lensName, underArm - new Vector3(0, 0.02f, 0) - outward * 0.05f, new Vector3(0.26f, 0.04f, 0.46f), Lamps.Bulb);
        lens.Transform.LocalRotation = turn;
        return lens;
    }

    /// <summary>How long a street lamp's head is from the arm to its tip.</summary>
    public const float LampHeadLength = 0.66f;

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
        Bodywork.Saloon(new SceneObject("Body", c), new Paintwork(paint), 4.3f, 1.85f, Plates[(int)(MathF.Abs(at.X * 7 + at.Z * 3)) % Plates.Length],
            axleZ: 1.35f, wheelRadius: 0.34f);
        Bodywork.Wheels(c, 0.82f, -1.35f, 1.35f, 0.34f);
    }

    private static readonly string[] Plates = { "KT 2291", "LM 7730", "RB 0412", "SE 5568", "VA 3019", "HN 8842" };

    /// <summary>A solid wall along X or Z, of blocks in <paramref name="color"/> (tile the shape it gives back for another surface).</summary>
    public static ShapeRenderer Wall(SceneObject parent, string name, Vector3 a, Vector3 b, float height, Color color, float thickness = 0.5f)
    {
        bool alongX = MathF.Abs(b.X - a.X) > MathF.Abs(b.Z - a.Z);
        float length = alongX ? MathF.Abs(b.X - a.X) : MathF.Abs(b.Z - a.Z);
        var mid = (a + b) / 2;
        var size = alongX ? new Vector3(length, height, thickness) : new Vector3(thickness, height, length);
        return World.Box(parent, name, mid with { Y = height / 2 }, size, color, solid: true).Tiled(SurfaceSet.Blocks, SurfaceSet.BlocksTile);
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

    /// <summary>
    /// A park bench along X or Z: a wooden seat on two dark steel frames, its back rest on the side
    /// away from the street's middle (the side of <paramref name="at"/> away from the origin).
    /// </summary>
    public static void Bench(SceneObject parent, Vector3 at, bool alongX)
    {
        var wood = new Color(0.5f, 0.32f, 0.18f);
        var steel = new Color(0.2f, 0.21f, 0.23f);
        Vector3 Across(float along, float y, float across) => at + (alongX ? new Vector3(along, y, across) : new Vector3(across, y, along));
        Vector3 Sized(float along, float y, float across) => alongX ? new Vector3(along, y, across) : new Vector3(across, y, along);
        float back = MathF.Sign(alongX ? at.Z : at.X) is var s && s != 0 ? s : 1f;
        World.Box(parent, "Bench", at with { Y = 0.45f }, Sized(1.8f, 0.1f, 0.5f), wood, solid: true);
        World.Box(parent, "BenchBack", Across(0, 0.78f, back * 0.24f), Sized(1.8f, 0.36f, 0.05f), wood.Scale(0.92f));
        foreach (float end in new[] { -0.75f, 0.75f })
            World.Box(parent, "BenchFrame", Across(end, 0.33f, 0.04f * back), Sized(0.06f, 0.66f, 0.46f), steel);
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
