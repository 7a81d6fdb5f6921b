/*
 * Checks how outside work and input reach the frame loop. The first test posts actions from a
 * worker thread, with a delay and from inside another action, then steps to see in which frame and
 * on which thread they run. The second puts a modal canvas over a game canvas and follows keys,
 * mouse and buttons while it is up and after it is hidden.
 */
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Tests.Engine;

/// <summary>Work handed to the main thread from other threads and by time.</summary>
public class MainThreadQueueTests
{
    [Fact]
    public async Task Posted_work_runs_on_the_main_thread_in_the_next_frame_in_time_then_post_order()
    {
        var world = new TestWorld();
        var q = world.Engine.MainThread;
        var ran = new List<string>();
        var threads = new List<int>();
        q.PostAfter(0.05, () => ran.Add("later"));
        // Awaited, so this action is in the queue before the next one and the order is certain.
        await Task.Run(() => q.Post(() => { ran.Add("from a worker"); threads.Add(Environment.CurrentManagedThreadId); }));
        // An action posted from a running one waits for the next frame. The throw is logged and
        // undoes nothing done before it.
        q.Post(() =>
        {
            ran.Add("first frame");
            q.Post(() => ran.Add("posted while running"));
            throw new InvalidOperationException("boom");
        });
        Assert.Empty(ran);
        // Read after the await, which may continue on another thread than the one the test began
        // on.
        int mainThread = Environment.CurrentManagedThreadId;   // the thread that runs the frames
        world.Step();
        Assert.Equal(new[] { "from a worker", "first frame" }, ran);
        Assert.Equal(new[] { mainThread }, threads);
        Assert.Contains(world.Engine.Log.All(), l => l.IsError && l.Text == "A main-thread action threw: InvalidOperationException: boom");
        world.Step();
        Assert.Equal("posted while running", ran[^1]);
        // Four frames in all make 0.067 s, past the 0.05 s delay; after two, at 0.033 s, it was
        // not yet due.
        world.Step(2);
        Assert.Equal("later", ran[^1]);
        Assert.Equal(0, q.Pending);
    }

    [Fact]
    public void A_modal_canvas_takes_the_input_and_the_game_sees_none()
    {
        var world = new TestWorld();
        var e = world.Engine;
        var modal = new SceneObject(e, "Modal");
        var canvas = modal.AddComponent<Canvas>();
        canvas.Modal = true;
        canvas.SortOrder = 5;
        var b = new SceneObject(e, "Ok", modal);
        b.AddComponent<UiRect>().Size = new System.Numerics.Vector2(200, 80);
        int clicks = 0;
        var ok = b.AddComponent<Button>().OnClick(() => clicks++);
        // A game button on a higher canvas is still not reachable while the modal is up.
        var game = new SceneObject(e, "Game");
        game.AddComponent<Canvas>().SortOrder = 10;
        var gb = new SceneObject(e, "Fire", game);
        gb.AddComponent<UiRect>().Anchor(0, 0);
        var fire = gb.AddComponent<Button>();
        world.Step();
        Assert.Equal(new[] { ok }, e.Ui.ReachableButtons());
        Assert.False(e.Ui.IsReachable(fire));

        e.Input.SetKey(Key.W, true);
        e.Input.AddMouseDelta(new System.Numerics.Vector2(5, 5));
        world.Step();
        Assert.True(e.Input.Withheld);
        Assert.False(e.Input.IsHeld(Key.W));
        Assert.Equal(System.Numerics.Vector2.Zero, e.Input.MouseDelta);

        // Tab gives the modal's button the focus and Enter then presses it, one frame each.
        e.Input.SetKey(Key.Tab, true);
        world.Step();
        e.Input.SetKey(Key.Tab, false);
        e.Input.SetKey(Key.Enter, true);
        world.Step();
        Assert.Equal(1, clicks);                         // the focus keys still work on the modal

        // W was never released, so it reads as held as soon as the input is no longer withheld.
        modal.SetActive(false);
        world.Step();
        Assert.False(e.Input.Withheld);
        Assert.True(e.Input.IsHeld(Key.W));
        Assert.False(e.Input.WasPressed(Key.W));         // a key held through the overlay is not a new press
        Assert.True(e.Ui.IsReachable(fire));
    }
}
