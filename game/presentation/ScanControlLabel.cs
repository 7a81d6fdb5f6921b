using Checkpoint.Platform;

namespace Checkpoint.Game;

/// <summary>
/// The label of the scan control that trucks bring: it scans a truck's cargo, and for the cars
/// after the truck it sends the driver to the body scanner, so it says which it will do.
/// </summary>
public sealed class ScanControlLabel : Component
{
    public Text? Label;
    public string ForCargo = "Scan the cargo  [{0}]";
    public string ForDriver = "Scan driver  [{0}]";

    protected override void OnEnabled() => Refresh();

    protected override void OnFrame() => Refresh();

    private void Refresh()
    {
        if (Label == null) return;
        var car = Level_3_Manager.instance is { IsDestroyed: false } l ? l.CurrentCar : null;
        var input = Engine.Input;
        string key = input.Bindings.Prompt(GameAction.Scanner, input.LastDevice);
        Label.Value = string.Format(car?.GetComponent<TruckCargo>() != null ? ForCargo : ForDriver, key);
    }
}
