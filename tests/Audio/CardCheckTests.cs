/*
 * Feeds CardAgainstRecording made-up card signals and checks which of its tests fail, then checks
 * that CardRecorder turns raw samples into a WAV. Mix makes the reference sound, and Card derives
 * from it what a card would give, with one named fault. Both go through Listening.Of at the same
 * Rate before they are compared, the card first and the recording second.
 */
using Checkpoint.Platform.Audio;
using Checkpoint.Tools.SoundCheck;

namespace Checkpoint.Tests.Audio;

/// <summary>
/// The check CI makes of the sound card's output: a card that plays the game's mix (quieter, later,
/// with its own frame timing) passes; a silent, crackling, hissing, clipped or broken-up one fails.
/// </summary>
public class CardCheckTests
{
    private const int Rate = 22050;

    /// <summary>Something like the game's sound: a few tones with beats, 3 seconds.</summary>
    private static float[] Mix(double seconds = 3)
    {
        var s = new float[(int)(seconds * Rate)];
        for (int i = 0; i < s.Length; i++)
        {
            // The beat swings between 0.2 and 1 twice a second, so the mix gets quieter but its
            // level never drops to zero.
            double t = (double)i / Rate, beat = 0.6 + 0.4 * Math.Cos(2 * Math.PI * 2 * t);
            // The three tones add up to at most 0.22, far from full scale.
            s[i] = (float)(beat * (0.12 * Math.Sin(2 * Math.PI * 220 * t) + 0.06 * Math.Sin(2 * Math.PI * 660 * t)
                                   + 0.04 * Math.Sin(2 * Math.PI * (600 + 300 * Math.Sin(t)) * t)));
        }
        return s;
    }

    private static float[] Card(string fault)
    {
        var mix = Mix();
        var lead = new float[Rate / 3];
        // A third of a second of silence, then the mix at 0.69 of its level: differences that a
        // good card may show.
        var card = lead.Concat(mix.Select(x => 0.69f * x)).ToArray();
        // A fixed seed gives the same hiss on every run.
        var random = new Random(7);
        // "none" matches no case and leaves the card as it is.
        switch (fault)
        {
            // 22050 / 40 gives 551 zeroed samples, a gap of 25 ms one second into the mix.
            case "dropout": Array.Clear(card, lead.Length + Rate, Rate / 40); break;
            case "click": card[lead.Length + Rate] += 0.6f; break;
            case "hiss": for (int i = lead.Length; i < card.Length; i++) card[i] += (float)(random.NextDouble() - 0.5) * 0.5f; break;
            // Twelve times at most 0.15 goes well past 1, so the crests are cut flat.
            case "clipped": for (int i = 0; i < card.Length; i++) card[i] = Math.Clamp(card[i] * 12, -1f, 1f); break;
            case "silent": Array.Clear(card); break;
            case "cut short": card = card[..(lead.Length + Rate / 2)]; break;
        }
        return card;
    }

    /// <summary>
    /// The second value is a piece of the name of a check that must fail; others may fail with it.
    /// Null means that none may.
    /// </summary>
    [Theory]
    [InlineData("none", null)]
    [InlineData("silent", "played")]
    [InlineData("cut short", "played")]
    [InlineData("dropout", "dropouts")]
    [InlineData("click", "step")]
    [InlineData("hiss", "zero")]
    [InlineData("clipped", "peak")]
    public void A_card_passes_only_when_it_plays_the_mix_cleanly(string fault, string? failing)
    {
        var checks = CardAgainstRecording.Compare(Listening.Of(Card(fault), Rate), Listening.Of(Mix(), Rate));
        var failed = checks.Where(c => !c.Pass).Select(c => c.What).ToList();
        if (failing == null) Assert.Empty(failed);
        else Assert.Contains(failed, what => what.Contains(failing, StringComparison.Ordinal));
    }

    [Fact]
    public void A_silent_recording_cannot_vouch_for_the_card()
    {
        // The card's side is the good mix here and the recording is one second of zeros, so
        // agreement must not be reported.
        var checks = CardAgainstRecording.Compare(Listening.Of(Mix(), Rate), Listening.Of(new float[Rate], Rate));
        Assert.Contains(checks, c => !c.Pass);
    }

    [Fact]
    public void The_recorder_keeps_every_sample_the_card_wrote_as_a_wav()
    {
        string dir = Directory.CreateTempSubdirectory("card").FullName;
        try
        {
            // 0.05 s gives 1102 samples, written below as bare 16-bit values with no header.
            var samples = Mix(0.05).Select(x => (short)(x * 32767)).ToArray();
            string raw = Path.Combine(dir, "card.raw"), wav = Path.Combine(dir, "card.wav");
            File.WriteAllBytes(raw, samples.SelectMany(BitConverter.GetBytes).ToArray());

            long kept = CardRecorder.Record(raw, wav, Rate);

            var (rate, back) = WavFile.Read(wav);
            Assert.Equal(samples.Length, kept);
            Assert.Equal(Rate, rate);
            // The tolerance is about three 16-bit steps (1/32768 is 0.00003), so only rounding can
            // pass.
            Assert.Equal(samples.Select(s => s / 32768f), back, (a, b) => Math.Abs(a - b) < 1e-4f);
        }
        finally { Directory.Delete(dir, true); }
    }
}
