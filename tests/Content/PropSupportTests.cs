using System.Numerics;
using Checkpoint.Platform.Animation;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Render;
using Checkpoint.Tests.Kits;
using Checkpoint.Tests.Level;

namespace Checkpoint.Tests.Content;

public class PropSupportTests
{
    /// <summary>How far apart two parts may be and still count as touching.</summary>
    private const float Touch = 0.01f;

    /// <summary>The box a part fills in the world; a flat sign or floor plane has no thickness.</summary>
    private static (Vector3 Min, Vector3 Max) Filled(ShapeRenderer s)
    {
        if (s.Shape != Shape.Plane) return DrawnShapes.Bounds(s);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var x in new[] { -0.5f, 0.5f })
            foreach (var z in new[] { -0.5f, 0.5f })
            {
                var p = Vector3.Transform(new Vector3(x, 0, z), s.WorldMatrix);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        return (min, max);
    }

    private static bool Meet((Vector3 Min, Vector3 Max) a, (Vector3 Min, Vector3 Max) b)
        => a.Min.X <= b.Max.X + Touch && b.Min.X <= a.Max.X + Touch
        && a.Min.Y <= b.Max.Y + Touch && b.Min.Y <= a.Max.Y + Touch
        && a.Min.Z <= b.Max.Z + Touch && b.Min.Z <= a.Max.Z + Touch;

    // Rooms and props built of many parts placed by hand: the station's lobby and the chief's office,
    // the barriers with their arms down, the body scanner with its desk and buttons, the checkpoint's
    // props (a lamp's glow is a halo, not a part), the jail cell (its sliding door left out: the
    // cut-scene moves it) and the prison transfer's sliding gates.
    [Theory]
    [InlineData(1, "Station", "")]
    [InlineData(1, "ChiefOffice", "")]
    [InlineData(2, "Checkpoint/EntryBarrier", "")]
    [InlineData(2, "Checkpoint/ExitBarrier", "")]
    [InlineData(2, "Checkpoint/BodyScanner", "ScanBeam")]
    [InlineData(2, "Checkpoint/Props", "Glow")]
    [InlineData(2, "JailCutScene", "CellDoor")]
    [InlineData(8, "World/YardGate", "")]
    [InlineData(8, "World/PrisonGate", "")]
    public void Every_part_of_a_prop_stands_on_the_ground_or_is_held_by_another_part_nothing_floats(int level, string path, string moving)
    {
        var g = new GameFixture();
        g.StartLevel(level);
        g.Step();
        var root = g.Engine.Find(path.Split('/')[0], includeInactive: true)!;
        foreach (var step in path.Split('/').Skip(1)) root = root.Find(step)!;
        Assert.NotNull(root);
        // People stand by themselves; moving parts go where their animation takes them.
        var parts = root.GetComponentsInChildren<ShapeRenderer>(includeInactive: true)
            .Where(s => s.Object.GetComponentInParent<Animator>() == null && (moving.Length == 0 || !s.Object.Path.Split('/').Contains(moving)))
            .ToList();
        Assert.True(parts.Count > 5, $"{path}: {parts.Count} parts");
        var boxes = parts.Select(Filled).ToList();
        // Held: standing on the ground, or touching a part that is held, on and on.
        var held = new bool[parts.Count];
        var queue = new Queue<int>();
        for (int i = 0; i < parts.Count; i++)
            if (boxes[i].Min.Y <= 0.1f) { held[i] = true; queue.Enqueue(i); }
        while (queue.Count > 0)
        {
            int i = queue.Dequeue();
            for (int j = 0; j < parts.Count; j++)
                if (!held[j] && Meet(boxes[i], boxes[j])) { held[j] = true; queue.Enqueue(j); }
        }
        var floating = parts.Where((p, i) => !held[i]).Select(p => $"{p.Object.Path} {boxes[parts.IndexOf(p)].Min}..{boxes[parts.IndexOf(p)].Max}").ToList();
        Assert.True(floating.Count == 0, $"floating in {path}:\n" + string.Join("\n", floating));
    }
}
