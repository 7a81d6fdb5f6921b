using System.Numerics;
using Checkpoint.Game.Content.Checkpoint;
using Checkpoint.Game.Content.Common;
using Checkpoint.Game.Presentation;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Render;
using Checkpoint.Tests.Level;

namespace Checkpoint.Tests.Content;

public class BoothTests
{
    /// <summary>A shape's box in the booth's frame (the booth stands unturned).</summary>
    private static (Vector3 Min, Vector3 Max) Box(SceneObject booth, string name)
    {
        var s = booth.Find(name)!.GetComponent<ShapeRenderer>()!;
        var centre = s.Transform.LocalPosition;
        return (centre - s.Size / 2, centre + s.Size / 2);
    }

    // The window toward the road looks out along +X, the one toward the oncoming cars along -Z.
    [Theory]
    [InlineData("Window", 0, 1f)]
    [InlineData("WindowFront", 2, -1f)]
    public void Each_booth_window_is_a_pane_standing_out_of_the_wall_that_shows_the_room_in_its_frame_and_glows_at_night(string window, int axis, float outward)
    {
        // By day the pane shows its picture in its own light, neutral: the booth's shade would blacken it.
        var day = new GameFixture();
        day.StartLevel(CheckpointLevels.Plans.First(p => CheckpointLevels.MoodOf(p.Level) == Moods.Kind.ClearMorning).Level);
        day.Step();
        var dayPane = day.Engine.FindComponents<NightLamp>().Single(l => l.Object.Name == "Booth").Object.Find(window)!.GetComponent<ShapeRenderer>()!;
        Assert.True(dayPane.Emissive && MathF.Abs(dayPane.Color.R - dayPane.Color.B) < 0.1f && dayPane.Color.G is > 0.5f and < 0.9f, $"by day {dayPane.Color}");

        var g = new GameFixture();
        g.StartLevel(CheckpointLevels.Plans.First(p => CheckpointLevels.MoodOf(p.Level) == Moods.Kind.Night).Level);
        g.Step();
        var booth = g.Engine.FindComponents<NightLamp>().Single(l => l.Object.Name == "Booth").Object;
        float Out(Vector3 v) => outward * (axis == 0 ? v.X : v.Z);

        var (wallMin, wallMax) = Box(booth, "Walls");
        float wallFace = MathF.Max(Out(wallMin), Out(wallMax));
        var (paneMin, paneMax) = Box(booth, window);
        float paneOuter = MathF.Max(Out(paneMin), Out(paneMax)), paneInner = MathF.Min(Out(paneMin), Out(paneMax));
        Assert.InRange(paneOuter - wallFace, 0.01f, 0.1f);   // the picture is not buried in the wall, nor floating off it
        Assert.True(paneInner < wallFace + 0.02f, "the pane sits in the wall");

        // The pane shows the room in a picture of its own, framed dark round its edge and down its
        // middle, the room lighter; opaque by day; after dark it glows warm.
        var pane = booth.Find(window)!.GetComponent<ShapeRenderer>()!;
        var room = pane.Picture!;
        float Light(float u, float v) { var c = room.GetPixel((int)(u * (room.Width - 1)), (int)(v * (room.Height - 1))); return (c.R + c.G + c.B) / 3; }
        foreach (var (u, v) in new[] { (0f, 0.5f), (1f, 0.5f), (0.3f, 0f), (0.3f, 1f), (0.5f, 0.4f) })
            Assert.True(Light(u, v) < 0.25f, $"the frame at {u}, {v}");
        Assert.True(Light(0.3f, 0.3f) > 0.4f && Light(0.7f, 0.3f) > 0.4f, "the room through the glass");
        Assert.Equal(1f, pane.Color.A);
        Assert.True(pane.Emissive && pane.Color.R > pane.Color.B, "lit at night");
        Assert.NotSame(booth.Find("Window")!.GetComponent<ShapeRenderer>()!.Picture, booth.Find("WindowFront")!.GetComponent<ShapeRenderer>()!.Picture);
    }
}
