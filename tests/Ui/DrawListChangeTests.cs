/*
 * Changes the scene in many ways and asks at once what lies at a point or where a rectangle is.
 * Screen builds three overlapping canvases with buttons at the same centre, so each change
 * uncovers a different, known button. A question is asked before each change so that there is a
 * kept answer which the change must make stale.
 */
using System.Numerics;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Ui;
using Checkpoint.Tests.Engine;

namespace Checkpoint.Tests.Ui;

/// <summary>
/// The interface keeps its draw list (and each rectangle its canvas and parent) from one question
/// to the next: every kind of change to the scenes' shape must show in the very next answer, with
/// no frame in between.
/// </summary>
public class DrawListChangeTests
{
    private sealed class Screen
    {
        public readonly TestWorld World = new();
        public readonly SceneObject Low, High, Panel, Spare;
        public readonly Button Back, Front;

        public Screen()
        {
            World.Engine.Device.ScreenWidth = 1280;
            World.Engine.Device.ScreenHeight = 720;
            // Sort order decides what lies on top: High (1) over Low (0) over Spare (-1).
            Low = Canvas("Low", 0);
            High = Canvas("High", 1);
            Spare = Canvas("Spare", -1);
            Back = Button(Low, "Back");
            Panel = new SceneObject("Panel", High);
            Panel.AddComponent<UiRect>().Stretch();
            Button(Panel, "Under");
            Front = Button(Panel, "Front");
            // One frame settles the starting scene; after it, only the destruction case steps
            // again.
            World.Step();
        }

        private static SceneObject Canvas(string name, int order)
        {
            var o = new SceneObject(name);
            o.AddComponent<Canvas>().SortOrder = order;
            return o;
        }

        private static Button Button(SceneObject parent, string name)
        {
            var o = new SceneObject(name, parent);
            o.AddComponent<UiRect>().Size = new Vector2(200, 100);
            o.AddComponent<Image>().Color = Color.Gray;
            return o.AddComponent<Button>();
        }

        /// <summary>
        /// The middle of the 1280x720 window, where all the buttons overlap; null when nothing
        /// there can be hit.
        /// </summary>
        public string? AtCentre => World.Engine.Ui.HitTest(new Vector2(640, 360))?.Object.Name;
    }

    public static TheoryData<string, string?> Changes() => new()
    {
        { "hide the front button", "Under" },
        { "hide the panel above it", "Back" },
        { "disable the front button's image and button", "Under" },
        { "destroy the front button", "Under" },
        { "raise the button under the front one", "Under" },
        { "put the high canvas below the low one", "Back" },
        { "disable the high canvas", "Back" },
        { "give the spare canvas a button on top", "Extra" },
        { "move the front button to the canvas below the others", "Under" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_to_the_interface_shows_in_the_next_hit_test_of_the_same_frame(string change, string? expected)
    {
        var s = new Screen();
        // Besides checking the start, this makes the interface build its draw list, so the change
        // below meets a kept one.
        Assert.Equal("Front", s.AtCentre);
        switch (change)
        {
            case "hide the front button": s.Front.Object.SetActive(false); break;
            case "hide the panel above it": s.Panel.SetActive(false); break;
            case "disable the front button's image and button":
                s.Front.Enabled = false;
                s.Front.Object.GetComponent<Image>()!.Enabled = false;
                break;
            case "destroy the front button":
                s.World.Engine.Destroy(s.Front.Object);
                s.World.Step();   // destruction takes effect at the end of the frame
                break;
            // Child 0 is "Under", made before "Front". Later siblings lie on top, so moving it to
            // the end swaps the two.
            case "raise the button under the front one": s.Panel.GetChild(0).Transform.SetAsLastSibling(); break;
            // Below Low's 0, so Back comes out on top although the panel is untouched.
            case "put the high canvas below the low one": s.High.GetComponent<Canvas>()!.SortOrder = -5; break;
            case "disable the high canvas": s.High.GetComponent<Canvas>()!.Enabled = false; break;
            case "give the spare canvas a button on top":
            {
                // Above High's 1. The small button has no size in common with the others but is
                // centred too, so it covers the point asked about.
                s.Spare.GetComponent<Canvas>()!.SortOrder = 9;
                var o = new SceneObject("Extra", s.Spare);
                o.AddComponent<UiRect>().Size = new Vector2(50, 50);
                o.AddComponent<Button>();
                break;
            }
            // Takes the last case of the table, and would also take any name that matches no case
            // above.
            default:
                // With keepWorld off the button keeps its local placement and stays centred; it
                // loses only because Spare lies beneath the other canvases.
                s.Front.Object.Transform.SetParent(s.Spare.Transform, keepWorld: false);
                break;
        }
        Assert.Equal(expected, s.AtCentre);
    }

    [Fact]
    public void A_rectangle_follows_a_new_parent_and_a_new_canvas_size()
    {
        var s = new Screen();
        var rect = s.Front.Object.GetComponent<UiRect>()!;
        // Centred in the window: (1280 - 200) / 2 = 540 and (720 - 100) / 2 = 310.
        Assert.Equal(new ScreenRect(540, 310, 200, 100), rect.Screen);
        var holder = new SceneObject("Holder", s.High);
        var hr = holder.AddComponent<UiRect>().Anchor(0, 0);
        hr.Size = new Vector2(400, 200);
        // Anchored to the corner with its centre at (200, 100), the holder spans 0 to 400 by 0 to
        // 200, so the button centred in it starts at (100, 50).
        hr.AnchoredPosition = new Vector2(200, 100);
        s.Front.Object.Transform.SetParent(holder.Transform, keepWorld: false);
        Assert.Equal(new ScreenRect(100, 50, 200, 100), rect.Screen);
        s.World.Engine.Device.ScreenWidth = 2560;
        s.World.Engine.Device.ScreenHeight = 1440;
        // The canvas scales with the window: twice the size doubles position and size alike, with
        // no frame stepped.
        Assert.Equal(new ScreenRect(200, 100, 400, 200), rect.Screen);
        Assert.Same(s.High.GetComponent<Canvas>(), rect.Canvas);

        // The rectangle is kept between questions: each change below it or above it shows at once.
        hr.AnchoredPosition = new Vector2(300, 100);
        // The holder moved by 100 units, which are 200 pixels at this scale: 200 + 200 = 400.
        Assert.Equal(new ScreenRect(400, 100, 400, 200), rect.Screen);
        s.Front.Object.Transform.LocalScale = new Vector3(2, 1, 1);   // twice as wide about its centre
        // The centre stays at x = 600 while the width grows to 800, so the left edge goes to 200.
        Assert.Equal(new ScreenRect(200, 100, 800, 200), rect.Screen);
        s.World.Engine.Ui.InterfaceScale = 0.5f;
        // Half the interface scale undoes the doubled window: every number is half of the one
        // before.
        Assert.Equal(new ScreenRect(100, 50, 400, 100), rect.Screen);
        rect.Size = new Vector2(100, 50);
        // The size is set before scaling: 100 becomes 200 wide by LocalScale, about the unchanged
        // centre (300, 100).
        Assert.Equal(new ScreenRect(200, 75, 200, 50), rect.Screen);
    }
}
