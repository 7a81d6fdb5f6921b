using System.Globalization;
using System.Net.Http.Headers;
using System.Net;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.RegularExpressions;
using System.Text;
using Checkpoint.Platform.Storage;

namespace Checkpoint.Platform.Sdk.Analytics.Formats;

/// <summary>
/// Rows straight into a ClickHouse table over its HTTP interface: each batch is one
/// <c>INSERT INTO database.table FORMAT JSONEachRow</c> with one row an event (id, time in
/// milliseconds, session, installation, type, name, the parameters as one JSON text, and the
/// game clock in seconds). Sign-in goes as HTTP basic authentication. An answer that says the
/// rows could not be parsed is a refusal of the batch's content; any other failure means the
/// store is not taking rows now.
/// </summary>
internal sealed partial class ClickHouseFormat : IAnalyticsFormat
{
    // ClickHouse's error codes for input it could not read: text, escapes, quoted strings,
    // expected characters, dates, times, conversions, numbers, bad data and oversized strings.
    private static readonly HashSet<int> ContentErrors = [6, 25, 26, 27, 38, 41, 70, 72, 117, 131];

    private static readonly JsonWriterOptions RelaxedWriter = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly string _url, _shown;
    private readonly AuthenticationHeaderValue? _auth;

    public ClickHouseFormat(string address, string database, string table, AuthenticationHeaderValue? auth)
    {
        var query = $"INSERT INTO {database}.{table} FORMAT JSONEachRow";
        var u = new UriBuilder(address);
        var extra = u.Query.TrimStart('?');
        u.Query = (extra.Length > 0 ? extra + "&" : "") + "query=" + Uri.EscapeDataString(query);
        _url = u.Uri.AbsoluteUri;
        _shown = $"{AnalyticsService.Shown(address)} ({database}.{table})";
        _auth = auth;
    }

    public string Name => "clickhouse";
    public string Target => _shown;

    /// <summary>True for a database or table name ClickHouse takes without quoting.</summary>
    public static bool IsPlainName(string name) => PlainName().IsMatch(name);

    [GeneratedRegex("^[A-Za-z_][A-Za-z0-9_]{0,63}$")]
    private static partial Regex PlainName();

    public HttpRequestMessage Request(IReadOnlyList<string> events)
    {
        var body = new StringBuilder();
        foreach (var json in events) body.Append(Row(AnalyticsEvent.Parse(json))).Append('\n');
        return AnalyticsFormats.Post(_url, body.ToString(), "application/x-ndjson", _auth);
    }

    /// <summary>One event as a JSONEachRow line.</summary>
    internal static string Row(AnalyticsEvent e)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, RelaxedWriter))
        {
            w.WriteStartObject();
            w.WriteString("id", e.Id);
            w.WriteNumber("time", e.TimeMs);
            w.WriteString("session", e.Session);
            w.WriteString("installation", e.Installation);
            w.WriteString("type", e.Type);
            w.WriteString("name", e.Name);
            w.WriteString("params", JsonSerializer.Serialize(
                e.Parameters.ToDictionary(p => p.Key, p => p.Value, StringComparer.Ordinal), PlatformJson.Relaxed.DictionaryStringString));
            w.WriteNumber("clock", Math.Round(e.Clock, 3));
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    public DeliveryVerdict Judge(HttpStatusCode status, string answer)
    {
        int code = (int)status;
        if (code is >= 200 and < 300) return DeliveryVerdict.Delivered;
        if (code is 400 or 500 && ErrorCode(answer) is int n && ContentErrors.Contains(n)) return DeliveryVerdict.Rejected;
        return DeliveryVerdict.TryAgain;
    }

    /// <summary>The number in ClickHouse's "Code: N" at the start of an error answer.</summary>
    internal static int? ErrorCode(string answer)
    {
        var m = ErrorCodeText().Match(answer);
        return m.Success && int.TryParse(m.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : null;
    }

    [GeneratedRegex(@"^\s*Code:\s*(\d{1,5})\b")]
    private static partial Regex ErrorCodeText();
}
