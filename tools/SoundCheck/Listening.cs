namespace Checkpoint.Tools.SoundCheck;

/// <summary>What one recording sounds like, in figures that tell a clean mix from a broken one.</summary>
public readonly record struct Listening(
    double Seconds, double Rms, double Peak, double StepToRms, double CrossingsPerSecond, int Gaps, double LongestGap)
{
    /// <summary>A level under this is taken as nothing playing.</summary>
    public const float Quiet = 1e-4f;
    /// <summary>Digital silence this long inside the sound is a dropout (a buffer the card did not get in time).</summary>
    public const double GapSeconds = 0.010;

    /// <summary>Figures over the part of <paramref name="samples"/> between its first and last audible sample.</summary>
    public static Listening Of(ReadOnlySpan<float> samples, int rate)
    {
        int first = 0, last = samples.Length - 1;
        while (first < samples.Length && Math.Abs(samples[first]) < Quiet) first++;
        while (last > first && Math.Abs(samples[last]) < Quiet) last--;
        if (first >= samples.Length) return new Listening(0, 0, 0, 0, 0, 0, 0);
        var sound = samples[first..(last + 1)];
        double sum = 0, peak = 0, step = 0;
        int crossings = 0, gaps = 0, run = 0, longest = 0, gapLength = (int)(GapSeconds * rate);
        for (int i = 0; i < sound.Length; i++)
        {
            float x = sound[i];
            sum += x * (double)x;
            peak = Math.Max(peak, Math.Abs(x));
            if (i > 0)
            {
                step = Math.Max(step, Math.Abs(x - sound[i - 1]));
                if ((x >= 0) != (sound[i - 1] >= 0)) crossings++;
            }
            if (Math.Abs(x) < Quiet) run++;
            else
            {
                if (run >= gapLength) gaps++;
                longest = Math.Max(longest, run);
                run = 0;
            }
        }
        double rms = Math.Sqrt(sum / sound.Length);
        return new Listening(
            (double)sound.Length / rate, rms, peak, rms > 0 ? step / rms : 0,
            crossings * (double)rate / sound.Length, gaps, (double)longest / rate);
    }
}

/// <summary>
/// The sound card's output held against the game's own recording of the same run. The two are not
/// sample for sample alike (the card hears each frame's changes when the frame really ran, the
/// recording at the game's clock), so they are compared by what a listener would notice: a card
/// that stays silent, plays much louder or quieter, crackles, hisses, clips or drops out.
/// </summary>
public static class CardAgainstRecording
{
    public static IReadOnlyList<(bool Pass, string What)> Compare(Listening card, Listening recording)
    {
        var checks = new List<(bool, string)>();
        if (recording.Rms <= 0)
        {
            checks.Add((false, "the recording is silent: nothing to compare the card with"));
            return checks;
        }
        checks.Add((card.Seconds >= 0.5 * recording.Seconds,
            $"the card played {card.Seconds:0.00} s of sound (the recording {recording.Seconds:0.00} s)"));
        double level = card.Rms / recording.Rms;
        checks.Add((level is >= 0.25 and <= 2.0, $"the card's level is {level:0.00} of the recording's"));
        checks.Add((card.Peak < 0.99, $"the card's peak is {card.Peak:0.000} of full scale"));
        checks.Add((card.StepToRms <= 2 * recording.StepToRms + 0.5,
            $"the card's largest sample step is {card.StepToRms:0.0} times its level (the recording {recording.StepToRms:0.0}): no clicks"));
        double pitch = recording.CrossingsPerSecond > 0 ? card.CrossingsPerSecond / recording.CrossingsPerSecond : 0;
        checks.Add((pitch is >= 0.7 and <= 1.4,
            $"the card crosses zero {card.CrossingsPerSecond:0} times a second (the recording {recording.CrossingsPerSecond:0}): no hiss, no garble"));
        checks.Add((card.Gaps <= recording.Gaps,
            $"{card.Gaps} dropouts of {Listening.GapSeconds * 1000:0} ms or more in the card's sound (the recording has {recording.Gaps}; longest silence {card.LongestGap * 1000:0} ms)"));
        return checks;
    }
}
