using Checkpoint.Game.Checkpoint;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Presentation;

/// <summary>
/// The label of the scan control that trucks bring: it scans a truck's cargo, and for the cars
/// after the truck it sends the driver to the body scanner, so it says which it will do.
/// </summary>
public sealed class ScanControlLabel : Component
{
    public Text? Label;
    public string ForCargo = "Scan the cargo  [{0}]";
    public string ForDriver = "Scan driver  [{0}]";

    private string? _key, _format;

    protected override void OnEnabled() => Refresh();

    protected override void OnFrame() => Refresh();

    private void Refresh()
    {
        if (Label == null) return;
        var car = Level_3_Manager.instance is { IsDestroyed: false } l ? l.CurrentCar : null;
        var input = Engine.Input;
        string key = input.Bindings.Prompt(GameAction.Scanner, input.LastDevice);
        var format = car?.GetComponent<TruckCargo>() != null ? ForCargo : ForDriver;
        if (ReferenceEquals(key, _key) && ReferenceEquals(format, _format)) return;
        _key = key;
        _format = format;
        Label.Value = string.Format(format, key);
    }
}
