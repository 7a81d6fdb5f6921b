using System.Numerics;
using Checkpoint.Platform.Render;

namespace Checkpoint.Desktop.Window;

/// <summary>
/// The light of the lamps that stand still (street lamps, the canopy's, a lit window), baked once
/// into a top-down picture of the ground: a pixel of the ground then looks its lamps' light up in
/// one go instead of working out each lamp. A lamp
/// counts as still once nothing about it (place, aim, colour, strength, reach) has changed for
/// <see cref="StillFrames"/> frames since it was first seen, or, once it has changed, for
/// <see cref="SettledFrames"/> (a fifth of a second: a car waiting in the queue, so its beam on the
/// ground costs a lookup, not a lamp a pixel, from the moment it stops). It leaves the picture the
/// frame it changes; a lamp joining or leaving is added to or taken from the picture where it
/// shines (a millisecond or two). The picture covers the lamps baked first (the site's, as the
/// level starts); a lamp whose reach falls outside it is left to be lit per pixel, so the
/// picture is baked whole, and its memory taken, once a scene. One switched off leaves it and, switched on again, is followed afresh. The picture
/// is baked again, on the CPU, whenever the still lamps change; it covers their reach with a
/// clear rim, so the ground beyond it looks up no light.
/// Each pixel holds the square root of the light over <see cref="Brightest"/>: fine steps where
/// the light is faint, where steps would show. Its fourth channel holds the glow of the lamps'
/// heads, a soft disc round the foot of each lamp that hangs at a street lamp's height: a wet
/// ground mirrors them by looking that glow up where its mirrored view ray reaches their height.
/// </summary>
public sealed class LampBake
{
    /// <summary>
    /// Frames a lamp shines unchanged before it is baked: a few for one that has never changed
    /// since it was first seen (the site's lamps, baked as the level starts), a few more for one
    /// that has (a car waiting in the queue, which moves on again: each join and leave patches
    /// the picture where it shines, a millisecond or two).
    /// </summary>
    public const int StillFrames = 10, SettledFrames = 12;
    /// <summary>The height the ground's light is worked out at: the road, the apron's slabs and the kerbs' tops lie round it.</summary>
    public const float GroundY = 0.06f;
    /// <summary>A draw no part of which is higher than this lies on the ground and is lit from the picture.</summary>
    public const float GroundTop = 0.4f;
    /// <summary>The finest a pixel is (metres), and the most pixels across; a wider site gets coarser pixels.</summary>
    public const float FinestTexel = 0.25f;
    public const int MostTexels = 512;
    /// <summary>The most light a pixel can hold (several lamps' pools overlapping stay below it).</summary>
    public const float Brightest = 4f;
    /// <summary>The height a wet ground mirrors lamps' heads at, the span of heights whose lamps it mirrors, and the radius of a head's glow (metres).</summary>
    public const float MirroredHeight = 4.7f, MirroredLowest = 3.5f, MirroredHighest = 6f, GlowRadius = 0.9f;

    private struct Followed
    {
        public Vector4 Position, Color, Direction;
        /// <summary>What it was baked with (while <see cref="Baked"/>).</summary>
        public Vector4 BakedPosition, BakedColor, BakedDirection;
        public int Unchanged;
        public long Frame;
        /// <summary>It has changed since it was first seen (a car's lamp): it must keep still for <see cref="SettledFrames"/>.</summary>
        public bool Moved;
        public bool Baked;
    }

    private readonly Dictionary<Light, Followed> _followed = new();
    private readonly List<Light> _gone = new();
    private readonly List<(Vector4 P, Vector4 C, Vector4 D, float Sign)> _changes = new();
    private Vector4[] _pos = new Vector4[16], _color = new Vector4[16], _dir = new Vector4[16];
    private float[] _sum = Array.Empty<float>();
    private long _frame;

    /// <summary>The picture: <see cref="Width"/> by <see cref="Height"/> RGBA pixels, row by row along +X, rows along +Z (the array may be longer).</summary>
    public byte[] Pixels { get; private set; } = Array.Empty<byte>();
    public int Width { get; private set; }
    public int Height { get; private set; }
    /// <summary>The world X and Z of the picture's corner, and the metres a pixel covers.</summary>
    public Vector2 Origin { get; private set; }
    public float Texel { get; private set; } = 1f;
    /// <summary>How many lamps are baked in.</summary>
    public int Count { get; private set; }
    /// <summary>Goes up at every bake.</summary>
    public int Version { get; private set; }
    /// <summary>A sphere round the baked lamps' reach on the ground (for telling whether a draw gets any of their light).</summary>
    private Vector2 _min, _max;

    /// <summary>Whether <paramref name="light"/> is in the picture.</summary>
    public bool Holds(Light light) => _followed.TryGetValue(light, out var f) && f.Baked;

    /// <summary>Whether any baked lamp's light can fall inside the sphere at <paramref name="centre"/> of <paramref name="radius"/>.</summary>
    public bool Reaches(Vector3 centre, float radius)
        => Count > 0 && centre.X + radius > _min.X && centre.X - radius < _max.X && centre.Z + radius > _min.Y && centre.Z - radius < _max.Y;

    /// <summary>
    /// Follows the frame's enabled lights (the sun is left out) and bakes the picture again when
    /// the still lamps changed; returns whether it did. Allocates nothing once the lights of the
    /// scene have been seen.
    /// </summary>
    public bool Update(IReadOnlyList<Light> lights)
    {
        _frame++;
        bool changed = false;
        int followed = 0;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (!l.IsLocal) continue;
            followed++;
            LocalLights.Pack(l, 1f, out var p, out var c, out var d);
            if (!_followed.TryGetValue(l, out var f)) f = new Followed { Position = p, Color = c, Direction = d };
            else if (f.Position != p || f.Color != c || f.Direction != d)
            {
                f.Moved = true;
                f.Unchanged = 0;
            }
            else if (f.Unchanged < SettledFrames) f.Unchanged++;
            f.Position = p; f.Color = c; f.Direction = d;
            f.Frame = _frame;
            bool still = f.Unchanged >= (f.Moved ? SettledFrames : StillFrames) && l.Intensity > 0f && l.Range > 0f
                && (f.Baked || Width == 0 || Fits(p));
            if (still != f.Baked)
            {
                changed = true;
                if (still) (f.BakedPosition, f.BakedColor, f.BakedDirection) = (p, c, d);
                _changes.Add((f.BakedPosition, f.BakedColor, f.BakedDirection, still ? 1f : -1f));
            }
            f.Baked = still;
            _followed[l] = f;
        }
        if (_followed.Count > followed)
        {
            foreach (var (l, f) in _followed)
                if (f.Frame != _frame) _gone.Add(l);
            foreach (var l in _gone)
            {
                var f = _followed[l];
                if (f.Baked)
                {
                    changed = true;
                    _changes.Add((f.BakedPosition, f.BakedColor, f.BakedDirection, -1f));
                }
                _followed.Remove(l);
            }
            _gone.Clear();
        }
        if (changed)
        {
            if (!Patch()) Bake();
        }
        _changes.Clear();
        return changed;
    }

    /// <summary>The rows of the picture the last bake changed (all of them after a whole bake).</summary>
    public int ChangedFirstRow { get; private set; }
    public int ChangedRows { get; private set; }

    /// <summary>
    /// Takes the lamps that left out of the picture and adds the ones that joined (all inside
    /// it), where they shine: a millisecond or two, not the whole picture's few; false when there
    /// is no picture yet to patch.
    /// </summary>
    private bool Patch()
    {
        if (Width == 0) return false;
        int z0 = int.MaxValue, z1 = -1;
        foreach (var (p, _, _, sign) in _changes)
        {
            float range = 1f / MathF.Sqrt(p.W);
            z0 = Math.Min(z0, Math.Max(0, (int)MathF.Floor((p.Z - range - Origin.Y) / Texel)));
            z1 = Math.Max(z1, Math.Min(Height - 1, (int)MathF.Ceiling((p.Z + range - Origin.Y) / Texel)));
        }
        Version++;
        foreach (var (p, c, d, sign) in _changes) Add(p, c, d, sign);
        Count = 0;
        foreach (var (_, f) in _followed) if (f.Baked) Count++;
        Encode(z0, z1);
        return true;
    }

    /// <summary>Whether a lamp's whole reach lies inside the picture (within its clear rim).</summary>
    private bool Fits(Vector4 p)
    {
        float range = 1f / MathF.Sqrt(p.W);
        return p.X - range >= Origin.X && p.Z - range >= Origin.Y
            && p.X + range <= Origin.X + (Width - 1) * Texel && p.Z + range <= Origin.Y + (Height - 1) * Texel;
    }

    private void Encode(int z0, int z1)
    {
        for (int i = z0 * Width; i < (z1 + 1) * Width; i++)
        {
            Pixels[i * 4] = Encode(_sum[i * 4]);
            Pixels[i * 4 + 1] = Encode(_sum[i * 4 + 1]);
            Pixels[i * 4 + 2] = Encode(_sum[i * 4 + 2]);
            Pixels[i * 4 + 3] = (byte)MathF.Round(Math.Clamp(_sum[i * 4 + 3], 0f, 1f) * 255f);
        }
        ChangedFirstRow = z0;
        ChangedRows = z1 - z0 + 1;
    }

    private void Bake()
    {
        Version++;
        int n = 0;
        _min = new Vector2(float.MaxValue);
        _max = new Vector2(float.MinValue);
        foreach (var (_, f) in _followed)
        {
            if (!f.Baked) continue;
            if (n == _pos.Length)
            {
                Array.Resize(ref _pos, n * 2); Array.Resize(ref _color, n * 2); Array.Resize(ref _dir, n * 2);
            }
            _pos[n] = f.BakedPosition; _color[n] = f.BakedColor; _dir[n] = f.BakedDirection;
            float range = 1f / MathF.Sqrt(f.BakedPosition.W);
            _min = Vector2.Min(_min, new Vector2(f.BakedPosition.X - range, f.BakedPosition.Z - range));
            _max = Vector2.Max(_max, new Vector2(f.BakedPosition.X + range, f.BakedPosition.Z + range));
            n++;
        }
        Count = n;
        if (n == 0)
        {
            Width = Height = 0;
            return;
        }
        // Room round them for the lamps that may settle later (a car's beam reaching in from the
        // road), as far as the farthest-reaching lamp about shines; and a clear pixel all round:
        // the picture is sampled clamped, so beyond it the ground gets nothing.
        float room = 0f;
        foreach (var (_, f) in _followed) room = MathF.Max(room, 1f / MathF.Sqrt(f.Position.W));
        var low = _min - new Vector2(room);
        var extent = _max - _min + new Vector2(2f * room);
        Texel = MathF.Max(FinestTexel, MathF.Max(extent.X, extent.Y) / (MostTexels - 2));
        Width = Math.Min(MostTexels, (int)MathF.Ceiling(extent.X / Texel) + 2);
        Height = Math.Min(MostTexels, (int)MathF.Ceiling(extent.Y / Texel) + 2);
        Origin = low - new Vector2(Texel);
        int pixels = Width * Height;
        if (_sum.Length < pixels * 4) _sum = new float[pixels * 4];
        else Array.Clear(_sum, 0, pixels * 4);
        if (Pixels.Length < pixels * 4) Pixels = new byte[pixels * 4];
        for (int k = 0; k < n; k++) Add(_pos[k], _color[k], _dir[k], 1f);
        Encode(0, Height - 1);
    }

    // A lamp head's glow: a soft disc round its foot, full in the middle.
    private void AddGlow(Vector4 p, float sign)
    {
        int x0 = Math.Max(0, (int)MathF.Floor((p.X - GlowRadius - Origin.X) / Texel));
        int x1 = Math.Min(Width - 1, (int)MathF.Ceiling((p.X + GlowRadius - Origin.X) / Texel));
        int z0 = Math.Max(0, (int)MathF.Floor((p.Z - GlowRadius - Origin.Y) / Texel));
        int z1 = Math.Min(Height - 1, (int)MathF.Ceiling((p.Z + GlowRadius - Origin.Y) / Texel));
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                float dx = Origin.X + (x + 0.5f) * Texel - p.X, dz = Origin.Y + (z + 0.5f) * Texel - p.Z;
                float t = 1f - (dx * dx + dz * dz) / (GlowRadius * GlowRadius);
                if (t > 0f) _sum[(z * Width + x) * 4 + 3] += sign * t * t;
            }
    }

    // One lamp's light (taken away for a negative sign) on the pixels within its reach, worked
    // out at each pixel's centre, and its head's glow when it hangs at street-lamp height.
    private void Add(Vector4 p, Vector4 color, Vector4 direction, float sign)
    {
        if (p.Y >= MirroredLowest && p.Y <= MirroredHighest) AddGlow(p, sign);
        float range = 1f / MathF.Sqrt(p.W);
        int x0 = Math.Max(0, (int)MathF.Floor((p.X - range - Origin.X) / Texel));
        int x1 = Math.Min(Width - 1, (int)MathF.Ceiling((p.X + range - Origin.X) / Texel));
        int z0 = Math.Max(0, (int)MathF.Floor((p.Z - range - Origin.Y) / Texel));
        int z1 = Math.Min(Height - 1, (int)MathF.Ceiling((p.Z + range - Origin.Y) / Texel));
        for (int z = z0; z <= z1; z++)
        {
            float wz = Origin.Y + (z + 0.5f) * Texel;
            for (int x = x0; x <= x1; x++)
            {
                var at = new Vector3(Origin.X + (x + 0.5f) * Texel, GroundY, wz);
                var c = LocalLights.Shine(p, color, direction, at, Vector3.UnitY) * sign;
                int i = (z * Width + x) * 4;
                _sum[i] += c.X; _sum[i + 1] += c.Y; _sum[i + 2] += c.Z;
            }
        }
    }

    /// <summary>The highest world Y of a shape drawn with <paramref name="world"/> (its unit box through the matrix; the capsule is twice as tall).</summary>
    public static float TopOf(Shape shape, in Matrix4x4 world)
        => world.M42 + 0.5f * (MathF.Abs(world.M12) + (shape == Shape.Capsule ? 2f : 1f) * MathF.Abs(world.M22) + MathF.Abs(world.M32));

    /// <summary>A light value as a pixel holds it (see <see cref="Decode"/>).</summary>
    public static byte Encode(float light) => (byte)MathF.Round(MathF.Sqrt(Math.Clamp(light / Brightest, 0f, 1f)) * 255f);

    /// <summary>The light a pixel's value stands for, as the lit program reads it back.</summary>
    public static float Decode(float stored) => stored * stored * Brightest;
}
