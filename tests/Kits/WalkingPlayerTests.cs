/*
 * Drives the first-person player as a person would, by setting keys and mouse movement on the
 * engine's input, advancing the world, and reading back position, look direction, prompt and
 * cursor state. Yard gives each test its own world with a built player, and helpers to hold a key,
 * place an interactable or run a player command. Input takes effect only when the world steps, so
 * each change is followed by a step before it is checked. The player starts at the origin facing
 * negative z, which is why targets and walls have negative z positions.
 */
using System.Numerics;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Kits.Walking;
using Checkpoint.Platform.Physics;
using Checkpoint.Platform.Ui;
using Checkpoint.Tests.Engine;

namespace Checkpoint.Tests.Kits;

public class WalkingPlayerTests
{
    private sealed class Yard
    {
        public readonly TestWorld World = new();
        public readonly WalkingPlayer Player;
        public Checkpoint.Platform.Core.Engine Engine => World.Engine;

        /// <summary>
        /// One step runs after the build, so a test begins with a player that has already been
        /// through a frame.
        /// </summary>
        public Yard()
        {
            Player = WalkingPlayer.Build(null);
            World.Step();
        }

        /// <summary>
        /// Keeps the key down while the time passes, then releases it and steps once more, so the
        /// release has been processed when the caller checks the result.
        /// </summary>
        public void Hold(Key key, float seconds)
        {
            Engine.Input.SetKey(key, true);
            World.Host.Advance(seconds);
            Engine.Input.SetKey(key, false);
            World.Step();
        }

        /// <summary>
        /// Makes a usable object with a box collider, which the player's look and reach checks
        /// need; without a size it is a 0.4 m cube.
        /// </summary>
        public ActivateInteractable Button(string name, Vector3 at, Vector3? size = null)
        {
            var o = new SceneObject(name);
            o.Transform.Position = at;
            o.AddComponent<BoxCollider>().Size = size ?? new Vector3(0.4f, 0.4f, 0.4f);
            var i = o.AddComponent<ActivateInteractable>();
            i.Prompt = "Open the barrier";
            return i;
        }

        public PlayerCommandStatus Run(string command, SceneObject target, float seconds = 10) => World.RunCommand(command, target, seconds);
    }

    [Fact]
    public void Keys_walk_and_the_mouse_turns_the_body_and_tilts_the_head_within_limits()
    {
        var y = new Yard();
        y.Hold(Key.W, 1f);
        // Walking speed is 3.2 m/s, so one second of W gives -3.2 on z and half a second of
        // strafing gives 1.6 on x.
        Assert.Equal(-3.2f, y.Player.Transform.Position.Z, 1);
        y.Hold(Key.Right, 0.5f);   // arrows strafe like A / D
        Assert.Equal(1.6f, y.Player.Transform.Position.X, 1);
        Assert.True(y.Engine.Input.CursorCaptured);

        y.Engine.Input.AddMouseDelta(new Vector2(750, 0));   // 90 degrees to the right
        y.World.Step();
        Assert.Equal(new Vector3(1, 0, 0), y.Player.LookDirection, new Vec3Near(0.01f));
        // 750 units turn 90 degrees, which is 0.12 degrees a unit. At that rate 5000 would tilt
        // the head 600 degrees, so the result of 80 shows the limit at work.
        y.Engine.Input.AddMouseDelta(new Vector2(0, -5000));
        y.World.Step();
        Assert.Equal(80f, y.Player.Pitch, 1);
    }

    [Fact]
    public void The_body_stops_at_solid_colliders_and_steps_over_low_ones()
    {
        var y = new Yard();
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(0, 1, -3);
        wall.AddComponent<BoxCollider>().Size = new Vector3(6, 2, 0.4f);
        var kerb = new SceneObject("Kerb");
        // The kerb's top is 0.2 m high and it lies across the path before the wall; a body that
        // could not step over it would stop around z -0.55 and miss the range below.
        kerb.Transform.Position = new Vector3(0, 0.1f, -1);
        kerb.AddComponent<BoxCollider>().Size = new Vector3(6, 0.2f, 0.3f);
        // Two seconds would carry an unhindered player 6.4 m, well past the wall, so stopping is
        // the wall's doing.
        y.Hold(Key.W, 2f);
        float z = y.Player.Transform.Position.Z;
        Assert.InRange(z, -2.8f - 0.05f, -2.5f);   // wall face at -2.8, body radius 0.3
    }

    [Theory]
    // what is set up, whether the cursor is captured
    [InlineData("nothing", true)]
    [InlineData("paused", false)]
    [InlineData("panel", false)]
    [InlineData("alt", false)]
    public void The_cursor_is_captured_only_while_nothing_needs_the_pointer(string setup, bool captured)
    {
        var y = new Yard();
        // "nothing" matches no case and leaves the player in normal play.
        switch (setup)
        {
            case "paused": y.Engine.Time.TimeScale = 0; break;
            case "panel": new SceneObject("Popup").AddComponent<CursorRelease>(); break;
            case "alt": y.Engine.Input.SetKey(Key.LeftAlt, true); break;
        }
        y.World.Step();
        Assert.Equal(captured, y.Engine.Input.CursorCaptured);
        // The crosshair must follow the captured state, so it is hidden whenever the pointer is
        // free.
        Assert.Equal(captured, y.Player.Crosshair!.ActiveSelf);
        // Switching off the player's parent has to let go of the cursor at once, as no step runs
        // before the check.
        y.Player.Object.Parent!.SetActive(false);
        Assert.False(y.Engine.Input.CursorCaptured);
    }

    [Fact]
    public void Looking_at_an_interactable_within_reach_shows_its_prompt_and_E_uses_it()
    {
        var y = new Yard();
        // The height of 1.65 puts the cube in the level line of sight, with its near face 1.8 m
        // away.
        var button = y.Button("Pole", new Vector3(0, 1.65f, -2));
        int used = 0;
        button.Used += () => used++;
        y.World.Step();
        Assert.Same(button, y.Player.LookedAt);
        Assert.Equal("[E]  Open the barrier", y.Player.PromptLabel!.Value);
        Assert.True(y.Player.PromptLabel.Object.ActiveInHierarchy);
        y.Hold(Key.E, 0.02f);
        // The key is down for a moment and counts as one use, not one for each frame it is held.
        Assert.Equal(1, used);

        button.Collider!.Enabled = false;   // a disabled collider cannot be used
        y.World.Step();
        Assert.Null(y.Player.LookedAt);
        y.Hold(Key.E, 0.02f);
        Assert.Equal(1, used);

        button.Collider.Enabled = true;
        button.Transform.Position = new Vector3(0, 1.65f, -4);   // beyond the 3 m reach
        y.World.Step();
        Assert.Null(y.Player.LookedAt);
        Assert.False(y.Player.PromptLabel.Object.ActiveInHierarchy);
    }

    [Fact]
    public void A_door_toggles_open_and_closed_and_swings_its_hinge()
    {
        var y = new Yard();
        var hinge = new SceneObject("Hinge");
        var door = y.Button("Door", new Vector3(0, 1.65f, -2));
        // The door hangs under the hinge, so turning the hinge carries the door and its collider
        // along.
        door.Object.Transform.SetParent(hinge.Transform);
        door.IsDoor = true;
        door.Hinge = hinge.Transform;
        door.OpenAngles = new Vector3(0, 70, 0);
        door.ClosePrompt = "Close the door";
        var events = new List<string>();
        door.Opened += () => events.Add("open");
        door.Closed += () => events.Add("close");
        // The state and the prompt change within Use itself, while the hinge needs time to swing;
        // 0.6 s is enough for either direction.
        Assert.True(door.Use());
        Assert.True(door.IsOpen);
        Assert.Equal("Close the door", door.CurrentPrompt);
        y.World.Host.Advance(0.6f);
        Assert.Equal(70f, hinge.Transform.LocalEulerAngles.Y, 1);
        door.Use();
        y.World.Host.Advance(0.6f);
        Assert.Equal(0f, hinge.Transform.LocalEulerAngles.Y, 1);
        Assert.Equal(new[] { "open", "close" }, events);
        door.Enabled = false;
        // A disabled door refuses the use and leaves the count at the two that succeeded.
        Assert.False(door.Use());
        Assert.Equal(2, door.UseCount);
    }

    [Fact]
    public void Walk_and_use_commands_play_through_the_keys_and_the_mouse()
    {
        var y = new Yard();
        var button = y.Button("Pole", new Vector3(6, 1.2f, -8));
        // A wall half across the straight line makes the walker step round it.
        var wall = new SceneObject("Wall");
        // The target lies 10 m off in the direction (0.6, -0.8), and the wall's centre is exactly
        // 4 m along that line. The turn of -37 degrees sets its 1.2 m width square to the path, so
        // walking straight on is blocked.
        wall.Transform.Position = new Vector3(2.4f, 1, -3.2f);
        wall.Transform.EulerAngles = new Vector3(0, -37, 0);
        wall.AddComponent<BoxCollider>().Size = new Vector3(1.2f, 2, 0.3f);

        // Tried from the start position, 10 m away, where the 3 m reach cannot be met.
        var far = y.Run("use", button.Object);
        Assert.Equal(PlayerCommandState.Failed, far.State);
        Assert.Contains("out of reach", far.Reason);

        Assert.Equal(PlayerCommandState.Done, y.Run("walk", button.Object, 20).State);
        // The command walks by pressing the real input keys, so it must leave none held when it
        // ends.
        Assert.False(y.Engine.Input.IsHeld(Key.W));
        Assert.Equal(PlayerCommandState.Done, y.Run("use", button.Object).State);
        Assert.Equal(1, button.UseCount);

        button.Enabled = false;
        var off = y.Run("use", button.Object);
        Assert.Equal(PlayerCommandState.Failed, off.State);
        Assert.Contains("disabled", off.Reason);

        new SceneObject("Popup").AddComponent<CursorRelease>();
        // The button is enabled again so that the released cursor is the only reason left for the
        // failure.
        button.Enabled = true;
        var blocked = y.Run("use", button.Object);
        Assert.Equal(PlayerCommandState.Failed, blocked.State);
        Assert.Contains("cursor is released", blocked.Reason);
    }

    [Theory]
    [InlineData("nothing")]
    [InlineData("a movement key")]
    [InlineData("the mouse")]
    public void Framing_steps_the_player_into_place_facing_the_point_unless_he_walks_or_looks_round_himself(string interrupt)
    {
        var y = new Yard();
        var stand = new Vector3(2f, 0, -1.5f);
        var look = new Vector3(4f, 1.2f, -4f);
        y.Player.Frame(stand, look, 0.6f);
        // One step into the 0.6 s move, so an interruption below comes while framing is still
        // under way.
        y.World.Step();
        Assert.True(y.Player.Framing);
        if (interrupt == "a movement key") y.Engine.Input.SetKey(Key.S, true);
        if (interrupt == "the mouse") y.Engine.Input.AddMouseDelta(new Vector2(40, 0));
        y.World.Step();
        // Released after a single step: a brief touch must cancel the framing for good, and the
        // key must not walk the player on during the next second.
        y.Engine.Input.SetKey(Key.S, false);
        y.World.Host.Advance(1f);

        Assert.False(y.Player.Framing);
        var at = y.Player.Transform.Position;
        var to = look - y.Player.EyePosition;
        // Rounding can push the dot product of two unit vectors slightly past 1, where Acos
        // returns NaN, hence the clamp.
        float off = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(to), y.Player.LookDirection), -1f, 1f)) * 180f / MathF.PI;
        // Framed means within 5 cm of the spot on the ground plane and within 1 degree of the
        // point, and it has to hold only in the uninterrupted case.
        bool framed = Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(stand.X, stand.Z)) < 0.05f && off < 1f;
        Assert.True(framed == (interrupt == "nothing"), $"at {at}, {off:0.0} degrees off the point, after {interrupt}");
    }
}
