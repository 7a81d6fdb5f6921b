namespace Checkpoint.Desktop.Window;

/// <summary>
/// Whether opening the sound device is worth trying on Linux. A machine with no way to play sound
/// answers the device's probe with pages of ALSA errors, so we look first: a sound card the kernel
/// lists, a sound server's socket (PulseAudio or PipeWire: a Bluetooth headset or a sandboxed game
/// may have no card of its own in the list), or an ALSA set-up of the player's own.
/// </summary>
internal static class SoundDeviceProbe
{
    public const string CardList = "/proc/asound/cards";

    public static bool MaySound() => MaySound(
        Environment.GetEnvironmentVariable,
        File.Exists,
        path => File.ReadAllText(path));

    public static bool MaySound(Func<string, string?> environment, Func<string, bool> exists, Func<string, string> read)
    {
        if (HasCard(exists, read)) return true;
        if (!string.IsNullOrEmpty(environment("PULSE_SERVER"))) return true;
        if (!string.IsNullOrEmpty(environment("ALSA_CONFIG_PATH"))) return true;
        var runtime = environment("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime)
            && (exists(Path.Combine(runtime, "pulse", "native")) || exists(Path.Combine(runtime, "pipewire-0"))))
            return true;
        var home = environment("HOME");
        return !string.IsNullOrEmpty(home) && exists(Path.Combine(home, ".asoundrc"));
    }

    private static bool HasCard(Func<string, bool> exists, Func<string, string> read)
    {
        try
        {
            if (!exists(CardList)) return false;
            var text = read(CardList);
            return !text.Contains("no soundcards", StringComparison.OrdinalIgnoreCase) && text.Trim().Length > 0;
        }
        // A list we may not read says nothing either way: try the device.
        catch (IOException) { return true; }
        catch (UnauthorizedAccessException) { return true; }
    }
}
