using System.Globalization;
using System.Net;
using Checkpoint.Platform.Physics;

namespace Checkpoint.Platform.Sdk.Analytics;

/// <summary>
/// The one way the analytics layer reaches its servers (event delivery in every format, and the
/// remote configuration). Whatever a server does, it cannot hold the game's memory or its
/// requests: at most a small number of bytes of any answer is read and the rest is dropped, a
/// redirect is never followed (it is a failure that names where it pointed), and the time limit
/// covers the whole exchange, from the request to the answer's last byte.
/// </summary>
internal sealed class HttpTransport : IDisposable
{
    /// <summary>What came back: the status and up to the limit of the body, or why there is none.</summary>
    public sealed record Answer(int Status, string Reason, byte[]? Body, string? Error)
    {
        public bool IsRedirect => Status is >= 300 and < 400;
    }

    private readonly HttpClient _http;
    private readonly TimeSpan _timeout;

    public HttpTransport(TimeSpan timeout)
    {
        _timeout = timeout;
        _http = new HttpClient(new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            MaxResponseHeadersLength = 64, // KB
            AutomaticDecompression = DecompressionMethods.None,
        })
        {
            // The limit is the transport's own, over the whole exchange.
            Timeout = System.Threading.Timeout.InfiniteTimeSpan,
        };
    }

    public TimeSpan Limit => _timeout;

    /// <summary>
    /// Sends <paramref name="request"/> and reads at most <paramref name="maxBodyBytes"/> of the
    /// answer's body. A body longer than that gives an error (when <paramref name="bodyMatters"/>)
    /// or is cut off unread (when only the status counts). Never throws.
    /// </summary>
    public async Task<Answer> SendAsync(HttpRequestMessage request, int maxBodyBytes, bool bodyMatters)
    {
        using var cancel = new CancellationTokenSource(_timeout);
        try
        {
            using var response = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            string reason = response.ReasonPhrase ?? "";
            if (status is >= 300 and < 400)
                return new Answer(status, reason, null,
                    $"it answered {status} {reason}, a redirect to {Origin(request.RequestUri, response.Headers.Location)}; redirects are not followed");
            var (body, whole) = await ReadAtMost(response.Content, maxBodyBytes, cancel.Token).ConfigureAwait(false);
            if (!whole && bodyMatters)
                return new Answer(status, reason, null, $"the answer is larger than {maxBodyBytes / 1024} KB");
            string? error = status is >= 200 and < 300 ? null : $"it answered {status} {reason}";
            return new Answer(status, reason, body, error);
        }
        catch (Exception e)
        {
            return new Answer(0, "", null, Describe(e, cancel.IsCancellationRequested));
        }
    }

    /// <summary>The first <paramref name="max"/> bytes of a body, and whether that was all of it.</summary>
    private static async Task<(byte[] Body, bool Whole)> ReadAtMost(HttpContent content, int max, CancellationToken cancel)
    {
        if (content.Headers.ContentLength is long declared && declared > max) return (Array.Empty<byte>(), false);
        await using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        var buffer = new byte[max + 1];
        int total = 0, n;
        while (total < buffer.Length && (n = await stream.ReadAsync(buffer.AsMemory(total), cancel).ConfigureAwait(false)) > 0) total += n;
        return total > max ? (buffer[..max], false) : (buffer[..total], true);
    }

    /// <summary>Scheme, host and port of a redirect's target (never its path or query, which may hold keys).</summary>
    internal static string Origin(Uri? requestUri, Uri? location)
    {
        if (location == null) return "no address";
        var target = location.IsAbsoluteUri ? location : requestUri != null ? new Uri(requestUri, location) : null;
        if (target == null) return "an address that cannot be read";
        return target.IsDefaultPort ? $"{target.Scheme}://{target.Host}" : $"{target.Scheme}://{target.Host}:{target.Port}";
    }

    private string Describe(Exception e, bool timedOut) => e switch
    {
        _ when timedOut || e is TimeoutException => $"no whole answer within {_timeout.TotalSeconds.ToString("0.##", CultureInfo.InvariantCulture)} s",
        HttpRequestException h => h.InnerException?.Message ?? h.Message,
        _ => e.Message,
    };

    public void Dispose() => _http.Dispose();
}
