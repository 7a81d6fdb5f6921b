using Checkpoint.Game.State;
using Checkpoint.Platform.Audio;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Kits.Haptics;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Frontend;

/// <summary>
/// The settings popup of the main menu: vibration, sound effects and music switches, stored as
/// 2 (on) or 1 (off); a never-set switch is stored as on the first time the menu starts. Sound
/// effects are switched through the global audio pause, music through the volume of the music
/// source (the object named "AudioSource"), which ignores the pause.
/// </summary>
public class SettingManager : Component
{
    public const string MusicObjectName = "AudioSource";
    public const float MusicVolume = 0.5f;
    public const string MusicVolumeKey = "Volume";
    public const int On = 2, Off = 1;

    public static readonly Color Lit = new(1f, 1f, 1f, 1f);
    public static readonly Color Dimmed = new(200f / 255f, 200f / 255f, 200f / 255f, 0f);

    public Image? btnMusicOff, btnMusicOn;
    public Image? btnSoundOff, btnSoundOn;
    public Image? btnVibrationOff, btnVibrationOn;
    public AudioSource? click;
    public SceneObject? SettingPopUp;
    public SceneObject? StoreBtn;

    /// <summary>True while the feature is off (the opposite sense of the game-wide switches).</summary>
    public bool isVibrate, isSound, isMusic;

    private static GameManager Game => GameManager.Instance;

    protected override void OnStart()
    {
        isVibrate = isSound = isMusic = false;
        if (Game.isSound) Engine.Audio.Paused = false;
        var music = MusicSource();
        if (music != null)
        {
            music.IgnorePause = true;
            if (!music.IsPlaying) music.Play();
        }
        ApplyStoredValues();
        if (music != null) music.Volume = Game.isMusic ? MusicLevel() : 0f;
    }

    /// <summary>Writes never-set switches as on, then applies the three stored switches.</summary>
    public void ApplyStoredValues()
    {
        if (_PlayerPrefs.GetVibration() == 0) _PlayerPrefs.SetVibration(On);
        if (_PlayerPrefs.GetSound() == 0) _PlayerPrefs.SetSound(On);
        if (_PlayerPrefs.GetMusic() == 0) _PlayerPrefs.SetMusic(On);
        // The music slider's level; a fresh store starts at the level music always had.
        if (!Engine.Store.HasFloat(MusicVolumeKey)) _PlayerPrefs.SetMusicVolume(MusicVolume);

        bool vibration = _PlayerPrefs.GetVibration() == On;
        Game.isVibrate = vibration;
        Show(btnVibrationOn, btnVibrationOff, vibration);
        isVibrate = !vibration;

        bool sound = _PlayerPrefs.GetSound() == On;
        Game.isSound = sound;
        Show(btnSoundOn, btnSoundOff, sound);
        isSound = !sound;
        Engine.Audio.Paused = !sound;

        bool music = _PlayerPrefs.GetMusic() == On;
        Game.isMusic = music;
        Show(btnMusicOn, btnMusicOff, music);
        isMusic = !music;
        var source = MusicSource();
        if (source != null) source.Volume = music ? MusicLevel() : 0f;
    }

    // ---------- switches ----------

    public void HandleVibration()
    {
        if (Game.isSound) click?.Play();
        if (isVibrate)
        {
            isVibrate = false;
            Show(btnVibrationOn, btnVibrationOff, true);
            Game.isVibrate = true;
            _PlayerPrefs.SetVibration(On);
            Haptics.Success();
        }
        else
        {
            isVibrate = true;
            Show(btnVibrationOn, btnVibrationOff, false);
            Game.isVibrate = false;
            _PlayerPrefs.SetVibration(Off);
        }
    }

    public void HandleSound()
    {
        if (isSound)
        {
            isSound = false;
            Show(btnSoundOn, btnSoundOff, true);
            Game.isSound = true;
            _PlayerPrefs.SetSound(On);
            Engine.Audio.Paused = false;
            click?.Play();
        }
        else
        {
            isSound = true;
            Show(btnSoundOn, btnSoundOff, false);
            Game.isSound = false;
            _PlayerPrefs.SetSound(Off);
            Engine.Audio.Paused = true;
        }
    }

    public void HandleMusic()
    {
        if (Game.isSound) click?.Play();
        var source = MusicSource();
        if (isMusic)
        {
            isMusic = false;
            Show(btnMusicOn, btnMusicOff, true);
            Game.isMusic = true;
            _PlayerPrefs.SetMusic(On);
            if (source != null) source.Volume = MusicLevel();
        }
        else
        {
            isMusic = true;
            Show(btnMusicOn, btnMusicOff, false);
            Game.isMusic = false;
            _PlayerPrefs.SetMusic(Off);
            if (source != null) source.Volume = 0f;
        }
    }

    /// <summary>The music slider: stores its level as "Volume" and plays the music at it while music is on.</summary>
    public void MusicSlider(float level) => StoreMusicLevel(level);

    /// <summary>Stores the music's level as "Volume" and plays the music at it while music is on (menu and Options screen).</summary>
    public static void StoreMusicLevel(float level)
    {
        level = float.IsFinite(level) ? Math.Clamp(level, 0f, 1f) : MusicVolume;
        _PlayerPrefs.SetMusicVolume(level);
        var source = global::Checkpoint.Platform.Core.Engine.Current.FindActive(MusicObjectName)?.GetComponent<AudioSource>();
        if (source != null && Game.isMusic) source.Volume = level;
    }

    /// <summary>The music's level while music is on: the stored "Volume", or the usual level before the slider was ever moved.</summary>
    public static float MusicLevel()
    {
        var store = global::Checkpoint.Platform.Core.Engine.Current.Store;
        return store.HasFloat(MusicVolumeKey) ? Math.Clamp(store.GetFloat(MusicVolumeKey), 0f, 1f) : MusicVolume;
    }

    // ---------- open and close ----------

    public void SettingBtnClicked()
    {
        MenuScript.isPress = true;
        if (Game.isSound) click?.Play();
        MenuScript.instance?.PoliceSirenLoop?.Stop();
        SettingPopUp?.SetActive(true);
        StoreBtn?.SetActive(false);
    }

    public void Cross()
    {
        if (Game.isSound)
        {
            click?.Play();
            MenuScript.instance?.PoliceSirenLoop?.Play();
        }
        SettingPopUp?.SetActive(false);
        StoreBtn?.SetActive(true);
        MenuScript.isPress = false;
    }

    // ---------- helpers ----------

    /// <summary>The music's audio source, looked up by its object's name each time.</summary>
    public AudioSource? MusicSource() => Engine.FindActive(MusicObjectName)?.GetComponent<AudioSource>();

    /// <summary>The on picture (on image lit, off image dimmed) or the off picture.</summary>
    private static void Show(Image? onImage, Image? offImage, bool on)
    {
        if (onImage != null) onImage.Color = on ? Lit : Dimmed;
        if (offImage != null) offImage.Color = on ? Dimmed : Lit;
    }
}
