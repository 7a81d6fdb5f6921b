using System.Numerics;
using Checkpoint.Desktop.Window;
using Checkpoint.Game.Level;
using Checkpoint.Game.Presentation;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Kits.Walking;
using Checkpoint.Platform.Ui;
using Checkpoint.Tests.Engine;
using Checkpoint.Tests.Frontend;
using Checkpoint.Tests.Inspection;
using Checkpoint.Tests.Level;
using Checkpoint.Tests.Ui;

namespace Checkpoint.Tests.Input;

public class ControllerTests
{
    [Theory]
    [InlineData(GameAction.Use, Key.E, PadButton.A)]
    [InlineData(GameAction.Documents, Key.Q, PadButton.Y)]
    [InlineData(GameAction.Pause, Key.Escape, PadButton.Start)]
    [InlineData(GameAction.Run, Key.RightShift, PadButton.LeftStick)]
    public void An_action_is_pressed_once_by_its_key_or_its_button_and_not_again_while_either_is_held(GameAction action, Key key, PadButton pad)
    {
        var w = new TestWorld();
        var input = w.Engine.Input;
        input.SetKey(key, true);
        w.Step();
        Assert.True(input.WasPressed(action));
        input.SetPadButton(pad, true);   // the second device joins while the key is held: no second press
        w.Step();
        Assert.False(input.WasPressed(action));
        Assert.True(input.IsHeld(action));
        input.SetKey(key, false);
        input.SetPadButton(pad, false);
        w.Step();
        Assert.False(input.IsHeld(action));
        input.SetPadButton(pad, true);
        w.Step();
        Assert.True(input.WasPressed(action));
    }

    [Fact]
    public void A_rebound_key_does_the_action_and_the_old_key_no_longer_does()
    {
        var w = new TestWorld();
        var input = w.Engine.Input;
        var b = InputBindings.Defaults();
        b.SetKey(GameAction.Use, Key.T);
        input.Bindings = b;
        input.SetKey(Key.E, true);
        w.Step();
        Assert.False(input.IsHeld(GameAction.Use));
        input.SetKey(Key.T, true);
        w.Step();
        Assert.True(input.WasPressed(GameAction.Use));
        // The arrow keys stay beside a rebound walking key.
        b.SetKey(GameAction.WalkForward, Key.I);
        Assert.Equal(new[] { Key.I, Key.Up }, b.Of(GameAction.WalkForward).Keys);
    }

    [Fact]
    public void The_defaults_clash_nowhere_and_a_shared_key_is_a_clash_only_where_both_actions_are_live()
    {
        var b = InputBindings.Defaults();
        foreach (var a in InputBindings.All) Assert.Empty(b.ClashesWith(a));

        b.SetKey(GameAction.Scanner, Key.Q);            // both on foot
        Assert.Equal(new[] { GameAction.Documents }, b.ClashesWith(GameAction.Scanner));
        b.SetPad(GameAction.Valid, PadButton.Start);     // pause works everywhere
        Assert.Contains(GameAction.Pause, b.ClashesWith(GameAction.Valid));
        b.SetKey(GameAction.Brake, Key.E);               // driving and walking never meet
        Assert.Empty(b.ClashesWith(GameAction.Brake));
    }

    [Fact]
    public void Sticks_rest_inside_the_dead_zone_and_the_stick_outweighs_keys_only_when_pushed_further()
    {
        var w = new TestWorld();
        var input = w.Engine.Input;
        input.SetStick(PadStick.Left, new Vector2(0.1f, 0.15f));
        w.Step();
        Assert.Equal(Vector2.Zero, input.Movement());
        input.SetStick(PadStick.Left, new Vector2(0.5f, 0));
        input.SetKey(Key.W, true);
        w.Step();
        var m = input.Movement();
        Assert.Equal(0.5f / MathF.Sqrt(1.25f), m.X, 3);   // the stick's half push beside the full key, scaled to length 1
        Assert.Equal(1f / MathF.Sqrt(1.25f), m.Y, 3);
        input.SetStick(PadStick.Left, new Vector2(1, 1));
        w.Step();
        Assert.Equal(1f, input.Movement().Length(), 3);   // never faster on the diagonal
    }

    [Fact]
    public void The_left_stick_walks_and_the_right_stick_turns_the_walking_player_inverted_when_asked()
    {
        var w = new TestWorld();
        var player = WalkingPlayer.Build(null);
        w.Step();
        var input = w.Engine.Input;
        input.SetStick(PadStick.Left, new Vector2(0, 1));
        w.Host.Advance(1f);
        input.SetStick(PadStick.Left, Vector2.Zero);
        w.Step();
        Assert.Equal(-3.2f, player.Transform.Position.Z, 1);

        input.SetStick(PadStick.Right, new Vector2(0, 1));   // pushed forward looks up
        w.Step(10);
        float up = player.Pitch;
        Assert.True(up > 1, $"pitch {up}");
        input.InvertLook = true;
        w.Step(20);
        Assert.True(player.Pitch < up, $"pitch {player.Pitch} after inverting, {up} before");
    }

    [Fact]
    public void The_last_device_used_decides_the_prompts_on_the_buttons()
    {
        var c = new CheckpointFixture(2);
        var docs = c.Hud.DocumentsBtn;
        docs.SetActive(true);
        var input = c.Engine.Input;
        c.Game.Step();
        Assert.Equal("Documents  [Q]", docs.GetComponent<Button>()!.Label);
        input.SetPadButton(PadButton.DpadDown, true);
        c.Game.Step(2);
        Assert.Equal(InputDevice.Pad, input.LastDevice);
        Assert.Equal("Documents  [(Y)]", docs.GetComponent<Button>()!.Label);
        input.SetPadButton(PadButton.DpadDown, false);
        input.SetKey(Key.LeftAlt, true);
        c.Game.Step(2);
        Assert.Equal("Documents  [Q]", docs.GetComponent<Button>()!.Label);

        var b = InputBindings.Defaults();
        b.SetKey(GameAction.Documents, Key.T);
        input.Bindings = b;
        c.Game.Step();
        Assert.Equal("Documents  [T]", docs.GetComponent<Button>()!.Label);
    }

    [Fact]
    public void A_controller_pulled_out_mid_play_pauses_the_level_and_start_resumes_it()
    {
        var c = new CheckpointFixture(2);
        var g = c.Game;
        var devices = new FakeDevices { PadConnected = true };
        var sampler = new InputSampler();
        void Frame(int n = 1)
        {
            for (int i = 0; i < n; i++) { sampler.Sample(devices, g.Engine.Input); devices.NextPoll(); g.Step(); }
        }
        Frame(3);
        Assert.Equal(1f, g.Engine.Time.TimeScale);
        Assert.True(g.Engine.Input.PadConnected);
        Assert.False(g.PopupActive(GamePlayManager.PausePopup));
        devices.PadDown.Add(PadButton.A);
        devices.PadConnected = false;
        Frame();
        Assert.True(g.PopupActive(GamePlayManager.PausePopup));
        Assert.Equal(0f, g.Engine.Time.TimeScale);
        Assert.False(g.Engine.Input.IsHeld(PadButton.A));   // nothing stays held from a device that went away
        Frame(3);
        Assert.True(g.PopupActive(GamePlayManager.PausePopup));

        devices.PadConnected = true;                         // plugged in again: used at once
        devices.PadDown.Clear();
        devices.PadPressedThisPoll.Add(PadButton.Start);     // a tap inside one poll
        Frame(2);
        Assert.False(g.PopupActive(GamePlayManager.PausePopup));
        Assert.Equal(1f, g.Engine.Time.TimeScale);
    }

    [Fact]
    public void Escape_over_the_documents_closes_them_and_the_next_escape_pauses()
    {
        var c = new CheckpointFixture(2);
        var g = c.Game;
        c.Gpm.StartObjective_Panel!.SetActive(false);
        c.Level.AllowIN_ForChecking();
        c.OpenDocuments();
        g.Step();
        var docs = c.Level.DocumentsPanel!;
        Assert.True(docs.ActiveInHierarchy);
        void TapEscape()
        {
            g.Engine.Input.SetKey(Key.Escape, true);
            g.Step();
            g.Engine.Input.SetKey(Key.Escape, false);
            g.Step();
        }
        TapEscape();
        Assert.False(docs.ActiveInHierarchy);
        Assert.False(g.PopupActive(GamePlayManager.PausePopup));
        Assert.Equal(1f, g.Engine.Time.TimeScale);
        TapEscape();
        Assert.True(g.PopupActive(GamePlayManager.PausePopup));

        // Away from the window with the documents open: that pauses at once, the documents stay.
        GamePlayManager.instance!.BtnResume();
        g.Step();
        c.OpenDocuments();
        g.Step();
        g.Engine.SendApplicationFocus(false);
        g.Step();
        Assert.True(g.PopupActive(GamePlayManager.PausePopup));
        Assert.True(docs.ActiveSelf);
    }

    [Fact]
    public void The_window_losing_focus_mid_play_pauses_the_level_and_getting_it_back_does_not_resume()
    {
        var c = new CheckpointFixture(2);
        var g = c.Game;
        g.Step(3);
        Assert.Equal(1f, g.Engine.Time.TimeScale);
        g.Engine.SendApplicationFocus(false);
        g.Step();
        Assert.True(g.PopupActive(GamePlayManager.PausePopup));
        Assert.Equal(0f, g.Engine.Time.TimeScale);
        g.Engine.SendApplicationFocus(true);
        g.Step(3);
        Assert.True(g.PopupActive(GamePlayManager.PausePopup));

        // Resumed, then away again while the fail popup holds the screen: that popup stays, no pause over it.
        GamePlayManager.instance!.BtnResume();
        g.Step();
        Assert.False(g.PopupActive(GamePlayManager.PausePopup));
        GamePlayManager.instance!.popups[GamePlayManager.FailPopup]!.SetActive(true);
        g.Step();
        g.Engine.SendApplicationFocus(false);
        g.Step(2);
        Assert.False(g.PopupActive(GamePlayManager.PausePopup));
    }

    [Fact]
    public void The_dpad_moves_the_focus_between_a_popups_buttons_and_a_presses_the_focused_one()
    {
        var g = new GameFixture();
        var menu = g.StartMenu();
        g.Step(2);
        menu.BtnExit();
        g.Step();
        var input = g.Engine.Input;
        var yes = g.Engine.FindComponents<Button>(includeInactive: false).Single(b => b.Label == "Yes, quit");
        var no = g.Engine.FindComponents<Button>(includeInactive: false).Single(b => b.Label == "No");
        void Tap(PadButton b) { input.SetPadButton(b, true); g.Step(); input.SetPadButton(b, false); g.Step(); }

        Tap(PadButton.DpadDown);
        Assert.NotNull(g.Engine.Ui.Focus);
        var left = yes.Rect.Screen.X < no.Rect.Screen.X ? yes : no;
        var right = left == yes ? no : yes;
        Tap(PadButton.DpadLeft);
        Assert.Same(left, g.Engine.Ui.Focus);
        Tap(PadButton.DpadRight);
        Assert.Same(right, g.Engine.Ui.Focus);
        Tap(PadButton.DpadRight);                            // nothing further right: the focus stays
        Assert.Same(right, g.Engine.Ui.Focus);
        int before = no.ClickCount;
        if (right != no) Tap(PadButton.DpadLeft);
        Assert.Same(no, g.Engine.Ui.Focus);
        Tap(PadButton.A);
        Assert.Equal(before + 1, no.ClickCount);
        Assert.False(menu.ExitDailog!.ActiveSelf);
    }
}

public class ControlsTableTests
{
    [Fact]
    public void The_readme_lists_every_action_with_its_default_key_and_button()
    {
        var readme = Checkpoint.Tests.Layout.SourceTree.Read("README.md").Replace("\r\n", "\n");
        var table = InputBindings.Defaults().MarkdownTable();
        Assert.True(readme.Contains(table), "README.md's table of actions should read:\n" + table);
    }
}

public class HintKeyTests
{
    [Fact]
    public void A_hint_names_the_use_key_as_bound_and_the_controller_button_after_a_pad_press()
    {
        var w = new TestWorld();
        var input = w.Engine.Input;
        const string hint = "Open the driver's door (E).";
        Assert.Equal(hint, ObjectiveHint.WithBoundKeys(hint, input));
        var b = InputBindings.Defaults();
        b.SetKey(GameAction.Use, Key.T);
        input.Bindings = b;
        Assert.Equal("Open the driver's door (T).", ObjectiveHint.WithBoundKeys(hint, input));
        input.SetPadButton(PadButton.A, true);
        w.Step();
        Assert.Equal("Open the driver's door (A).", ObjectiveHint.WithBoundKeys(hint, input));
    }

    [Fact]
    public void The_shown_hint_follows_a_new_binding_and_the_device_in_use_while_its_step_holds()
    {
        var w = new TestWorld();
        var input = w.Engine.Input;
        var o = new Checkpoint.Platform.Core.SceneObject("Hint");
        var label = o.AddComponent<Text>();
        bool door = true;
        var hint = o.AddComponent<ObjectiveHint>();
        hint.Label = label;
        hint.Step(() => door, "Open the driver's door (E).").Step(() => true, "Walk to the car.");
        w.Step();
        Assert.Equal("Open the driver's door (E).", label.Value);
        var b = InputBindings.Defaults();
        b.SetKey(GameAction.Use, Key.T);
        input.Bindings = b;
        w.Step();
        Assert.Equal("Open the driver's door (T).", label.Value);
        input.SetPadButton(PadButton.A, true);
        w.Step();
        Assert.Equal("Open the driver's door (A).", label.Value);
        door = false;
        w.Step();
        Assert.Equal("Walk to the car.", label.Value);
    }
}
