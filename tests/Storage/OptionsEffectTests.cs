/*
 * Runs whole headless worlds to show that options reach the camera and the walking player, not
 * just the options object. The shake test compares two runs that differ only in ReduceShake; the
 * running test plays keys into one world and compares distances walked in equal times.
 */
using System.Numerics;
using Checkpoint.Game.Presentation;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Kits.Walking;
using Checkpoint.Tests.Engine;

namespace Checkpoint.Tests.Storage;

/// <summary>What the accessibility and control options change in play.</summary>
public class OptionsEffectTests
{
    /// <summary>How far a shaking camera strays from where it stood, at most, over two seconds.</summary>
    private static float Sway(bool reduce)
    {
        var w = new TestWorld();
        w.Engine.Options.Change(o => o.ReduceShake = reduce);
        var cam = new SceneObject("Cam");
        bool on = true;
        cam.AddComponent<ShakeSwitch>().While = () => on;
        w.Step();
        // Read after one frame with the shake already on; the 120 frames that follow are measured
        // from this place.
        var start = cam.Transform.Position;
        float most = 0;
        for (int i = 0; i < 120; i++)
        {
            w.Step();
            most = MathF.Max(most, Vector3.Distance(cam.Transform.Position, start));
        }
        return most;
    }

    [Fact]
    public void Reduced_camera_shake_sways_the_camera_a_fraction_as_far()
    {
        float full = Sway(false), reduced = Sway(true);
        // A floor for the full shake, without which the ratio below would compare two near-zero
        // numbers.
        Assert.True(full > 0.05f, $"full shake {full}");
        Assert.True(reduced < full * 0.35f, $"reduced {reduced} against full {full}");
        Assert.True(reduced > 0, "the reduced shake still moves");
    }

    [Fact]
    public void Press_to_run_keeps_running_until_the_player_stops_and_the_field_of_view_follows_the_option()
    {
        var w = new TestWorld();
        var player = WalkingPlayer.Build(null);
        w.Step();
        var input = w.Engine.Input;
        float Walked(float seconds)
        {
            // Walking forward lowers Z, so start minus end gives a positive distance.
            float z = player.Transform.Position.Z;
            w.Host.Advance(seconds);
            return z - player.Transform.Position.Z;
        }
        w.Engine.Options.Change(o => { o.RunToggles = true; o.FieldOfView = 90; });
        input.SetKey(Key.W, true);
        float walking = Walked(1);
        // A tap, not a hold: the key is down for one frame only, so any running after it comes
        // from RunToggles.
        input.SetKey(Key.LeftShift, true);
        w.Step();
        input.SetKey(Key.LeftShift, false);   // let go: still running
        float running = Walked(1);
        Assert.True(running > walking * 1.3f, $"running {running} m/s, walking {walking} m/s");
        input.SetKey(Key.W, false);
        w.Step(2);                            // stopped: the next walk is a walk again
        input.SetKey(Key.W, true);
        // Equal to one decimal place: the run must have ended with the stop, though Shift was not
        // touched again.
        Assert.Equal(walking, Walked(1), 1);
        Assert.Equal(90f, player.Camera!.FieldOfView);
    }
}
