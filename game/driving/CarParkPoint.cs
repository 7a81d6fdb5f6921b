using Checkpoint.Platform.Core;
using Checkpoint.Platform.Physics;

namespace Checkpoint.Game.Driving;

/// <summary>
/// A simple parking zone (a trigger box on its object): the player's vehicle entering it ends the
/// drive at once. Only the first body to enter counts: the zone switches itself off after it.
/// </summary>
public class CarParkPoint : Component
{
    protected override void OnTriggerEnter(BoxCollider other)
    {
        if (other.Object.CompareTag("Player")) DriveEnd.Finish(Transform);
        var own = GetComponent<BoxCollider>();
        if (own != null) own.Enabled = false;
    }
}
