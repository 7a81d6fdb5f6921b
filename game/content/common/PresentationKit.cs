using System.Numerics;
using Checkpoint.Game.Presentation;
using Checkpoint.Platform.Animation;
using Checkpoint.Platform.Audio;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Render;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Content.Common;

/// <summary>
/// Builders for the presentation effects: typed texts, sliding panels, the minimap, the free-fly
/// camera's on-screen controls and camera shake during cut-scenes.
/// </summary>
public static class PresentationKit
{
    /// <summary>Smoothing of sliding panels: about a third of a second to settle at 60 frames a second.</summary>
    public const float PanelSmooth = 0.35f;

    /// <summary>Makes a label type its text out when it is first shown, with the typing sound.</summary>
    public static TypewriterEffect Typewriter(Text label, float typeSpeed = 0.05f)
    {
        var o = label.Object;
        var sound = o.GetComponent<AudioSource>() ?? o.AddComponent<AudioSource>();
        sound.Clip = Sounds.Typing;
        sound.Loop = true;
        sound.Volume = 0.55f;
        var typewriter = o.AddComponent<TypewriterEffect>();
        typewriter.typeSpeed = typeSpeed;
        return typewriter;
    }

    /// <summary>Makes a panel slide in from a screen edge every time it is shown.</summary>
    public static UISlideIn SlideIn(SceneObject panel, UISlideIn.SlideType from, float smooth = PanelSmooth)
    {
        var slide = panel.AddComponent<UISlideIn>();
        slide.slideType = from;
        slide.smooth = smooth;
        return slide;
    }

    /// <summary>
    /// A square minimap in the top-right corner of <paramref name="canvas"/> with the player's icon.
    /// The area runs from <paramref name="areaMin"/> to <paramref name="areaMax"/> in world x and z
    /// (they must differ in both); world forward (-z) is up on the map. Set <see cref="Minimap.player"/>
    /// again when the player changes body (walking to driving).
    /// </summary>
    public static Minimap AddMinimap(SceneObject canvas, SceneObject? player, Vector2 areaMin, Vector2 areaMax,
        float size = 220f)
    {
        var panel = UiKit.Group(canvas, "Minimap", new Vector2(1, 0), new Vector2(-20, 96), new Vector2(size, size));
        panel.SetActive(false);   // wired before it wakes, also when added to a running scene
        var face = UiKit.Panel(panel, Style.Panel.WithAlpha(0.78f));
        // Hung from its top-right corner, it shrinks on a short canvas (a large interface scale) so it
        // ends above the pedals in the bottom-right corner.
        var rect = panel.GetComponent<UiRect>()!;
        rect.Pivot = new Vector2(1, 0);
        rect.FitMargin = new Insets(8, 96, 20, 215);
        face.RaycastTarget = false;
        GridLine(panel, "GridX", new Vector2(size - 16, 2));
        GridLine(panel, "GridY", new Vector2(2, size - 16));
        // Roads, buildings and the bay go here when the level has started, under the icon.
        var features = UiKit.Group(panel, "Features", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size));
        var icon = UiKit.Group(panel, "PlayerIcon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(18, 18));
        var dot = icon.AddComponent<Image>();
        dot.Color = Style.Primary; dot.CornerRadius = 9; dot.Outline = 2; dot.OutlineColor = Style.PrimaryText;
        dot.RaycastTarget = false;
        icon.SetActive(false);

        var map = panel.AddComponent<Minimap>();
        map.minPos = areaMin;
        map.maxPos = areaMax;
        map.player = player;
        map.playerIcon = dot;
        map.features = features;
        panel.SetActive(true);
        // The roads and buildings go on the map once the level is built (in its load), not in the frame it first shows.
        var scenes = canvas.Engine.Scenes;
        void Built(Scene _)
        {
            scenes.SceneLoaded -= Built;
            if (!map.IsDestroyed) map.Prepare();
        }
        scenes.SceneLoaded += Built;
        return map;
    }

    private static void GridLine(SceneObject panel, string name, Vector2 size)
    {
        var line = UiKit.Group(panel, name, new Vector2(0.5f, 0.5f), Vector2.Zero, size).AddComponent<Image>();
        line.Color = Style.PanelEdge.WithAlpha(0.3f);
        line.RaycastTarget = false;
    }

    /// <summary>
    /// On-screen buttons for a free-fly camera: Forward, Back, Left and Right each start their
    /// motion, which goes on until Stop or another button; the active button is highlighted.
    /// Placed by default in the bottom-left corner of <paramref name="parent"/>.
    /// </summary>
    public static SceneObject AddFreeFlyControls(SceneObject parent, CameraScript cameraScript,
        Vector2? anchor = null, Vector2? position = null)
    {
        var pad = UiKit.Group(parent, "FreeFlyControls", anchor ?? new Vector2(0, 1), position ?? new Vector2(180, -140),
            new Vector2(330, 230));
        var buttons = new List<(Button Button, CameraScript.Move Move)>();
        void Highlight(CameraScript.Move active)
        {
            foreach (var (b, m) in buttons)
            {
                var img = b.GetComponent<Image>();
                if (img != null) img.Color = m == active && m != CameraScript.Move.None ? Style.Primary : Style.Secondary;
                var label = UiKit.TextIn(b.Object);
                if (label != null) label.Color = m == active && m != CameraScript.Move.None ? Style.PrimaryText : Style.TextLight;
            }
        }
        void Add(string name, string label, Vector2 at, CameraScript.Move move, Action command)
        {
            var b = UiKit.Button(pad, name, label, new Vector2(0.5f, 0.5f), at, new Vector2(104, 64), () =>
            {
                command();
                Highlight(move);
            }, fontSize: Style.Small);
            buttons.Add((b, move));
        }
        Add("ForwardBtn", "Forward", new Vector2(0, -76), CameraScript.Move.Forward, cameraScript.OnBtnForwDown);
        Add("LeftBtn", "Left", new Vector2(-112, 0), CameraScript.Move.Left, cameraScript.OnBtnLeftDown);
        Add("StopBtn", "Stop", Vector2.Zero, CameraScript.Move.None, cameraScript.BtnStop);
        Add("RightBtn", "Right", new Vector2(112, 0), CameraScript.Move.Right, cameraScript.OnBtnRightDown);
        // "Backward", not "Back": the screens that have the pad also have a Back button that leaves them.
        Add("BackBtn", "Backward", new Vector2(0, 76), CameraScript.Move.Backward, cameraScript.OnBtnBackDown);
        return pad;
    }

    /// <summary>Makes a camera a free-fly camera (for use with <see cref="AddFreeFlyControls"/>).</summary>
    public static CameraScript FreeFly(Camera camera) => camera.Object.AddComponent<CameraScript>();

    /// <summary>
    /// Shakes a camera while <paramref name="whilst"/> holds, around the position it has when the
    /// shake begins, and puts it back there afterwards. Meant for a camera that stands still
    /// during the cut-scene (the shake sets its position every frame).
    /// </summary>
    public static ShakeSwitch ShakeDuring(Camera camera, Func<bool> whilst, float bigRadius = 0.25f, float smallRadius = 0.06f)
    {
        var shake = camera.Object.AddComponent<ShakeSwitch>();
        shake.While = whilst;
        shake.BigRadius = bigRadius;
        shake.SmallRadius = smallRadius;
        return shake;
    }

    /// <summary>Shakes a camera while a cut-scene timeline plays.</summary>
    public static ShakeSwitch ShakeDuring(Camera camera, Timeline cutScene, float bigRadius = 0.25f, float smallRadius = 0.06f)
        => ShakeDuring(camera, () => !cutScene.IsDestroyed && cutScene.IsPlaying, bigRadius, smallRadius);

    /// <summary>Shakes a camera while a cut-scene object is active.</summary>
    public static ShakeSwitch ShakeDuring(Camera camera, SceneObject cutScene, float bigRadius = 0.25f, float smallRadius = 0.06f)
        => ShakeDuring(camera, () => !cutScene.IsDestroyed && cutScene.ActiveInHierarchy, bigRadius, smallRadius);
}
