using Checkpoint.Platform.Core;

namespace Checkpoint.Game.Driving;

/// <summary>A parking marker on a vehicle: remembers whether it is inside a parking bay.</summary>
public class ParkingPoint : Component
{
    public bool parked_;
}
