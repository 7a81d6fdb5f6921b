using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Storage;

namespace Checkpoint.Platform.Sdk.Analytics;

/// <summary>
/// A random identifier for this installation of the game, made at the first start and kept in
/// analytics.installation in the data folder, so the events of every run on one machine can be
/// told apart from other machines' without naming the player. It is a small file read once at
/// start; a missing or damaged one is made anew.
/// </summary>
internal static class Installation
{
    public const string FileName = "analytics.installation";

    public static string Identifier(string? dataDir, Log log)
    {
        var fresh = Guid.NewGuid().ToString("N");
        if (dataDir == null) return fresh;
        var path = Path.Combine(dataDir, FileName);
        try
        {
            var file = StoredFile.Read(path, 256);
            if (file.Bytes != null)
            {
                var kept = System.Text.Encoding.ASCII.GetString(file.Bytes).Trim();
                if (kept.Length == 32 && Guid.TryParseExact(kept, "N", out _)) return kept;
            }
            UnfinishedWrites.Remove(path);
            SafeFile.WriteWhole(path, System.Text.Encoding.ASCII.GetBytes(fresh + "\n"));
        }
        catch (Exception e)
        {
            log.Error($"Analytics installation file {path} could not be kept ({e.Message}); this run uses a new identifier");
        }
        return fresh;
    }
}
