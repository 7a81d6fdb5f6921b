using Checkpoint.Game.Level;
using Checkpoint.Game.Presentation;
using Checkpoint.Game.State;
using Checkpoint.Platform.Kits.Walking;
using Checkpoint.Tests.Level;

namespace Checkpoint.Tests.Content;

public class VehicleLookTests
{
    [Fact]
    public void The_patrol_cars_door_swings_open_as_the_officer_gets_in_and_its_light_bar_flashes_only_with_the_siren()
    {
        var g = new GameFixture();
        var (gpm, script) = g.StartFirstLevelPastItsOpening();
        var bar = script.Car!.Object.GetComponentInChildren<LightBarFlash>()!;
        var hinge = script.CarDoor!.Transform.Parent!;
        g.Advance(1f);
        Assert.False(bar.Flashing);
        Assert.True(bar.Red!.Color.R < 0.5f && bar.Blue!.Color.B < 0.5f);   // both halves dim

        Assert.True(script.CarDoor.GetComponent<ActivateInteractable>()!.Use());
        g.Advance(0.45f);
        Assert.InRange(hinge.LocalEulerAngles.Y, 270f, 300f);              // about 70 degrees open, outward
        g.Advance(1.5f);
        Assert.InRange(MathF.Abs(MathF.IEEERemainder(hinge.LocalEulerAngles.Y, 360f)), 0f, 1f);   // shut again
        Assert.True(gpm.SirenSound!.IsPlaying);
        Assert.True(bar.Flashing);
        bool sawRed = false, sawBlue = false;
        for (int i = 0; i < 40; i++)
        {
            g.Step();
            sawRed |= bar.Red!.Color.R > 0.9f;
            sawBlue |= bar.Blue!.Color.B > 0.9f;
        }
        Assert.True(sawRed && sawBlue);
    }
}
