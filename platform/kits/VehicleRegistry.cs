namespace Checkpoint.Platform;

/// <summary>
/// The vehicle the player drives and the camera that follows it. A car registers itself when it
/// is given to the player (<see cref="CarController.canControl"/> set), a chase camera when it is
/// enabled; both stay registered until another takes their place, so a parked vehicle is still
/// the player's. A destroyed vehicle or camera, or one of an engine no longer running, reads as none.
/// </summary>
public static class VehicleRegistry
{
    private static CarController? _vehicle;
    private static ChaseCamera? _camera;

    /// <summary>The player's vehicle, or null when none was given to the player.</summary>
    public static CarController? ActiveVehicle => Live(_vehicle);

    /// <summary>The camera following the player's vehicle, or null.</summary>
    public static ChaseCamera? ActiveCamera => Live(_camera);

    public static void SetActiveVehicle(CarController? vehicle) => _vehicle = vehicle;

    public static void SetActiveCamera(ChaseCamera? camera) => _camera = camera;

    /// <summary>Forgets both (a fresh start of the game).</summary>
    public static void Reset()
    {
        _vehicle = null;
        _camera = null;
    }

    private static T? Live<T>(T? c) where T : Component
    {
        if (c == null || c.IsDestroyed || c.Object == null || c.Object.IsDestroyed) return null;
        if (Engine.HasCurrent && c.Engine != Engine.Current) return null;
        return c;
    }
}
