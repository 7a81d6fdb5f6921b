using System.Numerics;
using Checkpoint.Platform.Core;

namespace Checkpoint.Platform.Kits.Vehicle;

/// <summary>
/// The way a level's drive goes, as stops in order (waypoints, then the place to park): the next
/// stop is the first the car has not yet come within <see cref="PassRadius"/> of; the last one is
/// never passed. Once passed, a stop stays passed.
/// </summary>
public sealed class DrivingRoute : Component
{
    public CarController? Car { get; set; }
    public List<SceneObject> Stops { get; } = new();
    /// <summary>How near the car comes to a waypoint to have passed it, m.</summary>
    public float PassRadius { get; set; } = 9f;

    private int _next;

    /// <summary>The stop to drive to now, or null without stops.</summary>
    public SceneObject? Next
    {
        get
        {
            while (_next < Stops.Count && Stops[_next].IsDestroyed) _next++;
            return _next < Stops.Count ? Stops[_next] : null;
        }
    }

    protected internal override void OnFrame()
    {
        var car = Car;
        if (car == null || car.IsDestroyed) return;
        var at = car.Transform.Position;
        // Every waypoint the car comes near is passed, so a short cut skips the ones before it.
        for (int i = Stops.Count - 2; i >= _next; i--)
        {
            var stop = Stops[i];
            if (stop.IsDestroyed) continue;
            var d = stop.Transform.Position - at;
            if (new Vector2(d.X, d.Z).LengthSquared() <= PassRadius * PassRadius) { _next = i + 1; break; }
        }
    }
}
