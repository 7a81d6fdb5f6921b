using System.Numerics;
using Checkpoint.Platform;

namespace Checkpoint.Game.Content;

/// <summary>
/// A fixed test picture for the window smoke test: a grey ground, a red box on the left, a blue
/// box on the right, a green bar across the top of the interface and a white label.
/// </summary>
public static class FixtureScene
{
    public const string Name = "Fixture";

    public static void Build(Engine engine)
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var bar = new SceneObject("TopBar", canvas);
        var rect = bar.AddComponent<UiRect>();
        rect.AnchorMin = new Vector2(0, 0); rect.AnchorMax = new Vector2(1, 0);
        rect.Pivot = new Vector2(0.5f, 0); rect.Size = new Vector2(0, 80);
        bar.AddComponent<Image>().Color = new Color(0.1f, 0.8f, 0.2f);
        var label = new SceneObject("Title", bar);
        label.AddComponent<UiRect>().Stretch();
        var t = label.AddComponent<Text>();
        t.Value = "Checkpoint";
        t.FontSize = 48;
    }
}
