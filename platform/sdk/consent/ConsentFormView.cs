using System.Numerics;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Sdk.Ads;
using Checkpoint.Platform.Sdk.Analytics;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Platform.Sdk.Consent;

/// <summary>
/// The consent form on screen: what the game would like to do with the player's data and three
/// ways out: "Consent", "Do not consent", and the close button, which leaves the question open.
/// </summary>
public sealed class ConsentFormView : Component
{
    private Action<bool?>? _answered;

    public bool IsClosed { get; private set; }

    internal void Build(Action<bool?> answered)
    {
        _answered = answered;
        var root = Object;
        AdScreen.Fill(root, "Backdrop", new Color(0.02f, 0.03f, 0.06f, 0.8f));
        var panel = AdScreen.Rect(root, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(820, 520));
        panel.GetComponent<UiRect>()!.FitOnScreen = true;
        AdScreen.Face(panel, new Color(0.97f, 0.98f, 1f), 16, 2, new Color(0.35f, 0.45f, 0.65f));
        var ink = new Color(0.1f, 0.13f, 0.2f);
        AdScreen.Label(panel, "Title", "Checkpoint asks for your consent", new Vector2(0.5f, 0), new Vector2(0, 84),
            new Vector2(560, 60), 34, ink, true);
        AdScreen.Label(panel, "Body",
            "We and our ad partners would like to use data from this device to show you personalised ads, " +
            "to measure how ads perform and to improve the game.\n\n" +
            "If you do not consent, you will still see ads, but they will not be personalised. " +
            "Your choice is kept on this device.",
            new Vector2(0.5f, 0.45f), Vector2.Zero, new Vector2(740, 250), 23, new Color(0.22f, 0.26f, 0.34f));
        AdScreen.Button(panel, "Consent", "Consent", new Vector2(0.5f, 1), new Vector2(170, -70), new Vector2(300, 64),
            new Color(0.16f, 0.4f, 0.85f), AdScreen.Ink, () => Answer(true), 26);
        AdScreen.Button(panel, "NoConsent", "Do not consent", new Vector2(0.5f, 1), new Vector2(-170, -70), new Vector2(300, 64),
            new Color(0.86f, 0.89f, 0.95f), ink, () => Answer(false), 26);
        AdScreen.Button(panel, "Close", "Close", new Vector2(1, 0), new Vector2(-16, 16), new Vector2(110, 44),
            new Color(0.86f, 0.89f, 0.95f), ink, () => Answer(null), 20).Rect.Pivot = new Vector2(1, 0);
    }

    /// <summary>Answers the form as its buttons do: true consent, false no consent, null close without an answer.</summary>
    public void Answer(bool? consent)
    {
        if (IsClosed) return;
        IsClosed = true;
        Object.SetActive(false);
        Destroy(Object);
        _answered?.Invoke(consent);
    }
}
