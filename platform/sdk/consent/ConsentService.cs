using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Sdk.Ads;
using Checkpoint.Platform.Sdk.Analytics;
using Checkpoint.Platform.Storage;

namespace Checkpoint.Platform.Sdk.Consent;

/// <summary>The player's consent status as the consent layer knows it.</summary>
public enum ConsentStatus { Unknown = 0, NotRequired = 1, Required = 2, Obtained = 3 }

/// <summary>Region a consent request pretends the device is in (only for listed test devices).</summary>
public enum DebugGeography { Disabled = 0, EEA = 1, NotEEA = 2 }

public sealed class ConsentDebugSettings
{
    public DebugGeography DebugGeography { get; init; }
    public List<string> TestDeviceHashedIds { get; init; } = new();
}

public sealed class ConsentRequestParameters
{
    public bool TagForUnderAgeOfConsent { get; init; }
    public ConsentDebugSettings? ConsentDebugSettings { get; init; }
}

/// <summary>Why a consent step failed; its text form is the message.</summary>
public sealed class FormError(int code, string message)
{
    public const int Internal = 0, Network = 1, Unavailable = 2, AlreadyShown = 3;
    public int ErrorCode { get; } = code;
    public string Message { get; } = message;
    public override string ToString() => Message;
}

/// <summary>
/// The consent layer: which status the player's consent has, whether a consent form can be
/// shown, and the form itself. An update works out whether consent is needed where the device is
/// (the setting consent_region, "EEA" or "NotEEA"; a test device listed in the request takes the
/// request's debug geography instead) and what the player answered before. The status and the
/// answer are kept in consent.json in the data folder, so a later launch can request ads before
/// its own update completes. Answering "Consent" or "Do not consent" both settle the question
/// (status Obtained; the answer says whether ads may be personalised); closing the form without
/// an answer leaves consent required.
/// </summary>
/// <remarks>Settings: consent_region (EEA), consent_update_seconds (0.3), consent_form_seconds (0.2).</remarks>
public sealed class ConsentService
{
    public const string FileName = "consent.json";

    private readonly Engine _engine;
    private readonly AdScreen _screen;
    private readonly string? _path;
    private readonly float _updateSeconds, _formSeconds;
    private readonly bool _regionRequiresConsent;
    private bool _updated, _updating;
    private Task _writes = Task.CompletedTask;
    private readonly object _gate = new();

    internal Engine Engine => _engine;

    internal ConsentService(Engine engine, AdScreen screen)
    {
        _engine = engine;
        _screen = screen;
        _path = engine.DataDir == null ? null : Path.Combine(engine.DataDir, FileName);
        var s = engine.Settings;
        _updateSeconds = s.GetFloat("consent_update_seconds", 0.3f, 0f, 600f);
        _formSeconds = s.GetFloat("consent_form_seconds", 0.2f, 0f, 600f);
        _regionRequiresConsent = s.GetChoice("consent_region", "EEA", "EEA", "NotEEA") == "EEA";
        // From the installation's random identifier, so it names this installation for testing and
        // tells nothing about the machine or its user; hashed, so it is not the identifier analytics sends.
        DeviceHashedId = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(
            "consent test device " + Installation.Identifier(engine.DataDir, engine.Log))))[..32];
        Read();
    }

    /// <summary>
    /// This installation's identifier for test-device lists: 32 upper-case hexadecimal digits, made
    /// from a random value kept in the data folder (a new one each run when nothing is kept on disk).
    /// </summary>
    public string DeviceHashedId { get; }

    public ConsentStatus Status { get; private set; }
    /// <summary>The player's answer: true consent, false no consent, null not answered.</summary>
    public bool? Consented { get; private set; }
    public bool IsConsentFormAvailable { get; private set; }
    /// <summary>Ads may be requested: consent was obtained or is not required.</summary>
    public bool CanRequestAds => Status is ConsentStatus.Obtained or ConsentStatus.NotRequired;
    /// <summary>Data about the player may leave the device: the player said yes, or no consent is needed here.</summary>
    public bool AllowsSendingData => Status == ConsentStatus.NotRequired || (Status == ConsentStatus.Obtained && Consented == true);
    /// <summary>The consent question is settled: answered either way, or not needed here.</summary>
    public bool IsSettled => Status is ConsentStatus.Obtained or ConsentStatus.NotRequired;
    /// <summary>Raised on the main thread whenever the status or the answer changes.</summary>
    public event Action? Changed;
    public int UpdateCount { get; private set; }
    /// <summary>Forms shown so far (tests and tools).</summary>
    public int FormsShown { get; private set; }
    /// <summary>The form on screen now, or null.</summary>
    public ConsentFormView? FormOnScreen { get; internal set; }

    // ---------- update ----------

    /// <summary>Refreshes the consent information; <paramref name="done"/> gets an error or null, on the main thread.</summary>
    public void RequestConsentInfoUpdate(ConsentRequestParameters parameters, Action<FormError?> done)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        UpdateCount++;
        var debug = parameters.ConsentDebugSettings;
        bool listed = debug != null && debug.TestDeviceHashedIds.Contains(DeviceHashedId, StringComparer.OrdinalIgnoreCase);
        if (debug != null && debug.DebugGeography != DebugGeography.Disabled && !listed && !_debugHintLogged)
        {
            _debugHintLogged = true;
            _engine.Log.Info($"Consent: to use the debug geography on this device, list its test identifier {DeviceHashedId}");
        }
        bool required = listed && debug!.DebugGeography != DebugGeography.Disabled
            ? debug.DebugGeography == DebugGeography.EEA
            : _regionRequiresConsent;
        _updating = true;
        _engine.MainThread.PostAfter(_updateSeconds, () =>
        {
            _updating = false;
            if (!_engine.Device.IsOnline)
            {
                done(new FormError(FormError.Network, "Consent information could not be updated: the device is offline"));
                return;
            }
            _updated = true;
            var before = Status;
            if (!required) Status = ConsentStatus.NotRequired;
            else Status = Consented.HasValue ? ConsentStatus.Obtained : ConsentStatus.Required;
            IsConsentFormAvailable = required;
            if (Status != before) { Save(); Changed?.Invoke(); }
            done(null);
        });
    }

    private bool _debugHintLogged;

    /// <summary>Forgets the stored consent (a "reset consent" option).</summary>
    public void Reset()
    {
        Status = ConsentStatus.Unknown;
        Consented = null;
        IsConsentFormAvailable = false;
        _updated = false;
        Save();
        Changed?.Invoke();
    }

    // ---------- form ----------

    /// <summary>Loads a consent form; <paramref name="done"/> gets the form or an error, on the main thread.</summary>
    public void LoadConsentForm(Action<ConsentForm?, FormError?> done)
    {
        _engine.MainThread.PostAfter(_formSeconds, () =>
        {
            if (!_updated || _updating) done(null, new FormError(FormError.Unavailable, "No consent information: request an update first"));
            else if (!IsConsentFormAvailable) done(null, new FormError(FormError.Unavailable, "No consent form is available"));
            else if (!_engine.Device.IsOnline) done(null, new FormError(FormError.Network, "The consent form could not be loaded: the device is offline"));
            else done(new ConsentForm(this), null);
        });
    }

    internal void ShowForm(Action<FormError?> dismissed)
    {
        if (FormOnScreen != null)
        {
            _engine.MainThread.Post(() => dismissed(new FormError(FormError.AlreadyShown, "Another consent form is on screen")));
            return;
        }
        FormsShown++;
        var root = _screen.NewModalCanvas("ConsentForm", AdScreen.FormSortOrder);
        var view = root.AddComponent<ConsentFormView>();
        view.Build(answer =>
        {
            FormOnScreen = null;
            if (answer.HasValue)
            {
                Consented = answer;
                Status = ConsentStatus.Obtained;
                Save();
                _engine.Log.Info(answer.Value ? "Consent: the player consented" : "Consent: the player did not consent");
                Changed?.Invoke();
            }
            else _engine.Log.Info("Consent: the form was closed without an answer");
            dismissed(null);
        });
        FormOnScreen = view;
    }

    // ---------- consent.json ----------

    private const int MaxFileBytes = 64 * 1024;

    private void Read()
    {
        if (_path == null) return;
        UnfinishedWrites.Remove(_path);
        // The state is a few dozen bytes; a file far larger is not one.
        var file = StoredFile.Read(_path, MaxFileBytes);
        if (file.Absent) return;
        string? problem = file.Problem;
        if (problem == null)
        {
            try
            {
                using var doc = JsonDocument.Parse(file.Bytes);
                var root = doc.RootElement;
                if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("status", out var st) || st.ValueKind != JsonValueKind.String
                    || !Enum.TryParse<ConsentStatus>(st.GetString(), out var status) || !Enum.IsDefined(status))
                    problem = "no valid status";
                else
                {
                    Status = status;
                    if (root.TryGetProperty("consented", out var c) && c.ValueKind is JsonValueKind.True or JsonValueKind.False)
                        Consented = c.GetBoolean();
                    if (Status == ConsentStatus.Obtained && Consented == null) { Status = ConsentStatus.Unknown; problem = "no answer"; }
                }
            }
            catch (JsonException e) { problem = e.Message; }
            // A text that is not valid UTF-8 (a bad byte, an overlong form, a lone surrogate).
            catch (Exception e) when (e is InvalidOperationException or ArgumentException) { problem = "text that is not valid UTF-8"; }
        }
        if (problem == null) return;
        Status = ConsentStatus.Unknown;
        Consented = null;
        if (!Directory.Exists(_path))
            try { File.Move(_path, _path + ".bad", overwrite: true); } catch (Exception) { }
        _engine.Log.Error($"Consent state {_path} is damaged ({problem}); kept as {FileName}.bad, consent will be asked again");
    }

    private void Save()
    {
        if (_path == null) return;
        var text = JsonSerializer.Serialize(new Dictionary<string, object?>
        {
            ["status"] = Status.ToString(),
            ["consented"] = Consented,
            ["updated"] = DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture),
        }, PlatformJson.Default.DictionaryStringObject);
        var path = _path;
        var log = _engine.Log;
        lock (_gate) _writes = _writes.ContinueWith(_ => Write(path, text, log), TaskScheduler.Default);
    }

    private static void Write(string path, string text, Log log)
    {
        try { SafeFile.WriteWhole(path, Encoding.UTF8.GetBytes(text)); }
        catch (Exception e) { log.Error($"Consent state could not be written to {path}: {e.Message}"); }
    }

    /// <summary>Waits for consent.json writes queued so far (tests, quitting).</summary>
    public bool WaitForWrites(TimeSpan timeout)
    {
        Task t;
        lock (_gate) t = _writes;
        return t.Wait(timeout);
    }
}

/// <summary>A loaded consent form; it can be shown once.</summary>
public sealed class ConsentForm
{
    private readonly ConsentService _service;
    private bool _shown;

    internal ConsentForm(ConsentService service) { _service = service; }

    /// <summary>Shows the form; <paramref name="dismissed"/> runs when the player answers or closes it (null) or it cannot show (an error).</summary>
    public void Show(Action<FormError?> dismissed)
    {
        if (_shown)
        {
            _service.Engine.MainThread.Post(() => dismissed(new FormError(FormError.AlreadyShown, "This consent form was already shown")));
            return;
        }
        _shown = true;
        _service.ShowForm(dismissed);
    }
}
