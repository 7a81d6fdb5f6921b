/*
 * Checks that haptic patterns without a device only leave one log line per engine, and that an
 * installed device receives them.
 */
using Checkpoint.Platform.Kits.Haptics;

namespace Checkpoint.Tests.Frontend;

public class HapticsTests
{
    [Fact]
    public void Without_a_device_patterns_do_nothing_and_the_log_says_so_once_per_engine()
    {
        var e = new Checkpoint.Platform.Core.Engine();
        Haptics.Success();
        Haptics.Success();
        Assert.Single(e.Log.All(), l => l.Text == Haptics.NoDeviceLine);

        var v = new FakeVibrator();
        Haptics.Install(e, v);
        Haptics.Success();
        Assert.Equal(new[] { HapticPattern.Success }, v.Played);

        // The device stays with the first engine: this pattern is logged here, and v still has
        // one.
        var other = new Checkpoint.Platform.Core.Engine();
        Haptics.Success();
        Assert.Single(other.Log.All(), l => l.Text == Haptics.NoDeviceLine);
        Assert.Single(v.Played);
    }
}
