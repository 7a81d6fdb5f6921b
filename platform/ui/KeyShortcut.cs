namespace Checkpoint.Platform;

/// <summary>
/// A key that clicks the button on the same object, as a click would: only while the button
/// can be clicked and nothing covers it (so a popup in front keeps it from being pressed).
/// </summary>
public sealed class KeyShortcut : Component
{
    public Key Key { get; set; } = Key.None;

    protected internal override void OnFrame()
    {
        if (Key == Key.None || !Engine.Input.WasPressed(Key)) return;
        var button = GetComponent<Button>();
        if (button != null && Engine.Ui.IsReachable(button)) button.Click();
    }
}
