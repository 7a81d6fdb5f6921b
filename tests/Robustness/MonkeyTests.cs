using Checkpoint.Game.Content.Frontend;
using Checkpoint.Game.Content.Gameplay;
using Checkpoint.Game.Content.Startup;
using Checkpoint.Game.Content;
using Checkpoint.Platform.Core;
using Checkpoint.Tests.Storage;
using Xunit.Abstractions;

namespace Checkpoint.Tests.Robustness;

public class MonkeyTests(ITestOutputHelper output)
{
    /// <summary>Where each stretch of the run begins: the start-up scene (the game from the top), then every other scene and every level.</summary>
    private static IEnumerable<(string Scene, int? Level)> Stretches()
    {
        yield return (StartupScene.Name, null);
        yield return (MainMenuScene.Name, null);
        yield return (LevelSelectionScene.Name, null);
        for (int level = 0; level < 10; level++) yield return (GamplayScene.Name, level);
        yield return (GarageScenes.CustomizeName, null);
        yield return (GarageScenes.VehiclesName, null);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Random_play_over_every_scene_throws_nothing_keeps_progress_in_range_and_never_strands_the_player(int seed)
    {
        const int perStretch = 7000;
        using var data = new TempFolder();
        var monkey = new Monkey(seed, data.Path);
        foreach (var (scene, level) in Stretches())
        {
            if (monkey.Frames > 0) monkey.Visit(scene, level);
            Assert.True(monkey.Play(perStretch), $"seed {seed}: {monkey.Failure}");
        }
        Assert.True(monkey.Frames >= 15 * perStretch);
        // The fixture drawn for the window test and the cast's look-book are no screens of the game; every other scene was played.
        var scenes = new HashSet<string>(Startup(GameScenes.Register));
        scenes.Remove(FixtureScene.Name);
        scenes.Remove(LineupScene.Name);
        Assert.Subset(monkey.ScenesSeen, scenes);
        Assert.Equal(Enumerable.Range(0, 10), monkey.LevelsSeen.Order());
        Assert.True(monkey.Clicks > 1000, $"only {monkey.Clicks} clicks reached buttons");
        output.WriteLine($"seed {seed}: {monkey.Frames} frames, {monkey.Clicks} clicks, {monkey.Restarts} restarts, scenes {string.Join(", ", monkey.ScenesSeen)}");
        foreach (var (line, n) in monkey.ExpectedErrors) output.WriteLine($"  {n} x {line}");
    }

    [Fact]
    public void A_screen_left_without_buttons_or_controls_is_reported_as_stuck()
    {
        // A fault planted on purpose: a screen with nothing on it and the clock stopped.
        using var data = new TempFolder();
        var monkey = new Monkey(3, data.Path, "Nothing", e => e.Scenes.Register("Nothing", en => en.Time.TimeScale = 0));
        Assert.False(monkey.Play((int)(Monkey.StuckSeconds * 60) + 120));
        Assert.StartsWith("no way forward for 30 s in Nothing", monkey.Failure);
    }

    private static IReadOnlyList<string> Startup(Action<Checkpoint.Platform.Core.Engine> register) => Checkpoint.Desktop.Startup.SceneNames(register);
}
