/*
 * Follows a bullet hit from the physics ray up to the mark it leaves. One test checks the normal
 * that a raycast reports. The next two feed ray hits from ShootAt into GunEffects.Impact and watch
 * the marks in its Holes as frames are stepped, on a wall set up by Range. The last fires through
 * the player's own click and listens to the Struck event. A TestWorld has to exist before any
 * scene object is made, since the objects are never handed an engine yet are asked for one.
 */
using System.Numerics;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Kits.Effects;
using Checkpoint.Platform.Kits.Shooting;
using Checkpoint.Platform.Physics;
using Checkpoint.Platform.Render;
using Checkpoint.Tests.Engine;

namespace Checkpoint.Tests.Kits;

/// <summary>Where a bullet stops on a solid it leaves a mark on the struck face, which stays a while and fades.</summary>
public class BulletHoleTests
{
    /// <summary>
    /// Ray and normal are given as if the box were unturned. The test turns both with the box, so a
    /// normal reported in the wrong frame fails the turned rows.
    /// </summary>
    [Theory]
    // the box's turn about the vertical, where the ray starts, which way it flies -> the struck face's normal (in the box's frame)
    [InlineData(0f, 0f, 1f, -6f, 0f, 0f, 1f, 0f, 0f, -1f)]     // from in front: the near face
    [InlineData(0f, 6f, 1f, 0f, -1f, 0f, 0f, 1f, 0f, 0f)]      // from the side
    [InlineData(0f, 0.2f, 6f, 0.1f, 0f, -1f, 0f, 0f, 1f, 0f)]  // from above: the top
    [InlineData(35f, 0f, 1f, -6f, 0f, 0f, 1f, 0f, 0f, -1f)]    // a turned box, struck from in front
    [InlineData(-60f, -6f, 1f, 0f, 1f, 0f, 0f, -1f, 0f, 0f)]   // a turned box, struck from its other side
    public void A_rays_hit_tells_the_normal_of_the_face_it_struck(float yaw, float ox, float oy, float oz, float dx, float dy, float dz,
        float nx, float ny, float nz)
    {
        _ = new TestWorld();
        var box = new SceneObject("Box");
        box.Transform.Position = new Vector3(0, 1, 0);
        box.Transform.EulerAngles = new Vector3(0, yaw, 0);
        // Half sizes are 0.6, 0.8 and 0.4, so with the centre at height 1 the top lies at 1.8, and
        // the ray from above at X 0.2, Z 0.1 lands well inside it.
        box.AddComponent<BoxCollider>().Size = new Vector3(1.2f, 1.6f, 0.8f);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        // The turn has to go round the box's centre, so its height of 1 is taken off first and put
        // back after. For yaw 35 the start (0, 1, -6) becomes (0, 0, -6), turns to about (-3.44,
        // 0, -4.91) and ends at (-3.44, 1, -4.91).
        var origin = Vector3.Transform(new Vector3(ox, oy - 1, oz), turn) + new Vector3(0, 1, 0);
        var dir = Vector3.Transform(new Vector3(dx, dy, dz), turn);
        Assert.True(box.Engine.Physics.Raycast(origin, dir, 20, out var hit));
        var want = Vector3.Transform(new Vector3(nx, ny, nz), turn);
        Assert.True(Vector3.Distance(want, hit.Normal) < 1e-3f, $"normal {hit.Normal}, wanted {want}");
    }

    /// <summary>
    /// The wall is turned 30 degrees so that its face lines up with no world axis; a mark laid
    /// along an axis instead of the face would show up. The world is returned too, because marks
    /// age and follow the wall only as it is stepped.
    /// </summary>
    private static (TestWorld W, GunEffects Fx, SceneObject Wall) Range()
    {
        var w = new TestWorld();
        var fx = GunEffects.Build(new SceneObject("Guns"));
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(0, 1.5f, -8);
        wall.Transform.EulerAngles = new Vector3(0, 30, 0);
        wall.AddComponent<BoxCollider>().Size = new Vector3(4, 3, 0.3f);
        return (w, fx, wall);
    }

    /// <summary>
    /// The aim point only sets the line of the ray. The hit is the first surface on it, which for a
    /// point within the wall is the face toward the shooter.
    /// </summary>
    private static RayHit ShootAt(SceneObject wall, Vector3 from, Vector3 at)
    {
        Assert.True(wall.Engine.Physics.Raycast(from, at - from, 50, out var hit));
        return hit;
    }

    [Fact]
    public void A_mark_sits_on_the_struck_face_moves_with_it_stays_a_while_then_fades_and_goes()
    {
        var (w, fx, wall) = Range();
        var holes = fx.Holes!;
        var from = new Vector3(0.5f, 1.6f, 0);
        var hit = ShootAt(wall, from, new Vector3(0.2f, 1.2f, -8));
        fx.Impact(hit, hit.Point - from, ImpactKind.Dust);
        // Single fails both when no mark appeared and when one impact laid several.
        var mark = Assert.Single(holes.Marks, m => m!.Object.ActiveSelf)!;
        // On the near face, standing just off it and turned to face the shooter's side.
        Assert.InRange(Vector3.Distance(mark.Transform.Position, hit.Point), BulletHoles.Lift * 0.5f, BulletHoles.Lift * 2f);
        // A mark's Up runs along the face's normal; 0.999 leaves room for about 2.5 degrees
        // between them.
        Assert.True(Vector3.Dot(mark.Transform.Up, hit.Normal) > 0.999f);
        Assert.True(Vector3.Dot(hit.Normal, from - hit.Point) > 0);
        Assert.True(mark.Color.A > 0.99f);

        // It goes where the wall goes (a car driving off with it), turning with it, by the frame's end.
        var offset = mark.Transform.Position - wall.Transform.Position;
        wall.Transform.Position += new Vector3(3, 0, -2);
        w.Step();
        Assert.True(Vector3.Distance(mark.Transform.Position - wall.Transform.Position, offset) < 1e-4f);
        // The mark's normal is taken into the wall's own frame before the wall turns. Carried back
        // out with the new rotation, it tells where the mark should face afterwards.
        var normalOnWall = Vector3.Transform(mark.Transform.Up, Quaternion.Inverse(wall.Transform.Rotation));
        wall.Transform.EulerAngles = new Vector3(0, 75, 0);
        w.Step();
        Assert.True(Vector3.Distance(Vector3.Transform(normalOnWall, wall.Transform.Rotation), mark.Transform.Up) < 1e-3f);
        // The offset was measured at yaw 30 and the wall now stands at 75, so it has to swing by
        // the difference of 45 degrees.
        Assert.True(Vector3.Distance(mark.Transform.Position, wall.Transform.Position
            + Vector3.Transform(offset, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 45f * MathF.PI / 180f))) < 1e-3f);

        // Counted at 60 frames a second. Two steps have already run, so this stops about three
        // frames before Stays is up, with the mark still at full strength.
        w.Step((int)(holes.Stays * 60) - 5);
        Assert.True(mark.Object.ActiveSelf && mark.Color.A > 0.99f);
        // Then it fades out, never coming back, and is gone.
        var alphas = new List<float>();
        // The extra half second covers the few frames of Stays still left. A hidden mark is
        // recorded as 0, so vanishing counts as the end of the fade.
        for (int i = 0; i < (holes.Fades + 0.5f) * 60; i++) { w.Step(); alphas.Add(mark.Object.ActiveSelf ? mark.Color.A : 0f); }
        // A value near the middle shows a gradual fade; a mark that simply switched off would give
        // none.
        Assert.Contains(alphas, a => a > 0.3f && a < 0.7f);
        for (int i = 1; i < alphas.Count; i++) Assert.True(alphas[i] <= alphas[i - 1] + 1e-5f, $"brighter again at frame {i}");
        Assert.False(mark.Object.ActiveSelf);
        Assert.Equal(0, holes.Showing);
    }

    [Fact]
    public void There_are_only_so_many_marks_the_oldest_goes_first_and_they_go_with_a_wall_taken_away()
    {
        var (w, fx, wall) = Range();
        var holes = fx.Holes!;
        var from = new Vector3(0, 1.6f, 0);
        var first = new List<ShapeRenderer>();
        for (int i = 0; i < BulletHoles.Count; i++)
        {
            // Shots move 0.12 along X and cycle through four heights, so no two aim at the same
            // place: shot 5 goes to X -0.9, height 1.2.
            var hit = ShootAt(wall, from, new Vector3(-1.5f + i * 0.12f, 1.0f + (i % 4) * 0.2f, -8));
            fx.Impact(hit, hit.Point - from, ImpactKind.Metal);
            w.Step();
            // Picks the one visible mark not seen before, which fails if a shot reused a mark too
            // early. The list ends up in order of age, with the oldest at index 0.
            first.Add(holes.Marks.Single(m => m!.Object.ActiveSelf && !first.Contains(m!))!);
        }
        Assert.Equal(BulletHoles.Count, holes.Showing);
        // One more: the oldest mark moves to the new place; the others stay.
        var next = ShootAt(wall, from, new Vector3(0, 2f, -8));
        // Dust this time, while the earlier shots were Metal, so the reused mark can be compared
        // in size with first[1] further down.
        fx.Impact(next, next.Point - from, ImpactKind.Dust);
        Assert.Equal(BulletHoles.Count, holes.Showing);
        // The same renderer is expected at the new place; 0.01 leaves room for the small lift off
        // the face.
        Assert.True(Vector3.Distance(first[0].Transform.Position, next.Point) < 0.01f);
        Assert.True(Vector3.Distance(first[1].Transform.Position, next.Point) > 0.05f);
        // Metal takes a smaller mark than plain walls.
        Assert.True(first[1].Size.X < first[0].Size.X);

        wall.Engine.Destroy(wall);
        w.Step();
        Assert.Equal(0, holes.Showing);
        // With the wall and its marks gone, a new hit must still be able to show a mark.
        var post = new SceneObject("Post");
        post.Transform.Position = new Vector3(0, 1, -5);
        post.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 2, 0.5f);
        var onPost = ShootAt(post, from, new Vector3(0, 1.2f, -5));
        fx.Impact(onPost, onPost.Point - from, ImpactKind.Metal);
        Assert.Equal(1, holes.Showing);
        // The list may hold empty or destroyed entries after the wall went, so the pattern rules
        // those out before a mark is read.
        Assert.Contains(holes.Marks, m => m is { IsDestroyed: false } && m.Object.ActiveSelf
            && Vector3.Distance(m.Transform.Position, onPost.Point) < 0.01f);
        // A thing hidden takes its marks with it.
        post.SetActive(false);
        w.Step();
        Assert.Equal(0, holes.Showing);
    }

    /// <summary>
    /// The two flags differ on purpose: a person or the ground reports a strike but takes no mark,
    /// and a shot at nothing gives neither.
    /// </summary>
    [Theory]
    [InlineData(ShotTarget.PlainWall, true, true)]
    [InlineData(ShotTarget.MetalWall, true, true)]
    [InlineData(ShotTarget.Person, false, true)]
    [InlineData(ShotTarget.Nothing, false, false)]
    [InlineData(ShotTarget.GroundBelow, false, true)]
    public void The_players_bullet_marks_solids_but_not_people_and_throws_dust_off_the_ground_it_comes_down_on(ShotTarget target, bool mark, bool struck)
    {
        var range = ShootingRange.Facing(target);
        var (w, player) = (range.World, range.Player);
        var fx = player.Effects!;
        var seen = new List<(Vector3 At, ImpactKind Kind)>();
        // Subscribed before the click, since a strike raised earlier would be missed.
        fx.Struck += (p, k) => seen.Add((p, k));

        range.Click();
        Assert.Equal(1, player.ShotCount);
        Assert.Equal(mark ? 1 : 0, fx.Holes!.Showing);
        Assert.Equal(struck ? 1 : 0, seen.Count);
        if (target == ShotTarget.GroundBelow)
        {
            Assert.True(player.LookDirection.Y < -0.3f);
            var (p, k) = seen[0];
            Assert.Equal(ImpactKind.Dust, k);
            Assert.Equal(fx.GroundHeight, p.Y, 3);
            // The live count is checked first because All passes on an empty list.
            Assert.True(fx.Dust!.LiveCount > 0 && fx.Dust.Live.ToArray().All(d => d.Position.Y < 0.6f && d.Position.Z < -1f));
        }
        if (target == ShotTarget.MetalWall) Assert.Equal(ImpactKind.Metal, seen[0].Kind);
    }
}
