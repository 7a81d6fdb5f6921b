/*
 * Plays scenario scripts from the Scenario/scripts folder beside the test assembly against the
 * game's real scenes, headless and inside the test process. Every test goes through the Run
 * helper, which fails unless the program exits 0. Progress carries over between runs only when
 * they are given the same data folder, as the restart test does.
 */
using Checkpoint.Desktop;
using Checkpoint.Game.Content;

namespace Checkpoint.Tests.Scenario;

/// <summary>Scenario scripts that play parts of the game end to end through the runner.</summary>
public class GameScenarioTests
{
    /// <summary>
    /// The second value is the start scene handed to --scene. It must match the registered name
    /// letter for letter, so "Gamplay" has to keep its spelling.
    /// </summary>
    [Theory]
    [InlineData("gameplay-complete-level.txt", "Gamplay")]
    [InlineData("startup-consent-ads.txt", "0_Startup")]
    [InlineData("consent-closed-no-ads.txt", "0_Startup")]
    [InlineData("checkpoint-first-car.txt", "Gamplay")]
    [InlineData("level-0-first-shift.txt", "Gamplay")]
    [InlineData("level-1-report-for-duty.txt", "Gamplay")]
    [InlineData("level-8-prison-transfer.txt", "Gamplay")]
    [InlineData("level-2-checkpoint.txt", "Gamplay")]
    [InlineData("level-3-checkpoint.txt", "Gamplay")]
    [InlineData("level-4-checkpoint.txt", "Gamplay")]
    [InlineData("level-5-checkpoint.txt", "Gamplay")]
    [InlineData("level-6-checkpoint.txt", "Gamplay")]
    [InlineData("level-7-checkpoint.txt", "Gamplay")]
    [InlineData("level-9-checkpoint.txt", "Gamplay")]
    [InlineData("fail-terrorist-let-through.txt", "Gamplay")]
    [InlineData("fail-armed-driver-allowed.txt", "Gamplay")]
    [InlineData("fail-innocent-jailed.txt", "Gamplay")]
    [InlineData("fail-player-killed.txt", "Gamplay")]
    [InlineData("menu-to-gameplay-and-back.txt", "1_MainMenu")]
    [InlineData("controller-first-car.txt", "Gamplay")]
    [InlineData("screens-at-every-size.txt", "1_MainMenu")]
    [InlineData("screens-in-play.txt", "Gamplay")]
    public void Script_passes(string script, string scene) => Run(script, "--scene", scene);

    [Fact]
    public void Settings_survive_a_restart_with_the_same_data_folder()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), $"checkpoint-restart-{Guid.NewGuid():N}");
        try
        {
            // The order matters: the first script changes settings and the second, in a new run,
            // checks what was saved in the shared folder.
            Run("settings-turn-off.txt", "--data-dir", dataDir, "--scene", "1_MainMenu");
            Run("settings-after-restart.txt", "--data-dir", dataDir, "--scene", "1_MainMenu");
        }
        finally
        {
            if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
        }
    }

    private static void Run(string script, params string[] options)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Scenario", "scripts", script);
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Program.Run(["--headless", "--script", path, .. options], GameScenes.Register, stdout, stderr);
        // Both outputs go into the failure message, because the exit code alone does not tell
        // which script line failed.
        Assert.True(code == 0, $"{script}: exit {code}\n{stdout}\n{stderr}");
    }
}
