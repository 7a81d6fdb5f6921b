using Checkpoint.Game.Level;
using Checkpoint.Game.State;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Kits.Vehicle;

namespace Checkpoint.Game.Driving;

/// <summary>What the parking zones share: the player's vehicle and the end of a drive.</summary>
internal static class DriveEnd
{
    public const int PoliceVanLevel = 8;

    /// <summary>
    /// Freezes the player's vehicle and either completes the level after 2 s or, in the
    /// police-van level, tells that level's script the van has arrived.
    /// </summary>
    public static void Finish(Transform bay)
    {
        int level = GameManager.Instance.levelnotoshow;
        var vehicle = VehicleRegistry.ActiveVehicle;
        if (vehicle != null) ShiftRecorder.Current?.Parked(vehicle.Transform.Position, bay.Position);
        var body = vehicle?.Body;
        if (body != null) body.IsKinematic = true;
        if (level == PoliceVanLevel)
        {
            if (Level_7_Manager.instance != null) Level_7_Manager.instance.PoliceVanReachedPrison();
            else Engine.Current.Log.Error("The van arrived but the police-van level script is missing");
        }
        else if (GamePlayManager.instance != null) GamePlayManager.instance.LevelComplete(2);
        else Engine.Current.Log.Error("A drive ended without a level controller");
    }

    /// <summary>The parking markers of the player's vehicle (empty without one).</summary>
    public static SceneObject?[] Markers()
        => VehicleRegistry.ActiveVehicle?.GetComponent<Vehicle_Manager>()?.Parking_Points ?? Array.Empty<SceneObject?>();

    /// <summary>Every marker of the player's vehicle is inside a bay (false without markers).</summary>
    public static bool AllParked()
    {
        var markers = Markers();
        if (markers.Length == 0) return false;
        foreach (var m in markers)
        {
            var p = m?.GetComponent<ParkingPoint>();
            if (p == null || !p.parked_) return false;
        }
        return true;
    }

    /// <summary>Some marker of the player's vehicle is outside every bay.</summary>
    public static bool AnyOut()
    {
        foreach (var m in Markers())
        {
            var p = m?.GetComponent<ParkingPoint>();
            if (p != null && !p.parked_) return true;
        }
        return false;
    }
}
