using Checkpoint.Platform;

namespace Checkpoint.Game;

/// <summary>
/// A reference value of the documents panel: the border record of the driver being checked,
/// which the value on the documents is compared with. Whenever it is shown it reads the car's
/// true value of its kind.
/// </summary>
public class RecordValue : Component
{
    public Documents_check.ValueType value;

    protected override void OnEnabled()
    {
        var label = GetComponent<Text>();
        var car = Level_3_Manager.instance is { IsDestroyed: false } level ? level.CurrentCar : null;
        if (label != null) label.Value = car == null ? "" : Documents_check.TrueValue(car, value);
    }
}
