/*
 * Runs short scenario scripts on the small menu scene of ScenarioHarness and checks how the runner
 * reads, executes and reports them. A script is passed as one text cut at '|' or as several lines.
 * Run returns 0 when everything held, 1 when expectations or actions failed, which are gathered in
 * Runner.Failures while the run goes on, and 2 when a line cannot run, which stops the run and
 * sets Runner.Error. Effects are read back from the engine and from MenuProbe, whose static
 * counters the tests expect to start at zero with a new harness.
 */
using Checkpoint.Desktop.Scenario;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Tests.Scenario;

public class ScenarioRunnerTests
{
    [Theory]
    // every expectation holds: a label, a delayed call, a click through the pointer that loads a scene
    [InlineData("expect text Status \"Ready\"|until text Status \"Go\" within 3|press \"Play\"|expect scene Game|expect value MenuProbe.PlayClicks 1", 0, null)]
    // a failed expect is reported and the run goes on to the end
    [InlineData("expect scene Game|press \"Play\"|expect scene Game", 1, "line 1: expect scene Game: the scene is \"Menu\"")]
    // a line that cannot run stops the run there
    [InlineData("step 2||jump high|press \"Play\"", 2, "line 3: unknown command 'jump'")]
    [InlineData("step|press Nowhere|press \"Play\"", 2, "line 2: no object Nowhere in the loaded scenes")]
    [InlineData("step|expect text Status \"Ready|press \"Play\"", 2, "line 2: a quoted text is not closed (a closing \" is missing)")]
    public void Exit_code_says_whether_every_expectation_held_or_a_line_could_not_run(string script, int code, string? message)
    {
        var h = new ScenarioHarness();
        Assert.Equal(code, h.Run(script));
        switch (code)
        {
            case 0:
                Assert.Empty(h.Runner.Failures);
                Assert.Null(h.Runner.Error);
                break;
            case 1:
                // The whole list is compared, so an additional failure from a later line would be
                // noticed as well.
                Assert.Equal([message!], h.Runner.Failures);
                Assert.Equal("Game", h.Engine.Scenes.ActiveScene.Name); // the lines after the failure ran
                break;
            default:
                Assert.Equal(message, h.Runner.Error);
                Assert.Equal(0, MenuProbe.PlayClicks); // nothing after the bad line ran
                Assert.Equal("Menu", h.Engine.Scenes.ActiveScene.Name);
                break;
        }
    }

    /// <summary>
    /// The first row needs integer comparison: as floats, 2147483647 and 2147483600 both round to
    /// 2147483648 and would count as equal. The frame limit is the same day as the limit in
    /// seconds, 86400 x 60 = 5184000.
    /// </summary>
    [Theory]
    // stored integers are compared and printed exactly, at both ends of their range
    [InlineData("prefs K int 2147483647|expect prefs K 2147483600", 1, "line 2: expect prefs K 2147483600: the stored K is 2147483647")]
    [InlineData("prefs K int -2147483648|expect prefs K -2147483647", 1, "line 2: expect prefs K -2147483647: the stored K is -2147483648")]
    [InlineData("prefs K int 2147483647|expect prefs K 2147483647|prefs F float 0.25|expect prefs F 0.25", 0, null)]
    // waits and time limits of more than a day, and indexes past any list, are script errors with their line
    [InlineData("step|wait 1e30", 2, "line 2: wait needs the seconds to wait as at most a day (86400 s), not 1e30")]
    [InlineData("until scene Game within 90000", 2, "line 1: until needs the seconds after within as at most a day (86400 s), not 90000")]
    [InlineData("step 99999999", 2, "line 1: step 99999999 is more than a day of frames (at most 5184000)")]
    [InlineData("expect value MenuProbe.scores[99999999999] 1", 2, "line 1: MenuProbe.scores[99999999999] is not a value reference (Type.member[.member][index])")]
    public void Stored_integers_compare_exactly_and_runaway_numbers_are_script_errors(string script, int code, string? message)
    {
        var h = new ScenarioHarness();
        Assert.Equal(code, h.Run(script));
        if (code == 1) Assert.Equal([message!], h.Runner.Failures);
        if (code == 2) Assert.Equal(message, h.Runner.Error);
    }

    [Fact]
    public void Shape_errors_stop_the_run_before_any_line_runs()
    {
        var h = new ScenarioHarness();
        Assert.Equal(2, h.Run("press \"Play\"", "step two"));
        Assert.Equal("line 2: step needs the number of frames as a whole number (0 or more), not two", h.Runner.Error);
        Assert.Equal(0, MenuProbe.PlayClicks);
    }

    /// <summary>
    /// A refused press is a failure with exit 1 and not a script error, because the target does
    /// exist. A quoted target goes by the text on the button and a bare one by object name or path;
    /// the message puts quotes around both.
    /// </summary>
    [Theory]
    [InlineData("\"Locked\"", "press \"Locked\": not interactable")]
    [InlineData("\"Hidden\"", "press \"Hidden\": covered by Canvas/Cover")]
    [InlineData("Canvas/HiddenBtn", "press \"Canvas/HiddenBtn\": covered by Canvas/Cover")]
    [InlineData("AsleepBtn", "press \"AsleepBtn\": not active")]
    public void Press_refuses_a_button_a_player_could_not_click(string target, string failure)
    {
        var h = new ScenarioHarness();
        Assert.Equal(1, h.Run($"press {target}"));
        Assert.Equal([$"line 1: {failure}"], h.Runner.Failures);
        Assert.Equal(0, MenuProbe.HiddenClicks);
        // LastClicked is null when no button has been clicked, and that counts as zero clicks
        // here.
        Assert.Equal(0, h.Engine.Ui.LastClicked?.ClickCount ?? 0);
    }

    [Fact]
    public void Press_clicks_through_the_pointer_and_the_button_handler_runs_once()
    {
        var h = new ScenarioHarness();
        // The button and its centre are fetched before the run, since the click loads Game and the
        // menu can no longer be searched afterwards.
        var button = h.Engine.FindActive("Canvas/PlayBtn")!.GetComponent<Button>()!;
        var centre = button.Rect.Screen.Center;
        Assert.Equal(0, h.Run("press Canvas/PlayBtn"));
        Assert.Equal(1, MenuProbe.PlayClicks);
        Assert.Equal(button, h.Engine.Ui.LastClicked);
        // The pointer is left at the button's centre with the mouse button released, which shows
        // that press went through real input and did not just invoke the handler.
        Assert.Equal(centre, h.Engine.Input.Pointer);
        Assert.False(h.Engine.Input.IsHeld(MouseButton.Left));
        Assert.Equal("Game", h.Engine.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Until_steps_until_the_expectation_holds_and_fails_after_its_time()
    {
        var h = new ScenarioHarness();
        Assert.Equal(1, h.Run("until text Status \"Go\" within 1"));
        Assert.Equal(["line 1: until text Status \"Go\": still not after 1 s: the text at Canvas/Status is \"Ready\""], h.Runner.Failures);
        // Time moves in whole frames, so the limit may be overshot by one; the other half frame
        // leaves room for rounding. The accepted range is 1.0 to 1.025 s.
        Assert.InRange(h.Engine.Time.RealTime, 1.0, 1.0 + 1.5 / 60);

        // A second harness starts its clock at zero again, so the 2 s of the delayed call can be
        // measured directly.
        var g = new ScenarioHarness();
        Assert.Equal(0, g.Run("until text Status \"Go\" within 3"));
        // The delayed call is due at 2 s of game time; until stops at the first frame it holds.
        Assert.InRange(g.Engine.Time.GameTime, 2.0, 2.0 + 1.5 / 60);
    }

    /// <summary>
    /// A reference that can be read but has another value, or an index past the end of the list, is
    /// a failed expectation (1). A type or member that does not exist is a script error (2). The
    /// speed rows accept 1.5001 and refuse 1.51, which limits how loose the float tolerance may
    /// become.
    /// </summary>
    [Theory]
    [InlineData("expect value MenuProbe.Launches 1", 0)]              // static
    [InlineData("expect value MenuProbe.Launches 2", 1)]
    [InlineData("expect value MenuProbe.instance.secret 7", 0)]       // through the class-wide instance, private
    [InlineData("expect value MenuProbe.instance.secret 8", 1)]
    [InlineData("expect value MenuProbe.scores[1] 20", 0)]            // list index on the first live component
    [InlineData("expect value MenuProbe.scores[1] 21", 1)]
    [InlineData("expect value MenuProbe.scores[3] 0", 1)]             // past the end: fails, does not stop the run
    [InlineData("expect value MenuProbe.inner.Level 3", 0)]           // nested member
    [InlineData("expect value MenuProbe.inner.Name \"x\"", 0)]
    [InlineData("expect value MenuProbe.inner.Name \"y\"", 1)]
    [InlineData("expect value MenuProbe.speed 1.5001", 0)]            // floats within a small tolerance
    [InlineData("expect value MenuProbe.speed 1.51", 1)]
    [InlineData("expect value MenuProbe.mode Fast", 0)]
    [InlineData("expect value MenuProbe.clicked false", 0)]
    [InlineData("expect value MenuProbe.clicked true", 1)]
    [InlineData("expect value MenuProbe.instance.Transform.Position.Z 0", 0)]
    [InlineData("expect value MenuProbe.nothing 1", 2)]               // unknown member
    [InlineData("expect value NoSuchType.field 1", 2)]                // unknown type
    [InlineData("expect value MenuProbe.scores.Nope 1", 2)]
    public void Value_references_read_statics_instances_indexes_and_nested_members(string line, int code)
    {
        var h = new ScenarioHarness();
        Assert.Equal(code, h.Run(line));
    }

    /// <summary>
    /// Writing to a member of a struct such as pos.X needs the changed struct stored back in its
    /// field; a change to a copy alone would be lost and the check on p.pos.X would fail.
    /// </summary>
    [Fact]
    public void Set_writes_fields_list_items_and_members_of_structs_in_place()
    {
        var h = new ScenarioHarness();
        Assert.Equal(0, h.Run(
            "set MenuProbe.scores[0] 99",
            "set MenuProbe.pos.X 4.5",
            "set MenuProbe.instance.inner.Level 9",
            "set MenuProbe.mode Slow",
            "set MenuProbe.title \"two words\""));
        var p = MenuProbe.instance!;
        Assert.Equal(99, p.scores[0]);
        Assert.Equal(4.5f, p.pos.X);
        Assert.Equal(9, p.inner.Level);
        Assert.Equal(ProbeMode.Slow, p.mode);
        Assert.Equal("two words", p.title);

        // The same harness can run another script, and its line numbers start at 1 again. Text
        // that does not convert to the field's type is a script error.
        Assert.Equal(2, h.Run("set MenuProbe.count \"many\""));
        Assert.StartsWith("line 1: set MenuProbe.count: \"many\" is not a Int32", h.Runner.Error);
    }

    /// <summary>
    /// A stored value that differs gives 1, while a type word other than the known ones, here long,
    /// gives 2.
    /// </summary>
    [Theory]
    [InlineData("expect prefs never_stored 0", 0)]    // an absent key reads as 0
    [InlineData("expect prefs never_stored 1", 1)]
    [InlineData("prefs coins int 5|expect prefs coins 5", 0)]
    [InlineData("prefs coins int 5|expect prefs coins 6", 1)]
    [InlineData("prefs volume float 0.25|expect prefs volume 0.25", 0)]
    [InlineData("prefs volume float 0.25|expect prefs volume 0.5", 1)]
    [InlineData("prefs coins long 5", 2)]
    public void Prefs_store_and_read_values_as_the_game_does(string script, int code)
    {
        var h = new ScenarioHarness();
        Assert.Equal(code, h.Run(script));
    }

    /// <summary>
    /// The lines cover a call without a target, one on a named object, one through the class-wide
    /// instance, a static operation, and a button found by its text. Button.Click called this way
    /// reaches the covered Hidden button, which press refuses to click.
    /// </summary>
    [Fact]
    public void Call_converts_integer_float_and_text_arguments_and_reaches_targets_and_statics()
    {
        var h = new ScenarioHarness();
        Assert.Equal(0, h.Run(
            "call MenuProbe.SetCount 3",
            "call Probe MenuProbe.SetSpeed 2.25",
            "call MenuProbe.instance MenuProbe.SetTitle \"Say \\\"hi\\\" twice\"",
            "call MenuProbe.Reset",
            "call \"Hidden\" Button.Click"));
        var p = MenuProbe.instance!;
        Assert.Equal(3, p.count);
        Assert.Equal(2.25f, p.speed);
        Assert.Equal("Say \"hi\" twice", p.title);
        Assert.True(MenuProbe.ResetCalled);
        Assert.Equal(1, MenuProbe.HiddenClicks);
    }

    /// <summary>
    /// Arguments are not forced to fit: 1.5 is refused for an Int32 and is not rounded. Only public
    /// operations can be called, whereas value references also read private fields. Goal exists in
    /// the scene but carries no MenuProbe, which has a message of its own.
    /// </summary>
    [Theory]
    [InlineData("call MenuProbe.SetCount \"abc\"", "line 1: MenuProbe.SetCount cannot take (\"abc\"); it takes SetCount(Int32 n)")]
    [InlineData("call MenuProbe.SetCount 1.5", "line 1: MenuProbe.SetCount cannot take (1.5); it takes SetCount(Int32 n)")]
    [InlineData("call MenuProbe.Launch", "line 1: MenuProbe has no public operation 'Launch'")]
    [InlineData("call Goal MenuProbe.SetCount 1", "line 1: Goal has no MenuProbe")]
    [InlineData("call SetCount 1", "line 1: call needs Type.Operation: call [TARGET] Type.Operation [ARG]")]
    public void Call_that_cannot_run_stops_with_the_reason(string line, string error)
    {
        var h = new ScenarioHarness();
        Assert.Equal(2, h.Run(line));
        Assert.Equal(error, h.Runner.Error);
    }

    /// <summary>
    /// An exception from the game counts as a failed line, not as a script error, so the press
    /// after it still runs. It also has to reach the engine's log as an error, where expect noerror
    /// can find it.
    /// </summary>
    [Fact]
    public void A_call_that_throws_is_logged_and_fails_without_stopping_the_run()
    {
        var h = new ScenarioHarness();
        Assert.Equal(1, h.Run("call MenuProbe.Throw", "press \"Play\""));
        Assert.Equal(["line 1: call MenuProbe.Throw: the game threw InvalidOperationException: no level loaded"], h.Runner.Failures);
        Assert.Contains(h.Engine.Log.All(), l => l.IsError && l.Text.Contains("no level loaded"));
        Assert.Equal(1, MenuProbe.PlayClicks);
    }

    [Fact]
    public void Log_event_and_error_expectations_look_only_since_the_last_mark()
    {
        var h = new ScenarioHarness();
        int code = h.Run(
            "expect log \"Scene loaded: Menu\"",                       // 1 holds: marks start at the beginning
            "call MenuProbe.Track 3",
            "expect event level_start level=3 mode=\"story mode\"",   // 3 holds
            "expect event level_start level=4",                       // 4 fails
            "expect noerror",                                         // 5 holds
            "call MenuProbe.Complain",
            "expect noerror",                                         // 7 fails
            "expect log \"Something broke\"",                         // 8 holds
            "mark",
            "expect nolog \"Something broke\"",                       // 10 holds
            "expect event level_start",                               // 11 fails
            "expect noerror",                                         // 12 holds
            "expect log \"Scene loaded: Menu\"");                     // 13 fails
        Assert.Equal(1, code);
        Assert.Equal(new[] { 4, 7, 11, 13 }, h.Runner.Failures.Select(f => int.Parse(f.Split(':')[0]["line ".Length..])));
        Assert.Contains("seen: level_start level=3 mode=\"story mode\"", h.Runner.Failures[0]);
        Assert.Equal("line 7: expect noerror: an error was logged: \"Something broke\"", h.Runner.Failures[1]);
    }

    /// <summary>
    /// Inactive objects can still be found, so asking about AsleepBtn gives a plain answer, while
    /// the missing Ghost gives 2. Key names are accepted in lower case, but a word that names no
    /// key, such as Jump, is refused.
    /// </summary>
    [Theory]
    [InlineData("expect scene Menu", 0)]
    [InlineData("expect active Canvas/HiddenBtn true", 0)]
    [InlineData("expect active AsleepBtn false", 0)]
    [InlineData("expect active Label true", 0)]
    [InlineData("expect active \"Asleep\" true", 1)]
    [InlineData("expect active Ghost true", 2)]
    [InlineData("expect text \"Play\" \"Play\"", 0)]
    [InlineData("expect timescale 1", 0)]
    [InlineData("set Clock.TimeScale 0.5", 2)]                       // the clock is no component and has no instance
    [InlineData("expect pause false", 0)]
    [InlineData("expect pause true", 1)]
    [InlineData("key w down|step|key w up", 0)]
    [InlineData("key Jump down", 2)]
    [InlineData("expect colour red", 2)]
    [InlineData("load Game|expect scene Game", 0)]
    [InlineData("load Nowhere", 2)]
    [InlineData("wait 0.5|expect value MenuProbe.Launches 1", 0)]
    [InlineData("dump", 0)]
    public void Every_command_form_runs_or_is_refused(string script, int code)
    {
        var h = new ScenarioHarness();
        Assert.Equal(code, h.Run(script));
    }

    [Fact]
    public void Key_online_and_wait_reach_the_engine()
    {
        var h = new ScenarioHarness();
        Assert.Equal(0, h.Run("key W down", "key 1 down", "online false", "wait 0.5"));
        // Nothing in the script releases the keys, so they must still be held after the run has
        // ended. The script's "1" stands for the digit key D1.
        Assert.True(h.Engine.Input.IsHeld(Key.W));
        Assert.True(h.Engine.Input.IsHeld(Key.D1));
        Assert.False(h.Engine.Device.IsOnline);
        Assert.InRange(h.Engine.Time.RealTime, 0.5, 0.5 + 1.0 / 60);
    }

    private sealed class WalkTo(int framesNeeded, List<string> journal) : IPlayerCommand
    {
        private int _frames;
        public PlayerCommandStatus Begin(SceneObject? target)
        {
            journal.Add("begin " + target?.Name);
            return PlayerCommandStatus.Running;
        }
        public PlayerCommandStatus Step()
            => ++_frames < framesNeeded ? PlayerCommandStatus.Running
               : framesNeeded < 0 ? PlayerCommandStatus.Failed("a wall is in the way") : PlayerCommandStatus.Done;
        public void Stop() => journal.Add($"stop after {_frames}");
    }

    /// <summary>
    /// The harness registers no player commands. The words are known to the script language, so the
    /// error names the absent kit instead of calling the command unknown.
    /// </summary>
    [Theory]
    [InlineData("walk Goal", "line 1: 'walk' needs the walking player kit, which this build does not have")]
    [InlineData("use Goal", "line 1: 'use' needs the walking player kit, which this build does not have")]
    [InlineData("drive Goal within 5", "line 1: 'drive' needs the vehicle kit, which this build does not have")]
    [InlineData("aim Goal", "line 1: 'aim' needs the shooting player kit, which this build does not have")]
    [InlineData("fire", "line 1: 'fire' needs the shooting player kit, which this build does not have")]
    public void Player_commands_without_their_kit_cannot_run(string line, string error)
    {
        var h = new ScenarioHarness();
        Assert.Equal(2, h.Run(line));
        Assert.Equal(error, h.Runner.Error);
    }

    /// <summary>
    /// The three rows end in the three possible ways: done after 5 frames, out of time, and failed.
    /// Running out of time and failing both give exit 1 with the reason in Failures.
    /// </summary>
    [Theory]
    [InlineData(5, "walk Goal", 0, null)]
    [InlineData(1000, "walk Goal within 1", 1, "line 1: walk Goal: not done after 1 s")]
    [InlineData(-1, "walk Goal", 1, "line 1: walk Goal: a wall is in the way")]
    public void A_registered_player_command_steps_frames_until_done_failed_or_out_of_time(int frames, string line, int code, string? failure)
    {
        var h = new ScenarioHarness();
        var journal = new List<string>();
        // A factory is registered rather than an object, so a WalkTo starts with its own step
        // count at zero.
        h.Engine.PlayerCommands.Register("walk", () => new WalkTo(frames, journal));
        // The harness may have stepped frames already, so only the difference from this count is
        // checked.
        long before = h.Engine.Time.FrameCount;
        Assert.Equal(code, h.Run(line));
        Assert.Equal(failure == null ? [] : [failure], h.Runner.Failures);
        int stepped = (int)(h.Engine.Time.FrameCount - before);
        // The command that needs 1000 frames is cut off after 1 s, which is 60 frames; the failing
        // one uses a single frame.
        Assert.Equal(frames switch { 5 => 5, -1 => 1, _ => 60 }, stepped);
        // Stop has to be called exactly once however the command ends, also after a failure or a
        // time-out, and only after the last step.
        Assert.Equal(["begin Goal", $"stop after {stepped}"], journal);
    }
}
