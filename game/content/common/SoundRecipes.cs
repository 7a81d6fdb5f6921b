using Checkpoint.Platform.Audio;
using Checkpoint.Platform.Core;

namespace Checkpoint.Game.Content.Common;

/// <summary>
/// The recipes of the game's own sound effects, made from the synthesiser's generators: the
/// interface click, the win and fail jingles, the gunshot, the siren, footsteps, the clunk of
/// doors and barriers, the scanner's beep and the tick of a typed letter.
/// </summary>
public static class SoundRecipes
{
    /// <summary>A short soft click for interface buttons.</summary>
    public static AudioClip ButtonClick()
    {
        var buf = new float[Synth.SamplesFor(0.05f)];
        Synth.Oscillate(buf, 0, buf.Length, Wave.Sine, 1400f, 700f, 0.5f, Envelope.Hit(0.04f));
        Synth.AddNoise(buf, 0, Synth.SamplesFor(0.008f), 0.15f, Envelope.Hit(0.006f), 1f, 7);
        return Synth.Finish("click", buf);
    }

    /// <summary>A rising major arpeggio ending on a held chord.</summary>
    public static AudioClip WinJingle()
    {
        var buf = new float[Synth.SamplesFor(1.3f)];
        string[] run = { "C5", "E5", "G5", "C6" };
        for (int i = 0; i < run.Length; i++)
        {
            int at = Synth.SamplesFor(i * 0.11f);
            Synth.Oscillate(buf, at, Synth.SamplesFor(0.16f), Wave.Square, Synth.NoteHz(run[i]), Synth.NoteHz(run[i]), 0.18f, Envelope.Pluck);
            Synth.Oscillate(buf, at, Synth.SamplesFor(0.16f), Wave.Triangle, Synth.NoteHz(run[i]), Synth.NoteHz(run[i]), 0.25f, Envelope.Pluck);
        }
        int chordAt = Synth.SamplesFor(0.46f);
        foreach (var n in new[] { "C5", "E5", "G5", "C6" })
            Synth.Oscillate(buf, chordAt, buf.Length - chordAt, Wave.Triangle, Synth.NoteHz(n), Synth.NoteHz(n), 0.16f,
                new Envelope(0.01f, 0.3f, 0.5f, 0.4f));
        return Synth.Finish("win", buf, limit: true);
    }

    /// <summary>A slow falling phrase ending low: the level or the check went wrong.</summary>
    public static AudioClip FailJingle()
    {
        var buf = new float[Synth.SamplesFor(1.4f)];
        string[] run = { "G4", "F#4", "F4" };
        for (int i = 0; i < run.Length; i++)
            Synth.Oscillate(buf, Synth.SamplesFor(i * 0.25f), Synth.SamplesFor(0.24f), Wave.Saw, Synth.NoteHz(run[i]), Synth.NoteHz(run[i]), 0.22f,
                new Envelope(0.01f, 0.1f, 0.7f, 0.05f));
        int lastAt = Synth.SamplesFor(0.75f);
        Synth.Oscillate(buf, lastAt, buf.Length - lastAt, Wave.Saw, Synth.NoteHz("E4"), Synth.NoteHz("E4") * 0.97f, 0.22f,
            new Envelope(0.01f, 0.2f, 0.6f, 0.35f));
        Synth.Oscillate(buf, lastAt, buf.Length - lastAt, Wave.Sine, Synth.NoteHz("E2"), Synth.NoteHz("E2"), 0.3f,
            new Envelope(0.01f, 0.2f, 0.6f, 0.35f));
        return Synth.Finish("fail", buf, limit: true);
    }

    /// <summary>A sharp crack with a low thump and a noisy tail.</summary>
    public static AudioClip Gunshot(int seed = 3)
    {
        var buf = new float[Synth.SamplesFor(0.45f)];
        Synth.AddNoise(buf, 0, buf.Length, 0.9f, Envelope.Hit(0.25f), 0.8f, seed);
        Synth.AddNoise(buf, 0, buf.Length, 0.5f, Envelope.Hit(0.4f), 0.08f, seed + 1);
        Synth.Oscillate(buf, 0, Synth.SamplesFor(0.2f), Wave.Sine, 140f, 40f, 0.7f, Envelope.Hit(0.18f));
        return Synth.Finish("gunshot", buf, limit: true);
    }

    /// <summary>
    /// A police siren that loops seamlessly: two alternating tones (hi-lo) or, with
    /// <paramref name="wail"/>, a pitch rising and falling. One clip is one cycle.
    /// </summary>
    public static AudioClip Siren(bool wail = false, float cycleSeconds = 1.2f)
    {
        var buf = new float[Synth.SamplesFor(cycleSeconds)];
        int half = buf.Length / 2;
        float HzAt(int i)
        {
            if (!wail) return i < half ? 960f : 770f;
            float u = i < half ? i / (float)half : 1f - (i - half) / (float)(buf.Length - half);
            return 600f * MathF.Pow(1500f / 600f, u * u * (3f - 2f * u));
        }
        // One continuous oscillator, its pitch trimmed so the cycle holds a whole number of waves:
        // the tones run into each other and the end into the start with no fade and no jump.
        double waves = 0;
        for (int i = 0; i < buf.Length; i++) waves += HzAt(i) / (double)Synth.SampleRate;
        double trim = Math.Round(waves) / waves;
        // From the triangle's rising zero, so the siren starts and ends quietly.
        double phase = 0.25;
        for (int i = 0; i < buf.Length; i++)
        {
            float tri = Synth.ShapeAt(Wave.Triangle, (float)phase);
            // The hi-lo tone's buzz: the triangle squared off.
            buf[i] = 0.45f * tri + (wail ? 0f : 0.08f * Math.Clamp(3f * tri, -1f, 1f));
            phase += HzAt(i) * trim / Synth.SampleRate;
            phase -= Math.Floor(phase);
        }
        return Synth.Finish(wail ? "siren-wail" : "siren", buf);
    }

    /// <summary>A soft footstep; vary <paramref name="seed"/> so steps do not all sound the same.</summary>
    public static AudioClip Footstep(int seed = 1)
    {
        var buf = new float[Synth.SamplesFor(0.14f)];
        float pitch = 80f + (seed * 37 % 5) * 6f;
        Synth.AddNoise(buf, 0, buf.Length, 0.35f, Envelope.Hit(0.09f), 0.25f, seed);
        Synth.Oscillate(buf, 0, Synth.SamplesFor(0.08f), Wave.Sine, pitch, pitch * 0.6f, 0.45f, Envelope.Hit(0.07f));
        return Synth.Finish("footstep", buf, limit: true);
    }

    /// <summary>A heavy metallic clunk for doors and barriers.</summary>
    public static AudioClip Clunk()
    {
        var buf = new float[Synth.SamplesFor(0.4f)];
        Synth.Oscillate(buf, 0, buf.Length, Wave.Sine, 90f, 45f, 0.6f, Envelope.Hit(0.3f));
        Synth.AddNoise(buf, 0, Synth.SamplesFor(0.12f), 0.45f, Envelope.Hit(0.1f), 0.2f, 11);
        Synth.Oscillate(buf, 0, Synth.SamplesFor(0.25f), Wave.Square, 233f, 230f, 0.08f, Envelope.Hit(0.2f));
        Synth.Oscillate(buf, 0, Synth.SamplesFor(0.3f), Wave.Sine, 587f, 587f, 0.1f, Envelope.Hit(0.25f));
        return Synth.Finish("clunk", buf, limit: true);
    }

    /// <summary>
    /// A barrier arm's motor for a swing of <paramref name="seconds"/>: a geared whine that winds up
    /// and runs down with the arm, and the clunk of the arm reaching its stop at the end.
    /// </summary>
    public static AudioClip BarrierMotor(float seconds = 1.1f)
    {
        var clunk = Clunk();
        int stop = Synth.SamplesFor(seconds - 0.05f);
        var buf = new float[stop + clunk.Samples.Length];
        var run = new Envelope(0.12f, 0.2f, 0.75f, 0.3f);
        int motor = Synth.SamplesFor(seconds);
        Synth.Oscillate(buf, 0, motor, Wave.Saw, 140f, 175f, 0.12f, run);
        Synth.Oscillate(buf, 0, motor, Wave.Triangle, 420f, 525f, 0.06f, run);   // the gears
        Synth.AddNoise(buf, 0, motor, 0.05f, run, 0.3f, 13);
        for (int i = 0; i < clunk.Samples.Length; i++) buf[stop + i] += 0.8f * clunk.Samples[i];
        return Synth.Finish("barrier", buf, limit: true);
    }

    /// <summary>Coins counted into the purse: a quick cascade of bright metal tings, each with a bell's clashing overtone.</summary>
    public static AudioClip Coins()
    {
        var buf = new float[Synth.SamplesFor(0.75f)];
        (float At, float Hz)[] tings = { (0f, 2490f), (0.065f, 2960f), (0.13f, 2640f), (0.21f, 3320f), (0.3f, 3950f) };
        foreach (var (at, hz) in tings)
        {
            int start = Synth.SamplesFor(at), count = Synth.SamplesFor(0.4f);
            Synth.Oscillate(buf, start, count, Wave.Sine, hz, hz, 0.3f, Envelope.Hit(0.32f));
            Synth.Oscillate(buf, start, count, Wave.Sine, hz * 2.76f, hz * 2.76f, 0.09f, Envelope.Hit(0.12f));
            Synth.AddNoise(buf, start, Synth.SamplesFor(0.008f), 0.12f, Envelope.Hit(0.006f), 1f, (int)hz);
        }
        return Synth.Finish("coins", buf, limit: true);
    }

    /// <summary>A value checked and found right: a pen's tick on paper and a short, soft rising blip (it was a falling square buzz, which says "wrong").</summary>
    public static AudioClip CheckTick()
    {
        var buf = new float[Synth.SamplesFor(0.16f)];
        Synth.AddNoise(buf, 0, Synth.SamplesFor(0.012f), 0.3f, Envelope.Hit(0.01f), 0.8f, 17);
        Synth.Oscillate(buf, Synth.SamplesFor(0.01f), Synth.SamplesFor(0.14f), Wave.Triangle, 880f, 1320f, 0.32f, Envelope.Pluck);
        Synth.Oscillate(buf, Synth.SamplesFor(0.01f), Synth.SamplesFor(0.1f), Wave.Sine, 1760f, 2640f, 0.08f, Envelope.Pluck);
        return Synth.Finish("check", buf, limit: true);
    }

    /// <summary>A scanner's beep: two quick high beeps when <paramref name="accepted"/>, a low buzz otherwise.</summary>
    public static AudioClip ScannerBeep(bool accepted = true)
    {
        if (!accepted)
        {
            var buzz = new float[Synth.SamplesFor(0.35f)];
            Synth.Oscillate(buzz, 0, buzz.Length, Wave.Square, 180f, 170f, 0.3f, Envelope.Flat);
            return Synth.Finish("scanner-reject", buzz);
        }
        var buf = new float[Synth.SamplesFor(0.24f)];
        int beep = Synth.SamplesFor(0.09f);
        Synth.Oscillate(buf, 0, beep, Wave.Sine, 1760f, 1760f, 0.45f, Envelope.Flat);
        Synth.Oscillate(buf, Synth.SamplesFor(0.13f), beep, Wave.Sine, 2090f, 2090f, 0.45f, Envelope.Flat);
        return Synth.Finish("scanner-beep", buf);
    }

    /// <summary>The tick of one typed letter.</summary>
    public static AudioClip TypewriterTick(int seed = 5)
    {
        var buf = new float[Synth.SamplesFor(0.035f)];
        Synth.AddNoise(buf, 0, buf.Length, 0.4f, Envelope.Hit(0.015f), 0.9f, seed);
        Synth.Oscillate(buf, 0, Synth.SamplesFor(0.012f), Wave.Sine, 3200f, 2600f, 0.25f, Envelope.Hit(0.01f));
        return Synth.Finish("type", buf, limit: true);
    }

    /// <summary>
    /// An engine idling, one second that loops seamlessly (every part a whole number of cycles):
    /// a low saw with its firing pulse and a little rumble. Played faster for higher revs.
    /// </summary>
    public static AudioClip EngineLoop()
    {
        var buf = new float[Synth.SampleRate];
        Synth.Oscillate(buf, 0, buf.Length, Wave.Saw, 55f, 55f, 0.28f, Envelope.Held);
        Synth.Oscillate(buf, 0, buf.Length, Wave.Square, 110f, 110f, 0.08f, Envelope.Held);
        Synth.Oscillate(buf, 0, buf.Length, Wave.Sine, 27f, 27f, 0.3f, Envelope.Held);
        // The firing pulse: the level swells 25 times a second.
        for (int i = 0; i < buf.Length; i++) buf[i] *= 0.8f + 0.2f * MathF.Sin(2 * MathF.PI * 25f * i / Synth.SampleRate);
        Synth.AddNoise(buf, 0, buf.Length, 0.06f, Envelope.Held, 0.08f, 61);
        return Synth.Finish("engine", buf, limit: true);
    }

    /// <summary>Tyres squealing under hard braking: a bright noise with a wavering whistle.</summary>
    public static AudioClip TyreSqueal()
    {
        var buf = new float[Synth.SamplesFor(0.7f)];
        var env = new Envelope(0.03f, 0.2f, 0.6f, 0.3f);
        Synth.Oscillate(buf, 0, buf.Length, Wave.Triangle, 1900f, 1500f, 0.22f, env);
        Synth.Oscillate(buf, 0, buf.Length, Wave.Sine, 2400f, 2100f, 0.12f, env);
        Synth.AddNoise(buf, 0, buf.Length, 0.2f, env, 0.7f, 62);
        return Synth.Finish("tyre squeal", buf, limit: true);
    }

    /// <summary>
    /// Birds far off over a breath of wind, looping after <paramref name="seconds"/>: calls every one
    /// to three and a half seconds, each a single chirp, a double one, a trill or a falling
    /// whistle at its own pitch and loudness, drawn from a seeded stream, so a player standing at
    /// the booth for minutes does not hear the same few seconds come round again.
    /// </summary>
    public static AudioClip Birds(float seconds = 20f, int seed = 63)
    {
        var buf = new float[Synth.SamplesFor(seconds)];
        var random = new RandomStream((uint)seed * 2654435761u);
        float Between(float lo, float hi) => lo + (hi - lo) * random.Next();
        var chirp = new Envelope(0.01f, 0.03f, 0.5f, 0.02f);
        void Chirp(float at, float from, float to, float length, float volume)
            => Synth.Oscillate(buf, Synth.SamplesFor(at), Synth.SamplesFor(length), Wave.Sine, from, to, volume, chirp);
        // Calls stay clear of the loop's end, so none is cut at the seam.
        for (float t = Between(0.2f, 1f); t < seconds - 1.2f; t += Between(1f, 3.5f))
        {
            float hz = Between(2600f, 4800f), volume = Between(0.08f, 0.2f);
            switch ((int)(random.Next() * 4f))
            {
                case 0: Chirp(t, hz, hz * 1.3f, Between(0.05f, 0.09f), volume); break;
                case 1:
                    Chirp(t, hz, hz * 1.3f, 0.06f, volume);
                    Chirp(t + 0.15f, hz * 1.03f, hz * 1.33f, 0.06f, volume);
                    break;
                case 2:
                    int notes = 3 + (int)(random.Next() * 4f);
                    for (int n = 0; n < notes; n++) Chirp(t + n * 0.09f, hz + 90f * n, hz + 90f * n + 900f, 0.05f, volume * 0.8f);
                    break;
                default: Chirp(t, hz * 1.15f, hz * 0.8f, Between(0.1f, 0.16f), volume); break;
            }
        }
        Synth.AddNoise(buf, 0, buf.Length, 0.02f, Envelope.Held, 0.04f, seed);   // a breath of wind
        return Synth.Finish("birds", buf);
    }

    /// <summary>
    /// Rain on the road and the roofs, looping after <paramref name="seconds"/>: a steady hiss, a
    /// darker wash under it and the ticks of single drops scattered over it.
    /// </summary>
    public static AudioClip Rain(float seconds = 4f, int seed = 91)
    {
        var buf = new float[Synth.SamplesFor(seconds)];
        Synth.AddNoise(buf, 0, buf.Length, 0.22f, Envelope.Held, 0.45f, seed);
        Synth.AddNoise(buf, 0, buf.Length, 0.3f, Envelope.Held, 0.04f, seed + 1);
        var random = new RandomStream((uint)seed * 2654435761u);
        int ticks = (int)(seconds * 45f);
        for (int i = 0; i < ticks; i++)
        {
            int at = (int)(random.Next() * (buf.Length - Synth.SamplesFor(0.01f)));
            Synth.AddNoise(buf, at, Synth.SamplesFor(0.006f), 0.05f + 0.12f * random.Next(), Envelope.Hit(0.005f), 0.9f, seed + 2 + i);
        }
        return Synth.Finish("rain", buf, limit: true);
    }

    /// <summary>
    /// Crickets in the grass at night, looping after <paramref name="seconds"/>: two of them at their
    /// own pitches, each a group of three quick pulses every half second or so.
    /// </summary>
    public static AudioClip Crickets(float seconds = 6f, int seed = 93)
    {
        var buf = new float[Synth.SamplesFor(seconds)];
        var random = new RandomStream((uint)seed * 2654435761u);
        var pulse = new Envelope(0.004f, 0.01f, 0.6f, 0.008f);
        foreach (var (hz, volume) in new[] { (4650f, 0.12f), (5230f, 0.07f) })
            for (float t = 0.1f + 0.3f * random.Next(); t < seconds - 0.2f; t += 0.45f + 0.4f * random.Next())
                for (int p = 0; p < 3; p++)
                    Synth.Oscillate(buf, Synth.SamplesFor(t + p * 0.04f), Synth.SamplesFor(0.025f), Wave.Sine, hz, hz, volume, pulse);
        Synth.AddNoise(buf, 0, buf.Length, 0.015f, Envelope.Held, 0.04f, seed);   // the night air
        return Synth.Finish("crickets", buf);
    }

    /// <summary>A police radio: a burst of static, a squelch tone and static again.</summary>
    public static AudioClip RadioCrackle()
    {
        var buf = new float[Synth.SamplesFor(0.55f)];
        Synth.AddNoise(buf, 0, Synth.SamplesFor(0.18f), 0.35f, new Envelope(0.005f, 0.05f, 0.6f, 0.03f), 0.9f, 64);
        Synth.Oscillate(buf, Synth.SamplesFor(0.2f), Synth.SamplesFor(0.12f), Wave.Square, 1320f, 1320f, 0.12f, Envelope.Flat);
        Synth.AddNoise(buf, Synth.SamplesFor(0.34f), Synth.SamplesFor(0.2f), 0.25f, Envelope.Hit(0.18f), 0.9f, 65);
        return Synth.Finish("radio", buf, limit: true);
    }

    /// <summary>A vehicle passing on the far road: tyre roar and an engine note that falls as it goes by, swelling and dying away.</summary>
    public static AudioClip PassBy(int seed = 81)
    {
        var buf = new float[Synth.SamplesFor(4.5f)];
        Synth.AddNoise(buf, 0, buf.Length, 0.5f, Envelope.Flat, 0.16f, seed);
        Synth.Oscillate(buf, 0, buf.Length, Wave.Saw, 150f, 98f, 0.1f, Envelope.Flat);
        Synth.Oscillate(buf, 0, buf.Length, Wave.Sine, 75f, 49f, 0.25f, Envelope.Flat);
        for (int i = 0; i < buf.Length; i++)
        {
            float t = (i / (float)buf.Length - 0.5f) / 0.17f;
            buf[i] *= MathF.Exp(-t * t);
        }
        return Synth.Finish("pass-by", buf, limit: true);
    }

    /// <summary>A bullet striking metal: a sharp tick, a bright ring of a few clashing partials and a whine falling away.</summary>
    public static AudioClip Ricochet(int seed = 71)
    {
        var buf = new float[Synth.SamplesFor(0.45f)];
        Synth.AddNoise(buf, 0, Synth.SamplesFor(0.03f), 0.45f, Envelope.Hit(0.02f), 1f, seed);
        Synth.Oscillate(buf, 0, Synth.SamplesFor(0.3f), Wave.Sine, 2380f, 2320f, 0.22f, Envelope.Hit(0.22f));
        Synth.Oscillate(buf, 0, Synth.SamplesFor(0.22f), Wave.Sine, 3710f, 3650f, 0.14f, Envelope.Hit(0.16f));
        Synth.Oscillate(buf, 0, Synth.SamplesFor(0.16f), Wave.Sine, 5230f, 5180f, 0.08f, Envelope.Hit(0.1f));
        Synth.Oscillate(buf, Synth.SamplesFor(0.02f), Synth.SamplesFor(0.4f), Wave.Triangle, 1900f, 900f, 0.1f, Envelope.Hit(0.35f));
        return Synth.Finish("ricochet", buf, limit: true);
    }

    /// <summary>A bullet striking the ground, concrete or a wall: a dull crack and grit pattering down.</summary>
    public static AudioClip DustImpact(int seed = 73)
    {
        var buf = new float[Synth.SamplesFor(0.35f)];
        Synth.AddNoise(buf, 0, Synth.SamplesFor(0.05f), 0.55f, Envelope.Hit(0.035f), 0.7f, seed);
        Synth.Oscillate(buf, 0, Synth.SamplesFor(0.1f), Wave.Sine, 140f, 60f, 0.4f, Envelope.Hit(0.08f));
        Synth.AddNoise(buf, Synth.SamplesFor(0.03f), Synth.SamplesFor(0.3f), 0.16f, Envelope.Hit(0.22f), 0.35f, seed + 1);
        return Synth.Finish("dust impact", buf, limit: true);
    }

    /// <summary>A bullet striking: a short crack and a dull thud.</summary>
    public static AudioClip BulletImpact(int seed = 66)
    {
        var buf = new float[Synth.SamplesFor(0.2f)];
        Synth.AddNoise(buf, 0, buf.Length, 0.5f, Envelope.Hit(0.06f), 1f, seed);
        Synth.Oscillate(buf, 0, Synth.SamplesFor(0.12f), Wave.Sine, 180f, 70f, 0.5f, Envelope.Hit(0.1f));
        return Synth.Finish("impact", buf, limit: true);
    }
}
