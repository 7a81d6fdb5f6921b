using Checkpoint.Platform;

namespace Checkpoint.Game.Content;

/// <summary>Every sound of the game, synthesised once per process on first use.</summary>
public static class Sounds
{
    private static readonly Lazy<AudioClip> _click = new(Synth.ButtonClick);
    private static readonly Lazy<AudioClip> _win = new(Synth.WinJingle);
    private static readonly Lazy<AudioClip> _fail = new(Synth.FailJingle);
    private static readonly Lazy<AudioClip> _kill = new(() => Synth.Gunshot(7));
    private static readonly Lazy<AudioClip> _siren = new(() => Synth.Siren());
    private static readonly Lazy<AudioClip> _interaction = new(() => Synth.Rename(Synth.Tone(880, 0.12f, Wave.Triangle, 0.45f, Envelope.Pluck), "interaction"));
    private static readonly Lazy<AudioClip> _interaction2 = new(() => Synth.Rename(Synth.Sweep(660, 220, 0.25f, Wave.Square, 0.3f, Envelope.Pluck), "interaction 2"));
    private static readonly Lazy<AudioClip> _ok = new(() => Synth.Rename(Synth.Concat(Synth.Tone(784, 0.08f, Wave.Sine, 0.5f, Envelope.Pluck), Synth.Tone(1175, 0.14f, Wave.Sine, 0.5f, Envelope.Pluck)), "ok"));
    private static readonly Lazy<AudioClip> _barrier = new(() => Synth.Rename(Synth.Concat(Synth.Clunk(), Synth.Sweep(180, 260, 0.5f, Wave.Saw, 0.18f, Envelope.Pad)), "barrier"));
    private static readonly Lazy<AudioClip> _doorOpen = new(() => Synth.Rename(Synth.Mix(Synth.Clunk(), Synth.Noise(0.25f, 0.15f, Envelope.Hit(0.2f), 0.4f, 11)), "door open"));
    private static readonly Lazy<AudioClip> _doorClose = new(() => Synth.Rename(Synth.Gain(Synth.Clunk(), 1.3f), "door close"));
    private static readonly Lazy<AudioClip> _falseDoc = new(() => Synth.ScannerBeep(false));
    private static readonly Lazy<AudioClip> _typing = new(TypingLoop);

    public static AudioClip Click => _click.Value;
    public static AudioClip Win => _win.Value;
    public static AudioClip Fail => _fail.Value;
    public static AudioClip Kill => _kill.Value;
    public static AudioClip Siren => _siren.Value;
    public static AudioClip Interaction => _interaction.Value;
    public static AudioClip Interaction2 => _interaction2.Value;
    public static AudioClip Ok => _ok.Value;
    public static AudioClip Barrier => _barrier.Value;
    public static AudioClip DoorOpen => _doorOpen.Value;
    public static AudioClip DoorClose => _doorClose.Value;
    public static AudioClip FalseDocument => _falseDoc.Value;
    /// <summary>Typing: a loop of slightly different key ticks, about one every 0.05 s.</summary>
    public static AudioClip Typing => _typing.Value;

    private static AudioClip TypingLoop()
    {
        var parts = new List<AudioClip>();
        float[] gaps = { 0.015f, 0.02f, 0.012f, 0.018f, 0.014f, 0.022f, 0.016f, 0.013f };
        for (int i = 0; i < gaps.Length; i++)
        {
            parts.Add(Synth.Gain(Synth.TypewriterTick(5 + i), 0.8f + 0.05f * (i % 3)));
            parts.Add(Synth.Silence(gaps[i]));
        }
        return Synth.ConcatNamed("typing", parts.ToArray());
    }

    /// <summary>An object holding one audio source with this clip.</summary>
    public static AudioSource Source(SceneObject parent, string name, AudioClip clip, bool loop = false, float volume = 1f)
    {
        var o = new SceneObject(name, parent);
        var s = o.AddComponent<AudioSource>();
        s.Clip = clip; s.Loop = loop; s.Volume = volume;
        return s;
    }
}
