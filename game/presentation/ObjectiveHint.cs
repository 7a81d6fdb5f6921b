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

    // Every step's text with the key put in, and the key they were made for: all made again only
    // when the key changes, so a step that comes up later in the level makes no new text.
    private string[] _bound = Array.Empty<string>();
    private string? _boundFor;

    private string Bound(int step)
    {
        var input = Engine.Input;
        var key = input.Bindings.Prompt(GameAction.Use, input.LastDevice);
        if (!ReferenceEquals(_boundFor, key) || _bound.Length != _steps.Count)
        {
            _boundFor = key;
            _bound = new string[_steps.Count];
            for (int i = 0; i < _bound.Length; i++) _bound[i] = WithBoundKeys(_steps[i].Text, input);
        }
        return _bound[step];
    }

    public void Refresh()
    {
        string text = "";
        for (int i = 0; i < _steps.Count; i++)
            if (_steps[i].When()) { text = Bound(i); break; }
        if (Label != null && Label.Value != text) Label.Value = text;
        Panel?.SetActive(text.Length > 0);
    }
}
