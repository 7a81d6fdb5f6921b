using Checkpoint.Platform.Core;
using Checkpoint.Platform.Devices;

namespace Checkpoint.Platform.Ui;

/// <summary>
/// A key, or a game action's keys and button, that clicks the button on the same object, as a
/// click would: only while the button can be clicked and nothing covers it (so a popup in front
/// keeps it from being pressed). With a <see cref="Template"/>, the button's label names the key
/// or button as bound, for the device the player used last ("Documents  [{0}]").
/// </summary>
public sealed class KeyShortcut : Component
{
    public Key Key { get; set; } = Key.None;
    public GameAction? Action { get; set; }
    /// <summary>The label with <c>{0}</c> where the bound key goes; null leaves the label alone.</summary>
    public string? Template { get; set; }
    private string? _key, _template;

    /// <summary>Puts an action's shortcut on a button, its label written from <paramref name="template"/>.</summary>
    public static KeyShortcut For(SceneObject button, GameAction action, string? template = null)
    {
        var s = button.AddComponent<KeyShortcut>();
        s.Action = action;
        s.Template = template;
        s.Relabel();
        return s;
    }

    protected internal override void OnFrame()
    {
        Relabel();
        var input = Engine.Input;
        bool pressed = Action is { } a ? input.WasPressed(a) : Key != Key.None && input.WasPressed(Key);
        if (!pressed) return;
        var button = GetComponent<Button>();
        if (button != null && Engine.Ui.IsReachable(button)) button.Click();
    }

    private void Relabel()
    {
        if (Template == null || Action is not { } a) return;
        var input = Engine.Input;
        var key = input.Bindings.Prompt(a, input.LastDevice);
        // The label is written again only when the key it names changed.
        if (ReferenceEquals(key, _key) && ReferenceEquals(Template, _template)) return;
        string text = string.Format(Template, key);
        var label = Object.GetComponentInChildren<Text>(includeInactive: true);
        if (label == null) return;
        label.Value = text;
        _key = key;
        _template = Template;
    }
}
