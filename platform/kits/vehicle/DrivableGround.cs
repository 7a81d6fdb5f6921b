using System.Numerics;
using Checkpoint.Platform.Core;

namespace Checkpoint.Platform.Kits.Vehicle;

/// <summary>
/// The ground a vehicle can reach from where it stands, found by spreading over square cells of
/// the ground from its place. A cell is closed when a solid collider stands in a car's way over it
/// (from <see cref="BumperHeight"/> to <see cref="RoofHeight"/> above the ground: walls,
/// buildings, trunks, parked cars; kerbs and the ground are driven over), or when such a solid is
/// nearer to it than <see cref="Clearance"/> (a gap narrower than a car is not a way through).
/// </summary>
public sealed class DrivableGround
{
    public const float BumperHeight = 0.25f, RoofHeight = 1.2f, Clearance = 0.5f;

    /// <summary>Cell size, m.</summary>
    public float Cell { get; }
    /// <summary>World x and z of the lowest corner of the reached cells, and of the highest.</summary>
    public Vector2 Min { get; private set; }
    public Vector2 Max { get; private set; }
    /// <summary>False when the spread reached the edge of the searched square: the ground has no edge there.</summary>
    public bool Bounded { get; private set; } = true;
    public int CellCount { get; private set; }

    private readonly int _n;
    private readonly Vector2 _origin;
    private readonly bool[] _blocked, _reached;

    private DrivableGround(Vector2 origin, int n, float cell)
    {
        _origin = origin; _n = n; Cell = cell;
        _blocked = new bool[n * n];
        _reached = new bool[n * n];
    }

    /// <summary>Whether the cell holding the world point (x, z) was reached.</summary>
    public bool Reached(float x, float z)
    {
        int i = (int)MathF.Floor((x - _origin.X) / Cell), k = (int)MathF.Floor((z - _origin.Y) / Cell);
        return i >= 0 && k >= 0 && i < _n && k < _n && _reached[i * _n + k];
    }

    /// <summary>The centres of the reached cells (world x and z).</summary>
    public IEnumerable<Vector2> Cells()
    {
        for (int i = 0; i < _n; i++)
            for (int k = 0; k < _n; k++)
                if (_reached[i * _n + k]) yield return CentreOf(i, k);
    }

    private Vector2 CentreOf(int i, int k) => _origin + new Vector2((i + 0.5f) * Cell, (k + 0.5f) * Cell);

    /// <summary>
    /// Spreads from <paramref name="start"/> over a square of ±<paramref name="reach"/> m round
    /// it, with the ground at the start's height; colliders under <paramref name="ignore"/> (the
    /// vehicle) and trigger zones do not stop it.
    /// </summary>
    public static DrivableGround Find(Engine engine, Vector3 start, SceneObject? ignore, float reach = 300f, float cell = 1f)
    {
        int n = Math.Max(3, (int)MathF.Ceiling(2 * reach / cell));
        var origin = new Vector2(start.X, start.Z) - new Vector2(n * cell / 2);
        var g = new DrivableGround(origin, n, cell);
        float lo = start.Y + BumperHeight, hi = start.Y + RoofHeight;
        foreach (var c in engine.Physics.Colliders)
        {
            if (c.IsTrigger || (ignore != null && IsUnder(c.Object, ignore))) continue;
            var box = c.WorldBox;
            var ah = box.AabbHalf;
            if (box.Center.Y + ah.Y < lo || box.Center.Y - ah.Y > hi) continue;
            g.Close(box);
        }
        g.Spread(start);
        return g;
    }

    private static bool IsUnder(SceneObject o, SceneObject root)
    {
        for (var p = o; p != null; p = p.Parent) if (p == root) return true;
        return false;
    }

    /// <summary>Closes every cell whose centre lies within <see cref="Clearance"/> of the box's footprint.</summary>
    private void Close(in Physics.Obb box)
    {
        var ah = box.AabbHalf;
        float pad = Clearance + Cell * 0.5f;
        int i0 = Math.Max(0, (int)MathF.Floor((box.Center.X - ah.X - pad - _origin.X) / Cell));
        int i1 = Math.Min(_n - 1, (int)MathF.Floor((box.Center.X + ah.X + pad - _origin.X) / Cell));
        int k0 = Math.Max(0, (int)MathF.Floor((box.Center.Z - ah.Z - pad - _origin.Y) / Cell));
        int k1 = Math.Min(_n - 1, (int)MathF.Floor((box.Center.Z + ah.Z + pad - _origin.Y) / Cell));
        // An upright box is tested on its own footprint; a tilted one by the square round it.
        bool upright = MathF.Abs(box.AxisY.Y) > 0.99f;
        for (int i = i0; i <= i1; i++)
            for (int k = k0; k <= k1; k++)
            {
                var p = CentreOf(i, k);
                if (upright)
                {
                    var d = new Vector3(p.X - box.Center.X, 0, p.Y - box.Center.Z);
                    if (MathF.Abs(Vector3.Dot(d, box.AxisX)) > box.Half.X + Clearance
                        || MathF.Abs(Vector3.Dot(d, box.AxisZ)) > box.Half.Z + Clearance) continue;
                }
                _blocked[i * _n + k] = true;
            }
    }

    private void Visit(int cell, Queue<int> queue)
    {
        if (_blocked[cell] || _reached[cell]) return;
        _reached[cell] = true;
        queue.Enqueue(cell);
    }

    private void Spread(Vector3 start)
    {
        int si = (int)MathF.Floor((start.X - _origin.X) / Cell), sk = (int)MathF.Floor((start.Z - _origin.Y) / Cell);
        var queue = new Queue<int>();
        int first = si * _n + sk;
        // The vehicle's own place counts as open: it stands there.
        _blocked[first] = false;
        _reached[first] = true;
        queue.Enqueue(first);
        int minI = si, maxI = si, minK = sk, maxK = sk;
        while (queue.Count > 0)
        {
            int at = queue.Dequeue();
            int i = at / _n, k = at % _n;
            CellCount++;
            minI = Math.Min(minI, i); maxI = Math.Max(maxI, i); minK = Math.Min(minK, k); maxK = Math.Max(maxK, k);
            if (i == 0 || k == 0 || i == _n - 1 || k == _n - 1) { Bounded = false; continue; }
            Visit(at - _n, queue); Visit(at + _n, queue); Visit(at - 1, queue); Visit(at + 1, queue);
        }
        Min = _origin + new Vector2(minI * Cell, minK * Cell);
        Max = _origin + new Vector2((maxI + 1) * Cell, (maxK + 1) * Cell);
    }
}
