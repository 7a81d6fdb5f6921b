/*
 * Checks when the parts of the heads-up layer show and in what order they are drawn, on foot at
 * the checkpoint and at the wheel. Visibility is read from the active state of the walking
 * player's overlay after the game has stepped. Drawing order is read from the list that
 * BuildDrawList returns, where a lower index is drawn earlier and so lies underneath. The tests on
 * foot switch the start objective panel off before they look at what it would otherwise hide.
 */
using Checkpoint.Platform.Kits.Walking;
using Checkpoint.Platform.Kits;
using Checkpoint.Platform.Sdk.Ads;
using Checkpoint.Platform.Sdk;
using Checkpoint.Platform.Ui;
using Checkpoint.Tests.Inspection;

namespace Checkpoint.Tests.Ui;

public class HeadsUpLayerTests
{
    /// <summary>
    /// Reads the state through the hierarchy, so a part whose parent is hidden counts as hidden as
    /// well. It needs an active walking player.
    /// </summary>
    private static (bool Cross, bool Hint) HeadsUp(CheckpointFixture c)
    {
        var p = WalkingPlayer.Active(c.Engine)!;
        return (p.Crosshair!.ActiveInHierarchy, p.Overlay!.Find("Hint")!.ActiveInHierarchy);
    }

    [Fact]
    public void The_crosshair_and_the_controls_hint_hide_under_a_popup_a_loading_screen_and_a_full_screen_ad()
    {
        var c = new CheckpointFixture(3, online: true);
        c.Gpm.StartObjective_Panel!.SetActive(false);
        c.Game.Step(2);
        Assert.Equal((true, true), HeadsUp(c));

        c.Gpm.popups[7]!.SetActive(true);           // a notice: the game goes on under it
        c.Game.Step(2);
        Assert.Equal((false, false), HeadsUp(c));
        // Both parts must come back on their own once the notice closes, which shows that hiding
        // them is not final.
        c.Gpm.popups[7]!.SetActive(false);
        c.Game.Step(2);
        Assert.Equal((true, true), HeadsUp(c));

        InterstitialAd? ad = null;
        // The ad arrives through the callback, so the game has to run on for a while before Show;
        // until then the variable is still null.
        c.Engine.Sdk.Ads.LoadInterstitial("unit", new AdRequest(), (a, _) => ad = a);
        c.Game.Advance(2.5f);
        ad!.Show();
        c.Game.Step(2);
        Assert.Equal((false, false), HeadsUp(c));
        c.Engine.Sdk.Ads.Screen.FullScreen!.Close();
        c.Game.Step(2);
        Assert.Equal((true, true), HeadsUp(c));
    }

    [Fact]
    public void One_objective_panel_at_a_time_and_the_controls_hint_has_a_backing()
    {
        var c = new CheckpointFixture(3);
        c.Game.Step(2);
        var second = c.Engine.Find("CheckpointHud/ObjectivePanel", includeInactive: false)!;
        Assert.True(c.Gpm.StartObjective_Panel!.ActiveSelf);
        // The panel is looked up among active objects, yet neither it nor a direct child of it may
        // be drawn. So it is kept out of the draw list while it stays active, and the active state
        // alone would not show that.
        Assert.DoesNotContain(c.Engine.Ui.BuildDrawList(), x => x.Object == second || x.Object.Parent == second);
        c.Gpm.StartObjective_Panel.SetActive(false);
        c.Game.Step();
        Assert.Contains(c.Engine.Ui.BuildDrawList(), x => x.Object.Name == "InfoText");

        var hint = WalkingPlayer.Active(c.Engine)!.Overlay!.Find("Hint")!;
        // Image and text sit on the same object here, so the order of components within one object
        // decides which lies on top.
        var backing = hint.GetComponent<Image>()!;
        Assert.True(backing.Color.A >= 0.5f && backing.Color.R < 0.2f);
        // Drawn before the text, so the text is on top.
        var list = c.Engine.Ui.BuildDrawList().ToList();
        Assert.True(list.IndexOf(backing) < list.IndexOf(hint.GetComponent<Text>()!));
    }

    [Fact]
    public void The_driving_keys_hint_sits_on_a_dark_backing_drawn_before_it()
    {
        var g = new Checkpoint.Tests.Level.GameFixture();
        g.StartLevel(0);
        var hint = g.Engine.Find("KeysHint", includeInactive: true)!;
        // An object shows only when all its ancestors are active, so the whole chain is switched
        // on.
        for (var o = hint; o != null; o = o.Parent) o.SetActive(true);
        g.Step();
        // At the wheel the backing is a sibling of the hint, not a component on it, so it is found
        // through the shared parent.
        var backing = hint.Parent!.Find("KeysHintBacking")!.GetComponent<Image>()!;
        Assert.True(backing.Color.A >= 0.5f && backing.Color.R < 0.2f);
        var list = g.Engine.Ui.BuildDrawList().ToList();
        // IndexOf gives -1 for something that is not drawn, and -1 would pass the comparison by
        // itself, so presence is checked first.
        Assert.True(list.IndexOf(backing) >= 0 && list.IndexOf(backing) < list.IndexOf(hint.GetComponent<Text>()!));
        Assert.True(backing.Object.GetComponent<UiRect>()!.Screen.Contains(hint.GetComponent<UiRect>()!.Screen.Center));
    }

    [Fact]
    public void The_level_name_sits_on_a_dark_backing_and_the_guide_is_drawn_under_the_crosshair()
    {
        var c = new CheckpointFixture(3);
        c.Gpm.StartObjective_Panel!.SetActive(false);
        c.Game.Step(2);
        var list = c.Engine.Ui.BuildDrawList().ToList();

        var label = c.Engine.Find("Canvas/HUD/LevelLabel", includeInactive: false)!;
        var backing = c.Engine.Find("Canvas/HUD/LevelLabelBacking", includeInactive: false)!.GetComponent<Image>()!;
        Assert.True(backing.Color.A >= 0.5f && backing.Color.R < 0.2f);
        Assert.True(list.IndexOf(backing) >= 0 && list.IndexOf(backing) < list.IndexOf(label.GetComponent<Text>()!));
        var back = backing.Object.GetComponent<UiRect>()!.Screen;
        var text = label.GetComponent<UiRect>()!.Screen;
        // With the top left and bottom right corners inside, the whole label is inside.
        Assert.True(back.Contains(new(text.X, text.Y)) && back.Contains(new(text.X + text.Width, text.Y + text.Height)));

        // The player starts facing the entry barrier's control: the marker over it reaches down to the crosshair.
        var player = WalkingPlayer.Active(c.Engine)!;
        var marker = player.Overlay!.Find("Guide/Marker")!.GetComponent<Image>()!;
        Assert.True(marker.Object.ActiveInHierarchy);
        var bars = player.Crosshair!.GetComponentsInChildren<Image>();
        Assert.NotEmpty(bars);
        // A bar missing from the list has index -1 and fails here too.
        Assert.All(bars, bar => Assert.True(list.IndexOf(bar) > list.IndexOf(marker)));
    }
}
