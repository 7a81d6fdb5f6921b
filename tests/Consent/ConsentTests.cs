/*
 * Checks consent at three levels: the SDK's consent object with its stored file, the GDPRScript
 * flow that shows the form by itself, and the ConsentController that gathers consent on request.
 * Each test builds an SdkWorld with a simulated region and connection, makes its requests, and
 * steps the host or pumps time before it reads the results. Tests of stored state open several
 * worlds in turn over one folder, closing each before the next is opened.
 */
using Checkpoint.Game.Ads;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Sdk.Consent;
using Checkpoint.Platform.Sdk;
using Checkpoint.Tests.Sdk;

namespace Checkpoint.Tests.Consent;

/// <summary>The consent layer, its stored state and the stand-alone consent form flow.</summary>
public class ConsentTests
{
    /// <summary>
    /// Called without devices, it makes an empty list, so the debug geography then applies to no
    /// device.
    /// </summary>
    private static ConsentRequestParameters Request(DebugGeography geo, params string[] devices) => new()
    {
        ConsentDebugSettings = new ConsentDebugSettings { DebugGeography = geo, TestDeviceHashedIds = devices.ToList() },
    };

    [Theory]
    [InlineData("EEA", DebugGeography.NotEEA, false, ConsentStatus.Required)]    // not a listed test device: the region counts
    [InlineData("EEA", DebugGeography.NotEEA, true, ConsentStatus.NotRequired)]
    [InlineData("NotEEA", DebugGeography.EEA, true, ConsentStatus.Required)]
    [InlineData("NotEEA", DebugGeography.Disabled, true, ConsentStatus.NotRequired)]
    [InlineData("NotEEA", DebugGeography.EEA, false, ConsentStatus.NotRequired)]
    public void The_debug_geography_applies_to_listed_test_devices_only(string region, DebugGeography geo, bool listed, ConsentStatus expected)
    {
        // The setting plays the part of the user's real region. The debug geography replaces it
        // only for a listed device: EEA with NotEEA gives NotRequired when listed and Required
        // when not, and Disabled leaves the region in force.
        using var w = new SdkWorld(new() { ["consent_region"] = region });
        var c = w.Engine.Sdk.Consent;
        Assert.Equal(ConsentStatus.Unknown, c.Status);
        Assert.Matches("^[0-9A-F]{32}$", c.DeviceHashedId);
        // Starts as an error, so that finding null afterwards proves the callback ran and reported
        // success.
        FormError? error = new(0, "not called");
        // The unlisted cases pass another identifier than the device's own.
        c.RequestConsentInfoUpdate(Request(geo, listed ? c.DeviceHashedId : "00000000000000000000000000000000"), e => error = e);
        w.Host.Step();
        Assert.Null(error);
        Assert.Equal(expected, c.Status);
        Assert.Equal(expected == ConsentStatus.Required, c.IsConsentFormAvailable);
        Assert.Equal(expected == ConsentStatus.NotRequired, c.CanRequestAds);
    }

    [Fact]
    public void The_answer_is_kept_in_consent_json_and_a_damaged_file_is_set_aside()
    {
        // The first world stores an answer, the second reads it back, and the third meets a
        // damaged file.
        var dir = Directory.CreateTempSubdirectory("checkpoint-consent-").FullName;
        try
        {
            using (var w = new SdkWorld(new() { ["consent_region"] = "EEA" }, dataDir: dir))
            {
                var c = w.Engine.Sdk.Consent;
                c.RequestConsentInfoUpdate(Request(DebugGeography.Disabled), _ => { });
                w.Host.Step();
                c.LoadConsentForm((form, _) => form!.Show(_ => { }));
                w.Host.Step();
                // A refusal is an answer too: the status becomes Obtained with Consented false,
                // and ads may still be requested.
                c.FormOnScreen!.Answer(false);
            }
            using (var w = new SdkWorld(dataDir: dir))
            {
                var c = w.Engine.Sdk.Consent;
                Assert.Equal((ConsentStatus.Obtained, (bool?)false, true), (c.Status, c.Consented, c.CanRequestAds));
            }
            // The closing brace is missing, so the text is not valid JSON although the status in
            // it can be read by eye. The next world must start from Unknown and not from that
            // status.
            File.WriteAllText(Path.Combine(dir, "consent.json"), "{\"status\":\"Obtained\"");
            using (var w = new SdkWorld(dataDir: dir))
            {
                Assert.Equal(ConsentStatus.Unknown, w.Engine.Sdk.Consent.Status);
                Assert.Single(w.Errors(), l => l.Contains("kept as consent.json.bad", StringComparison.Ordinal));
                Assert.True(File.Exists(Path.Combine(dir, "consent.json.bad")));
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData("update offline")]
    [InlineData("no form")]
    [InlineData("shown twice")]
    public void Consent_layer_errors_reach_the_caller_as_form_errors(string kind)
    {
        // The case name sets up the world: a region without a form, no connection, or neither, so
        // that the error comes from showing the form twice.
        using var w = new SdkWorld(new() { ["consent_region"] = kind == "no form" ? "NotEEA" : "EEA" }, online: kind != "update offline");
        var c = w.Engine.Sdk.Consent;
        var errors = new List<string?>();
        c.RequestConsentInfoUpdate(Request(DebugGeography.Disabled), e => errors.Add(e?.Message));
        w.Host.Step();
        // Offline, the update itself fails and the test stops there, which leaves a single entry
        // in the list.
        if (kind != "update offline")
        {
            c.LoadConsentForm((form, e) =>
            {
                errors.Add(e?.Message);
                // The form is null when none is available, and both calls are then left out.
                // Otherwise the first Show puts the form up and nobody answers it, so it adds no
                // entry; the second adds its error.
                form?.Show(d => errors.Add(d?.Message));
                form?.Show(d => errors.Add(d?.Message));
            });
            // Two steps leave time for the load callback and for the error that the second Show
            // reports.
            w.Host.Step();
            w.Host.Step();
        }
        // Entries stand in the order of the callbacks, with null for success. For "shown twice"
        // they are the update, the load and the second Show.
        string?[] expected = kind switch
        {
            "update offline" => ["Consent information could not be updated: the device is offline"],
            "no form" => [null, "No consent form is available"],
            _ => [null, null, "This consent form was already shown"],
        };
        Assert.Equal(expected, errors);
    }

    /// <summary>
    /// Adds the script to an empty object and runs a tenth of a second, enough for the update, the
    /// load and a first form on screen. The caller owns the returned world and has to dispose it.
    /// </summary>
    private static (SdkWorld, GDPRScript) Flow(string region, bool online = true, string? dataDir = null)
    {
        var w = new SdkWorld(new() { ["consent_region"] = region }, online: online, dataDir: dataDir);
        var g = new SceneObject(w.Engine, "GDPR").AddComponent<GDPRScript>();
        w.Pump(0.1f);
        return (w, g);
    }

    [Fact]
    public void The_flow_shows_the_form_again_after_a_dismissal_while_consent_is_still_required()
    {
        var (w, g) = Flow("EEA");
        using var _ = w;
        var c = w.Engine.Sdk.Consent;
        Assert.NotNull(g._consentForm);
        Assert.Equal(1, c.FormsShown);
        // Null closes the form without an answer. Consent stays required, so the flow loads and
        // shows a second form.
        c.FormOnScreen!.Answer(null);
        w.Pump(0.1f);
        Assert.Equal(2, c.FormsShown);
        // Kept for comparing with the form loaded after the answer.
        var second = g._consentForm;
        c.FormOnScreen!.Answer(true);
        w.Pump(0.1f);
        Assert.Equal(2, c.FormsShown);                 // loaded once more, not shown: consent obtained
        Assert.NotSame(second, g._consentForm);
        Assert.Null(c.FormOnScreen);
        Assert.Empty(w.Errors());
    }

    [Fact]
    public void Without_a_form_or_with_consent_already_given_nothing_is_shown()
    {
        var (w, g) = Flow("NotEEA");
        using (w)
        {
            Assert.Null(g._consentForm);
            Assert.Equal(0, w.Engine.Sdk.Consent.FormsShown);
        }
        var dir = Directory.CreateTempSubdirectory("checkpoint-consent-").FullName;
        try
        {
            // Written before the world is created, so that consent is already Obtained when the
            // flow starts, even though the region is EEA.
            File.WriteAllText(Path.Combine(dir, "consent.json"), "{\"status\":\"Obtained\",\"consented\":true}");
            var (w2, g2) = Flow("EEA", dataDir: dir);
            using (w2)
            {
                Assert.NotNull(g2._consentForm);           // the form is loaded and kept
                Assert.Equal(0, w2.Engine.Sdk.Consent.FormsShown);
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void An_error_ends_the_flow_with_one_error_line()
    {
        var (w, g) = Flow("EEA", online: false);
        using var _ = w;
        // A further second gives a repeated attempt time to show itself; the update count must
        // still be 1 after it.
        w.Pump(1f);
        Assert.Equal(new[] { "Consent information could not be updated: the device is offline" }, w.Errors());
        Assert.Null(g._consentForm);
        Assert.Equal(1, w.Engine.Sdk.Consent.UpdateCount);
    }

    [Theory]
    [InlineData("NotEEA", true, null, 0)]
    [InlineData("EEA", true, null, 1)]
    [InlineData("EEA", false, "Consent information could not be updated: the device is offline", 0)]
    public void Gathering_consent_completes_exactly_once(string region, bool online, string? error, int forms)
    {
        using var w = new SdkWorld(new() { ["consent_region"] = region }, online: online);
        var controller = new SceneObject(w.Engine, "Consent").AddComponent<ConsentController>();
        var results = new List<string?>();
        controller.GatherConsent(results.Add);
        w.Pump(0.1f);
        // With NotEEA or offline there is no form on screen, and the answer is left out.
        w.Engine.Sdk.Consent.FormOnScreen?.Answer(true);
        w.Pump(0.1f);
        // Comparing with a list of one entry checks the number of completions along with the
        // result. A null entry means success.
        Assert.Equal(new[] { error }, results);
        Assert.Equal(forms, w.Engine.Sdk.Consent.FormsShown);
        // Online, ads are allowed because consent is either not required or has just been given;
        // offline the status was not learned, so they are not.
        Assert.Equal(online, controller.CanRequestAds);
    }

    [Fact]
    public void A_test_device_identifier_that_is_not_32_hex_digits_is_refused()
    {
        using var w = new SdkWorld(new() { ["consent_test_device_id"] = "my-phone" });
        // The bad value is dropped with one error line and does not throw, so the settings remain
        // usable.
        Assert.Empty(ConsentController.DebugSettings(w.Engine).TestDeviceHashedIds);
        Assert.Single(w.Errors());
        // The geography is written in lower case here and must still be read as NotEEA.
        using var ok = new SdkWorld(new() { ["consent_test_device_id"] = "0123456789ABCDEF0123456789ABCDEF", ["consent_debug_geography"] = "noteea" });
        var s = ConsentController.DebugSettings(ok.Engine);
        Assert.Equal((DebugGeography.NotEEA, "0123456789ABCDEF0123456789ABCDEF"), (s.DebugGeography, s.TestDeviceHashedIds.Single()));
    }

    [Fact]
    public void The_test_identifier_names_the_installation_and_nothing_about_the_machine_or_its_user()
    {
        using var first = new Checkpoint.Tests.Storage.TempFolder();
        using var second = new Checkpoint.Tests.Storage.TempFolder();
        // Opens and closes a world on each call, so an equal identifier for the same folder can
        // only come from something kept or derived outside the world object.
        string Id(string dir)
        {
            using var w = new SdkWorld(dataDir: dir);
            return w.Engine.Sdk.Consent.DeviceHashedId;
        }
        var a = Id(first.Path);
        Assert.Matches("^[0-9A-F]{32}$", a);
        Assert.Equal(a, Id(first.Path));                 // kept across launches
        Assert.NotEqual(a, Id(second.Path));             // another installation on the same machine and user
        // Builds an MD5 of machine and user name in the same form as the identifier, 32 upper-case
        // hex digits, so that the comparison could match if the identifier were made that way.
        var fromMachine = Convert.ToHexString(System.Security.Cryptography.MD5.HashData(
            System.Text.Encoding.UTF8.GetBytes(Environment.MachineName + "/" + Environment.UserName)));
        Assert.NotEqual(fromMachine, a);
    }
}
