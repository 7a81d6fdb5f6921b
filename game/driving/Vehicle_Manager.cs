using Checkpoint.Platform.Core;

namespace Checkpoint.Game.Driving;

/// <summary>Sits on a drivable vehicle and lists its parking markers (each with a <see cref="ParkingPoint"/>, a box collider and the tag "ParkingPoints").</summary>
public class Vehicle_Manager : Component
{
    public SceneObject?[] Parking_Points = Array.Empty<SceneObject?>();
}
