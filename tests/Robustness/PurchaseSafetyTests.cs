using System.Diagnostics;
using System.Text;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Storage;
using Checkpoint.Platform.Ui;
using Checkpoint.Tests.Storage;

namespace Checkpoint.Tests.Robustness;

/// <summary>
/// A livery purchase survives the game being killed at any moment: the built game buys a livery
/// over and over in the garage, as a real process, and is killed at random times; each time the
/// store, loaded as the next start loads it, holds either the purchase with its price paid or
/// neither, never the coins taken without the livery or the livery without the coins.
/// </summary>
public class PurchaseSafetyTests
{
    private const int Price = 750, Livery = 2, Step = 10_000;
    private static int Balance(int k) => 1_000_000 + k * Step;

    /// <summary>A scenario that in each round resets the balance and the owned liveries, then buys livery 2 in the next frame.</summary>
    private static string Script(int rounds)
    {
        var sb = new StringBuilder();
        for (int k = 0; k < rounds; k++)
            sb.Append("prefs Coins int ").Append(Balance(k)).Append("\nprefs CarLiveriesOwned int 1\nprefs CarLivery int 0\nstep\n")
              .Append("call Garage.Show ").Append(Livery).Append("\ncall Garage.ActionBtn\ncall Garage.ConfirmPurchase\nstep\n");
        return sb.ToString();
    }

    private static DateTime LastWrite(string file) => File.Exists(file) ? File.GetLastWriteTimeUtc(file) : DateTime.MinValue;

    private static string Text(string file)
    {
        try { return File.ReadAllText(file); }
        catch (IOException) { return ""; }
    }

    [Fact]
    public void Killing_the_game_during_purchases_leaves_each_purchase_whole_or_not_made()
    {
        Assert.True(File.Exists(GameProcess.Binary), $"the built game is missing: {GameProcess.Binary}");
        const int streams = 3, killsPerStream = 5;
        var failures = new List<string>();
        int bought = 0, before = 0;
        Parallel.For(0, streams, new ParallelOptions { MaxDegreeOfParallelism = streams }, s =>
        {
            using var data = new TempFolder();
            var rng = new Random(200 + s);
            File.WriteAllText(data.File("settings.json"), "{\"consent_region\": \"NotEEA\"}");
            File.WriteAllText(data.File("script.txt"), Script(20_000));
            for (int run = 0; run < killsPerStream; run++)
            {
                var psi = new ProcessStartInfo(GameProcess.Binary) { RedirectStandardOutput = true, RedirectStandardError = true };
                foreach (var a in new[] { "--headless", "--script", data.File("script.txt"), "--scene", "Customizepanel", "--data-dir", data.Path, "--settings", data.File("settings.json") })
                    psi.ArgumentList.Add(a);
                // The kill falls at a random moment after this run's first write of the store, however
                // long the start takes on a busy machine.
                var prefs = data.File("prefs.json");
                var earlier = LastWrite(prefs);
                using var p = Process.Start(psi)!;
                p.StandardOutput.ReadToEndAsync();
                p.StandardError.ReadToEndAsync();
                var watch = Stopwatch.StartNew();
                bool Storing() => LastWrite(prefs) != earlier && Text(prefs).Contains("\"Coins\"", StringComparison.Ordinal);
                while (!Storing() && !p.HasExited && watch.ElapsedMilliseconds < 120_000) Thread.Sleep(1);
                bool storing = Storing();
                int killAt = rng.Next(1200);
                Thread.Sleep(killAt);
                try { p.Kill(); } catch (InvalidOperationException) { }
                p.WaitForExit();

                var log = new Log();
                var store = new KeyValueStore(log, data.Path);
                int coins = store.GetInt("Coins"), owned = store.GetInt("CarLiveriesOwned"), used = store.GetInt("CarLivery");
                string where = $"stream {s}, run {run}, killed {killAt} ms after its first write: Coins {coins}, CarLiveriesOwned {owned}, CarLivery {used}";
                var errors = log.All().Where(l => l.IsError).Select(l => l.Text).ToList();
                lock (failures)
                {
                    if (!storing) failures.Add($"stream {s}, run {run}: the game wrote nothing within {watch.ElapsedMilliseconds} ms (exit {p.ExitCode})");
                    if (errors.Count > 0) failures.Add($"{where}: {string.Join("; ", errors)}");
                    if (coins == 0 && owned == 0) continue;   // nothing stored: counted below
                    bool has = (owned & (1 << Livery)) != 0;
                    if (has) bought++; else before++;
                    int rest = ((coins - 1_000_000) % Step + Step) % Step;
                    if (has && (rest != Step - Price || used != Livery)) failures.Add($"{where}: the livery is owned but its price was not paid once");
                    if (!has && (rest != 0 || used != 0)) failures.Add($"{where}: coins were taken without the livery");
                }
            }
        });
        Assert.Empty(failures);
        // Every kill fell while purchases were going on, before a purchase or after one.
        Assert.True(bought + before == streams * killsPerStream, $"only {bought + before} runs stored anything");
    }
}
