using System.Runtime.CompilerServices;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Kits.Haptics;
using Checkpoint.Platform.Render;

namespace Checkpoint.Platform.Kits.Vehicle;

/// <summary>
/// The vehicle the player drives and the camera that follows it, kept per engine. A car registers
/// itself when it is given to the player (<see cref="CarController.canControl"/> set), a chase
/// camera when it is enabled; both stay registered until another takes their place, so a parked
/// vehicle is still the player's. A destroyed vehicle or camera reads as none, and so does
/// everything when no engine is running.
/// </summary>
public static class VehicleRegistry
{
    private sealed class State
    {
        public CarController? Vehicle;
        public ChaseCamera? Camera;
    }

    private static readonly ConditionalWeakTable<Engine, State> States = new();

    /// <summary>The player's vehicle in the running engine, or null when none was given to the player.</summary>
    public static CarController? ActiveVehicle => Engine.HasCurrent ? VehicleOf(Engine.Current) : null;

    /// <summary>The camera following the player's vehicle in the running engine, or null.</summary>
    public static ChaseCamera? ActiveCamera => Engine.HasCurrent ? CameraOf(Engine.Current) : null;

    public static CarController? VehicleOf(Engine engine) => States.TryGetValue(engine, out var s) ? Live(s.Vehicle) : null;

    public static ChaseCamera? CameraOf(Engine engine) => States.TryGetValue(engine, out var s) ? Live(s.Camera) : null;

    public static void SetActiveVehicle(CarController vehicle) => States.GetOrCreateValue(vehicle.Engine).Vehicle = vehicle;

    public static void SetActiveCamera(ChaseCamera camera) => States.GetOrCreateValue(camera.Engine).Camera = camera;

    /// <summary>Forgets both in the running engine (a fresh start of the game).</summary>
    public static void Reset()
    {
        if (Engine.HasCurrent) States.Remove(Engine.Current);
    }

    private static T? Live<T>(T? c) where T : Component
    {
        if (c == null || c.IsDestroyed || c.Object == null || c.Object.IsDestroyed) return null;
        return c;
    }
}
