using System.Numerics;
using Checkpoint.Platform.Core;

namespace Checkpoint.Platform.Kits.Vehicle;

/// <summary>
/// Follows a car from behind and above, easing toward its place so turns and stops look smooth,
/// and looks at a point just over the car. It needs a <see cref="Camera"/> on its object. When
/// enabled it jumps straight behind the car and becomes the player's camera
/// (<see cref="VehicleRegistry.ActiveCamera"/>); without a <see cref="Target"/> it follows the
/// player's vehicle.
/// <para>It never looks from inside things: it comes in along the line behind the car, at its own
/// height, to stop short of a wall, a building or a tree crown between it and the car, and goes back
/// out (eased) once the way is clear (<see cref="CameraClearance"/>).</para>
/// </summary>
public sealed class ChaseCamera : Component
{
    public CarController? Target { get; set; }
    /// <summary>How far behind the car, m.</summary>
    public float Distance { get; set; } = 7.5f;
    /// <summary>How high above the car's origin, m.</summary>
    public float Height { get; set; } = 3.2f;
    /// <summary>Height above the car's origin that the camera looks at, m.</summary>
    public float LookHeight { get; set; } = 1.2f;
    /// <summary>How quickly the camera closes the gap to its place (per second; higher is stiffer).</summary>
    public float Follow { get; set; } = 4f;
    /// <summary>How quickly it swings round behind the car (per second).</summary>
    public float Turn { get; set; } = 3f;

    private Vector3 _behind = Transform.ForwardAxis;

    public CarController? Followed => Target is { IsDestroyed: false } t ? t : VehicleRegistry.ActiveVehicle;

    protected internal override void OnEnabled()
    {
        VehicleRegistry.SetActiveCamera(this);
        Snap();
    }

    /// <summary>Puts the camera straight behind the car at once.</summary>
    public void Snap()
    {
        var car = Followed;
        if (car == null) return;
        _behind = car.GroundForward;
        Place(car, 1f, 1f);
    }

    protected internal override void OnLateFrame()
    {
        var car = Followed;
        if (car == null) return;
        float dt = Time.FrameDelta;
        if (dt <= 0) return;
        Place(car, 1f - MathF.Exp(-Turn * dt), 1f - MathF.Exp(-Follow * dt));
    }

    /// <summary>How much nearer and higher each fallback place is, when a wall hides the car from the one before.</summary>
    private static readonly float[] Booms = { 1f, 0.7f, 0.45f };

    /// <summary>
    /// Where the camera would like to be: behind the car at its distance and height, brought in to
    /// stop short of what stands there; when a low wall would then hide the car's body, nearer and
    /// higher, looking down over the wall.
    /// </summary>
    private Vector3 Wanted(CarController car, Vector3 carPos, Vector3 look)
    {
        var body = carPos + Vector3.UnitY * (LookHeight * 0.5f);
        var place = carPos;
        foreach (var k in Booms)
        {
            float height = Height + (1f - k) * Distance * 0.8f;
            var at = carPos - _behind * (Distance * k) + Vector3.UnitY * height;
            place = CameraClearance.PullIn(Engine, carPos + Vector3.UnitY * height, at, car.Object);
            if (CameraClearance.Sees(Engine, place, body, car.Object) && CameraClearance.Sees(Engine, place, look, car.Object)) break;
        }
        return place;
    }

    private void Place(CarController car, float turnBlend, float followBlend)
    {
        var carT = car.Transform;
        // Reversing keeps the camera behind the car's nose direction rather than swinging round.
        var heading = car.GroundForward;
        var blended = Vector3.Lerp(_behind, heading, turnBlend);
        _behind = blended.LengthSquared() < 1e-6f ? heading : Vector3.Normalize(blended);
        var carPos = carT.Position;
        var look = carPos + Vector3.UnitY * LookHeight;
        var wanted = Wanted(car, carPos, look);
        var t = Transform;
        var eased = Vector3.Lerp(t.Position, wanted, followBlend);
        // Pulled in at once (never eased through a wall): along the line at the camera's height from
        // over the car, then along the line of sight down to the car; then out of anything it still stands in.
        var clear = CameraClearance.PullIn(Engine, carPos + Vector3.UnitY * (eased.Y - carPos.Y), eased, car.Object);
        clear = CameraClearance.PullIn(Engine, look, clear, car.Object, solidOnly: true);
        t.Position = CameraClearance.PushOut(Engine, clear, car.Object);
        t.LookAt(look);
    }
}
