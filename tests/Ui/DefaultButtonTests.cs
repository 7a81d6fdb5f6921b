/*
 * Checks which button Enter presses when a popup is open. The cases share one canvas with OK and
 * Cancel, change one condition, tap Enter and compare the names of the clicked buttons. The last
 * test does the same with a real level's opening panel.
 */
using System.Numerics;
using Checkpoint.Game.Level;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Ui;
using Checkpoint.Tests.Engine;

namespace Checkpoint.Tests.Ui;

/// <summary>Enter answers a popup by its main button when the keyboard focus is on nothing.</summary>
public class DefaultButtonTests
{
    /// <summary>
    /// Adds its name to the shared list when clicked. At 160 wide, buttons at -100 and 100 leave a
    /// gap of 40, so neither covers the other.
    /// </summary>
    private static Button Make(SceneObject parent, string name, float x, bool isDefault, List<string> clicks)
    {
        var o = new SceneObject(name, parent);
        var r = o.AddComponent<UiRect>();
        r.AnchoredPosition = new Vector2(x, 0);
        r.Size = new Vector2(160, 60);
        o.AddComponent<Image>();
        var b = o.AddComponent<Button>();
        b.IsDefault = isDefault;
        b.OnClick(() => clicks.Add(name));
        return b;
    }

    /// <summary>
    /// The held key goes down before the tapped one and up after it, so the tap happens wholly
    /// under it. The second step lets the release be seen before the next tap.
    /// </summary>
    private static void Tap(TestWorld w, Key key, Key? held = null)
    {
        if (held is { } h) w.Engine.Input.SetKey(h, true);
        w.Engine.Input.SetKey(key, true);
        w.Step();
        w.Engine.Input.SetKey(key, false);
        if (held is { } h2) w.Engine.Input.SetKey(h2, false);
        w.Step();
    }

    /// <summary>
    /// The second value is the joined list of clicks; empty means that Enter pressed nothing.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        { "no focus", "OK" },
        { "focus on the other", "Cancel" },
        { "two main buttons", "" },
        { "alt held", "" },
        { "covered", "" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Enter_presses_the_one_main_button_in_reach_unless_a_button_has_the_focus(string arrange, string clicked)
    {
        var (w, canvas) = TestWorld.WithCanvas();
        var clicks = new List<string>();
        Make(canvas, "OK", -100, isDefault: true, clicks);
        var cancel = Make(canvas, "Cancel", 100, isDefault: arrange == "two main buttons", clicks);
        w.Step();
        Key? held = null;
        switch (arrange)
        {
            case "focus on the other":
                // Tab moves the focus a button at a time; the check below makes sure it has
                // reached Cancel.
                Tap(w, Key.Tab);
                Tap(w, Key.Tab);
                Assert.Same(cancel, w.Engine.Ui.Focus);
                break;
            case "alt held": held = Key.LeftAlt; break;
            case "covered":
                // Added last and stretched over the canvas, its image lies in front of both
                // buttons, which puts OK out of reach.
                var cover = new SceneObject("Cover", canvas);
                cover.AddComponent<UiRect>().Stretch();
                cover.AddComponent<Image>();
                w.Step();
                break;
        }
        Tap(w, Key.Enter, held);
        Assert.Equal(clicked, string.Join(",", clicks));
    }

    [Fact]
    public void Enter_closes_the_opening_objective_of_a_level()
    {
        var g = new Checkpoint.Tests.Level.GameFixture();
        var gpm = g.StartLevel(3);
        var objective = gpm.StartObjective_Panel!;
        // The panel must be open first, or finding it closed below would prove nothing.
        Assert.True(objective.ActiveInHierarchy);
        g.Engine.Input.SetKey(Key.Enter, true);
        g.Step();
        g.Engine.Input.SetKey(Key.Enter, false);
        g.Step();
        Assert.False(objective.ActiveInHierarchy);
    }
}
