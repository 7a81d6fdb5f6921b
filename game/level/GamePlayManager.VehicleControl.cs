using Checkpoint.Platform.Kits.Vehicle;

namespace Checkpoint.Game.Level;

// Driving controls and the application's pause and focus: a paused game hides the on-screen
// driving controls and lets the vehicle roll out; focus brings them back.
public partial class GamePlayManager
{
    public const float PausedVehicleDrag = 0.5f, DrivingVehicleDrag = 0.01f;

    protected override void OnAppPause(bool paused)
    {
        if (paused) DisableRCC();
    }

    protected override void OnAppFocus(bool focused) => EnableRCC();

    /// <summary>Driving controls off: the vehicle's canvas hidden and its body's drag raised.</summary>
    public void DisableRCC() => SetDrivingControls(false, PausedVehicleDrag);

    /// <summary>Driving controls on: the vehicle's canvas shown and its body's drag back to normal.</summary>
    public void EnableRCC() => SetDrivingControls(true, DrivingVehicleDrag);

    private static void SetDrivingControls(bool shown, float drag)
    {
        var canvas = instance?.CarCanvas;
        if (canvas == null || canvas.IsDestroyed) return;
        canvas.SetActive(shown);
        var body = VehicleRegistry.ActiveVehicle?.Body;
        if (body != null && !body.IsDestroyed) body.LinearDrag = drag;
    }
}
