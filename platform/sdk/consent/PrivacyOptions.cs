using Checkpoint.Platform.Core;
using Checkpoint.Platform.Sdk;

namespace Checkpoint.Platform.Sdk.Consent;

/// <summary>The privacy choices: the consent form shown again on the player's request, whatever the status.</summary>
public sealed partial class ConsentController
{
    /// <summary>The player refused personalised ads ("Do not consent"): requests ask for non-personalised ones.</summary>
    public bool NonPersonalizedAds => Engine.Sdk.Consent.Consented == false;

    /// <summary>
    /// Shows the consent form so the player can change the answer. <paramref name="onComplete"/>
    /// runs exactly once, on the main thread, when the form is dismissed (answered or closed:
    /// null) or could not be shown (the error's message).
    /// </summary>
    public void ShowPrivacyOptionsForm(Action<string?> onComplete)
    {
        var consent = Engine.Sdk.Consent;
        if (!Engine.Device.IsOnline)
        {
            Engine.MainThread.Post(() => onComplete("The privacy choices could not be shown: the device is offline"));
            return;
        }
        new ConsentForm(consent).Show(error => onComplete(error?.Message));
    }
}
