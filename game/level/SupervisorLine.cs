using Checkpoint.Platform.Core;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Level;

/// <summary>The supervisor's line over the radio: shown for a few seconds, green for a right call, red for a wrong one.</summary>
public sealed class SupervisorLine : Component
{
    public const float Seconds = 3f;

    public Text? Label;
    public Image? Face;
    public Color GoodColor = new(0.12f, 0.45f, 0.22f, 0.94f);
    public Color WrongColor = new(0.62f, 0.12f, 0.1f, 0.94f);
    /// <summary>The object shown while the line is up (the label's panel).</summary>
    public SceneObject? Panel;

    private double _hideAt;

    public string Text => Label?.Value ?? "";
    public bool Showing => Panel != null && Panel.ActiveSelf;

    public void Say(string text, bool good)
    {
        if (Label != null) Label.Value = text;
        if (Face != null) Face.Color = good ? GoodColor : WrongColor;
        Panel?.SetActive(true);
        // Real time: the line stays its full time over a frozen game (a popup, the runner warning).
        _hideAt = Time.RealTime + Seconds;
    }

    protected override void OnFrame()
    {
        if (Showing && Time.RealTime >= _hideAt) Panel!.SetActive(false);
    }
}
