/*
 * Checks what the walking player is told about a usable object straight ahead at three distances,
 * and whether the E key then works it. The world and player come first, then a box with an
 * interactable on it; after two steps the test reads the near and far labels, then presses the key
 * and counts the uses.
 */
using System.Numerics;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Kits.Walking;
using Checkpoint.Platform.Physics;
using Checkpoint.Tests.Engine;

namespace Checkpoint.Tests.Kits;

public class ReachPromptTests
{
    [Theory]
    [InlineData(2f, "[E]  Open the barrier", true)]                  // within reach: named with its key, E uses it
    [InlineData(5f, "Come closer to open the barrier", false)]       // in sight beyond reach: come closer, E does nothing
    [InlineData(9f, null, false)]                                    // far off: nothing
    public void What_the_crosshair_is_on_is_named_and_out_of_reach_it_says_to_come_closer(float distance, string? shown, bool uses)
    {
        var w = new TestWorld();
        var player = WalkingPlayer.Build(null);
        var o = new SceneObject("Pole");
        o.Transform.Position = new Vector3(0, 1.65f, -distance);
        // The box reaches 0.2 m towards the player, so its near face is at 1.8, 4.8 or 8.8 m for
        // the three distances.
        o.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.4f, 0.4f);
        var control = o.AddComponent<ActivateInteractable>();
        control.Prompt = "Open the barrier";
        int used = 0;
        control.Used += () => used++;
        w.Step(2);
        var near = player.PromptLabel!;
        var far = player.FarLabel!;
        // A label counts as seen only while its parent is active in the hierarchy, since its text
        // may remain when it is hidden. The near label is looked at first, so if both showed, this
        // line would not reveal it; the check after next does.
        string? seen = near.Object.Parent!.ActiveInHierarchy ? near.Value : far.Object.Parent!.ActiveInHierarchy ? far.Value : null;
        Assert.Equal(shown, seen);
        Assert.False(near.Object.Parent!.ActiveInHierarchy && far.Object.Parent!.ActiveInHierarchy);
        // The key is held for one step and released for the next, so one press must give at most
        // one use.
        w.Engine.Input.SetKey(Key.E, true);
        w.Step();
        w.Engine.Input.SetKey(Key.E, false);
        w.Step();
        Assert.Equal(uses ? 1 : 0, used);
    }
}
