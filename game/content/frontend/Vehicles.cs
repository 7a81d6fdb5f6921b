using System.Numerics;
using Checkpoint.Platform;

namespace Checkpoint.Game.Content;

/// <summary>The front end's show vehicles and props, made of primitives: patrol car, police van, barrier.</summary>
public static class Vehicles
{
    private static readonly Color Glass = new(0.12f, 0.16f, 0.22f);
    private static readonly Color Tyre = new(0.08f, 0.08f, 0.09f);
    private static readonly Color Rim = new(0.7f, 0.72f, 0.75f);

    /// <param name="livery">the paint scheme (body and trim); the standard white with blue trim when none is given</param>
    public static SceneObject PatrolCar(SceneObject? parent, string name, Vector3 position, float yaw, Livery? livery = null)
    {
        var car = Root(parent, name, position, yaw);
        var body = livery?.Body ?? new Color(0.95f, 0.96f, 0.98f);
        var dark = livery?.Trim ?? new Color(0.1f, 0.12f, 0.2f);
        World.Box(car, "Body", new Vector3(0, 0.62f, 0), new Vector3(1.9f, 0.6f, 4.4f), body);
        World.Box(car, "DoorStripe", new Vector3(0, 0.6f, 0.1f), new Vector3(1.92f, 0.22f, 2.2f), dark);
        World.Box(car, "Cabin", new Vector3(0, 1.2f, 0.25f), new Vector3(1.7f, 0.56f, 2.2f), body);
        World.Box(car, "Windows", new Vector3(0, 1.2f, 0.25f), new Vector3(1.72f, 0.4f, 2.0f), Glass);
        World.Box(car, "Bumper", new Vector3(0, 0.42f, -2.22f), new Vector3(1.92f, 0.22f, 0.12f), dark);
        Lamps(car, new Vector3(0, 0.72f, -2.21f), 0.7f, new Color(1f, 0.97f, 0.8f));
        Lamps(car, new Vector3(0, 0.74f, 2.21f), 0.7f, new Color(0.85f, 0.05f, 0.05f), "Tail");
        Wheels(car, 0.78f, 1.35f, 0.36f);
        LightBar(car, new Vector3(0, 1.56f, 0.2f), 1.2f);
        return car;
    }

    public static SceneObject PoliceVan(SceneObject? parent, string name, Vector3 position, float yaw, Livery? livery = null)
    {
        var van = Root(parent, name, position, yaw);
        var blue = livery?.Trim ?? new Color(0.12f, 0.24f, 0.55f);
        var white = livery?.Body ?? new Color(0.94f, 0.95f, 0.97f);
        World.Box(van, "Box", new Vector3(0, 1.45f, 0.5f), new Vector3(2.2f, 2.1f, 4.2f), white);
        World.Box(van, "Stripe", new Vector3(0, 1.2f, 0.5f), new Vector3(2.22f, 0.35f, 4.22f), blue);
        World.Box(van, "Cab", new Vector3(0, 1.1f, -2.3f), new Vector3(2.1f, 1.4f, 1.5f), white);
        World.Box(van, "Windscreen", new Vector3(0, 1.45f, -2.7f), new Vector3(1.9f, 0.6f, 0.72f), Glass);
        World.Box(van, "Bars", new Vector3(0, 1.7f, 2.61f), new Vector3(1.2f, 0.6f, 0.04f), Glass);
        Lamps(van, new Vector3(0, 0.8f, -3.06f), 0.8f, new Color(1f, 0.97f, 0.8f));
        Lamps(van, new Vector3(0, 0.7f, 2.61f), 0.85f, new Color(0.85f, 0.05f, 0.05f), "Tail");
        Wheels(van, 0.9f, 1.8f, 0.42f, front: -2.1f, back: 1.6f);
        LightBar(van, new Vector3(0, 1.88f, -2.3f), 1.4f);
        return van;
    }

    /// <summary>A striped boom barrier on a post, lowered across a lane.</summary>
    public static SceneObject Barrier(SceneObject? parent, string name, Vector3 position, float yaw, float length = 5f)
    {
        var b = Root(parent, name, position, yaw);
        World.Box(b, "Post", new Vector3(0, 0.6f, 0), new Vector3(0.45f, 1.2f, 0.45f), new Color(0.85f, 0.2f, 0.15f));
        int stripes = 8;
        for (int i = 0; i < stripes; i++)
        {
            var c = i % 2 == 0 ? new Color(0.95f, 0.95f, 0.95f) : new Color(0.85f, 0.12f, 0.1f);
            World.Box(b, $"Boom_{i}", new Vector3(0.3f + (i + 0.5f) * length / stripes, 1.05f, 0), new Vector3(length / stripes, 0.16f, 0.16f), c);
        }
        return b;
    }

    private static SceneObject Root(SceneObject? parent, string name, Vector3 position, float yaw)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = position;
        o.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        return o;
    }

    private static void Wheels(SceneObject car, float halfTrack, float halfBase, float radius, float? front = null, float? back = null)
    {
        float f = front ?? -halfBase, r = back ?? halfBase;
        int i = 0;
        foreach (var z in new[] { f, r })
            foreach (var x in new[] { -halfTrack, halfTrack })
            {
                var w = World.Shape(car, $"Wheel_{i}", Shape.Cylinder, new Vector3(x, radius, z), new Vector3(radius * 2, 0.3f, radius * 2), Tyre);
                w.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
                World.Shape(w.Object, "Rim", Shape.Cylinder, Vector3.Zero, new Vector3(radius * 1.1f, 0.32f, radius * 1.1f), Rim);
                i++;
            }
    }

    private static void Lamps(SceneObject car, Vector3 centre, float apart, Color color, string kind = "Head")
    {
        foreach (var side in new[] { -1f, 1f })
        {
            var lamp = World.Box(car, kind + (side < 0 ? "LampLeft" : "LampRight"), centre + new Vector3(side * apart, 0, 0), new Vector3(0.32f, 0.14f, 0.04f), color);
            lamp.Emissive = true;
        }
    }

    private static void LightBar(SceneObject car, Vector3 at, float width)
    {
        var bar = World.Box(car, "LightBar", at, new Vector3(width, 0.1f, 0.3f), new Color(0.15f, 0.15f, 0.17f));
        var red = World.Box(bar.Object, "Red", new Vector3(-width / 4, 0.1f, 0), new Vector3(width / 2 - 0.04f, 0.14f, 0.26f), new Color(1f, 0.1f, 0.1f));
        var blue = World.Box(bar.Object, "Blue", new Vector3(width / 4, 0.1f, 0), new Vector3(width / 2 - 0.04f, 0.14f, 0.26f), new Color(0.1f, 0.3f, 1f));
        var beacon = bar.Object.AddComponent<BeaconLights>();
        beacon.Red = red; beacon.Blue = blue;
    }
}
