using Checkpoint.Game.State;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Checkpoint;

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
        var level = Level_3_Manager.instance is { IsDestroyed: false } l ? l : null;
        var car = level?.CurrentCar;
        if (label == null) return;
        if (car == null) label.Value = "";
        else if (InspectorMode.On) label.Value = InspectorPapers.Record(level!, Level_3_Manager.CarNoToCheck, value);
        else label.Value = Documents_check.TrueValue(car, value);
    }
}
