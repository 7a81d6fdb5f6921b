using System.Numerics;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Render;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Content;

/// <summary>
/// A fixed test picture for the window smoke test: a sky, a grey ground, a red box on the left,
/// a blue box on the right, lit by a sun from behind the camera, a green bar across the top of
/// the interface and a white label.
/// </summary>
public static class FixtureScene
{
    public const string Name = "Fixture";

    public static void Build(Engine engine)
    {
        var r = engine.Rendering;
        r.ResetSettings();
        r.AmbientColor = new Color(0.62f, 0.68f, 0.8f);
        r.AmbientIntensity = 0.5f;
        r.Sky = new SkyMaterial("Fixture sky");
        r.Sky.SetFloat(SkyMaterial.Rotation, 30f);
        r.FogColor = r.Sky.HorizonColor;
        r.FogDensity = 0.012f;

        var cam = new SceneObject("Main Camera");
        cam.Transform.Position = new Vector3(0, 2.2f, 7f);
        cam.Transform.LookAt(new Vector3(0, 0.6f, 0));
        cam.AddComponent<Camera>().FieldOfView = 55f;

        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(-40f, -35f, 0f);
        var light = sun.AddComponent<Light>();
        light.Intensity = 1.05f;

        var ground = new SceneObject("Ground");
        ground.Transform.LocalScale = new Vector3(400, 1, 400);
        var g = ground.AddComponent<ShapeRenderer>();
        g.Shape = Shape.Plane;
        g.Color = new Color(0.5f, 0.5f, 0.5f);

        Box("RedBox", new Vector3(-2.2f, 0.75f, 0), new Color(0.85f, 0.1f, 0.08f));
        Box("BlueBox", new Vector3(2.2f, 0.75f, 0), new Color(0.1f, 0.25f, 0.9f));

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
        t.Bold = true;
    }

    private static void Box(string name, Vector3 position, Color color)
    {
        var box = new SceneObject(name);
        box.Transform.Position = position;
        box.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);
        box.Transform.EulerAngles = new Vector3(0, 25f, 0);
        box.AddComponent<ShapeRenderer>().Color = color;
    }
}
