using System.Net.Http.Headers;
using System.Text;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Storage;

namespace Checkpoint.Platform.Sdk.Analytics.Formats;

/// <summary>
/// Picks the delivery format from the settings: analytics_format (native, otlp or clickhouse),
/// the sign-in analytics_user / analytics_password (sent as HTTP basic authentication, never
/// logged and never part of an address) and, for ClickHouse, analytics_clickhouse_database and
/// analytics_clickhouse_table.
/// </summary>
internal static class AnalyticsFormats
{
    /// <summary>The format for <paramref name="collector"/>, or null (with a log line) when the settings cannot be used.</summary>
    public static IAnalyticsFormat? FromSettings(GameSettings s, Log log, string collector, string app)
    {
        var name = s.GetChoice("analytics_format", "native", "native", "otlp", "clickhouse");
        if (collector.Length == 0) return null;
        if (Uri.TryCreate(collector, UriKind.Absolute, out var u) && u.UserInfo.Length > 0)
        {
            log.Error("Setting analytics_collector_url holds sign-in details, which are not sent: set analytics_user and analytics_password instead");
            collector = new UriBuilder(u) { UserName = "", Password = "" }.Uri.AbsoluteUri;
        }
        var auth = Credentials(s, log);
        switch (name)
        {
            case "otlp": return new OtlpFormat(collector, app, auth);
            case "clickhouse":
                var database = s.GetString("analytics_clickhouse_database", "checkpoint").Trim();
                var table = s.GetString("analytics_clickhouse_table", "events").Trim();
                foreach (var (key, value) in new[] { ("analytics_clickhouse_database", database), ("analytics_clickhouse_table", table) })
                {
                    if (ClickHouseFormat.IsPlainName(value)) continue;
                    log.Error($"Setting {key} is not a plain name (letters, digits and _, not starting with a digit); analytics events stay queued");
                    return null;
                }
                return new ClickHouseFormat(collector, database, table, auth);
            default: return new NativeFormat(collector, app, auth);
        }
    }

    private static AuthenticationHeaderValue? Credentials(GameSettings s, Log log)
    {
        var user = s.GetString("analytics_user");
        var password = s.GetString("analytics_password");
        if (user.Length == 0)
        {
            if (password.Length > 0) log.Error("Setting analytics_password is set without analytics_user; no sign-in is sent");
            return null;
        }
        if (user.Contains(':'))
        {
            log.Error("Setting analytics_user holds a ':', which basic authentication cannot carry; no sign-in is sent");
            return null;
        }
        return new AuthenticationHeaderValue("Basic", Convert.ToBase64String(Encoding.UTF8.GetBytes($"{user}:{password}")));
    }

    /// <summary>A POST of <paramref name="body"/> as UTF-8 text of the given media type.</summary>
    public static HttpRequestMessage Post(string url, string body, string mediaType, AuthenticationHeaderValue? auth)
    {
        var content = new StringContent(body, Encoding.UTF8);
        content.Headers.ContentType = new MediaTypeHeaderValue(mediaType) { CharSet = "utf-8" };
        var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = content };
        if (auth != null) request.Headers.Authorization = auth;
        return request;
    }
}
