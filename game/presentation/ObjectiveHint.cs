using Checkpoint.Platform.Core;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Presentation;

/// <summary>
/// The line that tells the player what to do next: the first step whose condition holds gives
/// the text; with none, the hint is hidden.
/// </summary>
public class ObjectiveHint : Component
{
    private readonly List<(Func<bool> When, string Text)> _steps = new();

    public Text? Label;
    /// <summary>Shown and hidden with the text (the label's panel).</summary>
    public SceneObject? Panel;

    public string Current => Label?.Value ?? "";

    public ObjectiveHint Step(Func<bool> when, string text)
    {
        _steps.Add((when, text));
        return this;
    }

    protected override void OnFrame() => Refresh();

    /// <summary>A hint names the use key as "(E)": it says the key or controller button as bound instead.</summary>
    public static string WithBoundKeys(string text, InputState input)
    {
        const string Use = "(E)";
        if (!text.Contains(Use, StringComparison.Ordinal)) return text;
        var key = input.Bindings.Prompt(GameAction.Use, input.LastDevice);
        return text.Replace(Use, key.StartsWith('(') ? key : $"({key})", StringComparison.Ordinal);
    }

    public void Refresh()
    {
        string text = "";
        foreach (var (when, t) in _steps)
            if (when()) { text = t; break; }
        text = WithBoundKeys(text, Engine.Input);
        if (Label != null && Label.Value != text) Label.Value = text;
        Panel?.SetActive(text.Length > 0);
    }
}
