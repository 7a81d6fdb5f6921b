using Checkpoint.Game.Presentation;
using Checkpoint.Platform.Audio;
using Checkpoint.Platform.Core;

namespace Checkpoint.Game.Content.Common;

/// <summary>
/// Every sound and music track of the game, synthesised once per process: all of them at the
/// start (<see cref="SynthesiseAll"/>, from the first scene), or any one on its first use.
/// </summary>
public static class Sounds
{
    private static readonly Lazy<AudioClip> _click = new(SoundRecipes.ButtonClick);
    private static readonly Lazy<AudioClip> _win = new(SoundRecipes.WinJingle);
    private static readonly Lazy<AudioClip> _fail = new(SoundRecipes.FailJingle);
    private static readonly Lazy<AudioClip> _kill = new(() => SoundRecipes.Gunshot(7));
    private static readonly Lazy<AudioClip> _siren = new(() => SoundRecipes.Siren());
    private static readonly Lazy<AudioClip> _interaction = new(() => Synth.Rename(Synth.Tone(880, 0.12f, Wave.Triangle, 0.45f, Envelope.Pluck), "interaction"));
    private static readonly Lazy<AudioClip> _interaction2 = new(() => Synth.Rename(SoundRecipes.CheckTick(), "interaction 2"));
    private static readonly Lazy<AudioClip> _ok = new(() => Synth.Rename(Synth.Concat(Synth.Tone(784, 0.08f, Wave.Sine, 0.5f, Envelope.Pluck), Synth.Tone(1175, 0.14f, Wave.Sine, 0.5f, Envelope.Pluck)), "ok"));
    private static readonly Lazy<AudioClip> _barrier = new(() => SoundRecipes.BarrierMotor());
    private static readonly Lazy<AudioClip> _doorOpen = new(() => Synth.Rename(Synth.Mix(SoundRecipes.Clunk(), Synth.Noise(0.25f, 0.15f, Envelope.Hit(0.2f), 0.4f, 11)), "door open"));
    private static readonly Lazy<AudioClip> _doorClose = new(() => Synth.Rename(Synth.Gain(SoundRecipes.Clunk(), 1.3f), "door close"));
    private static readonly Lazy<AudioClip> _falseDoc = new(() => SoundRecipes.ScannerBeep(false));
    private static readonly Lazy<AudioClip> _typing = new(TypingLoop);
    private static readonly Lazy<AudioClip> _pistol = new(() => Synth.Rename(SoundRecipes.Gunshot(3), "pistol shot"));
    private static readonly Lazy<AudioClip> _rifle = new(() => Synth.Rename(Synth.Gain(SoundRecipes.Gunshot(17), 0.55f), "rifle shot"));
    private static readonly Lazy<AudioClip> _alarm = new(() => Synth.Rename(Synth.Concat(
        Synth.Tone(1250, 0.22f, Wave.Square, 0.22f, Envelope.Flat), Synth.Tone(830, 0.22f, Wave.Square, 0.22f, Envelope.Flat)), "weapon alarm"));
    private static readonly Lazy<AudioClip> _scanHum = new(() => Synth.Rename(Synth.Mix(
        Synth.Tone(110, 1f, Wave.Saw, 0.08f, Envelope.Held), Synth.Tone(440, 1f, Wave.Sine, 0.05f, Envelope.Held),
        Synth.Noise(1f, 0.04f, Envelope.Held, 0.5f, 31)), "scanner hum"));
    private static readonly Lazy<AudioClip> _scanButton = new(() => SoundRecipes.ScannerBeep(true));
    private static readonly Lazy<AudioClip> _explosion = new(() => Synth.Rename(Synth.Mix(
        Synth.Noise(1.8f, 0.9f, Envelope.Hit(1.3f), 0.35f, 41), Synth.Sweep(95, 28, 1.2f, Wave.Sine, 0.8f, Envelope.Hit(1f))), "explosion"));
    private static readonly Lazy<AudioClip> _cellDoor = new(() => Synth.Rename(Synth.Mix(Synth.Gain(SoundRecipes.Clunk(), 1.2f),
        Synth.Noise(0.6f, 0.25f, Envelope.Hit(0.5f), 0.9f, 51), Synth.Tone(1320, 0.5f, Wave.Triangle, 0.12f, Envelope.Hit(0.45f))), "cell door"));
    private static readonly Lazy<AudioClip> _stamp = new(() => Synth.Rename(Synth.Mix(Synth.Gain(SoundRecipes.Clunk(), 1.4f),
        Synth.Noise(0.12f, 0.35f, Envelope.Hit(0.1f), 0.7f, 61)), "stamp"));
    private static readonly Lazy<AudioClip> _playButton = new(() => Synth.Rename(Synth.Mix(
        Synth.Sweep(220, 880, 0.35f, Wave.Saw, 0.16f, Envelope.Pad),
        Synth.Chord(new[] { Synth.NoteHz("A4"), Synth.NoteHz("C#5"), Synth.NoteHz("E5") }, 0.45f, Wave.Triangle, 0.4f, Envelope.Pluck)), "play"));
    private static readonly Lazy<AudioClip> _customize = new(() => Synth.Rename(Synth.Concat(
        Synth.Tone(Synth.NoteHz("E5"), 0.07f, Wave.Triangle, 0.45f, Envelope.Pluck),
        Synth.Tone(Synth.NoteHz("B5"), 0.12f, Wave.Triangle, 0.45f, Envelope.Pluck)), "customise"));
    private static readonly Lazy<AudioClip> _levelTap = new(() => Synth.Rename(Synth.Tone(Synth.NoteHz("G5"), 0.09f, Wave.Sine, 0.5f, Envelope.Pluck), "level tap"));
    private static readonly Lazy<AudioClip> _coins = new(() => SoundRecipes.Coins());
    private static readonly Lazy<AudioClip> _menuSiren = new(() => SoundRecipes.Siren(wail: true, cycleSeconds: 3.2f));
    private static readonly Lazy<AudioClip> _traffic = new(() => Synth.Rename(Synth.Mix(
        Synth.Noise(4f, 0.35f, Envelope.Held, 0.05f, 21),
        Synth.Tone(55f, 4f, Wave.Saw, 0.05f, Envelope.Held)), "traffic"));

    private static readonly Lazy<AudioClip> _engine = new(SoundRecipes.EngineLoop);
    private static readonly Lazy<AudioClip> _squeal = new(SoundRecipes.TyreSqueal);
    private static readonly Lazy<AudioClip> _birds = new(() => SoundRecipes.Birds());
    private static readonly Lazy<AudioClip> _rain = new(() => SoundRecipes.Rain());
    private static readonly Lazy<AudioClip> _crickets = new(() => SoundRecipes.Crickets());
    private static readonly Lazy<AudioClip> _radio = new(SoundRecipes.RadioCrackle);
    private static readonly Lazy<AudioClip> _impact = new(() => SoundRecipes.BulletImpact());
    private static readonly Lazy<AudioClip> _passBy = new(() => SoundRecipes.PassBy());
    private static readonly Lazy<AudioClip> _ricochet = new(() => SoundRecipes.Ricochet());
    private static readonly Lazy<AudioClip> _dustImpact = new(() => SoundRecipes.DustImpact());
    private static readonly Lazy<AudioClip[]> _steps = new(() => Enumerable.Range(1, 4).Select(SoundRecipes.Footstep).ToArray());

    // The music: the menu and three moods for play (a calm patrol, the checkpoint, the attack).
    private static readonly Lazy<AudioClip> _menuMusic = new(() => Synth.Music("menu music", new MusicSettings
    {
        Chords = new[] { "Am", "F", "C", "G", "Am", "F", "G", "E" }, Bpm = 96, BassSteps = new[] { 0, 12, 7, 12 },
        BassNotesPerBeat = 2, Volume = 0.55f, Seed = 3,
    }));
    private static readonly Lazy<AudioClip> _patrolMusic = new(() => Synth.Music("patrol music", new MusicSettings
    {
        Chords = new[] { "C", "Am", "F", "G" }, Bpm = 84, BeatsPerChord = 8, PadWave = Wave.Sine, BassWave = Wave.Triangle,
        Drums = false, Volume = 0.5f, Seed = 5,
    }));
    private static readonly Lazy<AudioClip> _checkpointMusic = new(() => Synth.Music("checkpoint music", new MusicSettings
    {
        Chords = new[] { "Dm", "Bb", "C", "Am" }, Bpm = 108, BassSteps = new[] { 0, -1, 0, 7 }, BassNotesPerBeat = 2,
        Arpeggio = true, Volume = 0.5f, Seed = 8,
    }));
    private static readonly Lazy<AudioClip> _attackMusic = new(() => Synth.Music("attack music", new MusicSettings
    {
        Chords = new[] { "Em", "C", "D", "B7" }, Bpm = 142, BassSteps = new[] { 0, 0, 12, 0 }, BassNotesPerBeat = 2,
        PadWave = Wave.Saw, BassWave = Wave.Saw, Volume = 0.55f, Seed = 13,
    }));

    public static AudioClip Click => _click.Value;
    public static AudioClip Win => _win.Value;
    public static AudioClip Fail => _fail.Value;
    public static AudioClip Kill => _kill.Value;
    public static AudioClip Siren => _siren.Value;
    public static AudioClip Interaction => _interaction.Value;
    /// <summary>A value on the papers checked and found to fit: a pen's tick and a short rising blip.</summary>
    public static AudioClip Interaction2 => _interaction2.Value;
    public static AudioClip Ok => _ok.Value;
    /// <summary>A barrier arm swinging: its motor for the whole swing, then the clunk of the arm at its stop.</summary>
    public static AudioClip Barrier => _barrier.Value;
    public static AudioClip DoorOpen => _doorOpen.Value;
    public static AudioClip DoorClose => _doorClose.Value;
    public static AudioClip FalseDocument => _falseDoc.Value;
    /// <summary>Typing: a loop of slightly different key ticks, about one every 0.05 s.</summary>
    public static AudioClip Typing => _typing.Value;
    public static AudioClip PistolShot => _pistol.Value;
    public static AudioClip RifleShot => _rifle.Value;
    public static AudioClip WeaponAlarm => _alarm.Value;
    public static AudioClip ScannerHum => _scanHum.Value;
    public static AudioClip ScannerButton => _scanButton.Value;
    public static AudioClip Explosion => _explosion.Value;
    public static AudioClip CellDoor => _cellDoor.Value;
    /// <summary>A rubber stamp coming down on the passport.</summary>
    public static AudioClip Stamp => _stamp.Value;

    private static AudioClip TypingLoop()
    {
        var parts = new List<AudioClip>();
        float[] gaps = { 0.015f, 0.02f, 0.012f, 0.018f, 0.014f, 0.022f, 0.016f, 0.013f };
        for (int i = 0; i < gaps.Length; i++)
        {
            parts.Add(Synth.Gain(SoundRecipes.TypewriterTick(5 + i), 0.8f + 0.05f * (i % 3)));
            parts.Add(Synth.Silence(gaps[i]));
        }
        return Synth.ConcatNamed("typing", parts.ToArray());
    }
    public static AudioClip PlayButton => _playButton.Value;
    public static AudioClip Customize => _customize.Value;
    public static AudioClip LevelTap => _levelTap.Value;
    public static AudioClip Coins => _coins.Value;
    public static AudioClip MenuSiren => _menuSiren.Value;
    public static AudioClip Traffic => _traffic.Value;
    public static AudioClip Engine => _engine.Value;
    public static AudioClip TyreSqueal => _squeal.Value;
    public static AudioClip Birds => _birds.Value;
    /// <summary>Rain falling on the road and the roofs (a loop).</summary>
    public static AudioClip Rain => _rain.Value;
    /// <summary>Crickets in the grass at night (a loop).</summary>
    public static AudioClip Crickets => _crickets.Value;
    public static AudioClip Radio => _radio.Value;
    public static AudioClip BulletImpact => _impact.Value;
    /// <summary>A vehicle passing on the far road.</summary>
    public static AudioClip PassBy => _passBy.Value;
    /// <summary>A bullet striking metal (a car, a barrier post).</summary>
    public static AudioClip Ricochet => _ricochet.Value;
    /// <summary>A bullet striking the ground or a wall.</summary>
    public static AudioClip DustImpact => _dustImpact.Value;
    /// <summary>Four slightly different footsteps, taken in turn.</summary>
    public static AudioClip[] Footsteps => _steps.Value;

    /// <summary>The music tracks by index: 0 the menu, 1 patrol, 2 checkpoint, 3 attack.</summary>
    public static AudioClip[] MusicTracks => new[] { _menuMusic.Value, _patrolMusic.Value, _checkpointMusic.Value, _attackMusic.Value };

    private static readonly Lazy<AudioClip>[] All =
    {
        _stamp, _click, _win, _fail, _kill, _siren, _interaction, _interaction2, _ok, _barrier, _doorOpen, _doorClose, _falseDoc,
        _playButton, _customize, _levelTap, _coins, _menuSiren, _traffic, _typing,
        _pistol, _rifle, _alarm, _scanHum, _scanButton, _explosion, _cellDoor,
        _menuMusic, _patrolMusic, _checkpointMusic, _attackMusic, _engine, _squeal, _birds, _rain, _crickets, _radio, _impact, _ricochet, _dustImpact, _passBy,
    };

    /// <summary>Synthesises every sound and track now, side by side (each one only once per process).</summary>
    public static void SynthesiseAll()
    {
        Parallel.ForEach(All, l => _ = l.Value);
        _ = _steps.Value;
    }

    /// <summary>How much a sound heard over and over (a step, a shot, a bullet's strike) varies in pitch and volume from one play to the next.</summary>
    public const float Repeated = 0.07f;

    /// <summary>An object holding one audio source with this clip (<paramref name="vary"/>: see <see cref="AudioSource.Vary"/>).</summary>
    public static AudioSource Source(SceneObject parent, string name, AudioClip clip, bool loop = false, float volume = 1f, float vary = 0f)
    {
        var o = new SceneObject(name, parent);
        var s = o.AddComponent<AudioSource>();
        s.Clip = clip; s.Loop = loop; s.Volume = volume; s.Vary = vary;
        return s;
    }
}
