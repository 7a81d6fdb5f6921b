using System.Globalization;
using System.Text.Json;
using Checkpoint.Platform.Audio;
using Checkpoint.Platform.Time;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Platform.Sdk.Analytics.Formats;

/// <summary>
/// A queued analytics event read back from its JSON line, in the terms every delivery format
/// shares: identifier, time, session, installation, kind, name, parameters and game clock.
/// Custom events are named by the game; progression events are named "progression" and ad
/// events "ad", with their fields as parameters. Fields missing from a line (written by an
/// older build, or damaged) read as empty texts and zeros.
/// </summary>
internal sealed record AnalyticsEvent(
    string Id, long TimeMs, string Session, string Installation, string Type, string Name,
    IReadOnlyList<KeyValuePair<string, string>> Parameters, double Clock)
{
    private static readonly HashSet<string> Envelope = new(StringComparer.Ordinal)
        { "id", "time", "session", "installation", "clock", "type", "name", "params" };

    public static AnalyticsEvent Parse(string json)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException) { doc = JsonDocument.Parse("{}"); }
        using var _ = doc;
        var root = doc.RootElement.ValueKind == JsonValueKind.Object ? doc.RootElement : default;
        if (root.ValueKind != JsonValueKind.Object) return new AnalyticsEvent("", 0, "", "", "", "", [], 0);
        string Text(string key) => root.TryGetProperty(key, out var v) ? AsText(v) : "";
        var type = Text("type");
        var parameters = new List<KeyValuePair<string, string>>();
        if (type == "custom")
        {
            if (root.TryGetProperty("params", out var p) && p.ValueKind == JsonValueKind.Object)
                foreach (var kv in p.EnumerateObject()) parameters.Add(new(kv.Name, AsText(kv.Value)));
        }
        else
            foreach (var kv in root.EnumerateObject())
                if (!Envelope.Contains(kv.Name)) parameters.Add(new(kv.Name, AsText(kv.Value)));
        var name = type == "custom" ? Text("name") : type;
        parameters = Distinct(parameters);
        long timeMs = DateTimeOffset.TryParse(Text("time"), CultureInfo.InvariantCulture,
            DateTimeStyles.AssumeUniversal, out var t) ? t.ToUnixTimeMilliseconds() : 0;
        double clock = root.TryGetProperty("clock", out var c) && c.ValueKind == JsonValueKind.Number
            && c.TryGetDouble(out var d) && double.IsFinite(d) ? d : 0;
        return new AnalyticsEvent(Text("id"), timeMs, Text("session"), Text("installation"), type, name, parameters, clock);
    }

    /// <summary>One value per key (a key given twice keeps its first place and its last value), as stores and OpenTelemetry expect.</summary>
    private static List<KeyValuePair<string, string>> Distinct(List<KeyValuePair<string, string>> list)
    {
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        var result = new List<KeyValuePair<string, string>>(list.Count);
        foreach (var p in list)
        {
            if (index.TryGetValue(p.Key, out int at)) result[at] = p;
            else { index[p.Key] = result.Count; result.Add(p); }
        }
        return result;
    }

    private static string AsText(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => v.GetString()!,
        JsonValueKind.Null or JsonValueKind.Undefined => "",
        _ => v.GetRawText(),
    };
}
