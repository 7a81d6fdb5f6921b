using Checkpoint.Game.Content.Common;
using Checkpoint.Platform.Audio;

namespace Checkpoint.Tests.Audio;

public class SoundRecipeTests
{
    private static void AssertPlayable(AudioClip clip) => SynthTests.AssertPlayable(clip);

    public static TheoryData<string, Func<AudioClip>> GameSounds => new()
    {
        { "click", SoundRecipes.ButtonClick },
        { "win", SoundRecipes.WinJingle },
        { "fail", SoundRecipes.FailJingle },
        { "gunshot", () => SoundRecipes.Gunshot() },
        { "siren", () => SoundRecipes.Siren() },
        { "siren-wail", () => SoundRecipes.Siren(wail: true) },
        { "footstep", () => SoundRecipes.Footstep(2) },
        { "clunk", SoundRecipes.Clunk },
        { "scanner-beep", () => SoundRecipes.ScannerBeep() },
        { "scanner-reject", () => SoundRecipes.ScannerBeep(accepted: false) },
        { "type", () => SoundRecipes.TypewriterTick() },
    };

    [Theory]
    [MemberData(nameof(GameSounds))]
    public void Game_sounds_are_short_audible_and_start_and_end_quietly(string name, Func<AudioClip> make)
    {
        var clip = make();
        Assert.Equal(name, clip.Name);
        AssertPlayable(clip);
        Assert.InRange(clip.Length, 0.02f, 2f);
        // No click at either end: envelopes start and finish at (near) silence.
        Assert.InRange(MathF.Abs(clip.Samples[0]), 0f, 0.05f);
        Assert.InRange(MathF.Abs(clip.Samples[^1]), 0f, 0.05f);
        Assert.Equal(clip.Samples, make().Samples); // deterministic
    }
}
