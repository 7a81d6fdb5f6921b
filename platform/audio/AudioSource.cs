using Checkpoint.Platform.Core;

namespace Checkpoint.Platform.Audio;

/// <summary>Plays a clip on its object: once or looped, now or after a delay, at a volume in 0..1.</summary>
public class AudioSource : Component
{
    private static int _nextVoice = 1;
    private float _volume = 1f;
    private float _position;
    private float _delay = -1f;
    private bool _playing;
    private bool _silencedByPause;

    internal int VoiceId { get; } = Interlocked.Increment(ref _nextVoice);

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    /// <summary>Starts playing when the object is enabled.</summary>
    public bool PlayOnEnable { get; set; }
    /// <summary>Keeps playing through the global audio pause.</summary>
    public bool IgnorePause { get; set; }
    /// <summary>The music's source: the player's music volume is in its <see cref="Volume"/>, so the effects volume leaves it alone.</summary>
    public bool IsMusic { get; set; }

    /// <summary>The volume the output plays: this source's (as varied for this play), times the player's master and (for an effect) effects volume.</summary>
    internal float Heard => _volume * _playGain * Engine.Audio.MasterVolume * (IsMusic ? 1f : Engine.Audio.EffectsVolume);

    /// <summary>
    /// How much each play differs from the one before, so a sound heard again and again (a step, a
    /// shot) is not the same sample every time: each play's pitch is drawn within ± this fraction
    /// and its volume within the same fraction twice over below the source's. 0 plays it alike
    /// every time. The draws are the source's own; the game's random numbers are left alone.
    /// </summary>
    public float Vary { get => _vary; set => _vary = float.IsFinite(value) ? Math.Clamp(value, 0f, 0.25f) : 0f; }
    private float _vary, _playPitch = 1f, _playGain = 1f;
    private RandomStream _draws;
    private bool _drawsSeeded;

    private void DrawVariation()
    {
        if (_vary <= 0f) { _playPitch = _playGain = 1f; return; }
        if (!_drawsSeeded) { _draws = new RandomStream((uint)VoiceId * 2654435761u); _drawsSeeded = true; }
        _playPitch = 1f + _vary * (2f * _draws.Next() - 1f);
        _playGain = 1f - 2f * _vary * _draws.Next();
    }

    /// <summary>The speed the voice plays at: the source's pitch times this play's variation.</summary>
    private float Speed => _pitch * _playPitch;

    /// <summary>Tells the output the volume again (the player's volumes changed).</summary>
    internal void Reapply() { if (_playing) Engine.Audio.VoiceVolume(VoiceId, Heard); }

    private float _pitch = 1f;
    /// <summary>Playback speed and pitch, 0.25 to 4 (1 as recorded); a clip at pitch 2 sounds an octave up and lasts half as long.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = float.IsFinite(value) ? Math.Clamp(value, 0.25f, 4f) : 1f;
            if (_playing) Engine.Audio.VoicePitch(VoiceId, Speed);
        }
    }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            if (_playing) Engine.Audio.VoiceVolume(VoiceId, Heard);
        }
    }

    /// <summary>Playing, or waiting out a delay before it plays.</summary>
    public bool IsPlaying => _playing || _delay >= 0;
    /// <summary>Playing and not silenced by the global pause.</summary>
    public bool IsAudible => _playing && !_silencedByPause;
    public float PlaybackTime => _position;
    /// <summary>How many times playback started (immediately or after a delay).</summary>
    public int PlayCount { get; private set; }
    /// <summary>A voice is started on the output (not merely waiting out a delay).</summary>
    internal bool HasVoice => _playing;

    protected internal override void OnEnabled()
    {
        Engine.Audio.Add(this);
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisabled()
    {
        Stop();
        Engine.Audio.Remove(this);
    }

    public void Play()
    {
        if (!IsActiveAndEnabled) return;
        if (Clip == null) return;
        Engine.Audio.Add(this);
        if (_playing) Engine.Audio.VoiceStop(VoiceId);
        _delay = -1f;
        _position = 0;
        _playing = true;
        PlayCount++;
        _oneShot = null;
        DrawVariation();
        Engine.Audio.VoiceStart(VoiceId, Clip, Loop, Heard, 0);
        if (Speed != 1f) Engine.Audio.VoicePitch(VoiceId, Speed);
        _silencedByPause = false;
        ApplyPause();
    }

    public void PlayDelayed(float seconds)
    {
        if (!IsActiveAndEnabled || Clip == null) return;
        Engine.Audio.Add(this);
        if (_playing) { Engine.Audio.VoiceStop(VoiceId); _playing = false; }
        _delay = Math.Max(0f, seconds);
    }

    /// <summary>Plays a clip once through this source without changing its own clip.</summary>
    public void PlayOneShot(AudioClip clip)
    {
        var previous = Clip;
        var loop = Loop;
        Clip = clip; Loop = false;
        Play();
        Clip = previous; Loop = loop;
        _oneShot = clip;
    }
    private AudioClip? _oneShot;

    public void Stop()
    {
        _delay = -1f;
        if (!_playing) return;
        _playing = false;
        _oneShot = null;
        Engine.Audio.VoiceStop(VoiceId);
    }

    /// <summary>Starts this source's voice again on one output (a new device or a new recorder), where it stands now.</summary>
    internal void Restart(IAudioOutput output)
    {
        var clip = _oneShot ?? Clip;
        if (clip == null) return;
        output.Start(VoiceId, clip, Loop && _oneShot == null, Heard, _position);
        if (Speed != 1f) output.SetPitch(VoiceId, Speed);
        if (_silencedByPause) output.SetPaused(VoiceId, true);
    }

    internal void ApplyPause()
    {
        if (!_playing) return;
        bool silence = Engine.Audio.Paused && !IgnorePause;
        if (silence == _silencedByPause) return;
        _silencedByPause = silence;
        Engine.Audio.VoicePaused(VoiceId, silence);
    }

    internal void Advance(float realDelta)
    {
        bool paused = Engine.Audio.Paused && !IgnorePause;
        if (_delay >= 0)
        {
            if (paused) return;
            _delay -= realDelta;
            if (_delay <= 0) { _delay = -1f; Play(); }
            return;
        }
        if (!_playing || paused) return;
        var clip = _oneShot ?? Clip;
        if (clip == null) { Stop(); return; }
        _position += realDelta * Speed;
        if (_position >= clip.Length)
        {
            if (Loop && _oneShot == null && clip.Length > 0) _position %= clip.Length;
            else Stop();
        }
    }
}
