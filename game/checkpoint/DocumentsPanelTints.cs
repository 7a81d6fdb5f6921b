using Checkpoint.Platform.Core;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Checkpoint;

/// <summary>
/// The tints of the documents panel's controls: each time the panel opens, a report control
/// looks pressable again unless its value is already reported, and neither verdict is marked.
/// </summary>
public class DocumentsPanelTints : Component
{
    public Documents_check? Tinter;
    public Image?[] ReportButtons = new Image?[4];
    public Image?[] VerdictButtons = Array.Empty<Image?>();

    protected override void OnEnabled()
    {
        if (Tinter == null) return;
        bool[] reported =
        {
            Level_3_Manager.Value1Checked, Level_3_Manager.Value2Checked,
            Level_3_Manager.Value3Checked, Level_3_Manager.Value4Checked,
        };
        for (int i = 0; i < ReportButtons.Length && i < reported.Length; i++)
        {
            var image = ReportButtons[i];
            if (image == null) continue;
            if (reported[i]) Tinter.DeAcitveBtnColor(image);
            else Tinter.AcitveBtnColor(image);
        }
        foreach (var image in VerdictButtons)
            if (image != null) Tinter.AcitveBtnColor(image);
    }
}
