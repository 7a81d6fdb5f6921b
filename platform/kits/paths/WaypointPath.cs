using System.Numerics;
using Checkpoint.Platform.Core;

namespace Checkpoint.Platform.Kits.Paths;

/// <summary>
/// A path of waypoints for <see cref="PathMover"/>: the points are in the path object's local
/// space, so moving the path moves them. A mover on the path drives to each point in turn.
/// </summary>
public sealed class WaypointPath : Component
{
    public Vector3[] Points { get; set; } = Array.Empty<Vector3>();

    public int Count => Points.Length;

    public Vector3 WorldPoint(int index) => Transform.TransformPoint(Points[index]);

    /// <summary>The last waypoint in world space (where a mover on this path stops).</summary>
    public Vector3 End => Count == 0 ? Transform.Position : WorldPoint(Count - 1);

    /// <summary>Length of the path from its first to its last point.</summary>
    public float Length
    {
        get
        {
            float sum = 0;
            for (int i = 1; i < Count; i++) sum += Vector3.Distance(WorldPoint(i - 1), WorldPoint(i));
            return sum;
        }
    }

    /// <summary>A path object under <paramref name="parent"/> through these world points.</summary>
    public static WaypointPath Create(SceneObject? parent, string name, params Vector3[] worldPoints)
    {
        var o = new SceneObject(name, parent);
        var path = o.AddComponent<WaypointPath>();
        var inverse = Matrix4x4.Invert(o.Transform.LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;
        path.Points = worldPoints.Select(p => Vector3.Transform(p, inverse)).ToArray();
        return path;
    }
}
