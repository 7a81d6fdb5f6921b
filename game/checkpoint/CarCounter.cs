using Checkpoint.Platform.Core;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Checkpoint;

/// <summary>"Car 2 of 5" beside the checkpoint's objective: the car being checked and how many the shift has.</summary>
public sealed class CarCounter : Component
{
    public Text? Label;
    private int _shownCar = -1;
    // Every car's text, made when the shift's size is first seen: moving on to the next car makes no new text.
    private string[] _texts = Array.Empty<string>();

    protected override void OnLateFrame()
    {
        var level = Level_3_Manager.instance;
        if (Label == null || level == null || level.IsDestroyed) return;
        int total = Math.Max(1, level.TotalCarsToCheck);
        int car = Math.Clamp(Level_3_Manager.CarNoToCheck + 1, 1, total);
        if (car == _shownCar && total == _texts.Length) return;
        if (total != _texts.Length)
        {
            _texts = new string[total];
            for (int i = 0; i < total; i++) _texts[i] = Text(i + 1, total);
        }
        _shownCar = car;
        Label.Value = _texts[car - 1];
    }

    public static string Text(int car, int total) => $"Car {car} of {total}";
}
