using Checkpoint.Platform.Core;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Checkpoint;

/// <summary>"Car 2 of 5" beside the checkpoint's objective: the car being checked and how many the shift has.</summary>
public sealed class CarCounter : Component
{
    public Text? Label;
    private int _shownCar = -1, _shownTotal = -1;

    protected override void OnLateFrame()
    {
        var level = Level_3_Manager.instance;
        if (Label == null || level == null || level.IsDestroyed) return;
        int total = Math.Max(1, level.TotalCarsToCheck);
        int car = Math.Clamp(Level_3_Manager.CarNoToCheck + 1, 1, total);
        if (car == _shownCar && total == _shownTotal) return;
        _shownCar = car;
        _shownTotal = total;
        Label.Value = Text(car, total);
    }

    public static string Text(int car, int total) => $"Car {car} of {total}";
}
