using Checkpoint.Game;
using Checkpoint.Platform;
using Checkpoint.Tests.Level;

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
        c.SucessAd();
        Assert.Equal(250, g.Store.GetInt("Coins"));
        Assert.Equal("0", c.coinText.Value);
        g.Step();
        Assert.Equal("250", c.coinText.Value);
        c.SucessAd();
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
        var shown = g.Engine.Find(notice, includeInactive: true)!;
        Assert.True(shown.ActiveSelf);
        Assert.False(menu.MainUI!.ActiveSelf);
        Assert.False(c.SettingBtn!.ActiveSelf);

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
        w.Engine.Scenes.Register(Checkpoint.Game.Content.MainMenuScene.Name, Checkpoint.Game.Content.MainMenuScene.Build);
        w.Engine.Scenes.LoadNow(Checkpoint.Game.Content.MainMenuScene.Name);
        w.Pump(0.1f);
        var c = w.Engine.FindComponent<CoinsHandler>()!;
        c.ShowrewardedAdPopUp();
        c.YesRewardedbtn();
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
}
