using System.Diagnostics;
using System.Text.Json;
using System.Text;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Sdk;
using Checkpoint.Platform.Storage;
using Checkpoint.Tests.Storage;

namespace Checkpoint.Tests.Robustness;

/// <summary>
/// The stored progress survives the game being killed at any moment: the built game runs a
/// scenario that changes the stored values in every frame, as a real process, and is killed at
/// random times; each time the store is then loaded as the next start would load it.
/// </summary>
public class DataSafetyTests
{
    /// <summary>The game built beside the tests (the test project carries the desktop program).</summary>
    private static string GameBinary => Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "checkpoint.exe" : "checkpoint");

    // In frame k the three values are set together from k, so a store that mixed two frames shows.
    private static int Coins(long k) => (int)(k * 250 % 2_000_000_000);
    private static int LevelNo(long k) => (int)(k % 10);
    private static int OpenCount(long k) => (int)(k * 7 % 10);

    /// <summary>A scenario that stores new values in each of <paramref name="frames"/> frames, counting from <paramref name="first"/>.</summary>
    private static string Script(long first, int frames)
    {
        var sb = new StringBuilder();
        for (long k = first; k < first + frames; k++)
            sb.Append("prefs Coins int ").Append(Coins(k)).Append("\nprefs LevelNo int ").Append(LevelNo(k))
              .Append("\nprefs LevelOpenCount int ").Append(OpenCount(k)).Append("\nstep\n");
        return sb.ToString();
    }

    /// <summary>The frame number kept in the store's file (the main file, else its backup), or null when neither can be read now.</summary>
    private static long? Stored(string dir)
    {
        foreach (var name in new[] { "prefs.json", "prefs.json.bak" })
        {
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(dir, name)));
                if (doc.RootElement.TryGetProperty("ints", out var ints) && ints.TryGetProperty("Coins", out var c)) return c.GetInt32() / 250;
                return null;
            }
            catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException) { }
        }
        return null;
    }

    [Fact]
    public void Killing_the_game_while_it_stores_progress_loses_at_most_the_frame_being_written()
    {
        Assert.True(File.Exists(GameBinary), $"the built game is missing: {GameBinary}");
        const int streams = 4, killsPerStream = 6;
        var failures = new List<string>();
        var kills = new int[1];
        Parallel.For(0, streams, new ParallelOptions { MaxDegreeOfParallelism = streams }, s =>
        {
            using var data = new TempFolder();
            var rng = new Random(100 + s);
            File.WriteAllText(data.File("settings.json"), "{\"consent_region\": \"NotEEA\"}");
            long highest = 0;
            for (int run = 0; run < killsPerStream; run++)
            {
                // Every run counts on from where the ones before could have got to, so the stored number only grows.
                long first = (run + 1) * 1_000_000L;
                File.WriteAllText(data.File("script.txt"), Script(first, 20_000));
                var psi = new ProcessStartInfo(GameBinary) { RedirectStandardOutput = true, RedirectStandardError = true };
                foreach (var a in new[] { "--headless", "--script", data.File("script.txt"), "--scene", "Fixture", "--data-dir", data.Path, "--settings", data.File("settings.json") })
                    psi.ArgumentList.Add(a);
                using var p = Process.Start(psi)!;
                p.StandardOutput.ReadToEndAsync();
                p.StandardError.ReadToEndAsync();
                var watch = Stopwatch.StartNew();
                int killAt = 150 + rng.Next(900);
                while (watch.ElapsedMilliseconds < killAt && !p.HasExited)
                    if (Stored(data.Path) is long seen) highest = Math.Max(highest, seen);
                try { p.Kill(); } catch (InvalidOperationException) { }
                p.WaitForExit();
                lock (kills) kills[0]++;

                // The next start: what the store loads must be whole, one frame's values, and no older than what was seen on disk.
                var log = new Log();
                var store = new KeyValueStore(log, data.Path);
                long k = store.GetInt("Coins") / 250;
                var errors = log.All().Where(l => l.IsError).Select(l => l.Text).ToList();
                string where = $"stream {s}, run {run}, killed after {killAt} ms";
                lock (failures)
                {
                    if (errors.Count > 0) failures.Add($"{where}: {string.Join("; ", errors)}");
                    if (File.Exists(data.File("prefs.json.bad"))) failures.Add($"{where}: the store was found damaged");
                    if (k < highest) failures.Add($"{where}: loaded frame {k}, but frame {highest} had been stored");
                    if (k > 0 && (store.GetInt("LevelNo") != LevelNo(k) || store.GetInt("LevelOpenCount") != OpenCount(k) || store.GetInt("Coins") != Coins(k)))
                        failures.Add($"{where}: values of different frames: Coins {store.GetInt("Coins")}, LevelNo {store.GetInt("LevelNo")}, LevelOpenCount {store.GetInt("LevelOpenCount")}");
                }
                highest = Math.Max(highest, k);
            }
            // Writes cut short leave no litter behind once the game has started again.
            var litter = Directory.GetFiles(data.Path, "prefs.json.*.tmp");
            if (litter.Length > 0) lock (failures) failures.Add($"stream {s}: {litter.Length} unfinished temporary files left in the data folder");
        });
        Assert.Equal(streams * killsPerStream, kills[0]);
        Assert.Empty(failures);
    }

    [Theory]
    [InlineData("prefs.json")]
    [InlineData("consent.json")]
    [InlineData("analytics.jsonl")]
    public void A_start_removes_the_temporary_files_of_writes_cut_short_by_a_process_that_is_gone(string file)
    {
        using var data = new TempFolder();
        // No process has this number on any system the game runs on; this test's own process is alive.
        var gone = data.File($"{file}.2000000000.0123456789abcdef0123456789abcdef.tmp");
        var alive = data.File($"{file}.{Environment.ProcessId}.fedcba9876543210fedcba9876543210.tmp");
        var other = data.File($"{file}.notes.txt");
        foreach (var f in new[] { gone, alive, other }) File.WriteAllText(f, "{\"half\":");
        var run = new GameRun(data.Path, online: true);
        Assert.True(run.PlayUntil(() => run.Engine.Scenes.ActiveScene.Name == Checkpoint.Game.Content.Frontend.MainMenuScene.Name));
        run.Engine.Sdk.Analytics.WaitForBackgroundWork(TimeSpan.FromSeconds(5));
        Assert.False(File.Exists(gone));
        Assert.True(File.Exists(alive));
        Assert.True(File.Exists(other));
        Assert.Empty(run.Errors());
    }
}
