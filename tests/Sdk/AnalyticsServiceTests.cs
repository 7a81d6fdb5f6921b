using System.Text.Json;
using Checkpoint.Platform.Sdk.Analytics;
using Checkpoint.Platform.Sdk;

namespace Checkpoint.Tests.Sdk;

/// <summary>The analytics layer: the durable queue, delivery to a collector and remote configuration.</summary>
public class AnalyticsServiceTests
{
    /// <summary>
    /// Gives "?" for a queued line without a "name" property, so event kinds stored under other
    /// properties still hold their place when order is compared.
    /// </summary>
    private static List<string> Names(IEnumerable<string> jsonLines)
        => jsonLines.Select(l => JsonDocument.Parse(l).RootElement.TryGetProperty("name", out var n) ? n.GetString()! : "?").ToList();

    [Fact]
    public void Events_are_recorded_and_kept_across_a_restart_in_order()
    {
        // The folder is made here because SdkWorld deletes only a folder it created itself; this
        // one has to outlive the first world and is removed in the finally block.
        var dir = Directory.CreateTempSubdirectory("checkpoint-q-").FullName;
        try
        {
            using (var w = new SdkWorld(dataDir: dir))
            {
                var a = w.Engine.Sdk.Analytics;
                a.CustomEvent("First");
                a.CustomEvent("Level", [new("Number", "0"), new("Status", "Completed")]);
                a.ProgressionEvent(ProgressionStatus.Failed, "Level", "3");
                a.AdEvent(AdEventType.Reward, "Coins Adding Reward", "0", "Admob");
                // Events() reads the engine's analytics log, not the queue: each event as one line
                // of text, with a value containing spaces put in quotes.
                Assert.Equal(new[]
                {
                    "First", "Level Number=0 Status=Completed", "progression status=Failed environment=Level stage=3",
                    "ad type=Reward location=\"Coins Adding Reward\" id=0 provider=Admob",
                }, w.Events());
                w.Pump(0.1f);
            }
            using (var w = new SdkWorld(dataDir: dir))
            {
                var a = w.Engine.Sdk.Analytics;
                a.CustomEvent("AfterRestart");
                w.Pump(0.1f);
                var queued = a.QueuedEvents();
                // The four events of the first run come before the new one. The progression and ad
                // events carry no "name", hence the two "?" in the middle.
                Assert.Equal(new[] { "First", "Level", "?", "?", "AfterRestart" }, Names(queued));
                var level = JsonDocument.Parse(queued[1]).RootElement.GetProperty("params");
                // Parameters must keep the order in which they were passed, not just their values.
                Assert.Equal(new[] { "Number", "Status" }, level.EnumerateObject().Select(p => p.Name));
                Assert.Equal("Failed", JsonDocument.Parse(queued[2]).RootElement.GetProperty("status").GetString());
                // The file holds one line per event, so 4 restored and 1 new make 5.
                Assert.Equal(5, File.ReadAllLines(Path.Combine(dir, "analytics.jsonl")).Length);
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_full_queue_drops_the_oldest_events_with_one_log_line()
    {
        // With a cap of 3, the six events below push out E1, E2 and E3. That is three drops but
        // one log line, and the file must shrink along with the queue in memory.
        using var w = new SdkWorld(new() { ["analytics_queue_cap"] = "3" });
        var a = w.Engine.Sdk.Analytics;
        for (int i = 1; i <= 6; i++) a.CustomEvent("E" + i);
        w.Pump(0.1f);
        Assert.Equal(new[] { "E4", "E5", "E6" }, Names(a.QueuedEvents()));
        Assert.Single(w.Errors(), l => l.StartsWith("Analytics queue is full (3 events)", StringComparison.Ordinal));
        Assert.Equal(3, File.ReadAllLines(Path.Combine(w.DataDir, "analytics.jsonl")).Length);
    }

    [Fact]
    public void Unreadable_lines_of_the_queue_file_are_skipped_with_one_log_line()
    {
        var dir = Directory.CreateTempSubdirectory("checkpoint-q-").FullName;
        try
        {
            // Three of the five lines are unusable: plain text, valid JSON that is an array
            // instead of an object, and a last line that breaks off inside a string. The good line
            // between them must survive.
            File.WriteAllText(Path.Combine(dir, "analytics.jsonl"),
                "{\"name\":\"Kept1\"}\nnot json\n[1,2]\n{\"name\":\"Kept2\"}\n{\"name\":\"cut off");
            using var w = new SdkWorld(dataDir: dir);
            var a = w.Engine.Sdk.Analytics;
            w.Pump(0.1f);
            Assert.Equal(new[] { "Kept1", "Kept2" }, Names(a.QueuedEvents()));
            Assert.Single(w.Errors(), l => l.EndsWith("skipped 3 unreadable lines", StringComparison.Ordinal));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Events_are_delivered_to_the_collector_in_batches_and_leave_the_queue()
    {
        using var server = new LoopbackServer();
        // A batch size of 2 makes three events need at least two requests. The flush interval is 0
        // in the world's default settings, so no long pumping is needed.
        using var w = new SdkWorld(new() { ["analytics_collector_url"] = server.Url, ["analytics_batch_size"] = "2" });
        var a = w.Engine.Sdk.Analytics;
        a.CustomEvent("Before");          // sent before initialisation: kept until the service is up
        w.Pump(0.2f);
        // Twelve frames have passed with a reachable collector, yet nothing may go out before
        // consent is settled and the service initialised.
        Assert.Equal(0, server.Requests);
        w.ReadyAnalytics();
        a.CustomEvent("Second");
        a.CustomEvent("Third");
        w.Pump(0.3f);
        Assert.Equal(0, a.QueuedCount);
        // Each request body is an object with an "events" array; flattening the bodies in arrival
        // order shows that order holds across batches as well as within them.
        var delivered = server.Bodies.SelectMany(b => JsonDocument.Parse(b).RootElement.GetProperty("events").EnumerateArray()
            .Select(e => e.GetProperty("name").GetString())).ToList();
        Assert.Equal(new[] { "Before", "Second", "Third" }, delivered);
        // A lower bound only, because "Before" may already leave on its own during the frames that
        // ReadyAnalytics runs.
        Assert.True(server.Requests >= 2, "batches of two");
        Assert.Empty(File.ReadAllText(Path.Combine(w.DataDir, "analytics.jsonl")));
    }

    public static TheoryData<string> BadCollectors => new() { "down", "slow", "garbage", "error", "reset" };

    [Theory]
    [MemberData(nameof(BadCollectors))]
    public void A_collector_that_fails_loses_no_event_logs_one_line_and_backs_off(string kind)
    {
        // "down" also lands in the default arm, but its requests go to another address, so this
        // server's mode does not matter for it.
        using var server = new LoopbackServer(kind switch
        {
            "slow" => ServerMode.Slow,
            "garbage" => ServerMode.Garbage,
            "reset" => ServerMode.Reset,
            _ => ServerMode.Error500,
        });
        var url = kind == "down" ? LoopbackServer.DownUrl() : server.Url;
        // The pause starts at 1 s and doubles up to 4 s: 1, 2, 4, 4. The two pumps below cover
        // 11.5 s, just enough for the fifth attempt at 11 s.
        using var w = new SdkWorld(new() { ["analytics_collector_url"] = url, ["analytics_retry_seconds"] = "1", ["analytics_retry_max_seconds"] = "4" });
        var a = w.ReadyAnalytics();
        for (int i = 0; i < 3; i++) a.CustomEvent("Kept" + i);
        long frames = w.Engine.Time.FrameCount;
        w.Pump(1.5f);
        // Counted after 1.5 s, when only the attempts at 0 and 1 s are due. Requests counts what
        // was received, so unanswered and reset requests are included.
        int early = server.Requests;
        w.Pump(10f);
        // 1.5 s and 10 s at 60 frames per second are 90 + 600 = 690 frames.
        Assert.True(w.Engine.Time.FrameCount - frames >= 690, "the game kept running");
        Assert.Equal(3, a.QueuedCount);
        Assert.Equal(3, File.ReadAllLines(Path.Combine(w.DataDir, "analytics.jsonl")).Length);
        var failures = w.Errors().Where(l => l.StartsWith("Analytics events could not be delivered", StringComparison.Ordinal)).ToList();
        // Repeated failures in a row share a single line; only the first is reported.
        Assert.Single(failures);
        if (kind != "down")
        {
            // attempts at 0, 1, 3, 7 and 11 s: growing pauses, capped at 4 s
            Assert.Equal(2, early);
            Assert.Equal(5, server.Requests);
        }

        // The collector comes back: everything queued goes out.
        server.Mode = ServerMode.Ok;
        // Nothing listens at the "down" address, so that case has no collector that could come
        // back.
        if (kind == "down") return;
        // The pause is at most 4 s, so the attempt after the one at 11 s is due by 15 s; pumping
        // to 16.5 s includes it.
        w.Pump(5f);
        Assert.Equal(0, a.QueuedCount);
        Assert.Contains(w.Lines(), l => l.StartsWith("Analytics delivery to", StringComparison.Ordinal) && l.EndsWith("works again", StringComparison.Ordinal));
    }

    [Fact]
    public void A_batch_on_its_way_at_quit_gets_its_answer_and_is_not_sent_again()
    {
        var dir = Directory.CreateTempSubdirectory("checkpoint-q-").FullName;
        try
        {
            using var server = new LoopbackServer(ServerMode.Hold);
            var settings = new Dictionary<string, string> { ["analytics_collector_url"] = server.Url };
            using (var w = new SdkWorld(settings, dataDir: dir))
            {
                var a = w.ReadyAnalytics();
                a.CustomEvent("Last");
                // Frames without waiting for the network, until the collector holds the batch.
                for (int i = 0; i < 2000 && server.Held == 0; i++) { w.Host.Step(); Thread.Sleep(1); }
                // The loop gives up after 2000 frames, so a batch that was not sent shows up here
                // instead of hanging the test. Pump would not do, since it waits up to 10 s per
                // frame for the answer being held.
                Assert.Equal(1, server.Held);
                // The release needs its own thread because Quit occupies this one while it waits
                // for the answer. The 50 ms let Quit begin first and stay below the 0.3 s delivery
                // timeout.
                var release = new Thread(() => { Thread.Sleep(50); server.Release(); });
                release.Start();
                w.Engine.Quit();
                release.Join();
                // No frame runs after Quit, so Quit itself must have taken in the answer and
                // removed the batch.
                Assert.Equal(0, a.QueuedCount);
            }
            // An empty file means that a next start on this folder would find nothing to send
            // again.
            Assert.Empty(File.ReadAllText(Path.Combine(dir, "analytics.jsonl")));
            Assert.Equal(1, server.Requests);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Nothing_is_delivered_while_the_device_is_offline()
    {
        using var server = new LoopbackServer();
        using var w = new SdkWorld(new() { ["analytics_collector_url"] = server.Url });
        var a = w.ReadyAnalytics();
        // Goes offline only after ReadyAnalytics, because initialisation does not begin without a
        // connection.
        w.Engine.Device.OverrideReachability(false);
        a.CustomEvent("Offline");
        w.Pump(3f);
        Assert.Equal(0, server.Requests);
        Assert.Equal(1, a.QueuedCount);
        w.Engine.Device.OverrideReachability(true);
        w.Pump(1.5f);
        Assert.Equal(0, a.QueuedCount);
        // Being offline is not a delivery failure: no attempt is made and no error is logged.
        Assert.Empty(w.Errors());
    }

    [Fact]
    public void Remote_configuration_reaches_every_registered_callback_and_reads_with_defaults()
    {
        // One value of each kind: text, number, boolean and a nested object. The first three can
        // be read as text; the object counts as absent and gives the caller's default.
        using var server = new LoopbackServer(body: "{\"bannerDisplay\":\"false\",\"count\":3,\"flag\":true,\"nested\":{}}");
        using var w = new SdkWorld(new() { ["remote_config_url"] = server.Url });
        var a = w.ReadyAnalytics();
        int first = 0, second = 0;
        a.LoadRemoteConfig(() => first++);
        w.Pump(0.05f);
        a.LoadRemoteConfig(() => second++);
        w.Pump(0.05f);
        // A callback stays registered after its load. The first load runs only the first one, the
        // second load runs both, giving 2 and 1.
        Assert.Equal((2, 1), (first, second));
        Assert.Equal("false", a.GetRemoteValue("bannerDisplay", "true"));
        Assert.Equal("3", a.GetRemoteValue("count", "x"));
        Assert.Equal("true", a.GetRemoteValue("flag", "x"));
        Assert.Equal("fallback", a.GetRemoteValue("nested", "fallback"));
        Assert.Equal("fallback", a.GetRemoteValue("absent", "fallback"));
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("slow")]
    [InlineData("down")]
    [InlineData("not-an-object")]
    [InlineData("error")]
    [InlineData("reset")]
    public void A_remote_configuration_fetch_that_fails_runs_no_callback_and_logs_one_line(string kind)
    {
        // "not-an-object" and "down" both fall to Ok. The body is valid JSON but an array, so for
        // "not-an-object" the failure lies in its shape alone.
        using var server = new LoopbackServer(kind switch
        {
            "garbage" => ServerMode.Garbage,
            "slow" => ServerMode.Slow,
            "error" => ServerMode.Error500,
            "reset" => ServerMode.Reset,
            _ => ServerMode.Ok,
        }, body: "[\"bannerDisplay\", \"false\"]");
        var url = kind == "down" ? LoopbackServer.DownUrl() : server.Url;
        // The query is there to check that the logged address leaves it out.
        using var w = new SdkWorld(new() { ["remote_config_url"] = url + "?key=secret" });
        var a = w.ReadyAnalytics();
        int calls = 0;
        // Three loads that fail must still leave one error line in total.
        for (int i = 0; i < 3; i++)
        {
            a.LoadRemoteConfig(() => calls++);
            w.Pump(0.1f);
        }
        Assert.Equal(0, calls);
        Assert.Equal("true", a.GetRemoteValue("bannerDisplay", "true"));
        var errors = w.Errors();
        Assert.Single(errors);
        Assert.StartsWith("Remote configuration could not be fetched from http://127.0.0.1", errors[0]);
        Assert.DoesNotContain("secret", errors[0]);
    }

    [Fact]
    public void Without_an_address_before_initialisation_or_offline_no_fetch_starts()
    {
        using var server = new LoopbackServer(body: "{\"bannerDisplay\":\"false\"}");
        int calls = 0;
        using (var none = new SdkWorld())
        {
            var a = none.ReadyAnalytics();
            a.LoadRemoteConfig(() => calls++);
            a.LoadRemoteConfig(() => calls++);
            none.Pump(0.2f);
            // Two loads without an address give the line once.
            Assert.Equal(1, none.Count("No remote configuration address is set; remote values keep their defaults"));
        }
        using (var w = new SdkWorld(new() { ["remote_config_url"] = server.Url }, online: false))
        {
            var a = w.Engine.Sdk.Analytics;
            a.Initialize();                       // offline: initialisation does not begin
            a.LoadRemoteConfig(() => calls++);
            w.Pump(0.2f);
            Assert.False(a.IsInitialized);
            w.Engine.Device.OverrideReachability(true);
            a.LoadRemoteConfig(() => calls++);    // online, not initialised yet
            w.Pump(0.2f);
        }
        // The counter is shared by both worlds, so this covers all four loads.
        Assert.Equal(0, calls);
        Assert.Equal(0, server.Requests);
    }
}
