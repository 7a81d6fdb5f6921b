/*
 * Checks the pictures laid on boxes and planes in started levels: how far they are stretched,
 * whether tiled ones come from the shared set, and how they fit the town's buildings. Pictured
 * selects the shapes for the first two tests. Sizes are taken from world matrices, and
 * TextureTiling supplies the repeats, so the results depend on a shape's final scale as well as
 * its tile setting.
 */
using System.Numerics;
using Checkpoint.Game.Content.Common;
using Checkpoint.Platform.Render;
using Checkpoint.Tests.Level;

namespace Checkpoint.Tests.Content;

public class SurfaceTests
{
    public static TheoryData<int> Levels() => new() { 0, 1, 2, 8 };

    // At ten metres a pixel of a 1280x720 view spans about 1.6 cm: a picture stretched much past a
    // few centimetres a texel is a blur wherever the player stands near it.
    private const float MaxMetresPerTexel = 0.08f;

    [Theory, MemberData(nameof(Levels))]
    public void Every_picture_on_a_face_the_player_can_see_keeps_its_grain_at_a_few_centimetres_a_texel(int level)
    {
        var g = new GameFixture();
        g.StartLevel(level);
        var blurred = new List<string>();
        foreach (var s in Pictured(g))
        {
            var m = s.WorldMatrix;
            // A plane has only the face along its local Y. A box needs three directions for six
            // faces, since opposite faces have the same size.
            var axes = s.Shape == Shape.Plane ? new[] { Vector3.UnitY } : new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ };
            foreach (var n in axes)
            {
                var (across, up) = TextureTiling.FaceAxes(n);
                float wide = AxisLength(m, across), high = AxisLength(m, up);
                // A face thinner than half a metre shows a sliver of its picture (a sign's edge).
                if (wide < 0.5f || high < 0.5f) continue;
                var repeats = TextureTiling.Repeats(n, m, s.PictureTile);
                // World size is divided by the texels laid across it, and the worse direction
                // counts. A face 10 m wide with 2 repeats of a 256 texel picture gives 10 / 512,
                // about 2 cm a texel, well under the 8 cm limit.
                float perTexel = MathF.Max(wide / (repeats.X * s.Picture!.Width), high / (repeats.Y * s.Picture.Height));
                if (perTexel > MaxMetresPerTexel) blurred.Add($"{Path(s)} ({s.Picture.Name}) across {n}: {perTexel * 100:F0} cm a texel");
            }
        }
        Assert.True(blurred.Count == 0, string.Join("\n", blurred));
    }

    [Theory, MemberData(nameof(Levels))]
    public void Surfaces_laid_in_tiles_share_the_one_picture_of_their_kind(int level)
    {
        // Pictures are compared by reference, so a separate copy with the same content still
        // counts as a surface's own picture.
        var shared = new HashSet<object>(ReferenceEqualityComparer.Instance)
        {
            SurfaceSet.RoadAlongX, SurfaceSet.RoadAlongZ, SurfaceSet.Asphalt, SurfaceSet.Concrete, SurfaceSet.Grass, SurfaceSet.Paving,
            SurfaceSet.Kerb, SurfaceSet.ShopFront, SurfaceSet.RoofGravel, SurfaceSet.RoofTiles, SurfaceSet.Blocks, SurfaceSet.FloorTiles, SurfaceSet.Planks,
            SurfaceSet.StationWall, SurfaceSet.CeilingTiles,
        };
        foreach (var f in SurfaceSet.Facades) shared.Add(f);
        var g = new GameFixture();
        g.StartLevel(level);
        // A zero PictureTile marks a picture that is not laid in tiles, so it is left out.
        var tiled = Pictured(g).Where(s => s.PictureTile != Vector2.Zero).ToList();
        Assert.NotEmpty(tiled);
        Assert.All(tiled, s => Assert.True(shared.Contains(s.Picture!), $"{Path(s)} lays its own {s.Picture!.Name}"));
    }

    [Fact]
    public void The_towns_buildings_have_windows_doors_shop_fronts_and_roofs_in_more_than_one_style()
    {
        var g = new GameFixture();
        g.StartLevel(0);
        var town = g.Engine.FindActive("Town")!;
        // A direct child of Town counts as a building when it has a Roof; other children are
        // passed over.
        var buildings = Enumerable.Range(0, town.ChildCount).Select(town.GetChild).Where(c => c.Find("Roof") != null).ToList();
        Assert.True(buildings.Count >= 10);
        foreach (var b in buildings)
        {
            var walls = b.GetComponent<ShapeRenderer>()!;
            Assert.Contains(walls.Picture!, SurfaceSet.Facades);
            // A whole number of bays across the front and of floors up it: no window cut at an edge.
            var front = TextureTiling.Repeats(Vector3.UnitX, walls.WorldMatrix, walls.PictureTile) * Surfaces.FacadeCells;
            // Repeats times the cells in one picture gives bays (X) and floors (Y): 2.5 repeats of
            // a picture 4 bays wide make 10 whole bays.
            var side = TextureTiling.Repeats(Vector3.UnitZ, walls.WorldMatrix, walls.PictureTile) * Surfaces.FacadeCells;
            Assert.True(IsWhole(front.Y) && IsWhole(side.Y), $"{b.Name}: {front.Y} floors");
            // Floors must be whole on both sides, but bays on at least one of the two.
            Assert.True(IsWhole(front.X) || IsWhole(side.X), $"{b.Name}: {front.X} / {side.X} bays");
            Assert.NotNull(b.Find("Door"));
        }
        Assert.True(buildings.Select(b => b.GetComponent<ShapeRenderer>()!.Picture).Distinct().Count() >= 3);
        Assert.Contains(buildings, b => b.Find("ShopFront") != null && b.Find("ShopSign") != null);
        Assert.Contains(buildings, b => b.Find("Roof")!.GetComponent<ShapeRenderer>()!.Picture == SurfaceSet.RoofTiles);
    }

    /// <summary>
    /// Rounding to the nearest number accepts errors either way, so 2.9995 and 3.0005 both pass as
    /// 3.
    /// </summary>
    private static bool IsWhole(float v) => MathF.Abs(v - MathF.Round(v)) < 1e-3f;

    /// <summary>
    /// The "or" belongs to the pattern, so the null check covers planes as well as boxes, and
    /// callers may use Picture without testing it.
    /// </summary>
    private static IEnumerable<ShapeRenderer> Pictured(GameFixture g) => g.Engine.Rendering.Shapes
        .Where(s => s.Picture != null && s.Shape is Shape.Box or Shape.Plane);

    /// <summary>
    /// A matrix row holds where a local unit axis ends up in the world, so its length is the
    /// shape's size along that axis however it is turned. An axis other than 0 or 1 is read as Z.
    /// </summary>
    private static float AxisLength(in Matrix4x4 m, int axis) => axis switch
    {
        0 => new Vector3(m.M11, m.M12, m.M13).Length(),
        1 => new Vector3(m.M21, m.M22, m.M23).Length(),
        _ => new Vector3(m.M31, m.M32, m.M33).Length(),
    };

    private static string Path(ShapeRenderer s) => s.Object.Path;
}
