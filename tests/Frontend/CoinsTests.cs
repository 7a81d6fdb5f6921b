/*
 * Drives the menu's coin offer through CoinsHandler and checks the stored balance, the label and
 * which buttons and notices are showing. The early tests run on GameFixture, where a reward is
 * paid by calling the success callback directly. The later ones run on an SdkWorld, where an
 * advertisement fills the screen and has to be pumped and closed. In those flows the offer is
 * opened with ShowrewardedAdPopUp before YesRewardedbtn answers it, and time must be advanced
 * before a timed result is read. MenuWithAds and AssertNoticeThenButtonsBack hold the setup and
 * final checks that the last three tests share.
 */
using Checkpoint.Game.Content.Common;
using Checkpoint.Game.Content.Frontend;
using Checkpoint.Game.Frontend;
using Checkpoint.Platform.Sdk;
using Checkpoint.Tests.Level;
using Checkpoint.Tests.Sdk;

namespace Checkpoint.Tests.Frontend;

public class CoinsTests
{
    [Fact]
    public void Rewards_add_250_each_and_the_label_shows_the_stored_balance_from_the_next_frame()
    {
        var g = new GameFixture();
        g.StartMenu();
        var c = g.Coins();
        Assert.Equal("0", c.coinText!.Value);
        // The callback is called without an advertisement, so only the payment is tested: the
        // store has 250 at once, while the label keeps 0 until a frame runs.
        c.SucessAd();
        Assert.Equal(250, g.Store.GetInt("Coins"));
        Assert.Equal("0", c.coinText.Value);
        g.Step();
        Assert.Equal("250", c.coinText.Value);
        c.SucessAd();
        // 250 + 250 + 250 = 750, and the last 250 never passes through the handler, so the label
        // can only be right by reading the store. The sound count stays at 2 for the same reason.
        g.Store.SetInt("Coins", g.Store.GetInt("Coins") + 250);   // a level completed elsewhere counts too
        g.Step();
        Assert.Equal("750", c.coinText.Value);
        Assert.Equal(2, c.SucessSound!.PlayCount);
    }

    [Fact]
    public void The_offer_hides_the_settings_and_store_buttons_until_declined()
    {
        var g = new GameFixture();
        g.StartMenu();
        var c = g.Coins();
        c.ShowrewardedAdPopUp();
        Assert.True(c.RewradedAdPopUp!.ActiveSelf);
        Assert.True(MenuScript.isPress);
        // With || inside Assert.False both buttons must be hidden; the && further down needs both
        // back.
        Assert.False(c.SettingBtn!.ActiveSelf || c.StoreBtn!.ActiveSelf);
        c.NoRewardedbtn();
        Assert.False(c.RewradedAdPopUp.ActiveSelf);
        Assert.False(MenuScript.isPress);
        Assert.True(c.SettingBtn.ActiveSelf && c.StoreBtn!.ActiveSelf);
    }

    /// <summary>Offline and no mediator at all each show a notice for two seconds of game time.</summary>
    [Theory]
    [InlineData("offline", "NoInternetPopUp")]
    [InlineData("no mediator", "AdNotLoadedePopUp")]
    public void A_notice_shows_for_two_seconds_of_game_time_then_the_screen_comes_back(string situation, string notice)
    {
        var g = new GameFixture(online: situation != "offline");
        var menu = g.StartMenu();
        var c = g.Coins();
        c.ShowrewardedAdPopUp();
        c.YesRewardedbtn();
        Assert.False(MenuScript.isPress);
        Assert.False(c.RewradedAdPopUp!.ActiveSelf);
        // The search includes inactive objects, so a notice that did not open fails on ActiveSelf
        // and not on a null reference.
        var shown = g.Engine.Find(notice, includeInactive: true)!;
        Assert.True(shown.ActiveSelf);
        Assert.False(menu.MainUI!.ActiveSelf);
        Assert.False(c.SettingBtn!.ActiveSelf);

        // Three seconds at time scale 0 outlast the notice in real time yet must not close it.
        // Afterwards 2.05 covers the two seconds with a small margin.
        g.Engine.Time.TimeScale = 0;
        g.Advance(3f);
        Assert.True(shown.ActiveSelf);
        g.Engine.Time.TimeScale = 1;
        g.Advance(2.05f);
        Assert.False(shown.ActiveSelf);
        Assert.True(menu.MainUI.ActiveSelf && c.SettingBtn.ActiveSelf && c.StoreBtn!.ActiveSelf);
        Assert.Equal(0, g.Store.GetInt("Coins"));
    }

    [Fact]
    public void While_the_advertisement_runs_the_buttons_stay_hidden_and_the_reward_brings_them_back()
    {
        var (w, _) = Checkpoint.Tests.Ads.MediatorFullScreenTests.Started();
        using var world = w;
        w.Engine.Scenes.Register(Checkpoint.Game.Content.Frontend.MainMenuScene.Name, Checkpoint.Game.Content.Frontend.MainMenuScene.Build);
        w.Engine.Scenes.LoadNow(Checkpoint.Game.Content.Frontend.MainMenuScene.Name);
        w.Pump(0.1f);
        var c = w.Engine.FindComponent<CoinsHandler>()!;
        c.ShowrewardedAdPopUp();
        c.YesRewardedbtn();
        // The reference is kept because this same advertisement has to be closed after it has run
        // to its end.
        var ad = w.Engine.Sdk.Screen.FullScreen;
        Assert.NotNull(ad);
        w.Pump(0.2f);
        Assert.False(c.SettingBtn!.ActiveSelf || c.StoreBtn!.ActiveSelf);
        Assert.False(c.NoInternetPopUp!.ActiveSelf || c.AdNotLoadedePopUp!.ActiveSelf);
        w.Pump(1f);   // watched to its end: the reward arrives through the success callback
        ad!.Close();
        w.Pump(0.1f);
        Assert.True(c.SettingBtn.ActiveSelf && c.StoreBtn.ActiveSelf);
        Assert.Equal(250, w.Engine.Store.GetInt("Coins"));
    }

    /// <summary>The game started with its real main menu and the ad networks running (consent not required).</summary>
    private static (SdkWorld World, CoinsHandler Coins) MenuWithAds(Dictionary<string, string>? settings = null)
    {
        var w = new SdkWorld(settings, game: true);
        w.Engine.Scenes.Register(MainMenuScene.Name, MainMenuScene.Build);
        Assert.True(w.Host.StepUntil(() => w.Engine.Scenes.ActiveScene.Name == MainMenuScene.Name, 10f));
        w.Pump(1f);
        // A full-screen advertisement may already be up at this point; closing it keeps it from
        // being taken for the rewarded one. The caller receives the world and has to dispose it.
        w.Engine.Sdk.Screen.FullScreen?.Close();
        w.Pump(0.3f);
        return (w, w.Engine.FindComponent<CoinsHandler>()!);
    }

    /// <summary>
    /// Must be called while the notice is still up; the pump of 2.1 then outlasts its two seconds.
    /// </summary>
    private static void AssertNoticeThenButtonsBack(SdkWorld w, CoinsHandler coins)
    {
        Assert.True(coins.AdNotLoadedePopUp!.ActiveSelf);
        w.Pump(2.1f);
        Assert.False(coins.AdNotLoadedePopUp.ActiveSelf);
        Assert.True(coins.SettingBtn!.ActiveSelf);
        Assert.True(coins.StoreBtn!.ActiveSelf);
        Assert.True(coins.SelctionrMainObj!.ActiveSelf);
    }

    [Fact]
    public void Asked_again_while_the_next_advertisement_loads_the_offer_says_so_and_brings_the_buttons_back()
    {
        var (w, coins) = MenuWithAds();
        using var _ = w;
        coins.ShowrewardedAdPopUp();
        coins.YesRewardedbtn();
        // 0.6 is long enough to earn the reward, whereas the test that closes after 0.1 is paid
        // nothing.
        w.Pump(0.6f);
        w.Engine.Sdk.Screen.FullScreen!.Close();   // watched to its end
        Assert.Equal(250, w.Engine.Store.GetInt("Coins"));
        // No pump comes between the close and this second request, as that would give the
        // replacement time to load.
        coins.ShowrewardedAdPopUp();
        coins.YesRewardedbtn();                    // its replacement is still loading
        Assert.Null(w.Engine.Sdk.Screen.FullScreen);
        AssertNoticeThenButtonsBack(w, coins);
        Assert.Equal(250, w.Engine.Store.GetInt("Coins"));
    }

    [Fact]
    public void With_no_advertisement_on_either_network_the_offer_says_so_and_brings_the_buttons_back()
    {
        // Both rates are zero because either network alone could otherwise fill the request.
        var (w, coins) = MenuWithAds(new() { ["ads_fill_rate"] = "0", ["secondary_ads_fill_rate"] = "0" });
        using var _ = w;
        // Shows that the second network is running, so the notice comes from a lack of
        // advertisements and not from a network that never started.
        Assert.True(w.Engine.Sdk.SecondaryAds.IsInitialized);
        coins.ShowrewardedAdPopUp();
        coins.YesRewardedbtn();
        w.Pump(0.1f);
        AssertNoticeThenButtonsBack(w, coins);
        Assert.Equal(0, w.Engine.Store.GetInt("Coins"));
    }

    [Fact]
    public void An_advertisement_closed_before_its_end_pays_nothing_and_brings_the_buttons_back()
    {
        var (w, coins) = MenuWithAds();
        using var _ = w;
        coins.ShowrewardedAdPopUp();
        coins.YesRewardedbtn();
        w.Pump(0.1f);
        w.Engine.Sdk.Screen.FullScreen!.Close();
        w.Pump(0.1f);
        Assert.True(coins.SettingBtn!.ActiveSelf);
        Assert.True(coins.StoreBtn!.ActiveSelf);
        Assert.Equal(0, w.Engine.Store.GetInt("Coins"));
    }
}
