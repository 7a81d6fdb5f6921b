using Checkpoint.Platform.Core;

namespace Checkpoint.Platform.Ui;

/// <summary>
/// A clickable element: its rectangle takes the pointer; a press and release over it (or Enter
/// while it has the keyboard focus) runs its click handlers, when it is interactable.
/// </summary>
public sealed class Button : Component
{
    private readonly List<Action> _handlers = new();

    public bool Interactable { get; set; } = true;
    /// <summary>
    /// A popup's main answer (OK, Resume, Next level): Enter presses it while no button has the
    /// keyboard focus and it is the only such button a click could reach.
    /// </summary>
    public bool IsDefault { get; set; }
    /// <summary>
    /// Whether Tab, the D-pad or the stick can bring the keyboard focus here. An advertisement's
    /// banner cannot: it is the ad network's view on the screen, not one of the game's buttons.
    /// </summary>
    public bool TakesFocus { get; set; } = true;
    public bool Hovered { get; internal set; }
    public bool Pressed { get; internal set; }
    public bool Focused => Engine.Ui.Focus == this;
    public UiRect Rect => Object.GetComponent<UiRect>() ?? Object.AddComponent<UiRect>();

    public int ClickCount { get; private set; }

    /// <summary>Adds a click handler (scene wiring).</summary>
    public Button OnClick(Action handler) { _handlers.Add(handler); return this; }
    public void ClearHandlers() => _handlers.Clear();
    public int HandlerCount => _handlers.Count;

    /// <summary>The visible label: the first text label on the button or below it.</summary>
    public string Label => Object.GetComponentInChildren<Text>()?.Value ?? Object.Name;

    /// <summary>Whether a click now would be taken.</summary>
    public bool CanClick => Interactable && IsActiveAndEnabled;

    /// <summary>Runs the click handlers (the pointer or the keyboard decided it was clicked).</summary>
    public void Click()
    {
        if (!CanClick) return;
        ClickCount++;
        Engine.Ui.NotifyClicked(this);
        // Handlers may deactivate this very button; run every one registered at click time.
        for (int i = 0; i < _handlers.Count; i++)
        {
            try { _handlers[i](); }
            catch (Exception e) { Engine.Log.Error($"{Describe()} click handler threw: {e.GetType().Name}: {e.Message}"); }
        }
    }

    protected internal override void OnDisabled()
    {
        Hovered = false;
        Pressed = false;
    }
}
