using Checkpoint.Platform.Core;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Presentation;

/// <summary>
/// Takes an interface canvas off the screen while any of the watched cut-scenes is shown, so
/// its controls can be neither seen nor pressed, and brings it back afterwards.
/// </summary>
public sealed class HideDuringCutScenes : Component
{
    public SceneObject?[] CutScenes = Array.Empty<SceneObject?>();

    protected override void OnLateFrame()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas == null) return;
        bool playing = false;
        foreach (var c in CutScenes)
            if (c != null && !c.IsDestroyed && c.ActiveInHierarchy) { playing = true; break; }
        if (canvas.Enabled == playing) canvas.Enabled = !playing;
    }
}
