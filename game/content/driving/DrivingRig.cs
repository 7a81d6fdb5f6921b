using System.Numerics;
using Checkpoint.Game.Content.Common;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Kits.Vehicle;
using Checkpoint.Platform.Kits.Walking;
using Checkpoint.Platform.Render;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Content.Driving;

/// <summary>
/// A vehicle's driving set-up, inactive until the player gets in: its first child is the canvas
/// of on-screen driving controls (the level controller's <c>CarCanvas</c>), its second the chase
/// camera.
/// </summary>
public static class DrivingRig
{
    /// <summary>The rig; with a map area (x/z corners of the drivable town) its canvas carries a minimap of the car.</summary>
    public static SceneObject Build(SceneObject parent, string name, CarController car, Vector2? mapMin = null, Vector2? mapMax = null)
    {
        var rig = new SceneObject(name, parent);
        var canvas = Controls(rig, car);
        if (mapMin is { } min && mapMax is { } max) PresentationKit.AddMinimap(canvas, car.Object, min, max);
        var camObject = new SceneObject("ChaseCamera", rig);
        camObject.Transform.Position = car.Transform.Position + new Vector3(0, 3, 7);
        var cam = camObject.AddComponent<Camera>();
        cam.FieldOfView = 62f;
        cam.Depth = 1;
        var chase = camObject.AddComponent<ChaseCamera>();
        chase.Target = car;
        if (car.Wheelbase > 3f) { chase.Distance = 9.5f; chase.Height = 4.2f; chase.LookHeight = 1.8f; }
        rig.SetActive(false);
        return rig;
    }

    /// <summary>
    /// The guide while driving: a marker over the next stop of the route (waypoints, then the bay)
    /// on the driving canvas, seen through the chase camera, and an arrow at the screen's edge
    /// (clear of the pedals and the speedometer) when the stop is out of view.
    /// </summary>
    public static GuideMarker Guide(SceneObject rig, CarController car, params SceneObject[] stops)
    {
        var route = rig.AddComponent<DrivingRoute>();
        route.Car = car;
        route.Stops.AddRange(stops);
        var chase = rig.GetComponentInChildren<ChaseCamera>(includeInactive: true)!;
        var view = chase.GetComponent<Camera>();
        var guide = GuideMarker.Build(rig.GetChild(0));
        guide.View = () => view;
        guide.ShowWhen = () => car.canControl;
        guide.Goal = () => route.Next;
        guide.Lift = 2.4f;
        guide.BottomMargin = 240f;
        return guide;
    }

    private static SceneObject Controls(SceneObject rig, CarController car)
    {
        var canvas = UiKit.Canvas("DrivingControls", sortOrder: -1, parent: rig);
        var controls = canvas.AddComponent<DrivingControls>();
        controls.Car = car;
        car.Controls = controls;
        var size = new Vector2(130, 130);
        controls.SteerLeft = UiKit.Button(canvas, "SteerLeftBtn", "LEFT", new Vector2(0, 1), new Vector2(110, -110), size, () => { },
            Style.Secondary, fontSize: Style.Small);
        controls.SteerRight = UiKit.Button(canvas, "SteerRightBtn", "RIGHT", new Vector2(0, 1), new Vector2(260, -110), size, () => { },
            Style.Secondary, fontSize: Style.Small);
        controls.Brake = UiKit.Button(canvas, "BrakeBtn", "BRAKE", new Vector2(1, 1), new Vector2(-260, -100), new Vector2(130, 110), () => { },
            Style.Danger, fontSize: Style.Small);
        controls.Accelerator = UiKit.Button(canvas, "AcceleratorBtn", "GAS", new Vector2(1, 1), new Vector2(-110, -120), new Vector2(130, 170), () => { },
            Style.Success, fontSize: Style.Small);
        var speedBox = UiKit.Group(canvas, "Speedometer", new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(200, 64));
        UiKit.Panel(speedBox);
        controls.Speedometer = UiKit.Label(speedBox, "Speed", "0 km/h", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(190, 56), Style.Heading);
        controls.Speedometer.Bold = true;
        // The keys on a dark backing (readable over bright road and sky), above the pedals' height; a
        // large interface scale shrinks the line so it keeps clear of the minimap in the top-right corner.
        var keys = UiKit.Group(canvas, "Keys", new Vector2(0.5f, 1), new Vector2(0, -224), new Vector2(600, 34));
        var keysRect = keys.GetComponent<UiRect>()!;
        keysRect.FitOnScreen = true;
        keysRect.FitMargin = new Insets(250, 8, 250, 8);
        var backing = UiKit.Fill(keys, "KeysHintBacking").AddComponent<Image>();
        backing.Color = new Color(0.02f, 0.04f, 0.08f, 0.78f);
        backing.CornerRadius = 10;
        backing.RaycastTarget = false;
        UiKit.Label(keys, "KeysHint", "W / S  gas and brake     A / D  steer     Space  handbrake",
            new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 30), Style.Small, color: Style.TextDim);
        return canvas;
    }
}
