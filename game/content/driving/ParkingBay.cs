using System.Numerics;
using Checkpoint.Game.Content.Common;
using Checkpoint.Game.Driving;
using Checkpoint.Game.Presentation;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Physics;
using Checkpoint.Platform.Render;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Content.Driving;

/// <summary>
/// A parking bay painted on the ground with a <see cref="FinalParkingPoint"/> trigger over it. Its
/// first child is the bay's marking (yellow frame and arrow), hidden once the vehicle is parked.
/// The progress bar sits on its own canvas in the level.
/// </summary>
public static class ParkingBay
{
    public static readonly Color Paint = new(1f, 0.82f, 0.1f);

    /// <param name="length">Along the bay's forward (-Z before <paramref name="yaw"/>).</param>
    public static FinalParkingPoint Build(SceneObject parent, string name, Vector3 at, float yaw, float width, float length)
    {
        var bay = new SceneObject(name, parent);
        bay.Transform.LocalPosition = at;
        bay.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        var zone = bay.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Center = new Vector3(0, 1.2f, 0);
        zone.Size = new Vector3(width, 2.4f, length);

        var marking = new SceneObject("Marking", bay);
        float line = 0.18f, y = 0.025f;
        World.Box(marking, "LineLeft", new Vector3(-width / 2, y, 0), new Vector3(line, 0.02f, length), Paint).Emissive = true;
        World.Box(marking, "LineRight", new Vector3(width / 2, y, 0), new Vector3(line, 0.02f, length), Paint).Emissive = true;
        World.Box(marking, "LineEnd", new Vector3(0, y, -length / 2), new Vector3(width + line, 0.02f, line), Paint).Emissive = true;
        World.Box(marking, "Fill", new Vector3(0, 0.015f, 0), new Vector3(width, 0.01f, length), Paint.WithAlpha(0.18f));
        // An arrow pointing into the bay, and a "P" post at its head.
        World.Box(marking, "ArrowShaft", new Vector3(0, y, length * 0.15f), new Vector3(0.3f, 0.02f, length * 0.35f), Color.White).Emissive = true;
        var head = World.Box(marking, "ArrowHead", new Vector3(0, y, -length * 0.08f), new Vector3(0.9f, 0.02f, 0.9f), Color.White);
        head.Emissive = true;
        head.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        World.Shape(marking, "Post", Shape.Cylinder, new Vector3(width / 2 + 0.6f, 1.2f, -length / 2), new Vector3(0.12f, 2.4f, 0.12f), new Color(0.5f, 0.52f, 0.55f));
        World.Box(marking, "Sign", new Vector3(width / 2 + 0.6f, 2.55f, -length / 2), new Vector3(0.7f, 0.7f, 0.06f), new Color(0.1f, 0.35f, 0.85f));
        World.Box(marking, "SignP", new Vector3(width / 2 + 0.6f, 2.55f, -length / 2 + 0.035f), new Vector3(0.3f, 0.45f, 0.02f), Color.White).Emissive = true;
        // A glowing arrow over the bay, seen from down the street.
        var beacon = World.Shape(marking, "Beacon", Shape.Cone, new Vector3(0, 4.2f, 0), new Vector3(1.3f, 1.5f, 1.3f), Paint.WithAlpha(0.8f));
        beacon.Emissive = true;
        beacon.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var pulse = beacon.Object.AddComponent<GlowPulse>();
        pulse.Glow = beacon;
        pulse.MinAlpha = 0.45f;
        pulse.MaxAlpha = 0.95f;
        return bay.AddComponent<FinalParkingPoint>();
    }

    /// <summary>The parking progress bar (hidden until a marker enters) on its own canvas under <paramref name="parent"/>.</summary>
    public static void ProgressBar(SceneObject parent, FinalParkingPoint bay)
    {
        var canvas = UiKit.Canvas("ParkingCanvas", sortOrder: -1, parent: parent);
        // Under the hint line (which ends 140 units from the top), not over it.
        var group = UiKit.Group(canvas, "ParkingFillBar", new Vector2(0.5f, 0), new Vector2(0, 200), new Vector2(460, 84));
        UiKit.Panel(group);
        UiKit.Label(group, "Title", "PARKING", new Vector2(0.5f, 0), new Vector2(0, 22), new Vector2(420, 28), Style.Small, color: Style.Primary).Bold = true;
        var track = UiKit.Group(group, "Track", new Vector2(0.5f, 1), new Vector2(0, -26), new Vector2(400, 20));
        var trackImg = track.AddComponent<Image>();
        trackImg.Color = new Color(1, 1, 1, 0.15f);
        trackImg.CornerRadius = 10;
        var fill = UiKit.Fill(track, "Fill");
        var img = fill.AddComponent<Image>();
        img.Color = Style.Success;
        img.Fill = FillMethod.Horizontal;
        img.FillAmount = 0;
        img.CornerRadius = 10;
        group.SetActive(false);
        bay.ParkingFillBar = group;
        bay.FillBar = img;
    }
}
