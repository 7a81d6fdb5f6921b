using System.Numerics;
using Checkpoint.Game.Content.Common;
using Checkpoint.Game.Level;
using Checkpoint.Game.Presentation;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Content.Levels;

/// <summary>A level's own interface: the next-step hint under the level label (hidden under the opening objective).</summary>
public static class LevelHud
{
    public static ObjectiveHint Hint(SceneObject level)
    {
        var canvas = UiKit.Canvas("HintCanvas", sortOrder: -1, parent: level);
        var hint = canvas.AddComponent<ObjectiveHint>();
        var panel = UiKit.Group(canvas, "HintPanel", new Vector2(0, 0), new Vector2(330, 112), new Vector2(620, 56));
        UiKit.Panel(panel, new Color(0.05f, 0.09f, 0.18f, 0.85f));
        var label = UiKit.Label(panel, "HintText", "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(590, 50), Style.Small, TextAlign.Left);
        hint.Label = label;
        hint.Panel = panel;
        panel.SetActive(false);
        // Nothing beside the opening objective while it is read.
        hint.Step(() => GamePlayManager.instance?.StartObjective_Panel is { ActiveSelf: true }, "");
        return hint;
    }
}
