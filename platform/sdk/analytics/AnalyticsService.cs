using System.Globalization;
using System.Net.Http.Headers;
using System.Text.Json;
using System.Text;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Sdk.Ads;
using Checkpoint.Platform.Sdk.Analytics.Formats;
using Checkpoint.Platform.Sdk.Consent;
using Checkpoint.Platform.Sdk;

namespace Checkpoint.Platform.Sdk.Analytics;

/// <summary>Progress of a level or stage reported by a progression event.</summary>
public enum ProgressionStatus { Started = 0, Completed = 1, Failed = 2 }

/// <summary>Kind of advertisement reported by an ad event.</summary>
public enum AdEventType { Interstitial = 0, Reward = 1 }

/// <summary>
/// The analytics service layer. Events (custom, with text parameters, progression and ad
/// events) are recorded in <see cref="Engine.AnalyticsLog"/>, queued durably in analytics.jsonl
/// and, when the settings name a collector address, delivered to it as JSON batches once the
/// service is initialised and the device is online; a failed delivery is retried with a growing
/// pause and the events stay queued until the collector accepts them. Remote configuration is a
/// JSON object of texts fetched from the address in the settings; every update callback
/// registered so far runs on the main thread each time a fetch completes. Network and file work
/// run on background tasks; their results reach the game between frames.
/// Nothing leaves the device without the player's consent: until consent is obtained with a yes
/// (or the consent layer finds none is needed) events stay queued on the device, and a later
/// refusal stops delivery again. The remote configuration is fetched only once the consent
/// question is settled (answered either way, or not needed). All requests go through
/// <see cref="HttpTransport"/>.
/// </summary>
/// <remarks>
/// Settings: analytics_collector_url, remote_config_url (both empty by default: nothing is sent
/// or fetched), analytics_queue_cap (5000 events), analytics_batch_size (50),
/// analytics_flush_seconds (2), analytics_retry_seconds (5), analytics_retry_max_seconds (120),
/// analytics_timeout_seconds (10); analytics_format (native, otlp or clickhouse) with
/// analytics_user, analytics_password, analytics_clickhouse_database and analytics_clickhouse_table
/// (see <see cref="AnalyticsFormats"/>).
/// </remarks>
public sealed class AnalyticsService
{
    private const int MaxConfigBytes = 64 * 1024;

    private enum InitState { NotStarted, Starting, Ready }

    private readonly Engine _engine;
    private readonly EventQueue _queue;
    private readonly string _collector, _configUrl;
    private readonly int _batchSize;
    private readonly float _flushSeconds, _retrySeconds, _retryMaxSeconds;
    private readonly TimeSpan _timeout;
    private readonly string _session = Guid.NewGuid().ToString("N");
    private readonly string _installation;
    private readonly IAnalyticsFormat? _format;
    private readonly List<Action> _configCallbacks = new();
    private Dictionary<string, string> _config = new(StringComparer.Ordinal);
    private readonly string _configShown;
    private HttpTransport? _http;
    private InitState _init;
    private ConsentService? _consent;
    private bool _fetchWanted, _heldLogged;
    // The work off the main thread: a delivery, a fetch of the remote values and the setting aside
    // of a refused event can all be under way at once.
    private Task _delivery = Task.CompletedTask, _fetch = Task.CompletedTask, _settingAside = Task.CompletedTask;
    // The outcome of the delivery in flight, taken by whichever comes first: the next frame or the quit.
    private Action? _deliveryOutcome;

    // delivery state (main thread only)
    private bool _sending, _deliveryFailing, _fetching, _fetchFailing, _noConfigAddressLogged;
    private double _backoff;
    private int _timerGeneration;
    private double _timerDue = double.PositiveInfinity;
    // While a refused batch is searched for the events the store cannot take: how many events
    // are still under suspicion and how many go in one attempt.
    private int _suspect, _probe;

    internal AnalyticsService(Engine engine)
    {
        _engine = engine;
        var s = engine.Settings;
        _collector = s.GetString("analytics_collector_url").Trim();
        _configUrl = s.GetString("remote_config_url").Trim();
        _batchSize = s.GetInt("analytics_batch_size", 50, 1, 1000);
        _flushSeconds = s.GetFloat("analytics_flush_seconds", 2f, 0f, 3600f);
        _retrySeconds = s.GetFloat("analytics_retry_seconds", 5f, 0.01f, 3600f);
        _retryMaxSeconds = Math.Max(_retrySeconds, s.GetFloat("analytics_retry_max_seconds", 120f, 0.01f, 86400f));
        _timeout = TimeSpan.FromSeconds(s.GetFloat("analytics_timeout_seconds", 10f, 0.05f, 300f));
        _backoff = _retrySeconds;
        CheckAddress(ref _collector, "analytics_collector_url");
        CheckAddress(ref _configUrl, "remote_config_url");
        _configShown = Shown(_configUrl);
        _format = AnalyticsFormats.FromSettings(s, engine.Log, _collector, engine.Device.AppIdentifier);
        _installation = Installation.Identifier(engine.DataDir, engine.Log);
        _queue = new EventQueue(engine.Log, engine.DataDir, s.GetInt("analytics_queue_cap", 5000, 1, 1_000_000));
        engine.Quitting += () =>
        {
            SettleDeliveryAtQuit();
            _queue.PersistNow();
        };
    }

    private void CheckAddress(ref string url, string key)
    {
        if (url.Length == 0 || Device.IsWebAddress(url)) return;
        _engine.Log.Error($"Setting {key} is not an http or https address; it is ignored");
        url = "";
    }

    /// <summary>An address as the log shows it: without sign-in details or query, which may hold keys.</summary>
    internal static string Shown(string url)
        => Uri.TryCreate(url, UriKind.Absolute, out var u) ? $"{u.Scheme}://{u.Authority.Split('@')[^1]}{u.AbsolutePath}" : "";

    // ---------- initialisation ----------

    /// <summary>True once the service has finished initialising.</summary>
    public bool IsInitialized => _init == InitState.Ready;

    /// <summary>
    /// Starts initialising when the device is online; it completes during the next frame. Asking
    /// again once it has begun does nothing.
    /// </summary>
    public void Initialize()
    {
        if (_init != InitState.NotStarted || !_engine.Device.IsOnline) return;
        _init = InitState.Starting;
        _engine.MainThread.Post(() =>
        {
            _init = InitState.Ready;
            _engine.Log.Info("Analytics service initialised");
            ArmDelivery(_flushSeconds);
        });
    }

    // ---------- events ----------

    public void CustomEvent(string name) => CustomEvent(name, null);

    /// <summary>A custom event with text parameters, kept in the order given.</summary>
    public void CustomEvent(string name, IEnumerable<KeyValuePair<string, string>>? parameters)
    {
        var list = parameters?.ToList() ?? new List<KeyValuePair<string, string>>();
        Send(name, list, w =>
        {
            w.WriteString("type", "custom");
            w.WriteString("name", name);
            w.WriteStartObject("params");
            foreach (var (k, v) in list) w.WriteString(k, v);
            w.WriteEndObject();
        });
    }

    public void ProgressionEvent(ProgressionStatus status, string environment, string stage)
    {
        var list = new List<KeyValuePair<string, string>>
        {
            new("status", status.ToString()), new("environment", environment), new("stage", stage),
        };
        Send("progression", list, w =>
        {
            w.WriteString("type", "progression");
            foreach (var (k, v) in list) w.WriteString(k, v);
        });
    }

    public void AdEvent(AdEventType type, string location, string adId, string provider)
    {
        var list = new List<KeyValuePair<string, string>>
        {
            new("type", type.ToString()), new("location", location), new("id", adId), new("provider", provider),
        };
        Send("ad", list, w =>
        {
            w.WriteString("type", "ad");
            w.WriteString("adType", type.ToString());
            w.WriteString("location", location);
            w.WriteString("adId", adId);
            w.WriteString("provider", provider);
        });
    }

    /// <summary>Events waiting for delivery (those of earlier runs included once read back).</summary>
    public int QueuedCount => _queue.Count;
    /// <summary>The queued events as JSON lines (tests and tools).</summary>
    public IReadOnlyList<string> QueuedEvents() => _queue.Snapshot();

    private void Send(string recordName, List<KeyValuePair<string, string>> parameters, Action<Utf8JsonWriter> body)
    {
        _engine.AnalyticsLog.Record(recordName, parameters.Select(p => new KeyValuePair<string, object?>(p.Key, p.Value)));
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("id", Guid.NewGuid().ToString("N"));
            w.WriteString("time", DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            w.WriteString("session", _session);
            w.WriteString("installation", _installation);
            w.WriteNumber("clock", Math.Round(_engine.Time.RealTime, 3));
            body(w);
            w.WriteEndObject();
        }
        _queue.Add(Encoding.UTF8.GetString(ms.ToArray()));
        if (!_deliveryFailing) ArmDelivery(_flushSeconds);
    }

    // ---------- delivery ----------

    private bool CanDeliver => _format != null && IsInitialized && Consent.AllowsSendingData;

    /// <summary>The consent layer, watched so delivery and the configuration fetch follow its answer.</summary>
    private ConsentService Consent
    {
        get
        {
            if (_consent != null) return _consent;
            _consent = _engine.Sdk.Consent;
            _consent.Changed += ConsentChanged;
            return _consent;
        }
    }

    private void ConsentChanged()
    {
        if (Consent.AllowsSendingData)
        {
            _heldLogged = false;
            ArmDelivery(0);
        }
        if (_fetchWanted && Consent.IsSettled) StartFetch();
    }

    /// <summary>Events stay on the device while the player has not consented; said once each time it starts.</summary>
    private void NoteHeld()
    {
        if (_heldLogged || _format == null || Consent.AllowsSendingData) return;
        _heldLogged = true;
        _engine.Log.Info("Analytics events are kept on this device and not sent: the player has not consented");
    }

    /// <summary>Schedules a delivery attempt in <paramref name="seconds"/> unless one is due sooner.</summary>
    private void ArmDelivery(double seconds)
    {
        if (!CanDeliver) { if (IsInitialized) NoteHeld(); return; }
        double due = _engine.Time.RealTime + seconds;
        if (due >= _timerDue) return;
        _timerDue = due;
        int generation = ++_timerGeneration;
        _engine.MainThread.PostAfter(seconds, () =>
        {
            if (generation != _timerGeneration) return;
            _timerDue = double.PositiveInfinity;
            Deliver();
        });
    }

    private void Deliver()
    {
        if (_sending || !CanDeliver) return;
        if (!_queue.Loaded) { ArmDelivery(0.1); return; }
        if (!_engine.Device.IsOnline) { ArmDelivery(_retrySeconds); return; }
        var batch = _queue.Peek(_suspect > 0 ? _probe : _batchSize);
        if (batch.Count == 0) return;
        _sending = true;
        var keys = batch.Select(b => b.Key).ToList();
        var format = _format!;
        var request = format.Request(batch.ConvertAll(b => b.Json));
        var http = Http();
        _delivery = Task.Run(async () =>
        {
            using var _ = request;
            // Only the status counts; of the answer's body at most a short text is read, for the log and the format's verdict.
            var answer = await http.SendAsync(request, MaxAnswerTextBytes, bodyMatters: false).ConfigureAwait(false);
            var verdict = DeliveryVerdict.TryAgain;
            string? error = answer.Error;
            if (answer.Status != 0 && !answer.IsRedirect)
            {
                var text = answer.Body == null ? "" : Encoding.UTF8.GetString(answer.Body);
                verdict = format.Judge((System.Net.HttpStatusCode)answer.Status, text);
                error = verdict == DeliveryVerdict.Delivered ? null : $"it answered {answer.Status} {answer.Reason}{FirstLine(text)}";
            }
            Interlocked.Exchange(ref _deliveryOutcome, () => Delivered(keys, verdict, error));
            _engine.MainThread.Post(TakeDeliveryOutcome);
        });
    }

    private void TakeDeliveryOutcome() => Interlocked.Exchange(ref _deliveryOutcome, null)?.Invoke();

    /// <summary>
    /// At quit, a batch still on its way gets a moment for its answer, so events the collector
    /// has taken leave the queue now instead of being sent again at the next start.
    /// </summary>
    private void SettleDeliveryAtQuit()
    {
        if (!_sending) return;
        try { _delivery.Wait(QuitWait); }
        catch (AggregateException) { }
        TakeDeliveryOutcome();
    }

    private static readonly TimeSpan QuitWait = TimeSpan.FromSeconds(1);

    private const int MaxAnswerTextBytes = 4096;

    private static string FirstLine(string answer)
    {
        var line = answer.Split('\n', 2)[0].Trim();
        if (line.Length > 200) line = line[..200] + "...";
        return line.Length == 0 ? "" : ": " + line;
    }

    private void Delivered(List<long> keys, DeliveryVerdict verdict, string? error)
    {
        _sending = false;
        if (verdict == DeliveryVerdict.Rejected) { Refused(keys, error!); return; }
        if (error == null)
        {
            _queue.Remove(keys);
            if (_suspect > 0) _suspect = Math.Max(0, _suspect - keys.Count);
            if (_deliveryFailing) _engine.Log.Info($"Analytics delivery to {_format!.Target} works again");
            _deliveryFailing = false;
            _backoff = _retrySeconds;
            if (_queue.Count > 0) ArmDelivery(0);
            return;
        }
        if (!_deliveryFailing)
            _engine.Log.Error($"Analytics events could not be delivered to {_format!.Target} ({error}); " +
                              $"{_queue.Count} kept in the queue, trying again with growing pauses");
        _deliveryFailing = true;
        double wait = _backoff;
        _backoff = Math.Min(_backoff * 2, _retryMaxSeconds);
        ArmDelivery(wait);
    }

    /// <summary>
    /// The store refused a batch for what it holds. Halves the batch until the refused events
    /// are found one by one; those are set aside in analytics.rejected.jsonl, the rest delivered.
    /// </summary>
    private void Refused(List<long> keys, string error)
    {
        if (_suspect == 0) _suspect = keys.Count;
        if (keys.Count > 1)
        {
            _probe = (keys.Count + 1) / 2;
            ArmDelivery(0);
            return;
        }
        _engine.Log.Error($"An analytics event was refused by {_format!.Target} ({error}); it is set aside in {EventQueue.RejectedFileName}");
        _suspect = Math.Max(0, _suspect - 1);
        // No delivery until the event is out of the queue, so it is not sent again meanwhile.
        _sending = true;
        _settingAside = _queue.SetAside(keys, error).ContinueWith(_ => _engine.MainThread.Post(() =>
        {
            _sending = false;
            if (_queue.Count > 0) ArmDelivery(0);
        }), TaskScheduler.Default);
    }

    /// <summary>
    /// Waits for the delivery and the fetch in flight, a refused event being set aside (up to the
    /// moment its outcome is handed to the main thread) and the queue's file work (tests, tools).
    /// </summary>
    public bool WaitForBackgroundWork(TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        bool ok;
        try { ok = Task.WaitAll([_delivery, _fetch, _settingAside], timeout); }
        catch (AggregateException) { ok = true; }
        var left = end - DateTime.UtcNow;
        return _queue.WaitForFiles(left > TimeSpan.Zero ? left : TimeSpan.Zero) && ok;
    }

    // ---------- remote configuration ----------

    /// <summary>
    /// Registers <paramref name="onUpdated"/> and starts a fetch of the remote configuration. Every
    /// callback registered so far runs each time a fetch completes. Without an address, before
    /// initialisation or while offline no fetch starts; a failed fetch runs no callback.
    /// </summary>
    public void LoadRemoteConfig(Action onUpdated)
    {
        _configCallbacks.Add(onUpdated);
        if (_configUrl.Length == 0)
        {
            if (!_noConfigAddressLogged) _engine.Log.Info("No remote configuration address is set; remote values keep their defaults");
            _noConfigAddressLogged = true;
            return;
        }
        if (!IsInitialized || !_engine.Device.IsOnline || _fetching) return;
        if (!Consent.IsSettled)
        {
            // Fetched as soon as the player has answered the consent question.
            _fetchWanted = true;
            return;
        }
        StartFetch();
    }

    private void StartFetch()
    {
        _fetchWanted = false;
        if (!IsInitialized || !_engine.Device.IsOnline || _fetching) return;
        _fetching = true;
        var http = Http();
        var url = _configUrl;
        _fetch = Task.Run(async () =>
        {
            Dictionary<string, string>? values = null;
            List<string>? ignored = null;
            using var request = new HttpRequestMessage(HttpMethod.Get, url);
            var answer = await http.SendAsync(request, MaxConfigBytes, bodyMatters: true).ConfigureAwait(false);
            string? error = answer.Error;
            if (error == null)
            {
                values = ParseConfig(answer.Body!, out ignored);
                if (values == null) error = "the answer is not a JSON object of texts";
            }
            _engine.MainThread.Post(() => Fetched(values, ignored, error));
        });
    }

    private void Fetched(Dictionary<string, string>? values, List<string>? ignored, string? error)
    {
        _fetching = false;
        if (values == null)
        {
            if (!_fetchFailing)
                _engine.Log.Error($"Remote configuration could not be fetched from {_configShown} ({error}); the values stay as they were");
            _fetchFailing = true;
            return;
        }
        _fetchFailing = false;
        _config = values;
        _engine.Log.Info($"Remote configuration fetched: {values.Count} value{(values.Count == 1 ? "" : "s")}");
        if (ignored is { Count: > 0 })
            _engine.Log.Error($"Remote configuration from {_configShown}: ignored entries that are not texts, numbers or booleans: {string.Join(", ", ignored)}");
        foreach (var callback in _configCallbacks.ToArray())
        {
            try { callback(); }
            catch (Exception e) { _engine.Log.Error($"A remote configuration callback threw: {e.GetType().Name}: {e.Message}"); }
        }
    }

    /// <summary>The fetched text for <paramref name="key"/>, or <paramref name="fallback"/> when it is absent.</summary>
    public string GetRemoteValue(string key, string fallback) => _config.TryGetValue(key, out var v) ? v : fallback;

    /// <summary>Texts of a JSON object; numbers and booleans count as their text, other values are left out. Null when it is not an object.</summary>
    internal static Dictionary<string, string>? ParseConfig(byte[] bytes, out List<string> ignored)
    {
        ignored = new List<string>();
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            var result = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.String: result[p.Name] = p.Value.GetString()!; break;
                    case JsonValueKind.Number: result[p.Name] = p.Value.GetRawText(); break;
                    case JsonValueKind.True: result[p.Name] = "true"; break;
                    case JsonValueKind.False: result[p.Name] = "false"; break;
                    default: ignored.Add(p.Name); break;
                }
            }
            return result;
        }
        // Not JSON, or texts that are not Unicode (a bad byte, a lone surrogate): not a configuration.
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException) { return null; }
    }

    private HttpTransport Http() => _http ??= new HttpTransport(_timeout);
}
