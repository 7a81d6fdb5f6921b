/*
 * Checks how the player's consent governs event delivery and the fetch of remote configuration.
 * The tests point an SdkWorld at a loopback server, pump the clock and count the requests that
 * arrive. Answer plays the consent form from request to reply, and a new answer needs a Reset of
 * the consent first.
 */
using Checkpoint.Platform.Sdk.Analytics;
using Checkpoint.Platform.Sdk.Consent;
using Checkpoint.Platform.Sdk;

namespace Checkpoint.Tests.Sdk;

/// <summary>Analytics and the player's consent: nothing leaves the device without a yes.</summary>
public class AnalyticsConsentTests
{
    /// <summary>Asks for consent as the game does (region EEA: it is required) and answers the form.</summary>
    private static void Answer(SdkWorld w, bool? answer)
    {
        var c = w.Engine.Sdk.Consent;
        c.RequestConsentInfoUpdate(ConsentController.RequestParameters(w.Engine), _ => { });
        // The steps between the calls let the host carry out the request and then show the form;
        // FormOnScreen is read only after both.
        w.Host.Step();
        c.LoadConsentForm((form, _) => form!.Show(_ => { }));
        w.Host.Step();
        c.FormOnScreen!.Answer(answer);
        w.Host.Step();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(null)]
    public void Without_a_yes_events_stay_queued_and_a_later_refusal_stops_delivery_again(bool? withheld)
    {
        using var collector = new LoopbackServer();
        using var w = new SdkWorld(new() { ["consent_region"] = "EEA", ["analytics_collector_url"] = collector.Url });
        var a = w.StartAnalytics();
        a.CustomEvent("BeforeTheAnswer");
        w.Pump(1f);
        Answer(w, withheld);
        a.CustomEvent("AfterNo");
        w.Pump(3f);
        Assert.Equal(0, collector.Requests);
        // The event sent before the answer and the one sent after it are both kept, not dropped.
        Assert.Equal(2, a.QueuedCount);
        Assert.Contains("Analytics events are kept on this device and not sent: the player has not consented", w.Lines());

        w.Engine.Sdk.Consent.Reset();
        Answer(w, true);
        w.Pump(1f);
        Assert.Equal(0, a.QueuedCount);
        // The two waiting events leave together in one request.
        Assert.Equal(1, collector.Requests);

        w.Engine.Sdk.Consent.Reset();
        Answer(w, false);
        a.CustomEvent("AfterTheSecondNo");
        w.Pump(3f);
        // The count is a running total, so 1 means nothing has been sent since the yes.
        Assert.Equal(1, collector.Requests);
        Assert.Equal(1, a.QueuedCount);
    }

    [Fact]
    public void The_remote_configuration_is_fetched_only_once_consent_is_answered()
    {
        using var server = new LoopbackServer(body: "{\"bannerDisplay\":\"false\"}");
        using var w = new SdkWorld(new() { ["consent_region"] = "EEA", ["remote_config_url"] = server.Url });
        var a = w.StartAnalytics();
        int updates = 0;
        a.LoadRemoteConfig(() => updates++);
        w.Pump(1f);
        Assert.Equal((0, 0), (server.Requests, updates));
        // A refusal is enough here: the fetch waits for an answer of either kind, while event
        // delivery waits for a yes.
        Answer(w, false);
        w.Pump(0.5f);
        Assert.Equal((1, 1), (server.Requests, updates));
        // The fallback "true" differs from the served value, so "false" can only have come from
        // the fetched body.
        Assert.Equal("false", a.GetRemoteValue("bannerDisplay", "true"));
    }
}
