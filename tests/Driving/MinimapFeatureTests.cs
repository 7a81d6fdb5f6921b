using Checkpoint.Game.Driving;
using Checkpoint.Game.Presentation;
using Checkpoint.Platform.Ui;
using Checkpoint.Tests.Level;

namespace Checkpoint.Tests.Driving;

public class MinimapFeatureTests
{
    [Theory]
    [InlineData(0)]   // the first patrol: the town and the police car park
    [InlineData(8)]   // the prison transfer
    public void The_driving_minimap_draws_roads_buildings_and_the_bay_under_the_icon_inside_its_frame(int level)
    {
        var g = new GameFixture();
        // The map shows with the driving controls, once the officer is at the wheel.
        var map = g.StartLevelWithMapShown(level);
        var features = map.features!;
        var kinds = features.Transform.Children.Select(t => t.Object.Name).ToList();
        Assert.Contains("Road", kinds);
        Assert.Contains("Building", kinds);
        Assert.Single(kinds, k => k == "Bay");
        var frame = map.Object.GetComponent<UiRect>()!.Screen;
        foreach (var t in features.Transform.Children)
        {
            var r = t.Object.GetComponent<UiRect>()!.Screen;
            Assert.True(r.X >= frame.X - 0.5f && r.Y >= frame.Y - 0.5f && r.X + r.Width <= frame.X + frame.Width + 0.5f
                        && r.Y + r.Height <= frame.Y + frame.Height + 0.5f, $"{t.Object.Name} at {r} leaves the map {frame}");
        }
        // Drawn before the icon, so the icon stays on top.
        var list = g.Engine.Ui.BuildDrawList().ToList();
        int icon = list.IndexOf(map.playerIcon!);
        Assert.All(features.GetComponentsInChildren<Image>(), img => Assert.True(list.IndexOf(img) < icon || list.IndexOf(img) < 0));
        // The map covers the bay and every road, so the icon stays inside it wherever the vehicle goes.
        foreach (var bay in g.Engine.FindComponents<FinalParkingPoint>(includeInactive: true))
        {
            var p = bay.Transform.Position;
            Assert.InRange(p.X, map.minPos.X, map.maxPos.X);
            Assert.InRange(p.Z, map.minPos.Y, map.maxPos.Y);
        }
        // Drawing again adds nothing.
        int count = features.ChildCount;
        map.DrawFeatures();
        Assert.Equal(count, features.ChildCount);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(8)]
    public void The_map_is_laid_out_in_the_level_load_while_hidden_so_the_drive_start_makes_none_of_it(int level)
    {
        var g = new GameFixture();
        g.StartLevel(level);
        g.Step(2);
        var map = g.Engine.FindComponent<Minimap>(includeInactive: true)!;
        Assert.False(map.Object.ActiveInHierarchy);
        int laid = map.features!.ChildCount;
        Assert.True(laid > 0, "nothing was laid on the map in the level's load");
        // Shown at the drive's start: what is there already stays, nothing is added.
        for (var o = map.Object; o != null; o = o.Parent) o.SetActive(true);
        g.Step(2);
        Assert.Equal(laid, map.features.ChildCount);
        Assert.Contains(map.features.Transform.Children, t => t.Object.Name == "Bay");
    }
}
