using System.Text.Json;
using Checkpoint.Desktop.Autoplay;
using Checkpoint.Desktop;
using Checkpoint.Game.Content;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Sdk;
using Checkpoint.Tools.AnalyticsReport;

namespace Checkpoint.Tests.Analytics;

/// <summary>
/// The whole path with a real store: the bot plays the first three levels headless (the third
/// once wrongly, so it fails, is restarted and completed) with the clickhouse delivery format into
/// a ClickHouse server of the test's own, which is stopped during the second level and started
/// again later; then the table holds every event once by id and the funnel counts the play.
/// Skipped, with the reason, where no ClickHouse server is installed.
/// </summary>
public class ClickHouseStoreTests
{
    private static string Repo(params string[] parts) => Path.Combine([AppContext.BaseDirectory, "analytics", .. parts]);

    [SkippableFact]
    public void Played_levels_land_in_ClickHouse_once_each_and_the_funnel_counts_them()
    {
        var binary = ClickHouseServer.Find(out var why);
        Skip.If(binary == null, why);
        using var store = new ClickHouseServer(binary!);
        store.RunFile(Repo("clickhouse", "schema.sql"));

        var dir = Directory.CreateTempSubdirectory("checkpoint-ch-run-").FullName;
        try
        {
            var settings = Path.Combine(dir, "settings.json");
            File.WriteAllText(settings, JsonSerializer.Serialize(new Dictionary<string, object>
            {
                ["consent_region"] = "NotEEA", ["ads_load_seconds"] = 0.3, ["ads_init_seconds"] = 0.1, ["ads_rewarded_seconds"] = 1,
                ["analytics_collector_url"] = store.Url, ["analytics_format"] = "clickhouse",
                ["analytics_user"] = ClickHouseServer.WriterUser, ["analytics_password"] = ClickHouseServer.WriterPassword,
                ["analytics_flush_seconds"] = 1, ["analytics_retry_seconds"] = 1, ["analytics_retry_max_seconds"] = 4,
                ["analytics_batch_size"] = 20,
            }));
            var data = Path.Combine(dir, "data");
            var o = CommandLine.Parse(["--autoplay", "--headless", "--autoplay-mistakes", "once", "--seed", "4", "--data-dir", data, "--settings", settings]);
            Directory.CreateDirectory(data);
            var log = Startup.CreateLog(o, data);
            Checkpoint.Game.State.ProcessState.Reset();
            var host = new HeadlessHost(Startup.EngineOptions(o, log, data));
            host.Engine.Device.OverrideReachability(true);
            host.Boot(GameScenes.Register);
            var bot = new Autoplayer(host.Engine, o.Autoplay!, TextWriter.Null);
            var analytics = host.Engine.Sdk.Analytics;
            var sentIds = new HashSet<string>();
            void Frame()
            {
                host.Step(1);
                if (host.Engine.Time.FrameCount % 10 == 0)
                    foreach (var json in analytics.QueuedEvents()) sentIds.Add(JsonDocument.Parse(json).RootElement.GetProperty("id").GetString()!);
            }
            bool Done(int level) => bot.Runs.Any(r => r.Level == level && r.Outcome == LevelOutcome.Complete);

            bool stopped = false, restarted = false;
            int deliveredBeforeStop = 0;
            for (int frame = 0; frame < 200_000 && !Done(2) && !bot.Finished; frame++)
            {
                Frame();
                bot.Tick();
                if (!stopped && Done(0))
                {
                    analytics.WaitForBackgroundWork(TimeSpan.FromSeconds(10));
                    deliveredBeforeStop = Count(store, "count()");
                    store.Stop();
                    stopped = true;
                }
                // Back once the third level's first attempt has failed: events of two levels waited in the queue.
                if (stopped && !restarted && bot.Runs.Any(r => r.Level == 2 && r.Outcome == LevelOutcome.Failed))
                {
                    Assert.True(analytics.QueuedCount > 0, "events wait while the store is down");
                    store.Start();
                    restarted = true;
                }
            }
            Assert.True(Done(2), $"the bot completed the third level: {bot.Failure}");
            Assert.True(restarted, "the store was stopped and started again during the run");
            Assert.True(deliveredBeforeStop > 0, "events were stored before the store stopped");
            for (int frame = 0; frame < 60 * 120 && analytics.QueuedCount > 0; frame++) { Frame(); analytics.WaitForBackgroundWork(TimeSpan.FromSeconds(10)); }
            Assert.Equal(0, analytics.QueuedCount);
            var sent = host.Engine.AnalyticsLog.All().ToList();
            var lines = host.Engine.Log.All().Select(l => l.Text).ToList();
            host.Engine.Quit();
            log.Close();

            // Every event of the run arrived, each id once, and nothing else.
            Assert.Equal(sent.Count, sentIds.Count);
            Assert.Equal(sent.Count, Count(store, "uniqExact(id)"));
            using (var q = store.Admin())
            {
                var ids = q.Select("SELECT DISTINCT id FROM checkpoint.events").Rows.Select(r => r[0]).ToHashSet();
                Assert.True(sentIds.SetEquals(ids), "the stored ids are the sent ones");
                var byName = q.Select("SELECT name, uniqExact(id) AS n FROM checkpoint.events GROUP BY name").Rows.ToDictionary(r => r[0], r => int.Parse(r[1]));
                foreach (var g in sent.GroupBy(e => e.Name)) Assert.Equal(g.Count(), byName[g.Key]);
            }
            Assert.Contains(lines, l => l.StartsWith("Analytics events could not be delivered to http://127.0.0.1:", StringComparison.Ordinal));
            Assert.Contains(lines, l => l.StartsWith("Analytics delivery to", StringComparison.Ordinal) && l.EndsWith("works again", StringComparison.Ordinal));
            Assert.DoesNotContain(lines, l => l.Contains(ClickHouseServer.WriterPassword));

            // The funnel: one installation played levels 0 to 2; level 2 failed once and was restarted.
            using var admin = store.Admin();
            var report = FunnelReport.Load(admin, File.ReadAllText(Repo("clickhouse", "funnel.sql")));
            var played = bot.Runs.GroupBy(r => r.Level).OrderBy(g => g.Key).ToList();
            Assert.Equal(played.Select(g => g.Key.ToString()), report.Levels.Select(l => l.Level));
            foreach (var (level, runs) in report.Levels.Zip(played))
            {
                bool failed = runs.Any(r => r.Outcome == LevelOutcome.Failed);
                bool completed = runs.Any(r => r.Outcome == LevelOutcome.Complete);
                Assert.Equal((1L, completed ? 1L : 0L, failed ? 1L : 0L, failed ? 1L : 0L), (level.Started, level.Completed, level.Failed, level.Restarted));
                Assert.Equal(completed ? 1.0 : 0.0, level.CompletionRate);
                if (!completed) { Assert.Null(level.MedianSecondsToComplete); continue; }
                var attempt = runs.Last(r => r.Outcome == LevelOutcome.Complete);
                Assert.InRange(level.MedianSecondsToComplete!.Value, attempt.Seconds - 3, attempt.Seconds + 3);
            }
            Assert.True(played.Single(g => g.Key == 2).Any(r => r.Outcome == LevelOutcome.Failed), "the third level failed once");
            var adsShown = sent.Count(e => e.Name == "ad");
            Assert.Equal(adsShown, report.Ads.Sum(a => a.Impressions));

            var chart = Path.Combine(dir, "funnel.png");
            FunnelChart.Save(report, chart);
            Assert.True(new FileInfo(chart).Length > 5000, "a chart was drawn");
        }
        finally { Directory.Delete(dir, true); }
    }

    private static int Count(ClickHouseServer store, string what)
    {
        using var q = store.Admin();
        return int.Parse(q.Select($"SELECT {what} AS n FROM checkpoint.events").Rows[0][0]);
    }

    [Fact]
    public void Without_a_server_binary_the_store_test_is_skipped_with_the_reason()
    {
        var before = Environment.GetEnvironmentVariable(ClickHouseServer.BinaryVariable);
        try
        {
            Environment.SetEnvironmentVariable(ClickHouseServer.BinaryVariable, "/nonexistent/clickhouse-server");
            var e = Assert.Throws<SkipException>(() => new ClickHouseStoreTests().Played_levels_land_in_ClickHouse_once_each_and_the_funnel_counts_them());
            Assert.Equal("no ClickHouse server at /nonexistent/clickhouse-server (named by CHECKPOINT_CLICKHOUSE_SERVER)", e.Message);
        }
        finally { Environment.SetEnvironmentVariable(ClickHouseServer.BinaryVariable, before); }
    }
}
