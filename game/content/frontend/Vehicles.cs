/*
 * Builds the vehicles and the barrier as trees of scene objects, each under one root that the
 * caller places and turns. Both vehicles follow the same path: Root, a choice of paint, the shared
 * Bodywork for body and wheels, then LightBar, which also adds the beacon component. Nothing is
 * kept between calls; the returned root is the only handle.
 */
using System.Numerics;
using Checkpoint.Game.Content.Common;
using Checkpoint.Game.Content.Driving;
using Checkpoint.Game.Presentation;
using Checkpoint.Game.State;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Content.Frontend;

/// <summary>The front end's show vehicles and props, in the bodywork of the playable ones: patrol car, police van, and a barrier.</summary>
public static class Vehicles
{

    /// <param name="livery">the paint scheme (body and trim); the standard white with blue trim when none is given</param>
    public static SceneObject PatrolCar(SceneObject? parent, string name, Vector3 position, float yaw, Livery? livery = null)
    {
        var car = Root(parent, name, position, yaw);
        // Without a livery the standard colours apply. The car's third colour is blue where the
        // van's is white.
        var paint = livery != null ? Paintwork.Of(livery) : new Paintwork(PlayerVehicles.PoliceWhite, PlayerVehicles.PoliceBlue, PlayerVehicles.PoliceBlue);
        Bodywork.PoliceCar(new SceneObject("Body", car), paint, "POLICE 12", "DriverDoor");
        Bodywork.Wheels(car, 0.85f, -1.35f, 1.35f, 0.36f, 0.28f);
        LightBar(car, new Vector3(0, 1.62f, 0.25f), 1.2f);
        return car;
    }

    public static SceneObject PoliceVan(SceneObject? parent, string name, Vector3 position, float yaw, Livery? livery = null)
    {
        var van = Root(parent, name, position, yaw);
        var paint = livery != null ? Paintwork.Of(livery) : new Paintwork(PlayerVehicles.PoliceWhite, PlayerVehicles.PoliceBlue, PlayerVehicles.PoliceWhite);
        Bodywork.PoliceVan(new SceneObject("Body", van), paint, "POLICE 40", "DriverDoor");
        // The back door is a separate box under the van's root, not part of Body, and takes the
        // main paint so that a livery covers it too. It stands at z 2.85, so positive z is the
        // rear and the light bar at z -1.68 sits towards the front.
        World.Box(van, "BackDoor", new Vector3(0, 1.62f, 2.85f), new Vector3(2.14f, 1.6f, 0.06f), paint.Paint);
        Bodywork.Wheels(van, 0.98f, -1.9f, 1.9f, 0.42f, 0.3f);
        LightBar(van, new Vector3(0, 2.36f, -1.68f), 1.5f);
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
            // The boom starts 0.3 from the post's centre and is cut into equal stripes, each
            // placed by its centre. With length 5 a stripe is 0.625 wide, the first centre is
            // 0.6125 and the last 4.9875, so the boom ends at 5.3. A longer boom gets wider
            // stripes, not more of them.
            World.Box(b, $"Boom_{i}", new Vector3(0.3f + (i + 0.5f) * length / stripes, 1.05f, 0), new Vector3(length / stripes, 0.16f, 0.16f), c);
        }
        return b;
    }

    /// <summary>
    /// Position and yaw are local, so they count from the parent when there is one.
    /// </summary>
    private static SceneObject Root(SceneObject? parent, string name, Vector3 position, float yaw)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = position;
        o.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        return o;
    }

    private static void LightBar(SceneObject car, Vector3 at, float width)
    {
        var (red, blue) = Bodywork.LightBar(car, at, width);
        // The component goes on the object that holds the red light, so the lamps from
        // Bodywork.LightBar must have a parent.
        var beacon = red.Object.Parent!.AddComponent<BeaconLights>();
        beacon.Red = red; beacon.Blue = blue;
    }
}
