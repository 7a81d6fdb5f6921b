using System.Globalization;
using Checkpoint.Game.Content.Gameplay;

namespace Checkpoint.Bench;

/// <summary>
/// Managed memory allocated per frame in steady play: the busiest checkpoint level with its cars
/// coming through and the player walking, and the first level while the patrol car is driven.
/// </summary>
public static class AllocBench
{
    private const float Frame60 = 1f / 60f;

    public static int Run(string[] args)
    {
        int frames = 3600;
        double warmup = 2;
        bool profile = false;
        if (new BenchOptions("alloc")
                .Int("--frames", "N", "frames measured per scenario (default 3600: a minute of play)", 1, v => frames = v)
                .Number("--warmup", "SECONDS", "wall time played before measuring (default 2, at least 1)", 1, v => warmup = v)
                .Flag("--profile", "then say which frame phases and components allocated", () => profile = true)
                .Read(args) is { } exit) return exit;

        Console.WriteLine($"Managed bytes allocated per frame, headless host, frames of 1/60 s; {frames} frames measured after {warmup:0.0#} s of play.");
        Console.WriteLine();
        Console.WriteLine("scenario                                     bytes/frame  allocating frames  most in a frame  collections  median µs");
        bool sane = true;

        CheckpointTraffic? traffic = null;
        int movingFrames = 0;
        FrameSampler.Play StartCheckpoint()
        {
            var t = traffic = new CheckpointTraffic();
            movingFrames = 0;
            var host = GamePlay.NewHost();
            GamePlay.ChooseLevel(host.Engine, GamePlay.BusiestCheckpointLevel);
            host.Boot(_ => { }, GamplayScene.Name);
            return new FrameSampler.Play(host, e =>
            {
                t.BeforeFrame(e);
                if (CheckpointTraffic.MovingCars() > 0) movingFrames++;
            });
        }
        // Two seconds into the level the objective is confirmed and the first car is on its way.
        var stats = FrameSampler.MeasurePlay(StartCheckpoint, Frame60, 120, frames, warmup);
        var played = FrameSampler.LastPlay!;
        Row($"checkpoint level {GamePlay.BusiestCheckpointLevel}, cars coming, walking", stats);
        Console.WriteLine($"    {traffic!.CarsCalled} cars called, {traffic.CarsReleased} released; cars on the move in {movingFrames} of {frames + 120} frames");
        if (traffic.CarsReleased < 2 || played.Host.Engine.ExceptionCount != 0) { sane = false; Console.Error.WriteLine("the checkpoint traffic did not flow"); }
        if (profile) AllocationProfile.Print(StartCheckpoint(), Frame60, 120 + frames, Console.Out);

        DrivingPlay? driving = null;
        FrameSampler.Play Driving()
        {
            var d = driving = new DrivingPlay();
            var host = GamePlay.NewHost();
            GamePlay.ChooseLevel(host.Engine, GamePlay.DrivingLevel);
            host.Boot(_ => { }, GamplayScene.Name);
            return new FrameSampler.Play(host, d.BeforeFrame);
        }
        // The objective, the skipped opening and getting in take under two seconds.
        stats = FrameSampler.MeasurePlay(Driving, Frame60, 180, frames, warmup);
        played = FrameSampler.LastPlay!;
        Row($"level {GamePlay.DrivingLevel}, driving the patrol car", stats);
        if (!driving!.Driving || played.Host.Engine.ExceptionCount != 0) { sane = false; Console.Error.WriteLine("the drive never started"); }
        if (profile) AllocationProfile.Print(Driving(), Frame60, 120 + frames, Console.Out);

        Console.WriteLine();
        Console.WriteLine("Target: 0 bytes in steady play. The driver's own actions (letting a car in, releasing it) run");
        Console.WriteLine("outside the measured frames; what they set off inside a frame is measured.");
        return sane ? 0 : 1;
    }

    private static void Row(string name, FrameStats s)
        => Console.WriteLine($"{name,-45}{s.BytesPerFrame,12:0.##}{s.AllocatingFrames,19}{s.MaxFrameBytes,17}{s.Collections,13}{s.MedianUs,11:0.0}");
}
