using Checkpoint.Game.Content.Common;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Kits.Walking;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Level;

/// <summary>Steps the scripted levels share: the opening objective, the fade, the walking player's start.</summary>
internal static class LevelScript
{
    /// <summary>Puts the objective into the level controller's objective panel and shows it.</summary>
    public static void ShowObjective(string text)
    {
        var panel = GamePlayManager.instance?.StartObjective_Panel;
        if (panel == null) return;
        // The panel's objective label (its heading is a label too).
        var label = panel.Find("ObjectiveText")?.GetComponent<Text>() ?? UiKit.TextIn(panel);
        if (label != null) label.Value = text;
        panel.SetActive(true);
    }

    public static void Fade() => GamePlayManager.instance?.FadeOutEffect?.Play("FadeOutEffect");

    /// <summary>
    /// Gives the object that carries the walking player's body (among the children of
    /// <paramref name="fpe"/>) the local position and then the local rotation of <paramref name="start"/>.
    /// </summary>
    public static void PlaceWalker(SceneObject? fpe, Transform? start)
    {
        if (fpe == null || start == null) return;
        var body = fpe.GetComponentInChildren<CharacterBody>(includeInactive: true)?.Object;
        if (body == null) return;
        body.Transform.LocalPosition = start.LocalPosition;
        body.Transform.LocalRotation = start.LocalRotation;
    }

    /// <summary>The on-screen driving controls: the first child of a vehicle's driving set-up.</summary>
    public static SceneObject? FirstChild(SceneObject? o) => o != null && o.ChildCount > 0 ? o.GetChild(0) : null;
}
