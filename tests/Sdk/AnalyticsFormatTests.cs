/*
 * Checks the bytes that analytics delivery sends in its native, OTLP and ClickHouse formats, and
 * what it does with the replies. Most tests queue events in an SdkWorld, pump its clock so that
 * they go to a LoopbackServer, and then read the captured heads and bodies. Native batches are
 * held against a JSON schema; the other two formats are compared with the native lines taken from
 * the queue before delivery. The later tests cover refused rows, failing stores and unusable
 * settings, where the queue count shows whether events were kept.
 */
using System.Text.Json.Nodes;
using System.Text.Json;
using System.Text;
using Checkpoint.Platform.Sdk.Analytics.Formats;
using Checkpoint.Platform.Sdk.Analytics;
using Checkpoint.Platform.Sdk;
using Json.Schema;

namespace Checkpoint.Tests.Sdk;

/// <summary>What the analytics layer puts on the wire in each delivery format, and how it reads the answers.</summary>
public class AnalyticsFormatTests
{
    /// <summary>
    /// Read and parsed on first use, then shared by the tests. The schema file has to lie beside
    /// the test binaries.
    /// </summary>
    private static readonly Lazy<JsonSchema> BatchSchema = new(() =>
        JsonSchema.FromText(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "analytics", "schema", "batch-v1.schema.json"))));

    /// <summary>One event of each kind, with texts that need escaping.</summary>
    private static void SendEach(AnalyticsService a)
    {
        // Other tests rely on this order and count: event 0 is custom without parameters, 1 is
        // custom with three, 2 is a progression and 3 an ad.
        a.CustomEvent("Play_Pressed");
        a.CustomEvent("Level", [new("Number", "0"), new("Status", "Completed"), new("Note", "quote \" backslash \\ é 🚓")]);
        a.ProgressionEvent(ProgressionStatus.Failed, "Level", "3");
        a.AdEvent(AdEventType.Interstitial, "Pause", "0", "Unity");
    }

    /// <summary>
    /// Returns an empty list for a valid batch. An invalid one yields at least one entry, thanks to
    /// DefaultIfEmpty, so callers can take the count as the verdict.
    /// </summary>
    private static List<string> SchemaErrors(string json)
    {
        var result = BatchSchema.Value.Evaluate(JsonDocument.Parse(json).RootElement, new EvaluationOptions { OutputFormat = OutputFormat.List });
        if (result.IsValid) return [];
        return (result.Details ?? []).Where(d => d.Errors != null)
            .SelectMany(d => d.Errors!.Select(e => $"{d.InstanceLocation}: {e.Value}")).DefaultIfEmpty("invalid").ToList();
    }

    [Fact]
    public void Native_batches_match_the_published_schema_and_keep_the_installation_across_runs()
    {
        // Both runs use this directory, which is what lets the installation id carry over.
        var dir = Directory.CreateTempSubdirectory("checkpoint-fmt-").FullName;
        try
        {
            using var server = new LoopbackServer();
            var settings = new Dictionary<string, string> { ["analytics_collector_url"] = server.Url };
            // The block disposes the first world before the second opens the same directory, as if
            // the game had been closed and started again.
            using (var w = new SdkWorld(settings, dataDir: dir))
            {
                var a = w.ReadyAnalytics();
                SendEach(a);
                w.Pump(0.3f);
                Assert.Equal(0, a.QueuedCount);
            }
            using (var w = new SdkWorld(settings, dataDir: dir))
            {
                var a = w.ReadyAnalytics();
                a.CustomEvent("Game_Quit");
                w.Pump(0.3f);
            }
            var events = new List<JsonElement>();
            foreach (var body in server.Bodies)
            {
                Assert.Equal([], SchemaErrors(body));
                events.AddRange(JsonDocument.Parse(body).RootElement.GetProperty("events").EnumerateArray());
            }
            // Four events from SendEach in the first run and one in the second.
            Assert.Equal(5, events.Count);
            string Field(int i, string key) => events[i].GetProperty(key).GetString()!;
            Assert.Single(events.Select((_, i) => Field(i, "installation")).Distinct());
            // The session changes with each run while the installation stays the same.
            Assert.Equal(2, events.Select((_, i) => Field(i, "session")).Distinct().Count());
            Assert.Equal("quote \" backslash \\ é 🚓", events[1].GetProperty("params").GetProperty("Note").GetString());
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Each row holds a description and an edit to a valid batch. A path alone removes that
    /// property, path=value sets it, and [*] empties the array.
    /// </summary>
    public static TheoryData<string, string> BrokenBatches => new()
    {
        { "no version", "$.version" },
        { "a later version", "$.version=2" },
        { "an event without a session", "$.events[0].session" },
        { "a parameter that is a number", "$.events[1].params.Number=0" },
        { "an unknown progression status", "$.events[2].status=Won" },
        { "an unknown event type", "$.events[3].type=purchase" },
        { "no events", "$.events[*]" },
    };

    /// <summary>The schema is strict enough to catch what a receiver would trip over.</summary>
    [Theory]
    [MemberData(nameof(BrokenBatches))]
    public void The_schema_refuses_a_batch_that_breaks_it(string what, string change)
    {
        using var server = new LoopbackServer();
        // A batch size above the four events keeps them in one request, which Assert.Single below
        // needs.
        using var w = new SdkWorld(new() { ["analytics_collector_url"] = server.Url, ["analytics_batch_size"] = "10" });
        SendEach(w.ReadyAnalytics());
        w.Pump(0.3f);
        var batch = JsonNode.Parse(Assert.Single(server.Bodies))!.AsObject();
        // The unedited batch must pass first, otherwise an error found later would prove nothing
        // about the edit.
        Assert.Equal([], SchemaErrors(batch.ToJsonString()));
        // Two pieces around '=' are path and value; without '=' the whole text is the path and
        // value stays null, which means remove.
        var (path, value) = change.Split('=') is [var p, var v] ? (p, v) : (change, null);
        // Turns "$.events[1].params.Number" into "$.events.1.params.Number" and drops the "$",
        // leaving events, 1, params and Number.
        var parts = path.Replace("[", ".").Replace("]", "").Split('.')[1..];
        JsonNode target = batch;
        // Stops at the parent of the last part, since the edit needs the object that holds the
        // property. A numeric part is taken as an array index.
        foreach (var part in parts[..^1]) target = int.TryParse(part, out var i) ? target[i]! : target[part]!;
        var last = parts[^1];
        // A value that parses as an integer is written as a JSON number:
        // "$.events[1].params.Number=0" puts the number 0 where the batch had the text "0". Other
        // values, such as Won, are written as text.
        if (last == "*") target.AsArray().Clear();
        else if (value == null) target.AsObject().Remove(last);
        else target[last] = int.TryParse(value, out var n) ? JsonValue.Create(n) : JsonValue.Create(value);
        Assert.True(SchemaErrors(batch.ToJsonString()).Count > 0, $"the schema takes a batch with {what}");
    }

    [Fact]
    public void Otlp_delivery_posts_one_log_record_per_event_to_the_logs_address()
    {
        using var server = new LoopbackServer();
        using var w = new SdkWorld(new()
        {
            ["analytics_collector_url"] = server.Url + "collector/", ["analytics_format"] = "otlp", ["analytics_batch_size"] = "10",
        });
        var a = w.ReadyAnalytics();
        SendEach(a);
        // Taken before the pump, because delivery empties the queue. These lines supply the ids,
        // times and clocks that the test cannot know beforehand.
        var native = a.QueuedEvents().Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
        w.Pump(0.3f);
        Assert.Equal(0, a.QueuedCount);

        var head = Assert.Single(server.Heads);
        // The collector's own path is kept and v1/logs is added after it.
        Assert.StartsWith("POST /collector/v1/logs HTTP/1.1\r\n", head);
        Assert.Contains("Content-Type: application/json; charset=utf-8", head, StringComparison.OrdinalIgnoreCase);
        var root = JsonDocument.Parse(Assert.Single(server.Bodies)).RootElement;
        var resource = Assert.Single(root.GetProperty("resourceLogs").EnumerateArray());
        Assert.Equal(new Dictionary<string, string> { ["service.name"] = "com.checkpoint.game" }, Attributes(resource.GetProperty("resource")));
        var scope = Assert.Single(resource.GetProperty("scopeLogs").EnumerateArray());
        Assert.Equal("checkpoint.analytics", scope.GetProperty("scope").GetProperty("name").GetString());
        var records = scope.GetProperty("logRecords").EnumerateArray().ToList();
        Assert.Equal(4, records.Count);

        // Custom events keep their name, while progression and ad events use their type as the
        // name and carry their details as parameters.
        var expected = new (string Name, string Type, (string, string)[] Params)[]
        {
            ("Play_Pressed", "custom", []),
            ("Level", "custom", [("Number", "0"), ("Status", "Completed"), ("Note", "quote \" backslash \\ é 🚓")]),
            ("progression", "progression", [("status", "Failed"), ("environment", "Level"), ("stage", "3")]),
            ("ad", "ad", [("adType", "Interstitial"), ("location", "Pause"), ("adId", "0"), ("provider", "Unity")]),
        };
        for (int i = 0; i < records.Count; i++)
        {
            var r = records[i];
            var e = native[i];
            var ms = DateTimeOffset.Parse(e.GetProperty("time").GetString()!).ToUnixTimeMilliseconds();
            // OTLP counts in nanoseconds, so milliseconds are multiplied by 1,000,000. Its JSON
            // form writes 64-bit integers as text, hence GetString.
            Assert.Equal((ms * 1_000_000).ToString(), r.GetProperty("timeUnixNano").GetString());
            Assert.Equal(expected[i].Name, r.GetProperty("eventName").GetString());
            Assert.Equal(expected[i].Name, r.GetProperty("body").GetProperty("stringValue").GetString());
            // In the OpenTelemetry log model 9 is the severity INFO.
            Assert.Equal(9, r.GetProperty("severityNumber").GetInt32());
            var attributes = r.GetProperty("attributes").EnumerateArray().ToList();
            var keys = attributes.Select(x => x.GetProperty("key").GetString()!).ToList();
            // Six fixed attributes come first and the event's parameters follow in their own
            // order. The clock check below relies on game.clock being at index 5.
            Assert.Equal(["event.name", "event.id", "event.type", "session.id", "installation.id", "game.clock",
                .. expected[i].Params.Select(p => p.Item1)], keys);
            var texts = Attributes(r);
            Assert.Equal(expected[i].Name, texts["event.name"]);
            Assert.Equal(e.GetProperty("id").GetString(), texts["event.id"]);
            Assert.Equal(expected[i].Type, texts["event.type"]);
            Assert.Equal(e.GetProperty("session").GetString(), texts["session.id"]);
            Assert.Equal(e.GetProperty("installation").GetString(), texts["installation.id"]);
            // The clock is a doubleValue, which Attributes leaves out, so it is read by position.
            Assert.Equal(e.GetProperty("clock").GetDouble(), attributes[5].GetProperty("value").GetProperty("doubleValue").GetDouble());
            foreach (var (k, v) in expected[i].Params) Assert.Equal(v, texts[k]);
        }
    }

    /// <summary>
    /// Collects only the attributes with a stringValue. ToDictionary throws on a repeated key, so a
    /// duplicate fails the test.
    /// </summary>
    private static Dictionary<string, string> Attributes(JsonElement owner)
        => owner.GetProperty("attributes").EnumerateArray()
            .Where(a => a.GetProperty("value").TryGetProperty("stringValue", out _))
            .ToDictionary(a => a.GetProperty("key").GetString()!, a => a.GetProperty("value").GetProperty("stringValue").GetString()!);

    [Fact]
    public void Queued_lines_from_older_builds_or_with_a_key_twice_still_make_whole_rows()
    {
        var e = AnalyticsEvent.Parse("{\"id\":\"x1\",\"type\":\"custom\",\"name\":\"Level\",\"params\":{\"Number\":\"1\",\"Status\":\"Started\",\"Number\":\"2\"}}");
        // For a key given twice the last value wins but the first position is kept: Number becomes
        // "2" and still stands before Status.
        Assert.Equal([new("Number", "2"), new("Status", "Started")], e.Parameters);
        // Fields absent from the line take default values instead of failing the parse.
        Assert.Equal(("", "", 0L, 0.0), (e.Session, e.Installation, e.TimeMs, e.Clock));
        var row = JsonDocument.Parse(ClickHouseFormat.Row(e)).RootElement;
        Assert.Equal("{\"Number\":\"2\",\"Status\":\"Started\"}", row.GetProperty("params").GetString());
        // Text that is not JSON still yields an event, not an exception.
        Assert.Equal("", AnalyticsEvent.Parse("not json").Id);
    }

    /// <summary>
    /// A trailing slash is not doubled, an address already ending in /v1/logs is left alone, and
    /// any other path is kept in front.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:4318", "http://127.0.0.1:4318/v1/logs")]
    [InlineData("http://127.0.0.1:4318/", "http://127.0.0.1:4318/v1/logs")]
    [InlineData("https://otel.example/v1/logs", "https://otel.example/v1/logs")]
    [InlineData("https://otel.example/game/", "https://otel.example/game/v1/logs")]
    public void The_otlp_logs_address_is_the_collector_with_v1_logs(string collector, string expected)
        => Assert.Equal(expected, OtlpFormat.LogsAddress(collector));

    [Fact]
    public void ClickHouse_delivery_inserts_one_row_per_event_signed_in_by_basic_authentication()
    {
        using var server = new LoopbackServer();
        using var w = new SdkWorld(new()
        {
            ["analytics_collector_url"] = server.Url, ["analytics_format"] = "clickhouse", ["analytics_batch_size"] = "10",
            ["analytics_user"] = "game_writer", ["analytics_password"] = "s3cret-Pass", ["analytics_clickhouse_table"] = "events_v1",
        });
        var a = w.ReadyAnalytics();
        SendEach(a);
        var native = a.QueuedEvents().Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
        w.Pump(0.3f);
        Assert.Equal(0, a.QueuedCount);

        var head = Assert.Single(server.Heads);
        // The request line reads "POST target HTTP/1.1", so the second piece is the path with its
        // query.
        var target = head.Split(' ')[1];
        // Only the table is set above, so the database "checkpoint" in the statement is the
        // default.
        Assert.Equal("/?query=" + Uri.EscapeDataString("INSERT INTO checkpoint.events_v1 FORMAT JSONEachRow"), target);
        Assert.Contains("Authorization: Basic " + Convert.ToBase64String(Encoding.UTF8.GetBytes("game_writer:s3cret-Pass")), head);
        var rows = Assert.Single(server.Bodies).Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(4, rows.Count);
        for (int i = 0; i < rows.Count; i++)
        {
            var (r, e) = (rows[i], native[i]);
            // Pins the order of the columns as well as their names.
            Assert.Equal(["id", "time", "session", "installation", "type", "name", "params", "clock"], r.EnumerateObject().Select(p => p.Name));
            Assert.Equal(e.GetProperty("id").GetString(), r.GetProperty("id").GetString());
            // The native line holds the time as text; the row holds it as a number of milliseconds
            // since the Unix epoch.
            Assert.Equal(DateTimeOffset.Parse(e.GetProperty("time").GetString()!).ToUnixTimeMilliseconds(), r.GetProperty("time").GetInt64());
            Assert.Equal(e.GetProperty("session").GetString(), r.GetProperty("session").GetString());
            Assert.Equal(e.GetProperty("installation").GetString(), r.GetProperty("installation").GetString());
            Assert.Equal(e.GetProperty("type").GetString(), r.GetProperty("type").GetString());
            Assert.Equal(e.GetProperty("clock").GetDouble(), r.GetProperty("clock").GetDouble());
        }
        Assert.Equal(["Play_Pressed", "Level", "progression", "ad"], rows.Select(r => r.GetProperty("name").GetString()));
        // The params column is a string that itself contains JSON, so it takes a second parse. An
        // event without parameters gives "{}".
        var level = JsonDocument.Parse(rows[1].GetProperty("params").GetString()!).RootElement;
        Assert.Equal("Completed", level.GetProperty("Status").GetString());
        Assert.Equal("quote \" backslash \\ é 🚓", level.GetProperty("Note").GetString());
        Assert.Equal("{}", rows[0].GetProperty("params").GetString());
        Assert.Equal("Pause", JsonDocument.Parse(rows[3].GetProperty("params").GetString()!).RootElement.GetProperty("location").GetString());
        Assert.DoesNotContain(w.Engine.Log.Since(0), l => l.Text.Contains("s3cret"));
    }

    [Fact]
    public void Sign_in_details_in_the_address_are_never_sent_nor_logged()
    {
        // A failing server makes the service log a delivery error that names the address, the
        // place where the details could show up.
        using var server = new LoopbackServer(ServerMode.Error500);
        // Puts the password both before the host and in the query, so the two places are tested at
        // once.
        var url = server.Url.Replace("http://", "http://writer:hunter2@") + "?password=hunter2";
        using var w = new SdkWorld(new() { ["analytics_collector_url"] = url, ["analytics_format"] = "clickhouse" });
        var a = w.ReadyAnalytics();
        a.CustomEvent("One");
        w.Pump(0.3f);
        var head = Assert.Single(server.Heads);
        Assert.DoesNotContain("Authorization", head);
        Assert.DoesNotContain(w.Engine.Log.Since(0), l => l.Text.Contains("hunter2"));
        Assert.Contains(w.Errors(), l => l.StartsWith("Setting analytics_collector_url holds sign-in details", StringComparison.Ordinal));
        Assert.Contains(w.Errors(), l => l.StartsWith("Analytics events could not be delivered to http://127.0.0.1:", StringComparison.Ordinal));
    }

    /// <summary>
    /// The ClickHouse format treats this reply as a refusal of rows; StoreDown uses the same text
    /// to show that the native format does not.
    /// </summary>
    private const string ParseError = "Code: 27, e.displayText() = DB::Exception: Cannot parse input: expected , before: \"Bad\"";

    [Fact]
    public void A_batch_the_store_cannot_parse_is_split_and_only_the_bad_events_are_set_aside()
    {
        // Refuses a whole body if any event name in it starts with "Bad", so good events get
        // through only once they are sent apart from the bad ones.
        using var server = new LoopbackServer { Answer = body => body.Contains("\"name\":\"Bad") ? ("500 Internal Server Error", ParseError) : ("200 OK", "") };
        using var w = new SdkWorld(new() { ["analytics_collector_url"] = server.Url, ["analytics_format"] = "clickhouse", ["analytics_batch_size"] = "8" });
        var a = w.ReadyAnalytics();
        // With a batch size of 8, a full first batch runs from G1 to G6 and holds both bad events,
        // with good ones on either side of each.
        string[] names = ["G1", "G2", "Bad1", "G3", "G4", "G5", "Bad2", "G6", "G7", "G8"];
        foreach (var n in names) a.CustomEvent(n);
        w.Pump(1f);

        Assert.Equal(0, a.QueuedCount);
        // Bodies without a bad event are those the server accepted. Comparing the names in order
        // also shows that no good event was lost, repeated or moved by the splitting.
        var stored = server.Bodies.Where(b => !b.Contains("\"name\":\"Bad"))
            .SelectMany(b => b.Split('\n', StringSplitOptions.RemoveEmptyEntries))
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()).ToList();
        Assert.Equal(names.Where(n => n.StartsWith('G')), stored);
        var rejected = File.ReadAllLines(Path.Combine(w.DataDir, "analytics.rejected.jsonl"))
            .Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(["Bad1", "Bad2"], rejected.Select(r => r.GetProperty("event").GetProperty("name").GetString()));
        Assert.All(rejected, r => Assert.Contains("Cannot parse input", r.GetProperty("reason").GetString()));
        Assert.Equal(2, w.Errors().Count(l => l.StartsWith("An analytics event was refused by", StringComparison.Ordinal)));
        // Refused events must not be retried, so three more seconds may bring no further request.
        int requests = server.Requests;
        w.Pump(3f);
        Assert.Equal(requests, server.Requests);
        // The queue file on disk has to be empty as well as the count in memory.
        Assert.Empty(File.ReadAllText(Path.Combine(w.DataDir, "analytics.jsonl")));
    }

    /// <summary>
    /// The ClickHouse errors here concern the store, not the content of the rows, so setting events
    /// aside would lose good data. The last row pairs a parse error with the native format, where
    /// it counts as an ordinary failure.
    /// </summary>
    public static TheoryData<string, string> StoreDown => new()
    {
        { "clickhouse", "Code: 60, e.displayText() = DB::Exception: Table checkpoint.events doesn't exist." },
        { "clickhouse", "Code: 241, e.displayText() = DB::Exception: Memory limit exceeded" },
        { "clickhouse", "" },
        { "otlp", "" },
        { "native", ParseError },
    };

    /// <summary>Only a ClickHouse answer about unreadable rows is a refusal; every other failure keeps the events queued and retries.</summary>
    [Theory]
    [MemberData(nameof(StoreDown))]
    public void A_failing_store_keeps_the_events_and_backs_off_in_every_format(string format, string answer)
    {
        using var server = new LoopbackServer { Answer = _ => ("500 Internal Server Error", answer) };
        using var w = new SdkWorld(new()
        {
            ["analytics_collector_url"] = server.Url, ["analytics_format"] = format,
            ["analytics_retry_seconds"] = "1", ["analytics_retry_max_seconds"] = "4",
        });
        var a = w.ReadyAnalytics();
        for (int i = 0; i < 3; i++) a.CustomEvent("Kept" + i);
        // The waits double from 1 s up to the maximum of 4: 1, 2, 4, 4. Stopping at 11.5 s takes
        // in the fifth attempt and ends before the sixth, due at 15 s.
        w.Pump(11.5f);
        Assert.Equal(3, a.QueuedCount);
        Assert.Equal(5, server.Requests);       // at 0, 1, 3, 7 and 11 s
        Assert.False(File.Exists(Path.Combine(w.DataDir, "analytics.rejected.jsonl")));
        // Five failed attempts leave one error line, so a long outage does not fill the log.
        Assert.Single(w.Errors(), l => l.StartsWith("Analytics events could not be delivered", StringComparison.Ordinal));

        // Without an Answer the server accepts again. The next attempt at about 15 s falls inside
        // this pump, which runs from 11.5 to 16.5 s.
        server.Answer = null;
        w.Pump(5f);
        Assert.Equal(0, a.QueuedCount);
    }

    /// <summary>
    /// The names become part of the INSERT statement, so a text with spaces or a semicolon, or one
    /// that starts with a digit, stops delivery altogether.
    /// </summary>
    [Theory]
    [InlineData("analytics_clickhouse_table", "events; DROP TABLE events")]
    [InlineData("analytics_clickhouse_database", "1st")]
    [InlineData("analytics_clickhouse_table", "")]
    public void A_database_or_table_that_is_not_a_plain_name_sends_nothing(string key, string value)
    {
        using var server = new LoopbackServer();
        using var w = new SdkWorld(new() { ["analytics_collector_url"] = server.Url, ["analytics_format"] = "clickhouse", [key] = value });
        var a = w.ReadyAnalytics();
        a.CustomEvent("Kept");
        w.Pump(0.5f);
        Assert.Equal(0, server.Requests);
        // The event stays queued, so a wrong setting does not cost any data.
        Assert.Equal(1, a.QueuedCount);
        Assert.Single(w.Errors(), l => l.StartsWith($"Setting {key} is not a plain name", StringComparison.Ordinal));
    }
}
