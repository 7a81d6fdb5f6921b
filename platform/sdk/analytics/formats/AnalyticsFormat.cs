using System.Net;

namespace Checkpoint.Platform.Sdk.Analytics.Formats;

/// <summary>What a store's answer to a batch means for the events in it.</summary>
internal enum DeliveryVerdict
{
    /// <summary>Stored: the events leave the queue.</summary>
    Delivered,
    /// <summary>Not stored for now (the store is down, busy or misconfigured): keep them and try again later.</summary>
    TryAgain,
    /// <summary>Refused for what the batch holds: sending it again would be refused again.</summary>
    Rejected,
}

/// <summary>
/// How a batch of queued events is put on the wire for one kind of collector, and how that
/// collector's answer is read. The sender keeps the queue, the timing and the retries; a format
/// only builds requests and judges answers, on any thread.
/// </summary>
internal interface IAnalyticsFormat
{
    /// <summary>The setting's name for this format.</summary>
    string Name { get; }

    /// <summary>Where batches go, as the log may show it (no sign-in details).</summary>
    string Target { get; }

    /// <summary>The request that delivers <paramref name="events"/> (queued JSON lines, oldest first).</summary>
    HttpRequestMessage Request(IReadOnlyList<string> events);

    /// <summary>What the answer means; <paramref name="answer"/> is the start of its body, for stores that explain a refusal there.</summary>
    DeliveryVerdict Judge(HttpStatusCode status, string answer);
}
