using Checkpoint.Platform.Core;
using Checkpoint.Platform.Sdk.Consent;
using Checkpoint.Platform.Sdk;

namespace Checkpoint.Game.Ads;

/// <summary>
/// A stand-alone consent flow: when it starts it refreshes the player's consent information and,
/// while consent is required, loads and shows the consent form, again after every dismissal
/// until a loaded form finds consent no longer required. Any error is logged and ends the flow.
/// It shares the stored consent with the mediator's consent gate.
/// </summary>
public class GDPRScript : Component
{
    public ConsentForm? _consentForm;

    private ConsentService Consent => Engine.Sdk.Consent;

    protected override void OnStart()
    {
        var debugSettings = ConsentController.DebugSettings(Engine);
        var request = new ConsentRequestParameters
        {
            TagForUnderAgeOfConsent = false,
            ConsentDebugSettings = debugSettings,
        };
        Consent.RequestConsentInfoUpdate(request, OnConsentInfoUpdated);
    }

    private void OnConsentInfoUpdated(FormError? error)
    {
        if (error != null)
        {
            Engine.Log.Error(error.ToString());
            return;
        }
        if (Consent.IsConsentFormAvailable) LoadConsentForm();
    }

    private void LoadConsentForm() => Consent.LoadConsentForm(OnLoadConsentForm);

    private void OnLoadConsentForm(ConsentForm? form, FormError? error)
    {
        if (error != null || form == null)
        {
            Engine.Log.Error(error?.ToString() ?? "The consent form could not be loaded");
            return;
        }
        _consentForm = form;
        if (Consent.Status == ConsentStatus.Required) form.Show(OnShowForm);
    }

    private void OnShowForm(FormError? error)
    {
        if (error != null)
        {
            Engine.Log.Error(error.ToString());
            return;
        }
        LoadConsentForm();
    }
}
