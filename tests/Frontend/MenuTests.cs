/*
 * Runs the main menu scene and works it as a player would, by calling the button methods of
 * MenuScript and by setting the Escape key on the engine's input. The static flag
 * MenuScript.isPress ties the tests together: panels and most loads raise it, closing a panel
 * lowers it, and while it is up other buttons and Escape are held back. StartMenu has to come
 * first, because MenuScript.instance exists only while a menu scene is loaded. Scene changes wait
 * four seconds of game time, so tests advance to just before and just after that point.
 */
using Checkpoint.Game.Frontend;
using Checkpoint.Game.State;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Kits.Haptics;
using Checkpoint.Platform.Render;
using Checkpoint.Tests.Level;

namespace Checkpoint.Tests.Frontend;

public class MenuTests
{
    [Fact]
    public void Starting_the_menu_resets_speed_sleep_and_the_popup_flag_and_starts_banner_music_after_a_moment()
    {
        var g = new GameFixture();
        // These three values are spoiled on purpose, so that the ones checked below can only come
        // from the start of the menu. isPress is static and would otherwise carry over from an
        // earlier menu.
        g.Engine.Time.TimeScale = 0;
        g.Engine.Audio.Paused = true;
        MenuScript.isPress = true;
        var menu = g.StartMenu();
        Assert.Same(menu, MenuScript.instance);
        Assert.Equal(1, g.Engine.Time.TimeScale);
        Assert.Equal(-1, g.Engine.Device.SleepTimeout);
        Assert.False(MenuScript.isPress);
        Assert.False(g.Engine.Audio.Paused);
        Assert.True(menu.PoliceSirenLoop!.IsPlaying);

        // The banner and music step follows even when a button was pressed first.
        menu.CustomizeSceneBtn();
        var music = g.Music();
        // The count is taken before the wait, so only the delayed start is measured: nothing new
        // after 0.5 seconds, one more play after 0.65.
        int plays = music.PlayCount;
        g.Advance(0.5f);
        Assert.Equal(plays, music.PlayCount);
        g.Advance(0.15f);
        Assert.Equal(plays + 1, music.PlayCount);
        Assert.Same(BgSoundController.instance!.clips[0], music.Clip);
    }

    [Theory]
    [InlineData("rate", true)]
    [InlineData("rate", false)]
    [InlineData("policy", false)]
    public void A_page_no_program_can_open_is_told_with_its_address(string page, bool opens)
    {
        var g = new Checkpoint.Tests.Level.GameFixture();
        var menu = g.StartMenu();
        g.Engine.Device.LaunchUrls = true;
        var asked = new List<string>();
        // The launcher stands in for the system: it records the address and answers whether a
        // program opened it. The notice must appear exactly when that answer is false.
        g.Engine.Device.Launcher = url => { asked.Add(url); return opens; };
        if (page == "rate") menu.RateUs(); else menu.BtnSiteLink();
        g.Step();
        Assert.Single(asked);
        var notice = menu.PageNotOpenedNotice!;
        Assert.Equal(!opens, notice.ActiveInHierarchy);
        if (opens) return;
        // The text must hold the very address that was requested, so that the player can still
        // reach the page by hand.
        Assert.Contains(asked[0], menu.PageNotOpenedText!.Value);
        Assert.True(g.Engine.Ui.IsOnScreen(notice.Find("Panel")!.GetComponent<Checkpoint.Platform.Ui.UiRect>()!.Screen));
        g.Advance(MenuScript.PageNoticeSeconds + 0.5f);
        Assert.False(notice.ActiveInHierarchy);
    }

    [Fact]
    public void The_sky_turns_with_game_time()
    {
        var g = new GameFixture();
        g.StartMenu();
        g.Advance(2f);
        // Read from the engine's clock and not fixed at 0.8, because StartMenu has already run a
        // frame. The lower bound below rules out a match between two values near zero.
        var expected = 0.4f * (float)g.Engine.Time.GameTime;
        Assert.Equal(expected, g.Engine.Rendering.Sky!.GetFloat(SkyMaterial.Rotation), 3);
        Assert.True(expected > 0.7f);
    }

    [Fact]
    public void Holding_escape_opens_the_exit_dialog_once_and_does_nothing_while_a_panel_is_open()
    {
        var g = new GameFixture();
        var menu = g.StartMenu();
        g.Engine.Input.SetKey(Key.Escape, true);
        g.Step(10);
        Assert.True(menu.ExitDailog!.ActiveSelf);
        Assert.False(menu.MainUI!.ActiveSelf);
        Assert.Equal(1, menu.click!.PlayCount);      // held for ten frames, handled once
        g.Engine.Input.SetKey(Key.Escape, false);
        g.Step();

        // Declining also starts the siren again, not just the main panel.
        menu.BtnNo();
        Assert.True(menu.MainUI.ActiveSelf);
        Assert.False(menu.ExitDailog.ActiveSelf);
        Assert.True(menu.PoliceSirenLoop!.IsPlaying);

        // With the privacy panel open the key is blocked.
        menu.BtnPrivacyPolicy();
        // Unlike the popups in the next test, the privacy panel is not closed by Escape; the key
        // is ignored while it is up.
        g.Tap(Key.Escape);
        Assert.False(menu.ExitDailog.ActiveSelf);
        Assert.True(menu.policy!.ActiveSelf);
    }

    /// <summary>
    /// A name added here needs its own arm in the switch below, since an unknown one falls through
    /// to the coin offer.
    /// </summary>
    public static TheoryData<string> PopupsEscapeCloses => new() { "exit", "settings", "coins" };

    [Theory]
    [MemberData(nameof(PopupsEscapeCloses))]
    public void Escape_over_a_menu_popup_closes_it_as_its_back_button_does_and_opens_nothing_else(string popup)
    {
        var g = new GameFixture();
        var menu = g.StartMenu();
        // Open runs the button's action and hands back the popup that should now be showing, so
        // the rest of the test is the same for all three cases.
        SceneObject shown = popup switch
        {
            "exit" => Open(menu.BtnExit, menu.ExitDailog!),
            "settings" => Open(g.Settings().SettingBtnClicked, g.Settings().SettingPopUp!),
            _ => Open(g.Coins().ShowrewardedAdPopUp, g.Coins().RewradedAdPopUp!),
        };
        g.Step();
        Assert.True(shown.ActiveSelf);

        // Held for a while: the popup closes once and the same press does not ask to quit.
        g.Engine.Input.SetKey(Key.Escape, true);
        g.Step(10);
        g.Engine.Input.SetKey(Key.Escape, false);
        g.Step();
        Assert.False(shown.ActiveSelf);
        Assert.False(menu.ExitDailog!.ActiveSelf);
        Assert.True(menu.MainUI!.ActiveSelf);
        // Were the flag left up, the next press could not open the exit dialog.
        Assert.False(MenuScript.isPress);

        // The next press asks to quit again.
        g.Tap(Key.Escape);
        Assert.True(menu.ExitDailog.ActiveSelf);

        static SceneObject Open(Action open, SceneObject popup) { open(); return popup; }
    }

    [Fact]
    public void Escape_that_closes_the_options_leaves_the_settings_under_them_open()
    {
        var g = new GameFixture();
        g.StartMenu();
        var settings = g.Settings();
        settings.SettingBtnClicked();
        var options = g.Engine.FindComponent<OptionsScreen>()!;
        // The options lie over the settings, so two presses are needed: the first closes only the
        // options, the second the settings.
        options.Open();
        g.Step(2);
        g.Tap(Key.Escape);
        Assert.False(options.IsOpen);
        Assert.True(settings.SettingPopUp!.ActiveSelf);
        g.Tap(Key.Escape);
        Assert.False(settings.SettingPopUp.ActiveSelf);
    }

    [Fact]
    public void Escape_still_held_from_the_previous_screen_waits_for_a_new_press()
    {
        var g = new GameFixture();
        // The key goes down before the menu exists, so the menu sees it held but never pressed.
        // Only the release and the new tap count as a press.
        g.Engine.Input.SetKey(Key.Escape, true);
        var menu = g.StartMenu();
        g.Step(5);
        Assert.False(menu.ExitDailog!.ActiveSelf);
        g.Engine.Input.SetKey(Key.Escape, false);
        g.Step();
        g.Tap(Key.Escape);
        Assert.True(menu.ExitDailog.ActiveSelf);
    }

    [Fact]
    public void The_exit_button_over_another_panel_clicks_and_silences_the_siren_but_opens_nothing()
    {
        var g = new GameFixture();
        var menu = g.StartMenu();
        g.Settings().SettingBtnClicked();
        // Read after the settings have opened, so only the click of the exit button is counted.
        // The siren is started by hand so that its stop can be seen.
        int clicks = menu.click!.PlayCount;
        menu.PoliceSirenLoop!.Play();
        menu.BtnExit();
        Assert.Equal(clicks + 1, menu.click.PlayCount);
        Assert.False(menu.PoliceSirenLoop.IsPlaying);
        Assert.False(menu.ExitDailog!.ActiveSelf);

        // Yes is not held back by the open panel. It only sets QuitRequested, which lets the test
        // run on and read it.
        menu.BtnYes();
        Assert.True(g.Engine.QuitRequested);
    }

    [Fact]
    public void The_privacy_button_does_nothing_while_a_panel_is_open_or_play_was_pressed()
    {
        var g = new GameFixture();
        var menu = g.StartMenu();
        // Play raises isPress. The unchanged click count shows that the blocked button makes no
        // sound either.
        menu.BtnPlay();
        int clicks = menu.click!.PlayCount;
        menu.BtnPrivacyPolicy();
        Assert.False(menu.policy!.ActiveSelf);
        Assert.Equal(clicks, menu.click.PlayCount);
    }

    [Theory]
    [InlineData(true)]   // Accept resumes the siren
    [InlineData(false)]  // the page link leaves it silent
    public void Accepting_the_policy_either_way_stores_it_and_returns_to_the_main_panel(bool accept)
    {
        var g = new GameFixture();
        var menu = g.StartMenu();
        menu.BtnPrivacyPolicy();
        Assert.True(MenuScript.isPress);
        Assert.False(menu.PoliceSirenLoop!.IsPlaying);
        // Both ways store the acceptance, lower the flag and bring the main panel back. They
        // differ in the siren and in the opened page, so accept also serves as the expected siren
        // state.
        if (accept) menu.BtnAccept(); else menu.BtnSiteLink();
        Assert.Equal(1, g.Store.GetInt("Policy"));
        Assert.False(MenuScript.isPress);
        Assert.True(menu.MainUI!.ActiveSelf);
        Assert.False(menu.policy!.ActiveSelf);
        Assert.Equal(accept, menu.PoliceSirenLoop.IsPlaying);
        Assert.Equal(accept ? Array.Empty<string>() : new[] { "https://checkpoint-game.example/privacy-policy.html" },
            g.Engine.Device.OpenedUrls);
    }

    [Fact]
    public void Play_shows_the_loading_screen_then_opens_level_selection_four_seconds_later()
    {
        var g = new GameFixture();
        var vibrator = g.InstallVibrator();
        var menu = g.StartMenu();
        menu.BtnPlay();
        Assert.False(menu.MainUI!.ActiveSelf);
        Assert.True(menu.loading!.ActiveSelf);
        Assert.True(MenuScript.isPress);
        Assert.False(menu.PoliceSirenLoop!.IsPlaying);
        Assert.Equal(1, menu.PlayBtnSound!.PlayCount);
        Assert.Equal(new[] { HapticPattern.Success }, vibrator.Played);
        // 3.9 seconds are just short of the wait and 4.1 just past it.
        g.Advance(3.9f);
        Assert.Equal("1_MainMenu", g.Engine.Scenes.ActiveScene.Name);
        g.Advance(0.2f);
        Assert.Equal("2_LevelSelection", g.Engine.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Customise_keeps_the_menu_usable_while_it_loads_and_the_back_key_still_opens_the_exit_dialog()
    {
        var g = new GameFixture();
        var menu = g.StartMenu();
        // Unlike Play, this button leaves the flag down and the main panel up, which is why Escape
        // still works. The pending load is not cancelled by the exit dialog.
        menu.CustomizeSceneBtn();
        Assert.True(menu.MainUI!.ActiveSelf);
        Assert.False(MenuScript.isPress);
        Assert.True(menu.PoliceSirenLoop!.IsPlaying);
        g.Tap(Key.Escape);
        Assert.True(menu.ExitDailog!.ActiveSelf);
        g.Advance(4f);
        Assert.Equal("Customizepanel", g.Engine.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void With_sound_and_vibration_off_no_menu_sound_or_haptic_plays_and_play_still_stops_the_siren()
    {
        var g = new GameFixture();
        var vibrator = g.InstallVibrator();
        var menu = g.StartMenu();
        // Switched off after StartMenu, so the siren's first start is already counted. BtnNo and
        // BtnAccept would normally start it again, and the final count of 1 shows that they did
        // not.
        GameManager.Instance.isSound = false;
        GameManager.Instance.isVibrate = false;
        menu.BtnExit();
        menu.BtnNo();
        menu.BtnPrivacyPolicy();
        menu.BtnAccept();
        menu.CustomizeSceneBtn();
        // Play comes last because it raises isPress, which would block the privacy button.
        menu.BtnPlay();
        Assert.Equal(0, menu.click!.PlayCount);
        Assert.Equal(0, menu.customizeBtnSound!.PlayCount);
        Assert.Equal(0, menu.PlayBtnSound!.PlayCount);
        Assert.Equal(1, menu.PoliceSirenLoop!.PlayCount);   // only the scene's own start
        Assert.False(menu.PoliceSirenLoop.IsPlaying);
        Assert.Empty(vibrator.Played);
    }

    [Fact]
    public void Vehicle_selection_loads_its_scene_and_the_garage_leads_back_to_the_menu()
    {
        var g = new GameFixture();
        var menu = g.StartMenu();
        menu.BtnTractorSelection();
        // This load raises the flag as Play does, while the customise button does not.
        Assert.True(MenuScript.isPress);
        g.Advance(4.05f);
        Assert.Equal("TruckSelection", g.Engine.Scenes.ActiveScene.Name);
        var show = g.Engine.FindComponent<Garage>()!;
        show.Next();
        Assert.Equal(1, show.Current);
        Assert.False(show.Vehicles[0]!.ActiveSelf);
        // Escape leaves the garage without the four-second wait. The three frames that follow show
        // that the same press does not also open the exit dialog.
        g.Tap(Key.Escape);
        Assert.Equal("1_MainMenu", g.Engine.Scenes.ActiveScene.Name);
        g.Step(3);
        Assert.False(MenuScript.instance!.ExitDailog!.ActiveSelf);
    }

    [Fact]
    public void The_registration_goes_with_its_menu_and_the_next_menu_registers_itself()
    {
        var g = new GameFixture();
        var first = g.StartMenu();
        g.Engine.Scenes.LoadNow("2_LevelSelection");
        // The registration is cleared when the menu's scene is replaced, so code running in other
        // scenes must expect null here.
        Assert.Null(MenuScript.instance);
        var second = g.StartMenu();
        Assert.NotSame(first, second);
        Assert.Same(second, MenuScript.instance);
    }

    [Fact]
    public void Rate_us_opens_the_store_page_of_this_game()
    {
        var g = new GameFixture();
        var menu = g.StartMenu();
        menu.RateUs();
        // No launcher is set in this test; the device keeps the requested address in OpenedUrls.
        Assert.Equal(new[] { "https://play.google.com/store/apps/details?id=com.checkpoint.game" }, g.Engine.Device.OpenedUrls);
        Assert.Equal(1, menu.click!.PlayCount);
    }
}
