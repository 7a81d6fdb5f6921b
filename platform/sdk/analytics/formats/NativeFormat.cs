using System.Net.Http.Headers;
using System.Net;
using System.Text.Json;
using System.Text;
using Checkpoint.Platform.Storage;

namespace Checkpoint.Platform.Sdk.Analytics.Formats;

/// <summary>
/// The game's own batch format: <c>{"version": 1, "app": ..., "events": [...]}</c> with the queued
/// events as they are, posted as JSON to the collector's address. The file
/// analytics/schema/batch-v1.schema.json in the source tree describes it; a change to its shape
/// raises the version.
/// </summary>
internal sealed class NativeFormat : IAnalyticsFormat
{
    public const int Version = 1;

    private readonly string _url, _app;
    private readonly AuthenticationHeaderValue? _auth;

    public NativeFormat(string url, string app, AuthenticationHeaderValue? auth)
    {
        _url = url;
        _app = app;
        _auth = auth;
    }

    public string Name => "native";
    public string Target => AnalyticsService.Shown(_url);

    public HttpRequestMessage Request(IReadOnlyList<string> events)
    {
        var body = new StringBuilder();
        body.Append("{\"version\":").Append(Version).Append(",\"app\":").Append(PlatformJson.Text(_app))
            .Append(",\"events\":[").AppendJoin(',', events).Append("]}");
        return AnalyticsFormats.Post(_url, body.ToString(), "application/json", _auth);
    }

    public DeliveryVerdict Judge(HttpStatusCode status, string answer)
        => (int)status is >= 200 and < 300 ? DeliveryVerdict.Delivered : DeliveryVerdict.TryAgain;
}
