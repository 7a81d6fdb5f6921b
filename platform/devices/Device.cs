using System.Diagnostics;
using System.Net.NetworkInformation;
using Checkpoint.Platform.Core;

namespace Checkpoint.Platform.Devices;

/// <summary>
/// What the game asks of the device: network reachability, the application identifier, opening
/// a web address, quitting, the screen, random numbers and Perlin noise.
/// </summary>
public sealed class Device
{
    private readonly Engine _engine;
    private bool? _reachabilityOverride;
    private readonly List<string> _openedUrls = new();

    internal Device(Engine engine, int? seed)
    {
        _engine = engine;
        Seed = seed ?? Environment.TickCount;
        Random = new Random(Seed);
    }

    public int Seed { get; }
    public Random Random { get; private set; }

    /// <summary>When true, addresses are handed to the system's opener (window host); otherwise only recorded.</summary>
    public bool LaunchUrls { get; set; }
    /// <summary>What starts the system's opener for an address when <see cref="LaunchUrls"/> is on; null for the system's own.</summary>
    public Func<string, bool>? Launcher { get; set; }
    public IReadOnlyList<string> OpenedUrls => _openedUrls;

    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
    /// <summary>Screen sleep timeout the game asked for (-1 never sleeps, as the game sets it).</summary>
    public int SleepTimeout { get; set; } = -2;

    public string AppIdentifier => _engine.Settings.GetString("app_identifier", "com.checkpoint.game");

    // ---------- reachability ----------

    /// <summary>Forces reachability (command line --offline, scenario runner); null reads the machine.</summary>
    public void OverrideReachability(bool? online) => _reachabilityOverride = online;

    public bool IsOnline => _reachabilityOverride ?? CachedMachineHasNetwork();

    // Listing the network interfaces takes most of a millisecond; callers ask every frame.
    private long _machineCheckedAt;
    private bool _machineOnline, _machineChecked;

    private bool CachedMachineHasNetwork()
    {
        long now = Environment.TickCount64;
        if (!_machineChecked || now - _machineCheckedAt >= 1000)
        {
            _machineOnline = MachineHasNetwork();
            _machineCheckedAt = now;
            _machineChecked = true;
        }
        return _machineOnline;
    }

    private static bool MachineHasNetwork()
    {
        try
        {
            foreach (var ni in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (ni.OperationalStatus != OperationalStatus.Up) continue;
                if (ni.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
                return true;
            }
        }
        catch (NetworkInformationException) { }
        return false;
    }

    // ---------- web addresses ----------

    /// <summary>
    /// Opens an http or https address with the system's opener, passed as a single argument
    /// (never through a shell). Anything else is refused and logged.
    /// </summary>
    public bool OpenUrl(string url)
    {
        if (!IsWebAddress(url))
        {
            _engine.Log.Error($"Refused to open '{url}': only http and https addresses are opened");
            return false;
        }
        _openedUrls.Add(url);
        _engine.Log.Info($"Open address: {url}");
        if (!LaunchUrls) return true;
        if (Launcher != null) return Launcher(url);
        try
        {
            var psi = new ProcessStartInfo
            {
                FileName = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open",
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            psi.ArgumentList.Add(url);
            using var p = Process.Start(psi);
            return p != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            _engine.Log.Error($"No program could open {url}: {e.Message}");
            return false;
        }
    }

    /// <summary>An absolute http or https address with a host, without spaces or control characters.</summary>
    public static bool IsWebAddress(string url)
    {
        foreach (var ch in url)
            if (char.IsWhiteSpace(ch) || char.IsControl(ch)) return false;
        return Uri.TryCreate(url, UriKind.Absolute, out var u)
               && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps)
               && !string.IsNullOrEmpty(u.Host);
    }

    // ---------- quitting ----------

    public void Quit() => _engine.Quit();

    // ---------- random numbers ----------

    public void Reseed(int seed) => Random = new Random(seed);

    /// <summary>Integer in [min, maxExclusive); min when the range is empty.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : Random.Next(min, maxExclusive);

    /// <summary>Float in [min, max].</summary>
    public float Range(float min, float max) => min + (float)Random.NextDouble() * (max - min);

    public float Value => (float)Random.NextDouble();

    public static float PerlinNoise(float x, float y) => Perlin.Noise(x, y);
}
