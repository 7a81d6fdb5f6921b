using System.Numerics;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Render;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Platform.Kits.Walking;

/// <summary>
/// Always shows where to go: a marker over the next thing to use (the usable control nearest the
/// player, or a goal the level names), and an arrow at the screen's edge when it is behind the
/// player or out of view. Hidden with the rest of the heads-up view.
/// <para>On foot it follows a <see cref="Player"/>; at the wheel (no player) it shows the
/// <see cref="Goal"/> through the camera <see cref="View"/> gives, while <see cref="ShowWhen"/> holds.</para>
/// </summary>
public sealed class GuideMarker : Component
{
    /// <summary>How close to the screen's edge an arrow stands, in canvas units.</summary>
    public const float EdgeMargin = 48f;

    /// <summary>Height above the thing's position where the marker floats, in metres.</summary>
    public float Lift { get; set; } = 0.6f;
    /// <summary>How far above the screen's bottom edge an arrow keeps, in canvas units (clear of the controls there).</summary>
    public float BottomMargin { get; set; } = EdgeMargin;

    public WalkingPlayer? Player;
    public UiRect? Marker;
    public UiRect? Arrow;
    public Text? ArrowText;
    /// <summary>A goal the level names while no control can be used (a parking bay, a car); null for none.</summary>
    public Func<SceneObject?>? Goal { get; set; }
    /// <summary>Without a player: the camera the goal is seen through.</summary>
    public Func<Camera?>? View { get; set; }
    /// <summary>Without a player: whether the guide shows now (the vehicle is being driven).</summary>
    public Func<bool>? ShowWhen { get; set; }

    /// <summary>The thing pointed at now, or null.</summary>
    public SceneObject? Target { get; private set; }
    /// <summary>True while the target is out of view and the edge arrow shows instead of the marker.</summary>
    public bool ArrowShown => Arrow is { Object.ActiveSelf: true };

    protected internal override void OnLateFrame()
    {
        var player = Player;
        var canvas = GetComponentInParent<Canvas>();
        bool covered = Engine.Ui.ScreenCovered(canvas);
        Camera? cam;
        if (player != null)
        {
            cam = player.Camera;
            bool show = player.IsActiveAndEnabled && player.CursorCaptured && !covered;
            Target = show ? FindTarget(player) : null;
        }
        else
        {
            cam = View?.Invoke();
            bool show = cam != null && (ShowWhen?.Invoke() ?? true) && !covered;
            Target = show ? Goal?.Invoke() : null;
        }
        if (Target == null || cam == null || Marker == null || Arrow == null || canvas == null)
        {
            Marker?.Object.SetActive(false);
            Arrow?.Object.SetActive(false);
            return;
        }
        float s = canvas.Scale, w = canvas.Width, h = canvas.Height;
        var p = cam.WorldToScreenPoint(Target.Transform.Position + new Vector3(0, Lift, 0));
        var at = new Vector2(p.X / s, p.Y / s);
        float bottom = MathF.Max(EdgeMargin, BottomMargin);
        bool InView(Vector3 q, Vector2 a) => q.Z > 0.1f && a.X >= EdgeMargin && a.X <= w - EdgeMargin && a.Y >= EdgeMargin && a.Y <= h - bottom;
        bool inView = InView(p, at);
        if (!inView)
        {
            // Close by, the point over the thing can leave the top of the screen while the thing is in
            // full view: the marker then stands just over the thing, not as an arrow pointing up.
            var p0 = cam.WorldToScreenPoint(Target.Transform.Position);
            var at0 = new Vector2(p0.X / s, p0.Y / s);
            if (InView(p0, at0)) { at = new Vector2(at0.X, MathF.Max(EdgeMargin, at0.Y - 40f)); inView = true; }
        }
        Marker.Object.SetActive(inView);
        Arrow.Object.SetActive(!inView);
        if (inView)
        {
            Marker.AnchoredPosition = at - new Vector2(w / 2, h / 2);
            return;
        }
        // Behind the player the projection is mirrored: point the other way.
        var dir = at - new Vector2(w / 2, h / 2);
        if (p.Z <= 0.1f) dir = -dir;
        if (dir.LengthSquared() < 1e-4f) dir = new Vector2(0, 1);
        float kx = (w / 2 - EdgeMargin) / MathF.Max(1e-3f, MathF.Abs(dir.X));
        float ky = (dir.Y > 0 ? h / 2 - bottom : h / 2 - EdgeMargin) / MathF.Max(1e-3f, MathF.Abs(dir.Y));
        var edge = dir * MathF.Min(kx, ky);
        bool onSide = kx <= ky;
        Arrow.AnchoredPosition = KeepOffInterface(edge, onSide, s, w, h, bottom);
        if (ArrowText != null)
        {
            string glyph = MathF.Abs(dir.X) >= MathF.Abs(dir.Y) ? (dir.X > 0 ? "\u2192" : "\u2190") : (dir.Y > 0 ? "\u2193" : "\u2191");
            if (ArrowText.Value != glyph) ArrowText.Value = glyph;
        }
    }

    /// <summary>
    /// Slides the edge arrow along its edge to the nearest place where it lies over no button,
    /// slider or panel of the screen (the objective panel, the hint line, the scan control...):
    /// an arrow on a panel's corner reads as part of it. Tried: where it points, and just before
    /// and after each thing in the way; with no free place it stays where it points.
    /// </summary>
    private Vector2 KeepOffInterface(Vector2 at, bool alongY, float scale, float w, float h, float bottom)
    {
        var ui = Engine.Ui;
        var list = ui.BuildDrawList();
        float half = (Arrow!.Size.X / 2 + 6) * scale;
        var centre = new Vector2((w / 2 + at.X) * scale, (h / 2 + at.Y) * scale);
        // Everything the arrow could meet on its edge's strip, in pixels.
        _inTheWay.Clear();
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            var r = ui.DrawRectAt(i);
            if (r == null || !(c is Button or Slider || c is Image && r.KeepClearOfAds) || IsMine(r.Object)) continue;
            var b = r.Screen;
            bool onStrip = alongY
                ? centre.X + half > b.X && centre.X - half < b.X + b.Width
                : centre.Y + half > b.Y && centre.Y - half < b.Y + b.Height;
            if (onStrip) _inTheWay.Add(b);
        }
        if (_inTheWay.Count == 0) return at;
        float lo = EdgeMargin * scale, hi = alongY ? (h - bottom) * scale : (w - EdgeMargin) * scale;
        float wanted = alongY ? centre.Y : centre.X;
        float best = wanted, bestDistance = float.MaxValue;
        for (int k = -1; k < _inTheWay.Count * 2; k++)
        {
            float v;
            if (k < 0) v = wanted;
            else
            {
                var b = _inTheWay[k / 2];
                v = alongY ? (k % 2 == 0 ? b.Y - half : b.Y + b.Height + half) : (k % 2 == 0 ? b.X - half : b.X + b.Width + half);
            }
            if (v < lo || v > hi || MathF.Abs(v - wanted) >= bestDistance) continue;
            bool free = true;
            foreach (var b in _inTheWay)
            {
                float from = alongY ? b.Y : b.X, to = alongY ? b.Y + b.Height : b.X + b.Width;
                if (v + half > from + 0.01f && v - half < to - 0.01f) { free = false; break; }
            }
            if (free) { best = v; bestDistance = MathF.Abs(v - wanted); }
        }
        if (alongY) at.Y = best / scale - h / 2;
        else at.X = best / scale - w / 2;
        return at;
    }

    private readonly List<ScreenRect> _inTheWay = new(16);

    private bool IsMine(SceneObject o)
    {
        for (var p = o; p != null; p = p.Parent) if (p == Object) return true;
        return false;
    }

    private readonly List<ActivateInteractable> _controls = new();
    private int _loadsSeen = -1, _framesSinceLoad;

    // Room for every control of the scene, so gathering them over its first frames makes no garbage.
    protected internal override void OnStart() => _controls.EnsureCapacity(Engine.CountComponents<ActivateInteractable>());

    /// <summary>The usable control nearest the player, else the level's goal.</summary>
    private SceneObject? FindTarget(WalkingPlayer player)
    {
        // The controls are gathered when a scene has loaded (and over its first frames, while it builds), not every frame.
        if (_loadsSeen != Engine.Scenes.LoadCount) { _loadsSeen = Engine.Scenes.LoadCount; _framesSinceLoad = 0; }
        if (_framesSinceLoad++ < 3) Engine.FindComponents(_controls, includeInactive: true);
        SceneObject? best = null;
        float bestDistance = float.MaxValue;
        var from = player.Transform.Position;
        foreach (var c in _controls)
        {
            if (c.IsDestroyed || !c.CanUse) continue;
            float d = Vector3.DistanceSquared(from, c.Transform.Position);
            if (d < bestDistance) { bestDistance = d; best = c.Object; }
        }
        return best ?? Goal?.Invoke();
    }

    /// <summary>Builds the marker and the edge arrow on a player's heads-up canvas.</summary>
    public static GuideMarker Build(SceneObject overlay, WalkingPlayer player)
    {
        var guide = Build(overlay);
        guide.Player = player;
        return guide;
    }

    /// <summary>Builds the marker and the edge arrow on a canvas; set <see cref="Player"/>, or <see cref="View"/> and <see cref="Goal"/>.</summary>
    public static GuideMarker Build(SceneObject canvas)
    {
        var o = new SceneObject("Guide", canvas);
        o.AddComponent<UiRect>().Stretch();
        var guide = o.AddComponent<GuideMarker>();
        guide.Marker = Badge(o, "Marker", "\u2193", new Color(0.98f, 0.78f, 0.16f, 0.95f));
        guide.Arrow = Badge(o, "EdgeArrow", "\u2192", new Color(0.98f, 0.78f, 0.16f, 0.95f));
        guide.ArrowText = guide.Arrow.Object.GetComponentInChildren<Text>(includeInactive: true);
        guide.Marker.Object.SetActive(false);
        guide.Arrow.Object.SetActive(false);
        return guide;
    }

    private static UiRect Badge(SceneObject parent, string name, string glyph, Color color)
    {
        var o = new SceneObject(name, parent);
        var r = o.AddComponent<UiRect>().Anchor(0.5f, 0.5f);
        r.Size = new Vector2(46, 46);
        var img = o.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = 23;
        img.Outline = 2;
        img.OutlineColor = new Color(0.1f, 0.08f, 0.02f, 0.9f);
        img.RaycastTarget = false;
        var t = new SceneObject("Glyph", o);
        t.AddComponent<UiRect>().Stretch();
        var text = t.AddComponent<Text>();
        text.Value = glyph;
        text.FontSize = 32;
        text.Bold = true;
        text.Color = new Color(0.1f, 0.08f, 0.02f);
        return r;
    }
}
