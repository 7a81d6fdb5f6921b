using Checkpoint.Game.State;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Checkpoint;

/// <summary>
/// Sets the documents panel up for the mode being played each time it opens: the report
/// controls with their tick or cross in the standard mode, the officer's marks (fits / wrong)
/// in inspector mode. The marks of a car stay shown while it is checked and are cleared for the next.
/// </summary>
public sealed class InspectorPanelMode : Component
{
    public SceneObject?[] NormalOnly = Array.Empty<SceneObject?>();
    public SceneObject?[] InspectorOnly = Array.Empty<SceneObject?>();
    /// <summary>The faces of each row's two mark controls, by row.</summary>
    public Image?[] FitsFaces = Array.Empty<Image?>(), WrongFaces = Array.Empty<Image?>();
    /// <summary>The panel's hint line and its words in each mode.</summary>
    public Text? Hint;
    public string NormalHint = "", InspectorHint = "";
    public Color Idle = Color.White;
    public Color FitsChosen = new(0.55f, 0.9f, 0.6f, 1f), WrongChosen = new(1f, 0.55f, 0.5f, 1f);

    private int _car = -1;

    /// <summary>The mark on each row (true fits, false wrong, null none) for the car being checked.</summary>
    public bool?[] Marks { get; } = new bool?[4];

    protected override void OnEnabled()
    {
        bool inspector = InspectorMode.On;
        foreach (var o in NormalOnly) o?.SetActive(!inspector);
        foreach (var o in InspectorOnly) o?.SetActive(inspector);
        if (Hint != null) Hint.Value = inspector ? InspectorHint : NormalHint;
        if (_car == Level_3_Manager.CarNoToCheck) return;
        _car = Level_3_Manager.CarNoToCheck;
        for (int i = 0; i < Marks.Length; i++) Show(i, null);
    }

    public void Marked(int n, bool fits)
    {
        if (n >= 1 && n <= Marks.Length) Show(n - 1, fits);
    }

    private void Show(int row, bool? mark)
    {
        Marks[row] = mark;
        if (row < FitsFaces.Length && FitsFaces[row] is { } f) f.Color = mark == true ? FitsChosen : Idle;
        if (row < WrongFaces.Length && WrongFaces[row] is { } w) w.Color = mark == false ? WrongChosen : Idle;
    }
}
