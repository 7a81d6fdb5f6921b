using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Checkpoint.Platform.Sdk.Analytics.Formats;

/// <summary>
/// OpenTelemetry logs over HTTP with JSON bodies, so any OpenTelemetry Collector can take the
/// game's events. A batch is one resource (service.name = the application identifier) with one
/// scope; each event is one log record whose time is the event's time, whose event name and body
/// are the event's name, and whose attributes are event.name, event.id, event.type, session.id,
/// installation.id, game.clock (seconds) and then the event's parameters under their own keys.
/// It is posted to the collector's /v1/logs.
/// </summary>
internal sealed class OtlpFormat : IAnalyticsFormat
{
    public const string ScopeName = "checkpoint.analytics";
    private const string LogsPath = "/v1/logs";

    private readonly string _url, _app;
    private readonly AuthenticationHeaderValue? _auth;

    public OtlpFormat(string collector, string app, AuthenticationHeaderValue? auth)
    {
        _url = LogsAddress(collector);
        _app = app;
        _auth = auth;
    }

    /// <summary>The collector's logs address: its base address with /v1/logs, unless it already ends so.</summary>
    internal static string LogsAddress(string collector)
    {
        var u = new UriBuilder(collector);
        var path = u.Path.TrimEnd('/');
        if (!path.EndsWith(LogsPath, StringComparison.Ordinal)) path += LogsPath;
        u.Path = path;
        return u.Uri.AbsoluteUri;
    }

    public string Name => "otlp";
    public string Target => AnalyticsService.Shown(_url);

    public HttpRequestMessage Request(IReadOnlyList<string> events)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteStartArray("resourceLogs");
            w.WriteStartObject();
            w.WriteStartObject("resource");
            w.WriteStartArray("attributes");
            Attribute(w, "service.name", _app);
            w.WriteEndArray();
            w.WriteEndObject();
            w.WriteStartArray("scopeLogs");
            w.WriteStartObject();
            w.WriteStartObject("scope");
            w.WriteString("name", ScopeName);
            w.WriteString("version", NativeFormat.Version.ToString(CultureInfo.InvariantCulture));
            w.WriteEndObject();
            w.WriteStartArray("logRecords");
            foreach (var json in events) Record(w, AnalyticsEvent.Parse(json));
            w.WriteEndArray();
            w.WriteEndObject();
            w.WriteEndArray();
            w.WriteEndObject();
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return AnalyticsFormats.Post(_url, Encoding.UTF8.GetString(ms.ToArray()), "application/json", _auth);
    }

    private static void Record(Utf8JsonWriter w, AnalyticsEvent e)
    {
        w.WriteStartObject();
        // 64-bit integers are texts in OTLP's JSON form.
        var nanos = (e.TimeMs * 1_000_000L).ToString(CultureInfo.InvariantCulture);
        w.WriteString("timeUnixNano", nanos);
        w.WriteString("observedTimeUnixNano", nanos);
        w.WriteNumber("severityNumber", 9);
        w.WriteString("severityText", "INFO");
        w.WriteString("eventName", e.Name);
        w.WriteStartObject("body");
        w.WriteString("stringValue", e.Name);
        w.WriteEndObject();
        w.WriteStartArray("attributes");
        Attribute(w, "event.name", e.Name);
        Attribute(w, "event.id", e.Id);
        Attribute(w, "event.type", e.Type);
        Attribute(w, "session.id", e.Session);
        Attribute(w, "installation.id", e.Installation);
        w.WriteStartObject();
        w.WriteString("key", "game.clock");
        w.WriteStartObject("value");
        w.WriteNumber("doubleValue", e.Clock);
        w.WriteEndObject();
        w.WriteEndObject();
        foreach (var (k, v) in e.Parameters) Attribute(w, k, v);
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void Attribute(Utf8JsonWriter w, string key, string value)
    {
        w.WriteStartObject();
        w.WriteString("key", key);
        w.WriteStartObject("value");
        w.WriteString("stringValue", value);
        w.WriteEndObject();
        w.WriteEndObject();
    }

    public DeliveryVerdict Judge(HttpStatusCode status, string answer)
        => (int)status is >= 200 and < 300 ? DeliveryVerdict.Delivered : DeliveryVerdict.TryAgain;
}
