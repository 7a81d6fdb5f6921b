using Checkpoint.Platform;

namespace Checkpoint.Game;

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

    public void Refresh()
    {
        string text = "";
        foreach (var (when, t) in _steps)
            if (when()) { text = t; break; }
        if (Label != null && Label.Value != text) Label.Value = text;
        Panel?.SetActive(text.Length > 0);
    }
}
