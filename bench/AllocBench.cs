using Checkpoint.Platform.Core;

namespace Checkpoint.Bench;

/// <summary>
/// Managed memory allocated per frame in steady play, in every scene the window benchmark knows:
/// the main menu, level selection, each level of the gameplay scene (the checkpoint levels with
/// their cars coming, the drive, the scripted levels), the attack's cut-scene and fight, and the
/// documents panel open.
/// </summary>
public static class AllocBench
{
    private const float Frame60 = 1f / 60f;
    // Only the scene's first frame goes unmeasured (every component of the loaded scene starts in it):
    // from the second frame on everything counts, the objective confirmed, the opening skipped, the
    // first car called, the cut-scenes and the fight starting.
    private const int SettleFrames = 1;

    public static int Run(string[] args)
    {
        int frames = 3600;
        double warmup = 2;
        bool profile = false;
        string? only = null;
        if (new BenchOptions("alloc")
                .Int("--frames", "N", "frames measured per scene (default 3600: a minute of play)", 1, v => frames = v)
                .Number("--warmup", "SECONDS", "wall time played before measuring each scene (default 2, at least 1)", 1, v => warmup = v)
                .Text("--scene", "NAME", $"measure only this scene: {string.Join(", ", WindowScene.All.Select(s => s.Name))}", v => { only = v; return WindowScene.Find(v) != null; })
                .Flag("--profile", "then say which frame phases and components allocated, for each scene that allocated", () => profile = true)
                .Read(args) is { } exit) return exit;

        Console.WriteLine($"Managed bytes allocated per frame, headless host, frames of 1/60 s; {frames} frames measured in each scene from its second frame on.");
        Console.WriteLine();
        Console.WriteLine("scene       bytes/frame  allocating frames  most in a frame  collections  median µs  what was played");
        bool sane = true, clean = true;
        foreach (var scene in WindowScene.All)
        {
            if (only != null && scene.Name != only) continue;
            IScenePlay? play = null;
            FrameSampler.Play Start()
            {
                var p = play = scene.NewPlay();
                var host = GamePlay.NewHost();
                if (scene.Level >= 0) GamePlay.ChooseLevel(host.Engine, scene.Level);
                host.Boot(_ => { }, scene.SceneName);
                return new FrameSampler.Play(host, p.BeforeFrame);
            }
            var stats = FrameSampler.MeasurePlay(Start, Frame60, SettleFrames, frames, warmup);
            var played = FrameSampler.LastPlay!;
            Console.WriteLine($"{scene.Name,-10}{stats.BytesPerFrame,13:0.##}{stats.AllocatingFrames,19}{stats.MaxFrameBytes,17}{stats.Collections,13}{stats.MedianUs,11:0.0}  {play!.Summary}");
            if (!play.DidItsWork || played.Host.Engine.ExceptionCount != 0)
            {
                sane = false;
                Console.Error.WriteLine($"{scene.Name}: the play did not do its work ({play.Summary}; {played.Host.Engine.ExceptionCount} exceptions)");
            }
            clean &= stats.BytesPerFrame == 0;
            if (profile && stats.BytesPerFrame > 0) AllocationProfile.Print(Start(), Frame60, SettleFrames + frames, Console.Out);
        }

        Console.WriteLine();
        Console.WriteLine($"Target: 0 bytes in steady play in every scene: {(clean ? "met" : "MISSED")}. What the benchmark's own player does (letting a");
        Console.WriteLine("car in, releasing it) runs outside the measured frames; what it sets off inside a frame is measured.");
        return sane ? 0 : 1;
    }
}
