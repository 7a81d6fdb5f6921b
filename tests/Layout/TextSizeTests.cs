using Checkpoint.Game.Content.Gameplay;
using Checkpoint.Platform.Ui;
using Checkpoint.Tests.Level;

namespace Checkpoint.Tests.Layout;

/// <summary>At a handheld's 1280x800 and a laptop's 1280x720 no text is drawn under 12 pixels high.</summary>
public class TextSizeTests
{
    public const float Smallest = 12f;

    public static TheoryData<int, int, int> Cases()
    {
        var d = new TheoryData<int, int, int>();
        foreach (var (w, h) in new[] { (1280, 800), (1280, 720) })
        {
            for (int level = 0; level < 10; level++) d.Add(w, h, level);
            d.Add(w, h, -1);   // the scenes outside play
        }
        return d;
    }

    /// <summary>Every text label of the loaded scenes, in every popup and panel, shown or not, with the height it is drawn at.</summary>
    private static IEnumerable<string> TooSmall(global::Checkpoint.Platform.Core.Engine engine)
    {
        foreach (var t in engine.FindComponents<Text>(includeInactive: true))
        {
            var canvas = t.Object.GetComponentInParent<Canvas>();
            if (canvas == null || string.IsNullOrEmpty(t.Value) && t.FontSize >= Smallest) continue;
            float px = t.FontSize * Canvas.ScaleFor(engine.Device.ScreenWidth, engine.Device.ScreenHeight, engine.Ui.InterfaceScale);
            if (px < Smallest - 0.01f) yield return $"{engine.Scenes.ActiveScene.Name}: {t.Object.Path} \"{t.Value}\" at {px:0.#} px";
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void No_text_of_any_scene_or_popup_is_drawn_under_12_pixels(int width, int height, int level)
    {
        var g = new GameFixture();
        g.Engine.Device.ScreenWidth = width;
        g.Engine.Device.ScreenHeight = height;
        // The smallest interface scale a player can choose.
        g.Engine.Options.Change(o => o.InterfaceScale = 0.9f);
        var small = new List<string>();
        if (level >= 0)
        {
            g.StartLevel(level);
            g.Step(3);
            small.AddRange(TooSmall(g.Engine));
        }
        else
        {
            foreach (var scene in g.Engine.Scenes.BuildOrder.Where(s => s != GamplayScene.Name))
            {
                g.Engine.Scenes.LoadNow(scene);
                g.Step(3);
                small.AddRange(TooSmall(g.Engine));
            }
        }
        Assert.True(small.Count == 0, string.Join("\n", small.Distinct()));
    }
}
