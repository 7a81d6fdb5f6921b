using Checkpoint.Desktop.Autoplay;

namespace Checkpoint.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed class LaunchOptions
{
    public bool Headless { get; set; }
    public string? ScriptFile { get; set; }
    public string? Scene { get; set; }
    public string? DataDir { get; set; }
    public string? SettingsFile { get; set; }
    public int? Seed { get; set; }
    public bool Offline { get; set; }
    public string? ScreenshotFile { get; set; }
    /// <summary><c>--audio-out FILE</c>: the mixed sound is written there as a WAV file.</summary>
    public string? AudioOut { get; set; }
    /// <summary>The open WAV recorder of <see cref="AudioOut"/>, made before any host starts.</summary>
    public Checkpoint.Platform.Audio.WavAudioOutput? AudioRecorder { get; set; }
    public int Frames { get; set; } = 60;
    /// <summary>True when <c>--frames</c> was given (a headless run defaults to 600 frames otherwise).</summary>
    public bool FramesGiven { get; set; }
    public bool Verbose { get; set; }
    /// <summary>Set by <c>--profile</c>: the engine times its frames and the run prints where the time went.</summary>
    public bool Profile { get; set; }
    public bool Help { get; set; }
    /// <summary>Set by <c>--write-icon SIZE FILE</c>: write the program's icon as a PNG and exit.</summary>
    public (int Size, string File)? WriteIcon { get; set; }
    /// <summary>Set by <c>--version</c>: print the version and exit.</summary>
    public bool Version { get; set; }
    /// <summary>Set by <c>--autoplay</c>: the bot plays the whole game, with these decisions.</summary>
    public AutoplayOptions? Autoplay { get; set; }
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    /// <summary>True when --window gave the size.</summary>
    public bool WindowGiven { get; set; }
}
