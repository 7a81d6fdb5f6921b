using Checkpoint.Platform.Core;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Platform.Kits.Vehicle;

/// <summary>
/// The on-screen driving controls of a car: accelerator, brake (reverse once stopped), steer left
/// and steer right, each held down with the pointer, and a speed readout. The car reads them
/// while they are shown; the keyboard works beside them.
/// </summary>
public sealed class DrivingControls : Component
{
    public Button? Accelerator { get; set; }
    public Button? Brake { get; set; }
    public Button? SteerLeft { get; set; }
    public Button? SteerRight { get; set; }
    /// <summary>Shows the car's speed in km/h when set.</summary>
    public Text? Speedometer { get; set; }
    public CarController? Car { get; set; }

    private int _shownKmh = int.MinValue;

    /// <summary>1 while the accelerator is held, -1 while the brake is, 0 otherwise or with both.</summary>
    public float Pedal => (Held(Accelerator) ? 1f : 0f) - (Held(Brake) ? 1f : 0f);

    /// <summary>-1 while left is held, 1 while right is, 0 otherwise or with both.</summary>
    public float Steering => (Held(SteerRight) ? 1f : 0f) - (Held(SteerLeft) ? 1f : 0f);

    private static bool Held(Button? b) => b != null && !b.IsDestroyed && b.IsActiveAndEnabled && b.Pressed;

    protected internal override void OnFrame()
    {
        if (Speedometer == null || Car == null || Car.IsDestroyed) return;
        int kmh = (int)MathF.Round(MathF.Abs(Car.SpeedKmh));
        if (kmh == _shownKmh) return;
        _shownKmh = kmh;
        Speedometer.Value = SpeedText(kmh);
    }

    // The speedometer's texts, each made the first time it is shown, so driving allocates nothing once every speed has been seen.
    private static readonly string?[] SpeedTexts = new string?[400];

    private static string SpeedText(int kmh)
    {
        if ((uint)kmh >= (uint)SpeedTexts.Length)
            return kmh.ToString(System.Globalization.CultureInfo.InvariantCulture) + " km/h";
        return SpeedTexts[kmh] ??= kmh.ToString(System.Globalization.CultureInfo.InvariantCulture) + " km/h";
    }
}
