using System.Numerics;
using Checkpoint.Platform.Render;
using Checkpoint.Platform.Ui;
using Raylib_cs;
using PColor = Checkpoint.Platform.Ui.Color;

namespace Checkpoint.Desktop.Window;

/// <summary>
/// A mesh or a few drawn with one matrix in place of many shapes drawn one by one: a cell of
/// still shapes (baked in world space) or a group of shapes that move as one with an object.
/// </summary>
internal abstract class Batch
{
    public readonly List<Mesh> Meshes = new();
    public bool Emissive;
    /// <summary>The picture every member shows (null for plain shapes), and whether it is laid in tiles.</summary>
    public Picture? Picture;
    public bool Tiled;
    public bool Dirty;
    public readonly List<ShapeBatches.Tracked> Members = new();
    /// <summary>A sphere around the baked vertices, in the space they were baked in.</summary>
    public Vector3 Centre;
    public float Radius;
    /// <summary>The highest world Y of a cell's shapes (a group moves: unknown, so the highest there is).</summary>
    public float Top = float.PositiveInfinity;
}

/// <summary>
/// Shapes are drawn in batches wherever they can be. Opaque, dry shapes whose objects have not
/// moved for <see cref="HoldFrames"/> frames are baked in world space with their colour per vertex
/// into one mesh per cell of a <see cref="CellSize"/>-metre grid and per look (lit or glowing, and
/// the picture shown, its repeats baked into each vertex; ground-lying planes in cells of their
/// own). Shapes on an object that moves
/// (a car with its seated driver, a door, a wheel) are baked in that object's own space into one
/// mesh per object and look, drawn with the object's matrix each frame. Whichever object moved
/// last below a shape decides its group, so parts that move on their own (an opening door,
/// a turning head) leave the group and form their own. A shape whose look or size changes
/// leaves its batch and is drawn on its own until it has kept its look for a while.
/// </summary>
internal sealed class ShapeBatches : IDisposable
{
    /// <summary>
    /// Frames a shape keeps its look before it is baked: a few for one that has never changed
    /// since it appeared (most of a scene is baked within its first frames), more for one that
    /// has (a blinking lamp stays on its own rather than having its batch baked at every blink).
    /// </summary>
    public const int FirstSettleFrames = 10, SettleFrames = 120;
    /// <summary>An object that moved within this many frames counts as moving: its shapes stay in its group.</summary>
    public const long HoldFrames = 600;
    public const float CellSize = 40f;
    /// <summary>Round shapes in cells get at most this level of detail (still ones are mostly props: trees, posts, cones, parked cars' wheels).</summary>
    private const int CellDetail = 2;
    /// <summary>
    /// How far the eye may go from where a cell was baked before its round shapes' detail is chosen
    /// again: this share of the way to the cell's square, within these bounds in metres.
    /// </summary>
    private const float SlackShare = 0.25f, MinSlack = 6f, MaxSlack = 40f;
    /// <summary>Cells whose round shapes' detail is chosen again in one frame (the most overdue first).</summary>
    private const int DetailBakesPerFrame = 1;
    /// <summary>A group is baked again when it has come this many times nearer or farther since it was baked (its detail follows its size on screen).</summary>
    private const float RebakeRatio = 1.6f;

    internal sealed class Tracked
    {
        public ShapeRenderer Shape = null!;
        public NodeMotion.Node Node = null!;
        public Matrix4x4 Matrix;
        public PColor Color;
        public bool Emissive;
        public Shape Kind;
        public Vector3 Size, Centre;
        public Picture? Picture;
        public Vector2 Tile;
        /// <summary>The picture's place in the atlas when it is drawn from there (see <see cref="PictureAtlas"/>), else zero.</summary>
        public Vector4 AtlasRect;
        /// <summary>How far it was from the eye when its batch was last baked (its place in the batch's drawing order).</summary>
        public float BakedDistance;
        public int Still;
        public bool Changed;
        public long Seen;
        public bool Listed;
        /// <summary>Made in the scene's load, before its shape was ever drawn: its look is taken afresh when it first is.</summary>
        public bool Adopted;
        public Batch? Batch;

        /// <summary>Takes the look of <see cref="Shape"/> as it is now (its place is taken on its own).</summary>
        public void TakeLook()
        {
            var s = Shape;
            Color = s.Color; Emissive = s.Emissive; Kind = s.Shape; Size = s.Size; Centre = s.Center;
            Picture = s.ShownPicture; Tile = s.PictureTile;
        }
    }

    private sealed class Cell : Batch
    {
        public (int X, int Z, bool Emissive, Layer Layer, Picture? Picture, bool Tiled) Key;
        /// <summary>Whether it is drawn after the standing things, with the ground.</summary>
        public bool Ground => Key.Layer != Layer.Standing;
        /// <summary>Where the eye was when the cell was baked, how far it may go before the round shapes' detail is chosen again, and the view's scale then.</summary>
        public Vector3 BakedEye;
        public float Slack, BakedPixelsPerUnit;
        /// <summary>Whether the cell holds round shapes (whose detail follows the eye).</summary>
        public bool Round;
        /// <summary>A shape joined or left since the last bake (a bake for the detail alone changes no shadow).</summary>
        public bool MembersChanged;
    }

    private sealed class Group : Batch
    {
        public NodeMotion.Node Node = null!;
        public float BakedDistance;
    }

    private readonly List<Tracked> _tracked = new();
    /// <summary>Every shape followed or adopted since the last reset, listed or not.</summary>
    private readonly List<Tracked> _known = new();
    /// <summary>Groups made in a scene's load for objects that start moving later, and the shapes each has room for then.</summary>
    private const int SpareGroups = 64, SpareGroupMembers = 32;
    /// <summary>Groups let go of, kept with their lists' room for the next object that moves.</summary>
    private readonly Stack<Group> _spareGroups = new();
    private readonly Dictionary<(int, int, bool, Layer, Picture?, bool), Cell> _cells = new();
    private readonly List<Cell> _cellList = new();
    private readonly Dictionary<(NodeMotion.Node, bool, Picture?, bool), Group> _groups = new();
    private readonly List<Group> _groupList = new();
    private readonly NodeMotion _motion = new();
    private readonly MeshBaker _baker = new();
    /// <summary>The small pictures shown once that batches draw from one texture.</summary>
    public readonly PictureAtlas Atlas = new();
    private readonly List<int> _hidden = new();
    private readonly List<Matrix4x4> _inverses = new();
    private readonly List<(Vector3, float)> _bounds = new();
    private static readonly Predicate<Tracked> Destroyed = t => t.Shape.IsDestroyed && !t.Listed;
    private static readonly Comparison<Tracked> SmallestFirst = (a, b) => Size(a).CompareTo(Size(b));
    private long _frame;
    private Vector3 _eye;
    private float _pixelsPerUnit = 600f, _near = 0.1f;

    /// <summary>Shapes baked into cells and groups now.</summary>
    public int MergedShapes { get; private set; }
    /// <summary>Groups of moving shapes now.</summary>
    public int GroupCount => _groupList.Count;

    /// <summary>Whether the shape is drawn as part of a batch (and so not on its own).</summary>
    public static bool IsMerged(ShapeRenderer s) => s.HostData is Tracked { Batch: not null };

    /// <summary>Whether the shape is baked into a cell of still shapes (which cast into the still part of the shadow map).</summary>
    public static bool IsStill(ShapeRenderer s) => s.HostData is Tracked { Batch: Cell };

    /// <summary>
    /// Goes up whenever what the still casters' shadow map is drawn from changes: a shape joined or
    /// left a cell that casts (not a glowing or a ground one). A cell baked again only for its round
    /// shapes' detail casts the same shadow, within a texel of the map, so it leaves the map as it is.
    /// </summary>
    public int Version { get; private set; }

    /// <summary>
    /// A shape's geometry for the sun's shadow map (the capsule whole): the 8-slice level, since a
    /// texel of the map is about 6 cm and the coarsest outline is within 8 % of a radius of the round one.
    /// </summary>
    public MeshData ShadowTemplate(Shape shape) => _baker.Template(shape, ShadowDetail);

    /// <summary>The 8-slice level.</summary>
    private const int ShadowDetail = 3;

    /// <summary>Where a shape comes in the drawing order, and whether it casts a shadow.</summary>
    public enum Layer
    {
        /// <summary>Stands: drawn nearest first, casts.</summary>
        Standing,
        /// <summary>A thin slab lying flat (a road's or a yard's surface, paving): drawn with the ground, casts (its edges).</summary>
        Slab,
        /// <summary>A plane lying flat (ground, road, marks): drawn with the ground, casts nothing.</summary>
        Flat,
    }

    /// <summary>The thickest a box may be to count as a slab, and how many times its thickness its shorter side must be at least.</summary>
    public const float SlabThickness = 0.35f, SlabSpread = 4f;

    /// <summary>The layer of a shape placed by <paramref name="m"/>.</summary>
    public static Layer LayerOf(Shape kind, in Matrix4x4 m)
    {
        if (LiesFlat(kind, m)) return Layer.Flat;
        if (kind != Shape.Box) return Layer.Standing;
        var up = new Vector3(m.M21, m.M22, m.M23);
        float height = up.Length();
        float shorter = MathF.Min(new Vector3(m.M11, m.M12, m.M13).Length(), new Vector3(m.M31, m.M32, m.M33).Length());
        bool slab = height > 1e-9f && MathF.Abs(up.Y) > 0.9f * height && height <= SlabThickness && shorter >= SlabSpread * height;
        return slab ? Layer.Slab : Layer.Standing;
    }

    /// <summary>
    /// Puts a batch's members nearest the eye first (at <paramref name="eye"/>, the members' matrices
    /// taken through <paramref name="world"/>; a cell's are in the world already and pass the eye
    /// the identity). Within a car or a row of houses the parts in front are drawn first and
    /// the ones they hide fail the depth test instead of being shaded and painted over; the order
    /// holds until the batch is baked again.
    /// </summary>
    private static void NearestFirst(List<Tracked> members, Vector3 eye, in Matrix4x4 world)
    {
        for (int i = 0; i < members.Count; i++)
            members[i].BakedDistance = Vector3.DistanceSquared(eye, Vector3.Transform(members[i].Matrix.Translation, world));
        members.Sort(NearerFirst);
    }

    private static readonly Comparison<Tracked> NearerFirst = (a, b) => a.BakedDistance.CompareTo(b.BakedDistance);

    /// <summary>A plane lying flat (ground, road, marks), drawn after what stands on it, the smallest first.</summary>
    public static bool LiesFlat(Shape kind, in Matrix4x4 m)
    {
        if (kind != Shape.Plane) return false;
        var up = new Vector3(m.M21, m.M22, m.M23);
        float len = up.Length();
        return len > 1e-9f && MathF.Abs(up.Y) > 0.9f * len;
    }

    /// <summary>
    /// Follows every enabled shape (<paramref name="eye"/> and <paramref name="pixelsPerUnit"/>
    /// choose a group's detail): settles, bakes and lets go of shapes, and bakes changed batches
    /// again.
    /// </summary>
    public void Update(IReadOnlyList<ShapeRenderer> shapes, Vector3 eye, float pixelsPerUnit, float near)
    {
        _frame++;
        _eye = eye;
        _pixelsPerUnit = pixelsPerUnit;
        _near = near;
        for (int i = 0; i < shapes.Count; i++) Follow(shapes[i]);
        // Shapes disabled or destroyed since the last frame.
        for (int i = _tracked.Count - 1; i >= 0; i--)
        {
            var t = _tracked[i];
            if (t.Seen == _frame) continue;
            Leave(t);
            t.Listed = false;
            _tracked[i] = _tracked[^1];
            _tracked.RemoveAt(_tracked.Count - 1);
        }
        if (_frame % HoldFrames == 0)
        {
            _motion.ForgetUnseenSince(_frame - HoldFrames);
            // Shapes destroyed during the scene are let go of (the others keep their entries for their next show).
            _known.RemoveAll(Destroyed);
        }
        ChooseDetailAgain();
        // Empty cells are kept (without meshes): a car parking in one again then makes nothing new.
        for (int i = 0; i < _cellList.Count; i++)
            if (_cellList[i].Dirty) Bake(_cellList[i]);
        for (int i = _groupList.Count - 1; i >= 0; i--)
        {
            var g = _groupList[i];
            if (g.Members.Count == 0)
            {
                // The object stopped or went away: nothing is kept for it.
                MeshBaker.Unload(g.Meshes);
                _groups.Remove((g.Node, g.Emissive, g.Picture, g.Tiled));
                _groupList[i] = _groupList[^1];
                _groupList.RemoveAt(_groupList.Count - 1);
                g.Node = null!;
                g.Picture = null;
                g.Dirty = false;
                _spareGroups.Push(g);
            }
            else if (g.Dirty) Bake(g);
        }
    }

    /// <summary>
    /// Marks for baking again the cells of round shapes whose detail no longer suits the eye: it has
    /// gone farther than the cell's slack from where it was baked, or the view has zoomed in.
    /// </summary>
    private void ChooseDetailAgain()
    {
        for (int n = 0; n < DetailBakesPerFrame; n++)
        {
            Cell? due = null;
            float most = 1f;
            for (int i = 0; i < _cellList.Count; i++)
            {
                var c = _cellList[i];
                if (!c.Round || c.Dirty || c.Meshes.Count == 0) continue;
                float overdue = Vector3.Distance(_eye, c.BakedEye) / c.Slack;
                if (_pixelsPerUnit > c.BakedPixelsPerUnit * 1.1f) overdue = float.MaxValue;
                if (overdue > most) { most = overdue; due = c; }
            }
            if (due == null) return;
            due.Dirty = true;
        }
    }

    /// <summary>
    /// The eye's slack for a cell whose square is <paramref name="distance"/> metres away along the
    /// ground: how far it may go before the cell's round shapes get their detail chosen again.
    /// </summary>
    public static float SlackFor(float distance) => Math.Clamp(SlackShare * distance, MinSlack, MaxSlack);

    /// <summary>
    /// The level of detail of a round shape baked into a cell: the one it would get drawn on its own
    /// (see <see cref="PrimitiveMeshes.LevelFor(Shape, in Matrix4x4, float, float, float, float)"/>) from wherever within <paramref name="slack"/>
    /// of the eye the eye may go before the cell is baked again, and never finer than the cells' own.
    /// </summary>
    public static int CellLevel(Shape kind, in Matrix4x4 m, float distance, float radius, float slack, float pixelsPerUnit, float near)
        => Math.Max(CellDetail, PrimitiveMeshes.LevelFor(kind, m, distance - slack, radius, pixelsPerUnit, near));

    /// <summary>How far the eye is from the cell's square, along the ground.</summary>
    private float SquareDistance(Cell c)
    {
        float x0 = c.Key.X * CellSize, z0 = c.Key.Z * CellSize;
        float dx = MathF.Max(0f, MathF.Max(x0 - _eye.X, _eye.X - (x0 + CellSize)));
        float dz = MathF.Max(0f, MathF.Max(z0 - _eye.Z, _eye.Z - (z0 + CellSize)));
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>
    /// Makes in the scene's load what following <paramref name="shapes"/> (every shape of the scene,
    /// shown or not) needs: each one's entry and the nodes of its objects up to the top, and room in
    /// the lists for all of them, so shapes shown for the first time during play (a fight's people,
    /// a car that comes in) make no garbage then.
    /// </summary>
    public void Adopt(IReadOnlyList<ShapeRenderer> shapes)
    {
        _tracked.EnsureCapacity(_tracked.Count + shapes.Count);
        _known.EnsureCapacity(_known.Count + shapes.Count);
        _inverses.EnsureCapacity(shapes.Count);
        _bounds.EnsureCapacity(shapes.Count);
        _hidden.EnsureCapacity(shapes.Count);
        for (int i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            if (s.HostData is Tracked || s.IsDestroyed) continue;
            var t = Track(s);
            t.Adopted = true;
            _motion.Adopt(s.Transform);
        }
        _groups.EnsureCapacity(_motion.Count);
        _groupList.EnsureCapacity(_motion.Count);
        // Room for the groups of the objects that start moving together (the fight's people coming in, a queue of cars).
        while (_spareGroups.Count < SpareGroups)
        {
            var g = new Group();
            g.Members.Capacity = SpareGroupMembers;
            g.Meshes.Capacity = 2;
            _spareGroups.Push(g);
        }
        _cells.EnsureCapacity(Math.Max(_cells.Count, 256));
        _cellList.EnsureCapacity(Math.Max(_cellList.Count, 256));
    }

    private Tracked Track(ShapeRenderer s)
    {
        var t = new Tracked { Shape = s, Node = _motion.For(s.Transform), Matrix = s.WorldMatrix };
        t.TakeLook();
        s.HostData = t;
        _known.Add(t);
        return t;
    }

    private void Follow(ShapeRenderer s)
    {
        if (s.HostData is not Tracked t) t = Track(s);
        else if (t.Adopted)
        {
            // Its look as it is when first shown, not as it was in the load: no change to wait out.
            t.Adopted = false;
            t.Matrix = s.WorldMatrix;
            t.TakeLook();
        }
        if (!t.Listed)
        {
            // New, or enabled again (a blinking light keeps its entry rather than making a new one).
            t.Listed = true;
            t.Still = 0;
            _tracked.Add(t);
        }
        t.Seen = _frame;
        var moving = _motion.LowestMoving(t.Node, _frame, HoldFrames);
        bool eligible = s.Color.A >= 0.999f && s.Wetness == 0f;
        var picture = s.ShownPicture;
        if (!eligible || s.Color != t.Color || s.Emissive != t.Emissive || s.Shape != t.Kind || s.Size != t.Size || s.Center != t.Centre
            || picture != t.Picture || s.PictureTile != t.Tile)
        {
            t.TakeLook();
            t.Still = 0;
            t.Changed = true;
            Leave(t);
            return;
        }
        if (t.Still < int.MaxValue) t.Still++;
        int settle = t.Changed ? SettleFrames : FirstSettleFrames;
        // A still shape is checked against its baked place as well, whatever moved it.
        if (t.Batch is Cell && s.WorldMatrix != t.Matrix) Leave(t);
        if (moving == null)
        {
            // Nothing above it has moved for a while: a still shape, baked in world space.
            if (t.Batch is Group) Leave(t);
            if (t.Batch == null && t.Still >= settle)
            {
                t.Matrix = s.WorldMatrix;
                JoinCell(t);
            }
            return;
        }
        if (t.Batch is Cell || (t.Batch is Group g && g.Node != moving)) Leave(t);
        if (t.Batch == null && t.Still >= settle) JoinGroup(t, moving);
    }

    /// <summary>The picture a shape's batch is keyed by: the atlas's for a picture shown once that has a place there, else its own.</summary>
    private Picture? BatchPicture(Tracked t)
    {
        t.AtlasRect = default;
        if (t.Picture == null || Tiled(t) || !Atlas.TryPlace(t.Picture, out var rect)) return t.Picture;
        t.AtlasRect = rect;
        return Atlas.Key;
    }

    private void JoinCell(Tracked t)
    {
        var p = t.Matrix.Translation;
        var key = ((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Z / CellSize), t.Emissive, LayerOf(t.Kind, t.Matrix), BatchPicture(t), t.Picture != null && Tiled(t));
        if (!_cells.TryGetValue(key, out var cell))
        {
            cell = new Cell { Key = key, Emissive = t.Emissive, Picture = key.Item5, Tiled = key.Item6 };
            _cells[key] = cell;
            _cellList.Add(cell);
        }
        Join(t, cell);
    }

    private void JoinGroup(Tracked t, NodeMotion.Node node)
    {
        var key = (node, t.Emissive, BatchPicture(t), t.Picture != null && Tiled(t));
        if (!_groups.TryGetValue(key, out var group))
        {
            group = _spareGroups.Count > 0 ? _spareGroups.Pop() : new Group();
            (group.Node, group.Emissive, group.Picture, group.Tiled, group.BakedDistance) = (node, t.Emissive, key.Item3, key.Item4, 0f);
            _groups[key] = group;
            _groupList.Add(group);
        }
        // The shape's matrix in the moving object's space: size and centre, then every object
        // from the shape's own up to (not including) the moving one, none of which moves now.
        var m = Matrix4x4.CreateScale(t.Size) * Matrix4x4.CreateTranslation(t.Centre);
        for (var n = t.Node; n != node; n = n.ParentNode!) m *= LocalMatrix(n.Transform);
        t.Matrix = m;
        Join(t, group);
    }

    private static bool Tiled(Tracked t) => t.Tile.X > 0f && t.Tile.Y > 0f;

    private static Matrix4x4 LocalMatrix(Platform.Core.Transform t)
        => Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);

    private void Join(Tracked t, Batch b)
    {
        b.Members.Add(t);
        b.Dirty = true;
        if (b is Cell c) c.MembersChanged = true;
        t.Batch = b;
        MergedShapes++;
    }

    private void Leave(Tracked t)
    {
        if (t.Batch == null) return;
        t.Batch.Members.Remove(t);
        t.Batch.Dirty = true;
        if (t.Batch is Cell c) c.MembersChanged = true;
        t.Batch = null;
        MergedShapes--;
    }

    /// <summary>
    /// Adds the batches the camera sees to <paramref name="items"/> (each with the matrix to
    /// draw it with and its distance for the drawing order); a group that came much nearer or
    /// went much farther since it was baked is baked again at the next update.
    /// </summary>
    public void Collect(in Camera.Frustum volume, List<DrawItem> items)
    {
        for (int i = 0; i < _cellList.Count; i++)
        {
            var c = _cellList[i];
            if (c.Meshes.Count == 0 || !volume.Sees(c.Centre, c.Radius)) continue;
            items.Add(new DrawItem(null, c, Matrix4x4.Identity, Vector3.Distance(_eye, c.Centre), c.Radius, c.Ground));
        }
        for (int i = 0; i < _groupList.Count; i++)
        {
            var g = _groupList[i];
            if (g.Meshes.Count == 0) continue;
            var m = g.Node.Transform.LocalToWorld;
            var centre = Vector3.Transform(g.Centre, m);
            float scale = MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));
            float radius = g.Radius * scale;
            float distance = Vector3.Distance(_eye, centre);
            if (g.BakedDistance > 0 && (distance * RebakeRatio < g.BakedDistance || distance > g.BakedDistance * RebakeRatio)) g.Dirty = true;
            if (!volume.Sees(centre, radius)) continue;
            items.Add(new DrawItem(null, g, m, distance, radius, false));
        }
    }

    /// <summary>Draws the cells that can cast into the sun's shadow map <paramref name="frame"/> (not the glowing or ground ones) with <paramref name="material"/>.</summary>
    public void DrawCasters(in ShadowFrame frame, Material material)
    {
        for (int i = 0; i < _cellList.Count; i++)
        {
            var c = _cellList[i];
            if (c.Meshes.Count == 0 || c.Key.Emissive || c.Key.Layer == Layer.Flat || !frame.Covers(c.Centre, c.Radius)) continue;
            for (int j = 0; j < c.Meshes.Count; j++) Raylib.DrawMesh(c.Meshes[j], material, Matrix4x4.Identity);
        }
    }

    private void Bake(Cell c)
    {
        c.Dirty = false;
        if (c.MembersChanged && !c.Key.Emissive && c.Key.Layer != Layer.Flat) Version++;
        c.MembersChanged = false;
        FrameTally.Now.CellBakes++;
        MeshBaker.Unload(c.Meshes);
        if (c.Members.Count == 0) return;
        // Layered ground (marks on asphalt on grass): the smallest first, so the larger pieces
        // under it fail the depth test there instead of being shaded and then covered.
        // Standing things nearest the eye first, so what they hide fails the depth test there.
        if (c.Ground) c.Members.Sort(SmallestFirst);
        else NearestFirst(c.Members, _eye, Matrix4x4.Identity);
        c.BakedEye = _eye;
        c.BakedPixelsPerUnit = _pixelsPerUnit;
        c.Slack = SlackFor(SquareDistance(c));
        c.Round = false;
        FindHiddenFaces(c);
        _baker.Begin(c.Meshes, pictured: c.Picture != null);
        c.Top = float.NegativeInfinity;
        for (int i = 0; i < c.Members.Count; i++)
        {
            var t = c.Members[i];
            int level = 0;
            if (t.Kind is not (Shape.Box or Shape.Plane or Shape.Wedge))
            {
                var (centre, radius) = t.Shape.BoundsOf(t.Matrix);
                level = CellLevel(t.Kind, t.Matrix, Vector3.Distance(_eye, centre), radius, c.Slack, _pixelsPerUnit, _near);
                c.Round = true;
            }
            _baker.Add(t.Kind, level, t.Matrix, t.Color, t.Matrix, t.Tile, _hidden[i], t.AtlasRect);
            c.Top = MathF.Max(c.Top, LampBake.TopOf(t.Kind, t.Matrix));
        }
        (c.Centre, c.Radius) = _baker.End();
    }

    /// <summary>For each member of the cell, the faces of it (a box) that lie inside another of its boxes (see <see cref="BoxFaces"/>), into <see cref="_hidden"/>.</summary>
    private void FindHiddenFaces(Cell c)
    {
        var members = c.Members;
        _hidden.Clear();
        _inverses.Clear();
        _bounds.Clear();
        for (int i = 0; i < members.Count; i++)
        {
            var t = members[i];
            _hidden.Add(0);
            var inverse = default(Matrix4x4);
            bool box = t.Kind == Shape.Box && Matrix4x4.Invert(t.Matrix, out inverse);
            _inverses.Add(inverse);
            _bounds.Add(box ? t.Shape.BoundsOf(t.Matrix) : (Vector3.Zero, -1f));
        }
        for (int i = 0; i < members.Count; i++)
        {
            var (ci, ri) = _bounds[i];
            if (ri < 0f) continue;
            int hidden = 0;
            for (int j = 0; j < members.Count && hidden != (1 << BoxFaces.Count) - 1; j++)
            {
                var (cj, rj) = _bounds[j];
                if (j == i || rj < 0f || Vector3.DistanceSquared(ci, cj) > (ri + rj) * (ri + rj)) continue;
                for (int f = 0; f < BoxFaces.Count; f++)
                    if ((hidden >> f & 1) == 0 && BoxFaces.Inside(members[i].Matrix, f, _inverses[j])) hidden |= 1 << f;
            }
            _hidden[i] = hidden;
        }
    }

    private void Bake(Group g)
    {
        g.Dirty = false;
        FrameTally.Now.GroupBakes++;
        MeshBaker.Unload(g.Meshes);
        var world = g.Node.Transform.LocalToWorld;
        // Each round shape gets the detail it would get drawn on its own from here.
        float distance = Vector3.Distance(_eye, world.Translation);
        g.BakedDistance = MathF.Max(distance, 0.01f);
        _baker.Begin(g.Meshes, pictured: g.Picture != null);
        NearestFirst(g.Members, _eye, world);
        foreach (var t in g.Members)
        {
            int level = 0;
            var inWorld = t.Matrix * world;
            if (t.Kind is not (Shape.Box or Shape.Plane or Shape.Wedge))
            {
                var (centre, radius) = t.Shape.BoundsOf(inWorld);
                level = PrimitiveMeshes.LevelFor(t.Kind, inWorld, Vector3.Distance(_eye, centre), radius, _pixelsPerUnit, _near);
            }
            _baker.Add(t.Kind, level, t.Matrix, t.Color, inWorld, t.Tile, atlas: t.AtlasRect);
        }
        (g.Centre, g.Radius) = _baker.End();
    }

    /// <summary>A plane's area, squared (its unit square through the matrix).</summary>
    private static float Size(Tracked t)
    {
        var m = t.Matrix;
        return new Vector3(m.M11, m.M12, m.M13).LengthSquared() * new Vector3(m.M31, m.M32, m.M33).LengthSquared();
    }

    public void Dispose()
    {
        Reset();
        Atlas.Dispose();
    }

    /// <summary>Lets go of every batch and forgets every shape (a shape still shown is followed afresh).</summary>
    public void Reset()
    {
        foreach (var c in _cellList) MeshBaker.Unload(c.Meshes);
        foreach (var g in _groupList) MeshBaker.Unload(g.Meshes);
        _cellList.Clear();
        _cells.Clear();
        _groupList.Clear();
        _groups.Clear();
        foreach (var t in _known)
        {
            if (t.Shape.HostData == t) t.Shape.HostData = null;
            t.Batch = null;
        }
        _tracked.Clear();
        _known.Clear();
        _spareGroups.Clear();
        Atlas.Clear();
        MergedShapes = 0;
        _motion.Clear();
    }
}

/// <summary>
/// One thing the 3D view draws: a shape on its own, or a batch with its matrix. Standing things
/// are drawn nearest first, then ground-lying planes smallest first, so hidden pixels fail the
/// depth test before they are shaded.
/// </summary>
internal readonly record struct DrawItem(ShapeRenderer? Shape, Batch? Batch, Matrix4x4 Matrix, float Distance, float Radius, bool Ground)
{
    public static readonly Comparison<DrawItem> Order = (a, b) =>
    {
        if (a.Ground != b.Ground) return a.Ground ? 1 : -1;
        if (a.Ground)
        {
            int bySize = a.Radius.CompareTo(b.Radius);
            if (bySize != 0) return bySize;
        }
        return a.Distance.CompareTo(b.Distance);
    };
}
