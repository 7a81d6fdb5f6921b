using Checkpoint.Game.Frontend;
using Checkpoint.Game.Level;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Render;
using Checkpoint.Platform.Ui;
using Checkpoint.Tests.Inspection;
using Checkpoint.Tests.Level;

namespace Checkpoint.Tests.Frontend;

public class OptionsScreenTests
{
    private static Button ButtonNamed(GameFixture g, string name)
        => g.Engine.FindComponents<Button>(includeInactive: false).Single(b => b.Object.Name == name);

    private static void Tap(GameFixture g, Key key)
    {
        g.Engine.Input.SetKey(key, true);
        g.Step();
        g.Engine.Input.SetKey(key, false);
        g.Step();
    }

    private static OptionsScreen OpenFromSettings(GameFixture g)
    {
        g.StartMenu();
        g.Step(2);
        g.Settings().SettingBtnClicked();
        g.Step();
        ButtonNamed(g, "OptionsBtn").Click();
        g.Step();
        var screen = g.Engine.FindComponent<OptionsScreen>()!;
        Assert.True(screen.IsOpen);
        return screen;
    }

    [Fact]
    public void The_settings_popup_opens_the_options_and_escape_goes_back_to_it_with_its_three_switches()
    {
        var g = new GameFixture();
        var screen = OpenFromSettings(g);
        Assert.True(g.Engine.Ui.IsReachable(ButtonNamed(g, "SoundTab")));
        Assert.False(g.Engine.Ui.IsReachable(g.Settings().SettingPopUp!.Find("Panel/CloseBtn")!.GetComponent<Button>()!));
        Tap(g, Key.Escape);
        Assert.False(screen.IsOpen);
        Assert.True(g.Settings().SettingPopUp!.ActiveSelf);
        Assert.False(g.Engine.FindActive("ExitDailog")?.ActiveSelf ?? false);   // the back key closed the options only
        foreach (var sw in new[] { "VibrationBtn", "SoundBtn", "MusicBtn" }) Assert.NotNull(g.Engine.FindActive(sw));
    }

    [Fact]
    public void A_display_change_goes_back_by_itself_after_fifteen_seconds_unless_it_is_kept()
    {
        var g = new GameFixture();
        var screen = OpenFromSettings(g);
        var mode = g.Engine.Options.Current.WindowMode;
        screen.StepWindowMode(1);
        g.Step();
        Assert.NotEqual(mode, g.Engine.Options.Current.WindowMode);
        Assert.True(screen.KeepDisplay!.ActiveSelf);
        Assert.StartsWith("Going back to the previous settings in 15 s", screen.KeepCountdown!.Value);
        g.Advance(14);
        Assert.NotEqual(mode, g.Engine.Options.Current.WindowMode);
        g.Advance(1.5f);
        Assert.Equal(mode, g.Engine.Options.Current.WindowMode);
        Assert.False(screen.KeepDisplay.ActiveSelf);

        screen.StepWindowSize(1);
        g.Step();
        ButtonNamed(g, "KeepDisplayBtn").Click();
        g.Advance(20);
        Assert.Equal(1280, g.Engine.Options.Current.WindowWidth);
        Assert.Equal(800, g.Engine.Options.Current.WindowHeight);
    }

    [Fact]
    public void Rebinding_takes_the_next_key_not_the_press_that_chose_it_and_warns_of_a_clash()
    {
        var g = new GameFixture();
        var screen = OpenFromSettings(g);
        ButtonNamed(g, "KeysTab").Click();
        g.Step();
        var use = ButtonNamed(g, "UseKey");
        use.Click();
        g.Engine.Input.SetKey(Key.Enter, true);   // as if Enter had pressed the focused button
        g.Step();
        g.Engine.Input.SetKey(Key.Enter, false);
        g.Step();
        Assert.Equal(GameAction.Use, screen.Capturing);
        Assert.Equal("...", use.Label);
        Tap(g, Key.Q);
        Assert.Null(screen.Capturing);
        Assert.Equal(Key.Q, g.Engine.Options.Current.Bindings.Of(GameAction.Use).Primary);
        Assert.Equal("Q", use.Label);
        Assert.Contains("Documents", screen.KeysMessage!.Value);

        ButtonNamed(g, "UsePad").Click();
        g.Step();
        g.Engine.Input.SetPadButton(PadButton.DpadUp, true);
        g.Step();
        Assert.Equal(PadButton.DpadUp, g.Engine.Options.Current.Bindings.Of(GameAction.Use).Pad);
        g.Engine.Input.SetPadButton(PadButton.DpadUp, false);

        ButtonNamed(g, "ResetKeysBtn").Click();
        g.Step();
        Assert.Equal(Key.E, g.Engine.Input.Bindings.Of(GameAction.Use).Primary);
        Assert.Equal(PadButton.A, g.Engine.Input.Bindings.Of(GameAction.Use).Pad);
    }

    [Fact]
    public void The_keys_list_names_every_action_as_its_prompt_does()
    {
        var g = new GameFixture();
        var screen = OpenFromSettings(g);
        var bindings = g.Engine.Options.Current.Bindings;
        var wrong = Enum.GetValues<GameAction>()
            .Where(a => screen.KeyOf(a) != bindings.Prompt(a, InputDevice.Keyboard))
            .Select(a => $"{a}: list \"{screen.KeyOf(a)}\", prompt \"{bindings.Prompt(a, InputDevice.Keyboard)}\"").ToList();
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
        Assert.Equal("Click", screen.KeyOf(GameAction.Fire));
    }

    [Fact]
    public void Escape_while_waiting_for_a_key_gives_up_and_leaves_the_screen_open()
    {
        var g = new GameFixture();
        var screen = OpenFromSettings(g);
        screen.ShowSection(3);
        screen.StartRebind(GameAction.Jail, pad: false);
        g.Step();
        Tap(g, Key.Escape);
        Assert.Null(screen.Capturing);
        Assert.True(screen.IsOpen);
        Assert.Equal(Key.J, g.Engine.Options.Current.Bindings.Of(GameAction.Jail).Primary);
    }

    [Fact]
    public void The_pause_popup_opens_the_options_and_escape_closes_them_while_the_level_stays_paused()
    {
        var c = new CheckpointFixture(2);
        var g = c.Game;
        g.Step(3);
        c.Gpm.BtnPause();
        g.Step();
        ButtonNamed(g, "PauseOptionsBtn").Click();
        g.Step();
        var screen = g.Engine.FindComponent<OptionsScreen>()!;
        Assert.True(screen.IsOpen);
        ButtonNamed(g, "SoundTab").Click();
        ButtonNamed(g, "MasterVolumeLess").Click();
        Assert.Equal(0.9f, g.Engine.Audio.MasterVolume, 3);
        Tap(g, Key.Escape);
        Assert.False(screen.IsOpen);
        Assert.True(g.PopupActive(GamePlayManager.PausePopup));
        Assert.Equal(0f, g.Engine.Time.TimeScale);
    }

    [Fact]
    public void The_graphics_row_switches_the_shadows_off_and_on_and_shows_which()
    {
        var g = new GameFixture();
        OpenFromSettings(g);
        var shown = g.Engine.FindComponents<Text>(includeInactive: false).Single(l => l.Object.Name == "GraphicsQualityValue");
        Assert.Equal(GraphicsQuality.High, g.Engine.Rendering.Quality);
        Assert.Equal("High (shadows)", shown.Value);
        foreach (var (button, expected, text) in new[] { ("GraphicsQualityMore", GraphicsQuality.Low, "Low (no shadows)"), ("GraphicsQualityLess", GraphicsQuality.High, "High (shadows)") })
        {
            ButtonNamed(g, button).Click();
            g.Step();
            Assert.Equal(expected, g.Engine.Rendering.Quality);
            Assert.Equal(expected, g.Engine.Options.Current.Graphics);
            Assert.Equal(text, shown.Value);
        }
    }

    [Fact]
    public void The_3D_resolution_row_steps_round_its_choices_shows_what_automatic_comes_to_and_stores_the_choice()
    {
        var g = new GameFixture();
        OpenFromSettings(g);
        g.Engine.Device.ScreenWidth = 2560;
        g.Engine.Device.ScreenHeight = 1440;
        g.Step();
        var shown = g.Engine.FindComponents<Text>(includeInactive: false).Single(l => l.Object.Name == "RenderScaleValue");
        Assert.Equal("Auto (50 %)", shown.Value);
        Assert.Null(g.Engine.Options.Current.ViewScale);
        foreach (var (button, width, text) in new[]
                 {
                     ("RenderScaleMore", 2560, "100 %"), ("RenderScaleMore", 2176, "85 %"), ("RenderScaleMore", 1792, "70 %"),
                     ("RenderScaleMore", 1280, "50 %"), ("RenderScaleMore", 1280, "Auto (50 %)"), ("RenderScaleLess", 1280, "50 %"),
                 })
        {
            ButtonNamed(g, button).Click();
            g.Step();
            Assert.Equal(width, g.Engine.Rendering.Scale.ViewSize(2560, 1440).Width);
            Assert.Equal(text, shown.Value);
        }
        Assert.Equal(new RenderScale(0.5f), g.Engine.Options.Current.ViewScale);
    }

    [Fact]
    public void The_3D_resolution_row_is_reached_and_stepped_with_the_keyboard_and_the_controller()
    {
        var g = new GameFixture();
        OpenFromSettings(g);
        var more = ButtonNamed(g, "RenderScaleMore");
        for (int i = 0; i < 80 && g.Engine.Ui.Focus != more; i++) Tap(g, Key.Tab);
        Assert.Same(more, g.Engine.Ui.Focus);
        Tap(g, Key.Enter);
        Assert.Equal(new RenderScale(1f), g.Engine.Options.Current.ViewScale);

        // The controller's pad moves left to the row's other arrow and A presses it.
        foreach (var button in new[] { PadButton.DpadLeft, PadButton.A })
        {
            g.Engine.Input.SetPadButton(button, true);
            g.Step();
            g.Engine.Input.SetPadButton(button, false);
            g.Step();
        }
        Assert.Same(ButtonNamed(g, "RenderScaleLess"), g.Engine.Ui.Focus);
        Assert.Equal(new RenderScale(), g.Engine.Options.Current.ViewScale);
    }
}

