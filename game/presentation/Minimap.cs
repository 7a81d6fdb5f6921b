using System.Numerics;
using Checkpoint.Game.Driving;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Kits.Vehicle;
using Checkpoint.Platform.Physics;
using Checkpoint.Platform.Render;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Presentation;

/// <summary>
/// Places the player's icon on the minimap panel it sits on: the icon is at the panel's centre
/// when the player is at the centre of the mapped area and at its edges when the player is at the
/// area's bounds (world x across, world z down the panel, so forward, -z, is up). Nothing is clamped.
/// </summary>
public sealed class Minimap : Component
{
    /// <summary>World x and z of one corner of the mapped area.</summary>
    public Vector2 minPos;
    /// <summary>World x and z of the opposite corner.</summary>
    public Vector2 maxPos;
    public SceneObject? player;
    public Image? playerIcon;
    public float sizeX, sizeY;
    public float deltaX, deltaY;

    private bool _areaUsable;

    /// <summary>The group under the icon where the roads, buildings and the parking bay are drawn (see <see cref="Prepare"/>); null for a bare map.</summary>
    public SceneObject? features;

    public static readonly Color RoadColor = new(0.36f, 0.39f, 0.44f, 0.95f), BuildingColor = new(0.7f, 0.72f, 0.76f, 0.95f),
        BayColor = new(1f, 0.82f, 0.1f, 1f);

    protected override void OnStart() => DrawFeatures();

    /// <summary>
    /// Lays the roads, buildings and the bay on the map now, while it is still hidden: called once
    /// the level is built, so the hundreds of pieces are made in the level's load instead of in the
    /// frame the map first shows (the drive's start). Drawing again later adds nothing.
    /// </summary>
    public void Prepare()
    {
        Measure();
        DrawFeatures();
    }

    /// <summary>
    /// Draws the level's roads (its "Asphalt" pieces), buildings (standing solid boxes) and parking
    /// bay onto the map, under the icon, each cut to the map's frame. First the map's area grows to
    /// cover every road, the bay and all the ground the vehicle can reach.
    /// </summary>
    public void DrawFeatures()
    {
        if (features == null || !_areaUsable || features.ChildCount > 0) return;
        var level = Object.Parent;
        while (level?.Parent != null) level = level.Parent;
        if (level == null) return;
        var roads = level.GetComponentsInChildren<ShapeRenderer>(includeInactive: true).Where(r => r.Object.Name == "Asphalt").ToList();
        var bays = level.GetComponentsInChildren<FinalParkingPoint>(includeInactive: true)
            .Select(b => b.GetComponent<BoxCollider>()).OfType<BoxCollider>().ToList();
        // The map covers every road and the bay (with a margin), so the icon never leaves it.
        const float margin = 6f;
        foreach (var (c, s) in roads.Select(r => (r.Transform.Position + r.Center, r.Size))
                     .Concat(bays.Select(b => (b.Transform.Position + b.Center, new Vector3(MathF.Max(b.Size.X, b.Size.Z), 0, MathF.Max(b.Size.X, b.Size.Z))))))
        {
            minPos = Vector2.Min(minPos, new Vector2(c.X - s.X / 2 - margin, c.Z - s.Z / 2 - margin));
            maxPos = Vector2.Max(maxPos, new Vector2(c.X + s.X / 2 + margin, c.Z + s.Z / 2 + margin));
        }
        // And all the ground the vehicle can reach off the roads, up to the walls that hem it in.
        if (player is { IsDestroyed: false })
        {
            var ground = DrivableGround.Find(Engine, player.Transform.Position, player);
            if (ground.Bounded)
            {
                minPos = Vector2.Min(minPos, ground.Min - new Vector2(margin));
                maxPos = Vector2.Max(maxPos, ground.Max + new Vector2(margin));
            }
            else Engine.Log.Info($"{Describe()}: the ground the vehicle can reach has no edge; the map covers the roads only");
        }
        deltaX = minPos.X / (maxPos.X - minPos.X) + 0.5f;
        deltaY = minPos.Y / (maxPos.Y - minPos.Y) + 0.5f;
        foreach (var r in roads) Feature("Road", r.Transform.Position + r.Center, r.Size, RoadColor);
        foreach (var c in level.GetComponentsInChildren<BoxCollider>(includeInactive: true))
        {
            if (c.IsTrigger || c.Size.Y < 1.5f || c.Size.X * c.Size.Z < 2f || c.GetComponentInParent<Body>() != null) continue;
            Feature("Building", c.Transform.Position + c.Center, c.Size, BuildingColor);
        }
        foreach (var box in bays)
        {
            // A bay turned a quarter round lies across: its width and length swap on the map.
            var size = MathF.Abs(Vector3.Transform(Vector3.UnitX, box.Transform.Rotation).X) < 0.5f ? new Vector3(box.Size.Z, box.Size.Y, box.Size.X) : box.Size;
            Feature("Bay", box.Transform.Position + Vector3.Transform(box.Center, box.Transform.Rotation), size, BayColor);
        }
    }

    private void Feature(string name, Vector3 center, Vector3 size, Color color)
    {
        float spanX = maxPos.X - minPos.X, spanZ = maxPos.Y - minPos.Y;
        float x0 = sizeX * ((center.X - size.X / 2) / spanX - deltaX), x1 = sizeX * ((center.X + size.X / 2) / spanX - deltaX);
        float y0 = sizeY * ((center.Z - size.Z / 2) / spanZ - deltaY), y1 = sizeY * ((center.Z + size.Z / 2) / spanZ - deltaY);
        if (x0 > x1) (x0, x1) = (x1, x0);
        if (y0 > y1) (y0, y1) = (y1, y0);
        // Cut to the frame; what lies wholly outside is left out.
        x0 = MathF.Max(x0, -sizeX / 2); x1 = MathF.Min(x1, sizeX / 2);
        y0 = MathF.Max(y0, -sizeY / 2); y1 = MathF.Min(y1, sizeY / 2);
        if (x1 - x0 < 0.5f || y1 - y0 < 0.5f) return;
        var o = new SceneObject(name, features);
        var rect = o.AddComponent<UiRect>().Anchor(0.5f, 0.5f);
        rect.AnchoredPosition = new Vector2((x0 + x1) / 2, (y0 + y1) / 2);
        rect.Size = new Vector2(MathF.Max(1.5f, x1 - x0), MathF.Max(1.5f, y1 - y0));
        var img = o.AddComponent<Image>();
        img.Color = color;
        img.RaycastTarget = false;
    }

    protected override void OnCreated() => Init();

    /// <summary>Takes the panel's size and the area's offsets, and shows the icon.</summary>
    public void Init()
    {
        Measure();
        // An area without extent in x or z cannot be mapped; say so instead of placing the icon nowhere.
        if (!_areaUsable) Engine.Log.Error($"{Describe()}: the mapped area from {minPos} to {maxPos} has no extent");
        playerIcon?.Object.SetActive(true);
    }

    /// <summary>The panel's size and the area's offsets.</summary>
    private void Measure()
    {
        var rect = GetComponent<UiRect>();
        if (rect != null)
        {
            var (_, _, w, h) = rect.CanvasRect;
            sizeX = w; sizeY = h;
        }
        _areaUsable = maxPos.X != minPos.X && maxPos.Y != minPos.Y;
        deltaX = minPos.X / (maxPos.X - minPos.X) + 0.5f;
        deltaY = minPos.Y / (maxPos.Y - minPos.Y) + 0.5f;
    }

    protected override void OnFrame()
    {
        if (player == null || player.IsDestroyed || playerIcon == null || playerIcon.IsDestroyed || !_areaUsable) return;
        var p = player.Transform.Position;
        playerIcon.Rect.AnchoredPosition = new Vector2(
            sizeX * (p.X / (maxPos.X - minPos.X) - deltaX),
            sizeY * (p.Z / (maxPos.Y - minPos.Y) - deltaY));
    }
}
