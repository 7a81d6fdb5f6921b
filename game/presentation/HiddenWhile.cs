using Checkpoint.Platform.Core;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Presentation;

/// <summary>
/// Keeps an interface element off the screen while something else is shown in its stead (the
/// level's second objective panel while the opening objective is read): its graphics and its
/// children are hidden, the object itself stays active so its own behaviour goes on.
/// </summary>
public sealed class HiddenWhile : Component
{
    public Func<bool>? Condition { get; set; }
    private bool _hidden;

    // Also the moment it is shown, so it is never seen for a frame where it should not be.
    protected override void OnEnabled() => Apply();
    protected override void OnStart() => Apply();
    protected override void OnLateFrame() => Apply();

    private void Apply()
    {
        bool hide = Condition?.Invoke() == true;
        if (hide == _hidden) return;
        _hidden = hide;
        var comps = Object.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UiGraphic or Button) comps[i].Enabled = !hide;
        var children = Object.Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].Object.SetActive(!hide);
    }
}
