using Checkpoint.Desktop;
using Checkpoint.Game.Content;

namespace Checkpoint.Tests.Scenario;

/// <summary>Scenario scripts that play parts of the game end to end through the runner.</summary>
public class GameScenarioTests
{
    [Theory]
    [InlineData("gameplay-complete-level.txt", "Gamplay")]
    [InlineData("checkpoint-first-car.txt", "Gamplay")]
    [InlineData("level-0-first-shift.txt", "Gamplay")]
    [InlineData("level-1-report-for-duty.txt", "Gamplay")]
    [InlineData("level-8-prison-transfer.txt", "Gamplay")]
    public void Script_passes(string script, string scene)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Scenario", "scripts", script);
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Program.Run(["--script", path, "--scene", scene], GameScenes.Register, stdout, stderr);
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
    }
}
