using System.Numerics;
using Checkpoint.Game.Presentation;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Render;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Content.Common;

/// <summary>
/// The lamps of the world, lit at dusk, at night and in the rain (see <see cref="NightLamp"/>):
/// street lamps pooling light on the road, the canopy's lights over the lane, a lit window, and
/// each vehicle's headlights on the road ahead with its tail lamps glowing.
/// </summary>
public static class Lamps
{
    public static readonly Color Sodium = new(1f, 0.82f, 0.55f);
    public static readonly Color Bulb = new(1f, 0.92f, 0.7f);
    public static readonly Color BulbOff = new(0.8f, 0.8f, 0.76f);
    public static readonly Color HeadBeam = new(1f, 0.95f, 0.84f);
    public static readonly Color HeadOff = new(0.84f, 0.86f, 0.87f);
    public static readonly Color TailLit = new(1f, 0.12f, 0.08f);
    public static readonly Color TailOff = new(0.5f, 0.07f, 0.06f);
    /// <summary>Ceiling lamps indoors: a warm white, a little cooler than a bulb.</summary>
    public static readonly Color Indoor = new(1f, 0.96f, 0.88f);

    /// <summary>A light under <paramref name="parent"/> at <paramref name="at"/> (local), shining along the given pitch and yaw.</summary>
    public static Light Light(SceneObject parent, string name, Vector3 at, LightKind kind, Color color, float intensity, float range,
        float pitch = -90f, float yaw = 0f, float spotAngle = 60f, float softness = 0.35f)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = at;
        o.Transform.LocalEulerAngles = new Vector3(pitch, yaw, 0);
        var l = o.AddComponent<Light>();
        l.Kind = kind;
        l.Color = color;
        l.Intensity = intensity;
        l.Range = range;
        l.SpotAngle = spotAngle;
        l.SpotSoftness = softness;
        l.Enabled = false;
        return l;
    }

    /// <summary>
    /// A lit panel <paramref name="size"/> across (X by Z) under a ceiling and the light it throws into
    /// the room below, by day and by night: the sun does not reach in under a roof. The light hangs a
    /// little below the panel so the ceiling round it catches some of it too.
    /// </summary>
    public static Light Ceiling(SceneObject room, string name, Vector3 at, Vector2 size, float range, float intensity = 1.1f)
    {
        World.Box(room, name, at, new Vector3(size.X, 0.04f, size.Y), new Color(1f, 0.98f, 0.9f)).Emissive = true;
        var light = Light(room, name + "Shine", at - new Vector3(0, 0.35f, 0), LightKind.Point, Indoor, intensity, range);
        light.Enabled = true;
        return light;
    }

    /// <summary>A bulb's glow: a soft round light <paramref name="size"/> metres across, always facing the camera.</summary>
    public static ShapeRenderer Glow(SceneObject parent, Vector3 at, float size, Color color)
    {
        var halo = World.Shape(parent, "Glow", Shape.Plane, at, new Vector3(size, 1f, size), color.WithAlpha(0.9f));
        halo.Picture = Surfaces.Glow();
        halo.Emissive = true;
        halo.Object.AddComponent<FacesCamera>();
        return halo;
    }

    /// <summary>A street lamp's head glowing and its light falling in a wide cone onto the ground below it.</summary>
    public static NightLamp Street(SceneObject lamp, ShapeRenderer head)
    {
        var below = head.Transform.LocalPosition - new Vector3(0, 0.12f, 0);
        return lamp.AddComponent<NightLamp>()
            .Bulb(head, Bulb, BulbOff)
            .Halo(Glow(lamp, below, 2.4f, Sodium))
            .Shine(Light(lamp, "LampLight", below, LightKind.Spot, Sodium, 1.8f, 14f, spotAngle: 150f, softness: 0.6f));
    }

    /// <summary>
    /// Lamps for a vehicle built in the bodywork style: one beam for both headlamps, a little
    /// below them and dipped toward the road, and the tail lamps glowing red.
    /// </summary>
    public static NightLamp Vehicle(SceneObject vehicle, float beamRange = 24f)
    {
        var lamp = vehicle.AddComponent<NightLamp>();
        ShapeRenderer? left = null, right = null;
        foreach (var s in vehicle.GetComponentsInChildren<ShapeRenderer>(includeInactive: true))
        {
            switch (s.Name)
            {
                case "HeadlampL": left = s; lamp.Bulb(s, HeadBeam, HeadOff); break;
                case "HeadlampR": right = s; lamp.Bulb(s, HeadBeam, HeadOff); break;
                case "TaillampL" or "TaillampR": lamp.Bulb(s, TailLit, TailOff); break;
            }
        }
        // Each headlamp's glow, a little in front of its glass.
        foreach (var head in new[] { left, right })
        {
            if (head?.Object.Parent is not { } parent) continue;
            lamp.Halo(Glow(parent, head.Transform.LocalPosition - new Vector3(0, 0, 0.08f), 0.7f, HeadBeam));
        }
        if (left != null && right != null && left.Object.Parent == right.Object.Parent && left.Object.Parent is { } body)
        {
            var at = (left.Transform.LocalPosition + right.Transform.LocalPosition) * 0.5f - new Vector3(0, 0.05f, 0.15f);
            lamp.Shine(Light(body, "HeadBeam", at, LightKind.Spot, HeadBeam, 3.2f, beamRange, pitch: -9f, spotAngle: 62f, softness: 0.55f));
        }
        return lamp;
    }
}
