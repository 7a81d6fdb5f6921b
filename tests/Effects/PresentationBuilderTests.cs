/*
 * Checks presentation pieces as the game assembles them: the typed objective, the sliding popup,
 * the minimap, the free-fly buttons and the cut-scene shake. The first two start a real level
 * through GameFixture, while the others call PresentationKit on a bare TestWorld. Results are read
 * from what a player would meet, such as label text, screen rectangles and clicks at screen
 * points. Several tests freeze the game first, because the interface has to keep moving while the
 * level stands still.
 */
using System.Numerics;
using Checkpoint.Game.Content.Common;
using Checkpoint.Game.Level;
using Checkpoint.Game.Presentation;
using Checkpoint.Game.State;
using Checkpoint.Platform.Audio;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Render;
using Checkpoint.Platform.Ui;
using Checkpoint.Tests.Engine;
using Checkpoint.Tests.Level;

namespace Checkpoint.Tests.Effects;

public class PresentationBuilderTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_gameplay_objective_types_itself_out_with_the_typing_sound_when_sound_is_on(bool sound)
    {
        var g = new GameFixture();
        GameManager.Instance.isSound = sound;
        var gpm = g.StartLevel(4);
        var panel = gpm.StartObjective_Panel!;
        var label = UiKit.TextIn(panel)!;          // the label a level script writes its objective into
        Assert.Equal("ObjectiveText", label.Name);
        var typing = label.GetComponent<AudioSource>()!;
        Assert.Same(Sounds.Typing, typing.Clip);

        // A checkpoint level shows its objective at the start; the game may be frozen behind it.
        var objective = Checkpoint.Game.Content.Checkpoint.CheckpointLevels.Plans.Single(p => p.Level == 4).Objective
            + Checkpoint.Game.Content.Common.Moods.Line(Checkpoint.Game.Content.Checkpoint.CheckpointLevels.MoodOf(4));
        // Typing has to run on real time: with game time stopped, a text timed by it would never
        // be finished.
        g.Engine.Time.TimeScale = 0;
        Assert.True(panel.ActiveSelf);
        Assert.True(label.Value.Length < objective.Length);
        // What is shown so far must be the beginning of the objective, with no letters out of
        // order.
        Assert.StartsWith(label.Value, objective);
        // Allows 0.05 seconds a letter and 0.2 to spare, so 100 letters get 5.2 seconds.
        g.Advance(objective.Length * 0.05f + 0.2f);
        Assert.Equal(objective, label.Value);
        Assert.False(typing.IsPlaying);
        // One play covers the whole text rather than one for each letter, and with sound off there
        // is none.
        Assert.Equal(sound ? 1 : 0, typing.PlayCount);
    }

    [Fact]
    public void Gameplay_popups_drop_in_from_the_top_and_settle_where_they_were_built()
    {
        var g = new GameFixture();
        var gpm = g.StartLevel(4);
        gpm.BtnPause();
        var rect = gpm.popups[GamePlayManager.PausePopup]!.Find("Panel")!.GetComponent<UiRect>()!;
        // Read before any frame has run, so this is the starting place, 720 units above where the
        // panel settles.
        Assert.Equal(-720, rect.AnchoredPosition.Y);
        var resume = gpm.popups[GamePlayManager.PausePopup]!.Find("Panel/ResumeBtn")!.GetComponent<Button>()!;
        g.Step(3);
        // The range leaves out both ends, so after three frames the panel must have left its start
        // and not yet arrived.
        Assert.InRange(rect.AnchoredPosition.Y, -700, -1);  // on its way, under a frozen game
        g.Advance(1f);
        Assert.Equal(0, rect.AnchoredPosition.Y, 1);
        // Once the panel has settled, the resume button must be open to clicks, or the player
        // could not leave the pause.
        Assert.True(g.Engine.Ui.IsReachable(resume));
    }

    [Fact]
    public void The_minimap_shows_the_player_at_its_centre_and_the_far_corner_at_its_bottom_right()
    {
        var (w, canvas) = TestWorld.WithCanvas();
        var player = new SceneObject("Player");
        var map = PresentationKit.AddMinimap(canvas, player, new Vector2(-50, -30), new Vector2(150, 70));
        w.Step();
        var panel = map.Object.GetComponent<UiRect>()!.Screen;
        var icon = map.playerIcon!.Rect;
        Assert.True(icon.Object.ActiveInHierarchy);
        // The whole panel has to lie inside the right and top edges of a screen 1280 wide.
        Assert.True(panel.X + panel.Width <= 1280 && panel.Y >= 0);

        // The middle of the area: (-50 + 150) / 2 = 50 and (-30 + 70) / 2 = 20.
        player.Transform.Position = new Vector3(50, 3, 20);
        w.Step();
        Assert.True(Vector2.Distance(panel.Center, icon.Screen.Center) < 0.01f);

        // The largest X and Z together, which shows that growing Z moves the icon down the screen.
        player.Transform.Position = new Vector3(150, 3, 70);
        w.Step();
        Assert.True(Vector2.Distance(new Vector2(panel.X + panel.Width, panel.Y + panel.Height), icon.Screen.Center) < 0.01f);
    }

    [Fact]
    public void The_free_fly_buttons_drive_the_camera_and_show_the_command_in_force()
    {
        var (w, canvas) = TestWorld.WithCanvas();
        var camObject = new SceneObject("Camera");
        var cam = PresentationKit.FreeFly(camObject.AddComponent<Camera>());
        var pad = PresentationKit.AddFreeFlyControls(canvas, cam);
        w.Step();
        Button Btn(string name) => pad.Find(name)!.GetComponent<Button>()!;
        (string, CameraScript.Move)[] table =
        {
            ("ForwardBtn", CameraScript.Move.Forward), ("LeftBtn", CameraScript.Move.Left),
            ("RightBtn", CameraScript.Move.Right), ("BackBtn", CameraScript.Move.Backward), ("StopBtn", CameraScript.Move.None),
        };
        foreach (var (name, move) in table)
        {
            // The click goes to a point on the screen, so a button covered by something else would
            // not receive it.
            Assert.True(w.Engine.Ui.IsReachable(Btn(name)), name);
            w.Click(Btn(name).Rect.Screen.Center);
            Assert.Equal(move, cam.m_move);
            // Looks at all five buttons after each click, so a highlight left over from the
            // previous command is caught. Stop sets Move.None, and then none of them is
            // highlighted, not even Stop.
            foreach (var (other, _) in table)
                Assert.Equal(other == name && move != CameraScript.Move.None ? Style.Primary : Style.Secondary,
                    Btn(other).GetComponent<Image>()!.Color);
        }

        w.Click(Btn("ForwardBtn").Rect.Screen.Center);
        var before = camObject.Transform.Position;
        w.Host.Advance(0.5f);
        // Forward is -Z here, so Z falls. Half a second at 2 units a second is one unit, and 0.9
        // leaves room for a physics step not yet taken.
        Assert.True(before.Z - camObject.Transform.Position.Z > 0.9f);
        w.Click(Btn("StopBtn").Rect.Screen.Center);
        var stopped = camObject.Transform.Position;
        w.Host.Advance(0.5f);
        Assert.Equal(stopped, camObject.Transform.Position);
    }

    [Fact]
    public void A_camera_shakes_only_while_its_cut_scene_runs_and_returns_to_its_place()
    {
        var (w, _) = TestWorld.WithCanvas();
        var cutScene = new SceneObject("TerroristAttackCutScene");
        cutScene.SetActive(false);
        var camera = new SceneObject("CutSceneCamera").AddComponent<Camera>();
        var home = new Vector3(4, 3, 10);
        camera.Transform.Position = home;
        // Set up while the cut scene is off, so the ten frames that follow must leave the camera
        // exactly at home.
        var shake = PresentationKit.ShakeDuring(camera, cutScene);
        w.Step(10);
        Assert.Equal(home, camera.Transform.Position);

        cutScene.SetActive(true);
        // Keeps the largest distance seen, since the wandering camera may happen to be near home
        // in the last frame.
        float farthest = 0;
        for (int i = 0; i < 60; i++)
        {
            w.Step();
            farthest = MathF.Max(farthest, Vector3.Distance(home, camera.Transform.Position));
        }
        Assert.True(shake.Shaking);
        Assert.InRange(farthest, 0.01f, shake.BigRadius + shake.SmallRadius + 0.01f);

        cutScene.SetActive(false);
        w.Step(3);
        Assert.False(shake.Shaking);
        // Exact equality: the camera must be put back, not left where the last shaken frame had
        // it.
        Assert.Equal(home, camera.Transform.Position);
        // The shake component has to be gone from the camera, not just idle.
        Assert.Null(camera.GetComponent<CameraShake>());
    }
}
