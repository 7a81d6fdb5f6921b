/*
 * Checks that a key or mouse press which begins and ends between two polls still reaches the game,
 * and reaches it once. A test scripts FakeDevices, InputSampler carries that state into the
 * engine's input, and GameFixture runs the game on it. Frame ties the three together in a fixed
 * order: sample, forget the presses of that poll, step the game. Held keys stay down until the
 * test lifts them, while presses last for a single poll.
 */
using System.Numerics;
using Checkpoint.Desktop.Window;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Kits.Vehicle;
using Checkpoint.Platform.Ui;
using Checkpoint.Tests.Frontend;
using Checkpoint.Tests.Level;

namespace Checkpoint.Tests.Ui;

/// <summary>A window whose devices are scripted poll by poll: a tap can go down and up inside one poll.</summary>
internal sealed class FakeDevices : IRawInput
{
    /// <summary>
    /// Keys held at the moment of the poll. A quick tap goes only into the list below; a key that
    /// is pressed and kept down goes into both.
    /// </summary>
    public readonly HashSet<Key> Down = new();
    public readonly List<Key> PressedThisPoll = new();
    public bool MouseDown { get; set; }
    public bool MousePressedThisPoll { get; set; }
    public Vector2 Pointer { get; set; }
    public Vector2 MouseDelta => Vector2.Zero;
    public float Wheel => 0;

    public bool PadConnected { get; set; }
    public readonly HashSet<PadButton> PadDown = new();
    public readonly List<PadButton> PadPressedThisPoll = new();
    public Vector2 LeftStick { get; set; }
    public Vector2 RightStick { get; set; }
    public float LeftTrigger { get; set; }
    public float RightTrigger { get; set; }
    public bool IsPadDown(PadButton button) => PadDown.Contains(button);
    public bool PadPressedSincePoll(PadButton button) => PadPressedThisPoll.Contains(button);
    /// <summary>
    /// Any stick other than the left one reads as the right; the triggers work the same way.
    /// </summary>
    public Vector2 Stick(PadStick stick) => stick == PadStick.Left ? LeftStick : RightStick;
    public float Trigger(PadTrigger trigger) => trigger == PadTrigger.Left ? LeftTrigger : RightTrigger;

    public bool IsKeyDown(Key key) => Down.Contains(key);
    /// <summary>
    /// Adds to the caller's list without clearing it.
    /// </summary>
    public void KeysPressedSincePoll(List<Key> into) => into.AddRange(PressedThisPoll);
    /// <summary>
    /// Only the left button can be scripted; the others report that they are up.
    /// </summary>
    public bool IsMouseDown(MouseButton button) => button == MouseButton.Left && MouseDown;
    public bool MousePressedSincePoll(MouseButton button) => button == MouseButton.Left && MousePressedThisPoll;

    /// <summary>Ends the poll: what went down and up inside it is forgotten.</summary>
    public void NextPoll() { PressedThisPoll.Clear(); PadPressedThisPoll.Clear(); MousePressedThisPoll = false; }
}

public class QuickTapTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so game, devices and sampler start
    /// fresh every time.
    /// </summary>
    private readonly GameFixture _g = new();
    private readonly FakeDevices _devices = new();
    private readonly InputSampler _sampler = new();

    /// <summary>A window frame: the devices are sampled, then the game runs a frame.</summary>
    private void Frame(int count = 1)
    {
        for (int i = 0; i < count; i++)
        {
            _sampler.Sample(_devices, _g.Engine.Input);
            // Clearing straight after the sample lets one poll alone see a tap. In Frame(3) the
            // second and third frames get no new press, so a second click there would mean the tap
            // was counted twice.
            _devices.NextPoll();
            _g.Step();
        }
    }

    [Fact]
    public void An_escape_tap_inside_one_poll_opens_the_exit_dialog_once_each_time()
    {
        var menu = _g.StartMenu();
        Frame(2);
        for (int round = 0; round < 3; round++)
        {
            // The open dialog looks the same after one press or two, so the click sound's play
            // count is what tells them apart.
            int clicks = menu.click!.PlayCount;
            _devices.PressedThisPoll.Add(Key.Escape);   // down and up again before the poll ended
            Frame(3);
            Assert.True(menu.ExitDailog!.ActiveSelf);
            Assert.Equal(clicks + 1, menu.click.PlayCount);
            // Closes the dialog so that the next round starts without it; the count is read anew
            // there.
            menu.BtnNo();
            Frame();
        }
    }

    [Fact]
    public void A_click_inside_one_poll_clicks_the_button_under_the_pointer_once()
    {
        var menu = _g.StartMenu();
        Frame(2);
        menu.BtnExit();
        Frame();
        // The dialog has to be open already, because only active buttons are searched, and exactly
        // one may be labelled "No".
        var no = _g.Engine.FindComponents<Button>(includeInactive: false).Single(b => b.Label == "No");
        for (int round = 0; round < 3; round++)
        {
            menu.BtnExit();
            Frame();
            int before = no.ClickCount;
            _devices.Pointer = no.Rect.Screen.Center;
            // The pointer rests on the button for a frame before the press, so moving and pressing
            // are not mixed in one poll.
            Frame();
            _devices.MousePressedThisPoll = true;   // pressed and released between two frames
            Frame(3);
            Assert.Equal(before + 1, no.ClickCount);
            Assert.False(menu.ExitDailog!.ActiveSelf);
        }
    }

    [Fact]
    public void A_held_key_is_one_press_and_a_second_key_in_the_same_poll_is_not_lost()
    {
        _g.StartMenu();
        var input = _g.Engine.Input;
        _devices.Down.Add(Key.W);
        _devices.PressedThisPoll.AddRange([Key.W, Key.D1]);  // W held on, 1 tapped
        Frame();
        Assert.True(input.IsHeld(Key.W));
        Assert.True(input.WasPressed(Key.D1));
        Frame();
        Assert.True(input.IsHeld(Key.W));
        Assert.False(input.WasPressed(Key.W));
        // The tap is spread over two frames: pressed in the first, released in the second,
        // although the key was never seen held.
        Assert.True(input.WasReleased(Key.D1));
    }
}
