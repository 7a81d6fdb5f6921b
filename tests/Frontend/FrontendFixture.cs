using Checkpoint.Game.Frontend;
using Checkpoint.Platform.Audio;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Kits.Haptics;
using Checkpoint.Tests.Level;

namespace Checkpoint.Tests.Frontend;

/// <summary>Counts the patterns a vibration device was asked to play.</summary>
public sealed class FakeVibrator : IVibrationDevice
{
    public readonly List<HapticPattern> Played = new();
    public void Play(HapticPattern pattern) => Played.Add(pattern);
}

/// <summary>The front-end scenes of the whole game on a headless host.</summary>
public static class FrontendFixture
{
    /// <summary>Loads the main menu and runs its first frame.</summary>
    public static MenuScript StartMenu(this GameFixture g)
    {
        g.Engine.Scenes.LoadNow("1_MainMenu");
        g.Step();
        return MenuScript.instance!;
    }

    public static LevelSelection StartLevelSelection(this GameFixture g, int? openCount = null)
    {
        if (openCount != null) g.Store.SetInt("LevelOpenCount", openCount.Value);
        g.Engine.Scenes.LoadNow("2_LevelSelection");
        g.Step();
        return g.Engine.FindComponent<LevelSelection>()!;
    }

    public static SettingManager Settings(this GameFixture g) => g.Engine.FindComponent<SettingManager>()!;
    public static CoinsHandler Coins(this GameFixture g) => g.Engine.FindComponent<CoinsHandler>()!;
    public static AudioSource Music(this GameFixture g) => g.Engine.FindActive("AudioSource")!.GetComponent<AudioSource>()!;

    public static FakeVibrator InstallVibrator(this GameFixture g)
    {
        var v = new FakeVibrator();
        Haptics.Install(g.Engine, v);
        return v;
    }

    /// <summary>Holds a key for one frame and lets it go on the next.</summary>
    public static void Tap(this GameFixture g, Key key)
    {
        g.Engine.Input.SetKey(key, true);
        g.Step();
        g.Engine.Input.SetKey(key, false);
        g.Step();
    }
}
