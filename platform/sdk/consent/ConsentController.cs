using System.Text.RegularExpressions;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Sdk;

namespace Checkpoint.Platform.Sdk.Consent;

/// <summary>
/// The consent component that comes with the ad layer: whether ads may be requested now, and
/// gathering consent (update the consent information, then, while consent is required, load and
/// show the form). The debug geography and the test-device identifier of its requests are the
/// settings consent_debug_geography (EEA) and consent_test_device_id (none).
/// </summary>
public sealed partial class ConsentController : Component
{
    /// <summary>True when the stored consent status is Obtained or NotRequired.</summary>
    public bool CanRequestAds => Engine.Sdk.Consent.CanRequestAds;

    /// <summary>
    /// Refreshes the consent information and shows the consent form when it is required.
    /// <paramref name="onComplete"/> runs exactly once, on the main thread: with the error's
    /// message when a step failed, otherwise with null.
    /// </summary>
    public void GatherConsent(Action<string?> onComplete)
    {
        var consent = Engine.Sdk.Consent;
        bool done = false;
        void Complete(string? error)
        {
            if (done) return;
            done = true;
            onComplete(error);
        }
        consent.RequestConsentInfoUpdate(RequestParameters(Engine), updateError =>
        {
            if (updateError != null) { Complete(updateError.Message); return; }
            if (consent.CanRequestAds || consent.Status != ConsentStatus.Required || !consent.IsConsentFormAvailable)
            {
                Complete(null);
                return;
            }
            consent.LoadConsentForm((form, loadError) =>
            {
                if (form == null) { Complete(loadError?.Message ?? "The consent form could not be loaded"); return; }
                form.Show(formError => Complete(formError?.Message));
            });
        });
    }

    /// <summary>The request the game's consent steps make: not under the age of consent, with the debug settings from the settings.</summary>
    public static ConsentRequestParameters RequestParameters(Engine engine) => new()
    {
        TagForUnderAgeOfConsent = false,
        ConsentDebugSettings = DebugSettings(engine),
    };

    public static ConsentDebugSettings DebugSettings(Engine engine)
    {
        var s = engine.Settings;
        var geo = Enum.Parse<DebugGeography>(s.GetChoice("consent_debug_geography", nameof(DebugGeography.EEA), Enum.GetNames<DebugGeography>()));
        var ids = new List<string>();
        var id = s.GetString("consent_test_device_id").Trim();
        if (HashedId().IsMatch(id)) ids.Add(id);
        else if (id.Length > 0) engine.Log.Error("Setting consent_test_device_id is not 32 upper-case hexadecimal digits; it is ignored");
        return new ConsentDebugSettings { DebugGeography = geo, TestDeviceHashedIds = ids };
    }

    [GeneratedRegex("^[0-9A-F]{32}$")]
    private static partial Regex HashedId();
}
