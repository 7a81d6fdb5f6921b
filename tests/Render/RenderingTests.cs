/*
 * Checks what the engine's rendering side knows about a scene: which camera and light are in
 * charge, which shapes are listed, and which of them a camera sees and in what order. Components
 * join its lists when enabled and leave when disabled or destroyed, without being handed the
 * engine, so tests make a TestWorld before any object. Gather then fills the opaque and
 * see-through lists from the registered shapes. The camera's projection and the sky's named values
 * are checked on their own.
 */
using System.Numerics;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Render;
using Checkpoint.Platform.Ui;
using Checkpoint.Tests.Engine;

namespace Checkpoint.Tests.Render;

public class RenderingTests
{
    private static Camera MakeCamera(string name, float depth, Vector3? position = null)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position ?? Vector3.Zero;
        var c = o.AddComponent<Camera>();
        // The depth is set after the camera has been added, so the choice of the active camera has
        // to follow a depth that changes later.
        c.Depth = depth;
        return c;
    }

    private static ShapeRenderer MakeShape(string name, Vector3 position, Color? color = null)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var s = o.AddComponent<ShapeRenderer>();
        if (color is { } c) s.Color = c;
        return s;
    }

    [Fact]
    public void Active_camera_is_the_deepest_enabled_one_and_a_tie_goes_to_the_one_enabled_last()
    {
        var w = new TestWorld();
        var r = w.Engine.Rendering;
        Assert.Null(r.ActiveCamera);

        var main = MakeCamera("Main", 0);
        var cut = MakeCamera("CutScene", 0);
        var overlay = MakeCamera("Overlay", 5);
        Assert.Same(overlay, r.ActiveCamera);
        Assert.True(overlay.IsMain);
        Assert.False(main.IsMain);

        overlay.Enabled = false;
        Assert.Same(cut, r.ActiveCamera);          // same depth as Main, enabled after it

        // A cut-scene hands the view back by disabling its camera and enabling the main one again.
        cut.Object.SetActive(false);
        Assert.Same(main, r.ActiveCamera);
        // Both cameras are off for a moment, then the cut-scene's is enabled before the main one.
        // Main was created first, so it can win only through the order of enabling.
        main.Enabled = false;
        cut.Object.SetActive(true);
        main.Enabled = true;
        Assert.Same(main, r.ActiveCamera);         // re-enabled last wins the tie

        w.Engine.Destroy(main.Object);
        w.Step();
        Assert.Same(cut, r.ActiveCamera);
        // The overlay is still disabled and the main camera destroyed, so only the cut-scene's
        // remains listed.
        Assert.Equal(new[] { cut }, r.Cameras);
    }

    [Fact]
    public void Shapes_and_lights_register_while_enabled_and_leave_on_disable_destroy_and_scene_load()
    {
        var w = new TestWorld();
        var r = w.Engine.Rendering;
        var a = MakeShape("A", Vector3.Zero);
        var b = MakeShape("B", Vector3.Zero);
        var c = MakeShape("C", Vector3.Zero);
        Assert.Equal(new[] { a, b, c }, r.Shapes);

        a.Enabled = false;                 // the last one moves into the freed place
        Assert.Equal(new[] { c, b }, r.Shapes);
        c.Object.SetActive(false);         // the moved one must still be removable
        Assert.Equal(new[] { b }, r.Shapes);
        a.Enabled = true;
        // Enabling twice must register the shape once; a second entry would make the count below
        // 4.
        a.Enabled = true;
        c.Object.SetActive(true);
        Assert.Equal(3, r.Shapes.Count);
        // Compared as sets, because removal moves entries about and the list keeps no fixed order.
        Assert.Equal(new HashSet<ShapeRenderer> { a, b, c }, r.Shapes.ToHashSet());

        w.Engine.Destroy(b.Object);
        w.Step();
        Assert.Equal(new HashSet<ShapeRenderer> { a, c }, r.Shapes.ToHashSet());

        var dim = new SceneObject("Dim").AddComponent<Light>();
        dim.Intensity = 0.3f;
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Intensity = 1.2f;
        // The brighter light, 1.2 against 0.3, is the main one, and when it is disabled the next
        // brightest takes over.
        Assert.Same(sun, r.MainLight);
        sun.Enabled = false;
        Assert.Same(dim, r.MainLight);

        w.Engine.Scenes.LoadNow("Other");
        Assert.Empty(r.Shapes);
        Assert.Empty(r.Lights);
        Assert.Null(r.ActiveCamera);
    }

    [Fact]
    public void Gather_keeps_what_the_camera_sees_opaque_shapes_near_first_see_through_ones_far_first_and_does_not_allocate()
    {
        var w = new TestWorld();
        var r = w.Engine.Rendering;
        var cam = MakeCamera("Cam", 0);
        cam.FarClip = 100;
        var ahead = MakeShape("Ahead", new Vector3(0, 0, -10));
        MakeShape("Behind", new Vector3(0, 0, 10));
        MakeShape("TooFar", new Vector3(0, 0, -150));
        // Twelve units aside at a depth of 5 is about 67 degrees off the view axis, so these fall
        // outside on all four sides.
        foreach (var side in new[] { -Vector3.UnitX, Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY })
            MakeShape("OffToTheSide", side * 12 + new Vector3(0, 0, -5));
        // Right in front of the camera, but with an alpha of 0 it would draw nothing, so it must
        // be in neither list.
        MakeShape("Invisible", new Vector3(0, 0, -5), Color.Clear);
        var glassNear = MakeShape("GlassNear", new Vector3(1, 0, -4), new Color(1, 1, 1, 0.5f));
        var glassFar = MakeShape("GlassFar", new Vector3(-1, 0, -30), new Color(1, 1, 1, 0.5f));
        // Its centre is out of view but the stretched box reaches into it.
        var wall = MakeShape("Wall", new Vector3(-12, 0, -10));
        wall.Size = new Vector3(10, 1, 1);
        wall.Center = new Vector3(0.8f, 0, 0);
        var near = MakeShape("Near", new Vector3(0.5f, 0, -3));

        // Five of the shapes remain: near, ahead and wall are opaque, and the two panes of glass
        // are see-through.
        Assert.Equal(5, r.Gather(cam, 16f / 9f));
        // Near first, so what stands behind fails the depth test instead of being painted over.
        Assert.Equal(new[] { near, ahead, wall }, r.VisibleOpaque);
        // Blending needs what lies behind to be drawn already, so see-through shapes go in the
        // opposite order to opaque ones.
        Assert.Equal(new[] { glassFar, glassNear }, r.VisibleTransparent);

        // By now the lists have grown to size and first-use work is done, so the measured call
        // shows only what an ordinary frame allocates.
        r.Gather(cam, 16f / 9f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        r.Gather(cam, 16f / 9f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    [InlineData(0f, 0f, -10f, 640f, 360f)]      // straight ahead: the centre
    [InlineData(0f, 4.1421356f, -10f, 640f, 0f)] // tan(45/2) * 10 up: the top edge at 45 degrees
    [InlineData(5f, 0f, -10f, 1074.6f, 360f)]    // right: 5 / (10 tan 22.5 * 16/9) of the half width
    public void World_points_land_where_the_projection_puts_them(float x, float y, float z, float sx, float sy)
    {
        new TestWorld();
        var cam = MakeCamera("Cam", 0);
        cam.FieldOfView = 45;
        // Screen y runs down from the top, so the point at the upper edge gives 0. For the third
        // case, 5 / (10 * 0.4142 * 1.7778) = 0.679 of the half width of 640 is 434.6, and 640 +
        // 434.6 = 1074.6.
        var p = cam.WorldToScreenPoint(new Vector3(x, y, z), 1280, 720);
        Assert.Equal(sx, p.X, 1f);
        Assert.Equal(sy, p.Y, 1f);
        Assert.Equal(10f, p.Z, 3f);
    }

    [Fact]
    public void A_turned_camera_sees_along_its_own_forward()
    {
        new TestWorld();
        var cam = MakeCamera("Cam", 0, new Vector3(0, 2, 0));
        cam.Transform.LookAt(new Vector3(10, 2, 0));
        Assert.True(cam.SeesSphere(new Vector3(10, 2, 0), 0.5f, 1.5f));
        // This point is straight ahead of an unturned camera, which looks along -Z, so seeing it
        // would mean that the turn was ignored.
        Assert.False(cam.SeesSphere(new Vector3(0, 2, -10), 0.5f, 1.5f));
        var p = cam.WorldToScreenPoint(new Vector3(10, 2, 0), 1280, 720);
        Assert.Equal(640f, p.X, 1f);
        Assert.Equal(360f, p.Y, 1f);
    }
}

/// <summary>
/// The sky keeps each named value exactly as set and wraps the rotation only when it is read
/// through RotationDegrees.
/// </summary>
public class SkyTests
{
    [Fact]
    public void Named_floats_round_trip_and_the_rotation_wraps_into_a_turn()
    {
        var sky = new SkyMaterial();
        Assert.Equal(0f, sky.GetFloat(SkyMaterial.Rotation));
        Assert.Equal(1f, sky.GetFloat(SkyMaterial.Exposure));
        // A name never set reads as 0 and not as an error, so HasFloat is the way to tell it from
        // a stored 0.
        Assert.False(sky.HasFloat("_Tint"));
        Assert.Equal(0f, sky.GetFloat("_Tint"));

        sky.SetFloat("_Tint", 0.25f);
        sky.SetFloat(SkyMaterial.Rotation, 370f);
        Assert.Equal(0.25f, sky.GetFloat("_Tint"));
        Assert.Equal(370f, sky.GetFloat(SkyMaterial.Rotation));   // read back as the game set it
        Assert.Equal(10f, sky.RotationDegrees, 3f);
        // -30 + 360 = 330. C#'s remainder keeps the sign, so -30 % 360 alone would stay -30; this
        // case guards the negative side.
        sky.SetFloat(SkyMaterial.Rotation, -30f);
        Assert.Equal(330f, sky.RotationDegrees, 3f);
        Assert.Equal(0f, new SkyMaterial().GetFloat("_Tint"));     // materials do not share values
    }
}
