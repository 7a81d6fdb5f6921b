/*
 * Runs the program inside the test process through Program.Run, with a scene whose QuitCounter
 * records frames and quits in the store. The rows end by a frame limit, a passing script and a
 * failing script, and each must leave the same traces in the counter, the store and the log.
 */
using Checkpoint.Desktop;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Storage;
using Checkpoint.Tests.Storage;

namespace Checkpoint.Tests.Desktop;

/// <summary>Every way of running ends the same way: the game's quit event once, then the stored values written.</summary>
public class RunOwnerTests
{
    private sealed class QuitCounter : Component
    {
        public static int Quits;
        protected internal override void OnFrame() => Engine.Store.SetInt("frames", Engine.Store.GetInt("frames") + 1);
        protected internal override void OnAppQuit()
        {
            Quits++;
            Engine.Store.SetInt("quits", Quits);
        }
    }

    private static void Register(Checkpoint.Platform.Core.Engine e) => e.Scenes.Register("Counting", _ => new SceneObject("Counter").AddComponent<QuitCounter>());

    [Theory]
    [InlineData("--headless|--frames|5", 0)]
    [InlineData("--headless|--script|SCRIPT", 0)]
    [InlineData("--headless|--script|FAILING", 1)]
    public void Each_run_quits_the_game_once_and_stores_what_it_set(string args, int code)
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("ok.txt"), "step 5\nexpect scene Counting\n");
        File.WriteAllText(dir.File("failing.txt"), "step 5\nexpect scene Elsewhere\n");
        var data = Path.Combine(dir.Path, "data");
        // The count is static because the scene creates the component itself, so it has to be
        // cleared before each row.
        QuitCounter.Quits = 0;
        var argv = args.Replace("SCRIPT", dir.File("ok.txt")).Replace("FAILING", dir.File("failing.txt")).Split('|')
            .Concat(["--data-dir", data, "--settings", dir.File("none.json")]).ToArray();
        var output = new StringWriter();
        Assert.Equal(code, Program.Run(argv, Register, output, output));
        Assert.Equal(1, QuitCounter.Quits);
        // A new store on the same folder sees what reached the disk. Since "quits" is set inside
        // the quit event, reading 1 here shows that the values were written after that event.
        var store = new KeyValueStore(new Log(), data);
        Assert.Equal(1, store.GetInt("quits"));
        Assert.Equal(5, store.GetInt("frames"));
        Assert.Contains("Quit", File.ReadAllLines(Path.Combine(data, "log.txt")).Select(Log.WithoutTimestamp));
    }
}
