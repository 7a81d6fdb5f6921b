using System.Numerics;
using Checkpoint.Game.Checkpoint;
using Checkpoint.Game.Content.Frontend;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Ui;
using Checkpoint.Tests.Inspection;

namespace Checkpoint.Tests.Level;

/// <summary>
/// A checkpoint level with its traffic going on makes no garbage from frame to frame: cars let in,
/// standing at the bay and let through, the supervisor's line and the car counter changing, the
/// officer walking round, the guide pointing, the hint changing; and the main menu left alone, with
/// or without its Options screen open. Only a scene's first frames may allocate.
/// </summary>
public class FrameGarbageTests
{
    private const int StartFrames = 4;
    private const int Frames = 2400;

    /// <summary>
    /// Plays one shift: the objective confirmed, then each car called in, held at the bay for four
    /// seconds and let through as a right call, the last one kept there. Returns the managed bytes of
    /// each frame from the <see cref="StartFrames"/>th on (what the player does between frames is not counted).
    /// </summary>
    private static long[] PlayShift(int levelNo, out int carsReleased)
    {
        var c = new CheckpointFixture(levelNo);
        var engine = c.Engine;
        var level = c.Level;
        var bytes = new long[Frames];
        carsReleased = 0;
        bool confirmed = false;
        int phase = 0; // 0: calling the next car, 1: it drives to the bay, 2: it stands there
        double arrivedAt = 0;
        for (int frame = 0; frame < StartFrames + Frames; frame++)
        {
            if (!confirmed)
            {
                var ok = engine.Find("ObjectiveOkBtn", includeInactive: false)?.GetComponent<Button>();
                if (ok is { CanClick: true }) { ok.Click(); confirmed = true; }
            }
            else
            {
                engine.Input.SetKey(Key.W, true);
                engine.Input.AddMouseDelta(new Vector2(3f, 0));
                int car = Level_3_Manager.CarNoToCheck;
                if (phase == 0 && car < level.TotalCarsToCheck && level.CurrentCar != null)
                {
                    level.AllowIN_ForChecking();
                    phase = 1;
                }
                else if (phase == 1 && level.CurrentCar?.Mover is not { IsMoving: true })
                {
                    arrivedAt = engine.Time.GameTime;
                    phase = 2;
                }
                else if (phase == 2 && engine.Time.GameTime - arrivedAt > 4 && car < level.TotalCarsToCheck - 1)
                {
                    // A right call on a clean driver: the level goes on instead of failing.
                    Level_3_Manager.GoodInspection = Level_3_Manager.RightDecision = true;
                    level.Terrorist[car] = level.HaveWeapon[car] = false;
                    level.Clearded_Car();
                    carsReleased++;
                    phase = 0;
                }
            }
            long before = GC.GetAllocatedBytesForCurrentThread();
            c.Game.Step();
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            if (frame >= StartFrames) bytes[frame - StartFrames] = used;
        }
        Assert.False(c.Gpm.LevelOver);
        return bytes;
    }

    private static string Allocating(long[] bytes)
    {
        var frames = Enumerable.Range(0, bytes.Length).Where(i => bytes[i] > 0).Select(i => $"{i + StartFrames}: {bytes[i]} B");
        return string.Join(", ", frames);
    }

    /// <summary>The main menu left alone, or with the Options screen open over its settings: the bytes of each of 600 frames after its first few.</summary>
    private static long[] IdleMenu(bool options)
    {
        var g = new GameFixture();
        g.Engine.Scenes.LoadNow(MainMenuScene.Name);
        g.Step(StartFrames);
        void Click(string name)
        {
            var button = g.Engine.Find(name, includeInactive: false)?.GetComponent<Button>();
            Assert.True(button is { CanClick: true }, $"{name} cannot be clicked");
            button!.Click();
            g.Step(StartFrames);
        }
        if (options) { Click("SettingBtn"); Click("OptionsBtn"); }
        var bytes = new long[600];
        for (int i = 0; i < bytes.Length; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            g.Step();
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        return bytes;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_main_menu_and_its_options_screen_left_open_allocate_nothing_from_frame_to_frame(bool options)
    {
        IdleMenu(options);
        var first = IdleMenu(options);
        var second = IdleMenu(options);
        Assert.True(first.Sum() == 0 || second.Sum() == 0,
            $"frames that allocated: {Allocating(first)}; in the second run: {Allocating(second)}");
    }

    [Theory]
    [InlineData(2)] // three cars, a clear morning
    [InlineData(9)] // seven vehicles with the cash truck, dusk with the lamps lit
    public void A_checkpoint_level_with_cars_coming_and_going_allocates_nothing_after_its_first_frames(int levelNo)
    {
        // The first shift runs the code for the first time (the runtime's own one-off work); then two
        // shifts are measured: garbage the game makes shows in both, a one-off of the runtime's in one.
        PlayShift(levelNo, out _);
        var first = PlayShift(levelNo, out int released);
        var second = PlayShift(levelNo, out _);
        Assert.True(released >= 2, $"only {released} cars let through");
        long firstTotal = first.Sum(), secondTotal = second.Sum();
        Assert.True(firstTotal == 0 || secondTotal == 0,
            $"frames that allocated: {Allocating(first)}; in the second shift: {Allocating(second)}");
    }
}
