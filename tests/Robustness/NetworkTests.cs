/*
 * Runs the game's analytics delivery and remote configuration fetch against loopback servers, each
 * put in a chosen kind of misbehaviour, then checks the event queue, the update callback and the
 * error log. The narrower tests build an SdkWorld, settle consent, initialize analytics and pump
 * frames. The restart test instead starts the whole game twice through GameRun on one data folder,
 * so the second run has to deliver what the first one left. Sent and received events are matched
 * by the id in their JSON.
 */
using System.Text.Json;
using Checkpoint.Game.Level;
using Checkpoint.Platform.Sdk;
using Checkpoint.Platform.Storage;
using Checkpoint.Tests.Sdk;
using Checkpoint.Tests.Storage;

namespace Checkpoint.Tests.Robustness;

/// <summary>
/// The analytics queue and the remote configuration while the network misbehaves: the frames go
/// on whatever the servers do, and every event the game sent reaches the collector in the end.
/// </summary>
public class NetworkTests
{
    /// <summary>
    /// Flattens the non-empty bodies into event ids in the order the server holds them. Empty
    /// bodies are skipped because parsing one would throw. An event delivered twice appears twice,
    /// so callers remove repeats themselves.
    /// </summary>
    private static List<string> Delivered(LoopbackServer server)
        => server.Bodies.Where(b => b.Length > 0).SelectMany(b => JsonDocument.Parse(b).RootElement.GetProperty("events").EnumerateArray()
            .Select(e => e.GetProperty("id").GetString()!)).ToList();

    private static List<string> Ids(IEnumerable<string> jsonLines)
        => jsonLines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("id").GetString()!).ToList();

    [Fact]
    public void Frames_go_on_while_a_delivery_and_a_configuration_fetch_hang_and_both_finish_once_answered()
    {
        using var collector = new LoopbackServer(ServerMode.Hold);
        using var config = new LoopbackServer(ServerMode.Hold, body: "{\"bannerDisplay\":\"false\"}");
        using var w = new SdkWorld(new()
        {
            ["analytics_collector_url"] = collector.Url, ["remote_config_url"] = config.Url,
            ["analytics_timeout_seconds"] = "300",
        });
        w.SettleConsent();
        var a = w.Engine.Sdk.Analytics;
        a.Initialize();
        w.Host.Step();
        int updates = 0;
        a.LoadRemoteConfig(() => updates++);
        for (int i = 0; i < 5; i++) a.CustomEvent("Held" + i);
        // Read before any further frame runs: once delivery succeeds the queue is empty and the
        // expected ids could no longer be taken from it.
        var queued = Ids(a.QueuedEvents());
        // Frames run until both requests have reached their servers, which hold them.
        var give = DateTime.UtcNow.AddSeconds(10);
        // Both requests must be held before the frame count is taken, or the stretch below would
        // prove nothing. The ten-second limit turns a request that never arrives into a failed
        // assertion on Held instead of an endless loop.
        while ((collector.Held == 0 || config.Held == 0) && DateTime.UtcNow < give)
        {
            w.Host.Step();
            Thread.Sleep(1);
        }
        long frame = w.Engine.Time.FrameCount;
        // Ten seconds of frames with both requests unanswered: a frame that waited for either would still be waiting.
        w.Host.Advance(10f);
        // Ten seconds at 60 frames a second is 600 frames.
        Assert.Equal(frame + 600, w.Engine.Time.FrameCount);
        Assert.Equal((1, 1), (collector.Held, config.Held));
        Assert.Equal((0, 0), (collector.Answered, config.Answered));
        Assert.Equal(0, updates);
        // Events in flight still count as queued; they leave the queue only once the collector has
        // answered.
        Assert.Equal(5, a.QueuedCount);

        collector.Release();
        config.Release();
        w.Pump(3f);
        Assert.Equal(1, updates);
        Assert.Equal("false", a.GetRemoteValue("bannerDisplay", "true"));
        Assert.Equal(0, a.QueuedCount);
        // Distinct allows for an event sent more than once, while comparing the sequences also
        // checks that first arrivals keep the queue's order.
        Assert.Equal(queued, Delivered(collector).Distinct());
    }

    [Theory]
    [InlineData(ServerMode.Reset)]
    [InlineData(ServerMode.Garbage)]
    [InlineData(ServerMode.Error500)]
    [InlineData(ServerMode.Slow)]
    public void Every_event_of_a_played_level_reaches_a_collector_that_fails_for_a_while_even_across_a_restart(ServerMode failing)
    {
        using var data = new TempFolder();
        using var collector = new LoopbackServer(failing);
        // The short timeout and retry waits, 0.3 s and at most 1 s, let several attempts fit into
        // the ten seconds allowed for three requests further down.
        var settings = new Dictionary<string, string>
        {
            ["consent_region"] = "NotEEA",
            ["analytics_collector_url"] = collector.Url,
            ["analytics_flush_seconds"] = "0",
            ["analytics_retry_seconds"] = "0.5",
            ["analytics_retry_max_seconds"] = "1",
            ["analytics_timeout_seconds"] = "0.3",
        };
        // First run: start-up, menu, a level played and completed while the collector fails.
        var first = new GameRun(data.Path, new GameSettings(settings), online: true);
        Assert.True(first.StartAndPlay());
        GamePlayManager.instance!.LevelComplete(0);
        Assert.True(first.PlayUntil(() => GamePlayManager.instance!.popups[GamePlayManager.CompletePopup]!.ActiveSelf, 5));
        var analytics = first.Engine.Sdk.Analytics;
        // The level's start and completion are among what was sent.
        Assert.Contains(first.Engine.AnalyticsLog.Since(0), e => e.ToString().StartsWith("Level ", StringComparison.Ordinal) && e.ToString().Contains("Completed"));
        Assert.True(first.PlayUntil(() => collector.Requests >= 3, 10), "the collector was tried again and again");
        first.Engine.Quit();
        // Waiting here keeps a delivery still running in the background from changing the queue
        // while it is read.
        analytics.WaitForBackgroundWork(TimeSpan.FromSeconds(5));
        var analyticsLines = analytics.QueuedEvents();
        var sent = Ids(analyticsLines);
        // Equal counts show that the failed attempts neither dropped an event from the queue nor
        // added one twice.
        Assert.Equal(first.Engine.AnalyticsLog.Since(0).Count(), sent.Count);

        // The collector works again: the next start delivers everything the first one kept.
        collector.Mode = ServerMode.Ok;
        // The same data folder is what carries the undelivered events over to this run.
        var second = new GameRun(data.Path, new GameSettings(settings), online: true);
        Assert.True(second.PlayUntil(() => second.Engine.Sdk.AnalyticsIfMade is { IsInitialized: true, QueuedCount: 0 }
                                             && second.Engine.Scenes.ActiveScene.Name == "1_MainMenu", 20));
        var got = Delivered(collector).ToHashSet();
        // Whole lines are kept rather than ids, so the failure message shows which events were
        // lost.
        var missing = analyticsLines.Where(l => !got.Contains(JsonDocument.Parse(l).RootElement.GetProperty("id").GetString()!)).ToList();
        Assert.True(missing.Count == 0, $"{missing.Count} of {sent.Count} events never delivered:\n{string.Join("\n", missing)}");
        Assert.All(first.Errors(), e => Assert.StartsWith("Analytics events could not be delivered", e));
        Assert.Empty(second.Errors());
        Assert.Equal(0, first.Engine.ExceptionCount + second.Engine.ExceptionCount);
    }

    [Theory]
    [InlineData(ServerMode.EndlessDeclared)]
    [InlineData(ServerMode.EndlessUndeclared)]
    public void A_delivery_counts_by_the_status_and_an_endless_answer_is_not_read(ServerMode mode)
    {
        using var collector = new LoopbackServer(mode);
        using var w = new SdkWorld(new() { ["analytics_collector_url"] = collector.Url });
        w.SettleConsent();
        var a = w.Engine.Sdk.Analytics;
        a.Initialize();
        for (int i = 0; i < 3; i++) a.CustomEvent("Sent" + i);
        // The answer's body never ends, so the queue can empty within this second only if the
        // status alone settles the delivery.
        w.Pump(1f);
        Assert.Equal(0, a.QueuedCount);
        Assert.Empty(w.Errors());
    }

    [Theory]
    [InlineData("delivery", 301)]
    [InlineData("delivery", 302)]
    [InlineData("delivery", 307)]
    [InlineData("configuration", 302)]
    public void A_redirect_is_a_failure_that_names_its_origin_and_is_never_followed(string what, int status)
    {
        // The target would answer with a usable configuration, so a followed redirect would show
        // up both as a request here and as an update.
        using var target = new LoopbackServer(body: "{\"bannerDisplay\":\"false\"}");
        using var server = new LoopbackServer(ServerMode.Redirect) { RedirectStatus = status, RedirectTo = target.Url + "collect?key=secret" };
        using var w = new SdkWorld(new() { [what == "delivery" ? "analytics_collector_url" : "remote_config_url"] = server.Url });
        w.SettleConsent();
        var a = w.Engine.Sdk.Analytics;
        a.Initialize();
        w.Pump(0.1f);
        int updates = 0;
        if (what == "delivery") for (int i = 0; i < 5; i++) a.CustomEvent("Kept" + i);
        else a.LoadRemoteConfig(() => updates++);
        w.Pump(3f);

        Assert.Equal(0, target.Requests);
        Assert.True(server.Requests >= 1);
        // A redirected delivery leaves all five events queued; the configuration case sends none,
        // so zero is expected there.
        Assert.Equal(what == "delivery" ? 5 : 0, a.QueuedCount);
        Assert.Equal(0, updates);
        // Exactly one error line is expected, even if the server was asked more than once.
        var error = Assert.Single(w.Errors());
        Assert.Contains($"{status} ", error);
        // The semicolon straight after the origin proves that the path and query were cut off, so
        // the key in the address stays out of the log.
        Assert.Contains("a redirect to " + target.Url.TrimEnd('/') + ";", error);
        Assert.DoesNotContain("secret", error);
    }

    [Fact]
    public void The_time_limit_covers_the_whole_answer_of_the_configuration()
    {
        using var server = new LoopbackServer(ServerMode.Trickle, body: "{\"bannerDisplay\":\"false\"}");
        using var w = new SdkWorld(new() { ["remote_config_url"] = server.Url, ["analytics_timeout_seconds"] = "0.5" });
        w.SettleConsent();
        var a = w.Engine.Sdk.Analytics;
        a.Initialize();
        w.Pump(0.1f);
        int updates = 0;
        a.LoadRemoteConfig(() => updates++);
        var started = DateTime.UtcNow;
        w.Pump(2f);
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(20));
        Assert.Equal(0, updates);
        // The server's body says "false", so getting the fallback "true" shows that nothing from
        // the unfinished answer was applied.
        Assert.Equal("true", a.GetRemoteValue("bannerDisplay", "true"));
        Assert.Contains(w.Errors(), l => l.StartsWith("Remote configuration could not be fetched", StringComparison.Ordinal) && l.Contains("within 0.5 s"));
    }
}
