using Checkpoint.Platform.Core;

namespace Checkpoint.Platform.Audio;

/// <summary>
/// Audio sources of the loaded scenes and the global audio pause. Sources marked to ignore the
/// pause keep playing while it is set. Playback time is real time.
/// </summary>
public sealed class AudioSystem
{
    /// <summary>
    /// Every output plays the mix at this level, so a music track, an effect and an alarm at full
    /// volume together still stay under full scale.
    /// </summary>
    public const float MixLevel = 0.6f;

    private readonly Engine _engine;
    private readonly List<AudioSource> _sources = new();
    private bool _paused;

    /// <summary>The device the player hears (or a silent stand-in).</summary>
    public IAudioOutput Output { get; private set; }

    /// <summary>A second output that hears everything the device does from the moment it is set (the WAV recorder).</summary>
    public IAudioOutput? Recorder { get; private set; }

    internal AudioSystem(Engine engine, IAudioOutput output, IAudioOutput? recorder)
    {
        _engine = engine;
        Output = output;
        Recorder = recorder;
    }

    /// <summary>Sets the recorder; voices already playing go on on it from where they stand.</summary>
    public void Record(IAudioOutput recorder)
    {
        Recorder = recorder;
        foreach (var s in _sources) if (s.HasVoice) s.Restart(recorder);
    }

    /// <summary>Swaps the output backend (the window host installs its device once it is open).</summary>
    public void SetOutput(IAudioOutput output)
    {
        foreach (var s in _sources) if (s.HasVoice) Output.Stop(s.VoiceId);
        Output = output;
        foreach (var s in _sources) if (s.HasVoice) s.Restart(output);
    }

    /// <summary>The global pause: silences every source that does not ignore it.</summary>
    public bool Paused
    {
        get => _paused;
        set
        {
            if (_paused == value) return;
            _paused = value;
            foreach (var s in _sources) s.ApplyPause();
        }
    }

    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>The player's master volume, 0..1: every source is heard at its own volume times this.</summary>
    public float MasterVolume { get => _master; set { _master = Unit(value); Reapply(); } }
    /// <summary>The player's effects volume, 0..1: every source but the music's.</summary>
    public float EffectsVolume { get => _effects; set { _effects = Unit(value); Reapply(); } }
    private float _master = 1f, _effects = 1f;

    private static float Unit(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;

    private void Reapply() { foreach (var s in _sources) s.Reapply(); }

    internal void Add(AudioSource s)
    {
        if (_sources.Contains(s)) return;
        // A source that starts later (the fight's guns, a popup's sound) does not grow the list.
        _engine.MakeRoomForScene(_sources, ref _roomForLoad);
        _sources.Add(s);
    }
    private int _roomForLoad = -1;
    internal void Remove(AudioSource s) => _sources.Remove(s);

    internal void Update()
    {
        float dt = _engine.Time.RealDelta;
        for (int i = 0; i < _sources.Count; i++) _sources[i].Advance(dt);
        Output.Update(dt);
        Recorder?.Update(dt);
    }

    internal void VoiceStart(int voice, AudioClip clip, bool loop, float volume, float offsetSeconds)
    {
        Output.Start(voice, clip, loop, volume, offsetSeconds);
        Recorder?.Start(voice, clip, loop, volume, offsetSeconds);
    }

    internal void VoiceStop(int voice) { Output.Stop(voice); Recorder?.Stop(voice); }
    internal void VoiceVolume(int voice, float volume) { Output.SetVolume(voice, volume); Recorder?.SetVolume(voice, volume); }
    internal void VoicePaused(int voice, bool paused) { Output.SetPaused(voice, paused); Recorder?.SetPaused(voice, paused); }
    internal void VoicePitch(int voice, float pitch) { Output.SetPitch(voice, pitch); Recorder?.SetPitch(voice, pitch); }

    /// <summary>Sources audible now (playing and not silenced by the pause).</summary>
    public List<AudioSource> Audible()
    {
        var l = new List<AudioSource>();
        foreach (var s in _sources) if (s.IsPlaying && s.IsAudible) l.Add(s);
        return l;
    }
}
