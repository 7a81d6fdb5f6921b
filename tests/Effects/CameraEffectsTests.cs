/*
 * Checks the drifting noise, the camera shake built on it and the minimap icon against values
 * worked out by hand. Noise seeds are overwritten with known numbers where an exact result is
 * wanted, and otherwise only limits are tested. Shake and Map build the objects, and the first
 * Step after that lets the components start, so whether a field is set before or after it matters.
 */
using System.Numerics;
using Checkpoint.Game.Presentation;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Ui;
using Checkpoint.Tests.Engine;

namespace Checkpoint.Tests.Effects;

public class CameraEffectsTests
{
    [Fact]
    public void Noise_drifts_with_game_time_and_stands_still_while_the_game_is_frozen()
    {
        var w = new TestWorld();
        var noise = new Noise(2f);
        // The seed a new Noise picks for itself has to be checked here, before the test overwrites
        // it.
        Assert.InRange(noise.seed.X, 0f, 1f);
        Assert.InRange(noise.seed.Y, 0f, 1f);

        // At speed 2 a frame of 0.1 seconds adds 0.2 to both coordinates, giving 0.5 and 0.9.
        noise.seed = new Vector2(0.3f, 0.7f);
        w.Step(1, 0.1f);
        float v = noise.Update();
        Assert.Equal(new Vector2(0.5f, 0.9f), noise.seed);
        // Twice the noise less one turns a range of 0 to 1 into -1 to 1, so a sample of 0.5 means
        // no offset.
        Assert.Equal(2f * Checkpoint.Platform.Devices.Device.PerlinNoise(0.5f, 0.9f) - 1f, v, 5);

        // The frame still lasts 0.1 seconds, but at scale zero no game time passes, so Update
        // samples the same point again.
        w.Engine.Time.TimeScale = 0;
        w.Step(1, 0.1f);
        Assert.Equal(v, noise.Update(), 5);
        Assert.Equal(new Vector2(0.5f, 0.9f), noise.seed);
    }

    /// <summary>
    /// The position is set before the component is added, so the shake finds its start place
    /// already there.
    /// </summary>
    private static CameraShake Shake(string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        return o.AddComponent<CameraShake>();
    }

    [Fact]
    public void Two_shakes_started_together_wander_differently_around_their_start_in_x_and_y_only()
    {
        var w = new TestWorld();
        var start = new Vector3(5, 2, -7);
        var a = Shake("A", start);
        var b = Shake("B", start);
        w.Step();
        // The farthest an axis can go is when the large and small motions both peak to the same
        // side.
        float reach = a.bigRadius + a.smallRadius;
        // Gathered over all 120 frames, because in any single frame a shake may pass close to its
        // start or to the other shake.
        bool differed = false, moved = false;
        for (int i = 0; i < 120; i++)
        {
            w.Step();
            foreach (var s in new[] { a, b })
            {
                var p = s.Transform.Position;
                Assert.Equal(start.Z, p.Z);
                Assert.InRange(p.X, start.X - reach, start.X + reach);
                Assert.InRange(p.Y, start.Y - reach, start.Y + reach);
                moved |= Vector3.Distance(p, start) > 0.1f;
            }
            differed |= Vector3.Distance(a.Transform.Position, b.Transform.Position) > 0.1f;
        }
        Assert.True(moved);
        Assert.True(differed);
        Assert.Equal(start, a.initPos);
    }

    [Fact]
    public void The_large_and_small_motions_add_up_per_axis_and_speeds_are_fixed_at_start()
    {
        var w = new TestWorld();
        var s = Shake("Cam", new Vector3(1, 2, 3));
        s.bigRadius = 3f; s.smallRadius = 0.5f;
        w.Step();
        // Changed after the start step, so the noise made there must keep its speed of 0.5.
        s.bigSpeed = 40f;
        Assert.Equal(0.5f, s.noiseBigX!.speed);
        s.noiseBigX.seed = new Vector2(0.1f, 0.2f);
        s.noiseBigY!.seed = new Vector2(0.3f, 0.4f);
        s.noiseSmallX!.seed = new Vector2(0.5f, 0.6f);
        s.noiseSmallY!.seed = new Vector2(0.7f, 0.8f);
        const float dt = 0.1f;
        w.Step(1, dt);
        // Repeats the noise's own calculation: both coordinates advance by speed times dt before
        // sampling, so (0.1, 0.2) at speed 0.5 is read at (0.15, 0.25).
        float N(float x, float y, float speed) => 2f * Checkpoint.Platform.Devices.Device.PerlinNoise(x + speed * dt, y + speed * dt) - 1f;
        var expected = new Vector3(
            1 + 3f * N(0.1f, 0.2f, 0.5f) + 0.5f * N(0.5f, 0.6f, 2f),
            2 + 3f * N(0.3f, 0.4f, 0.5f) + 0.5f * N(0.7f, 0.8f, 2f),
            3);
        var p = s.Transform.Position;
        Assert.Equal(expected.X, p.X, 4);
        Assert.Equal(expected.Y, p.Y, 4);
        Assert.Equal(expected.Z, p.Z);
    }

    /// <summary>
    /// Builds the minimap switched off and turns it on last, so that it wakes with its area, icon
    /// and player already set. The icon begins at (7, 7), a place that tests can recognise as
    /// untouched.
    /// </summary>
    private static (TestWorld w, Minimap map, UiRect icon, SceneObject player) Map(Vector2 min, Vector2 max, Vector2 panel)
    {
        var w = new TestWorld();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var o = new SceneObject("Minimap", canvas);
        o.SetActive(false);
        o.AddComponent<UiRect>().Size = panel;
        var iconObject = new SceneObject("Icon", o);
        iconObject.SetActive(false);
        var icon = iconObject.AddComponent<UiRect>();
        icon.AnchoredPosition = new Vector2(7, 7);
        var player = new SceneObject("Player");
        var map = o.AddComponent<Minimap>();
        map.minPos = min; map.maxPos = max;
        map.playerIcon = iconObject.AddComponent<Image>();
        map.player = player;
        o.SetActive(true);
        return (w, map, icon, player);
    }

    /// <summary>
    /// Each axis follows ((place - min) / (max - min) - 0.5) * panel size. In the first row X 50
    /// gives 150 / 200 - 0.5 = 0.25, times 200 is 50. With the corners swapped, X 20 gives 0 / -40
    /// - 0.5 = -0.5, times 100 is -50.
    /// </summary>
    [Theory]
    [InlineData(-100, -100, 100, 100, 200, 200, 50, -100, 50, -100)]
    [InlineData(-100, -100, 100, 100, 200, 200, 0, 0, 0, 0)]
    [InlineData(-100, -100, 100, 100, 200, 200, 100, 100, 100, 100)]
    [InlineData(-100, -100, 100, 100, 200, 200, 300, -250, 300, -250)]   // outside the area: not clamped
    [InlineData(0, 0, 400, 200, 200, 100, 400, 200, 100, 50)]
    [InlineData(0, 0, 400, 200, 200, 100, 0, 0, -100, -50)]
    [InlineData(0, 0, 400, 200, 200, 100, 200, 100, 0, 0)]
    [InlineData(20, 10, -20, -10, 100, 50, 20, 10, -50, -25)]              // corners given the other way round
    public void The_icon_is_the_players_place_in_the_area_minus_a_half_scaled_by_the_panel(
        float minX, float minZ, float maxX, float maxZ, float w_, float h, float x, float z, float iconX, float iconY)
    {
        var (w, map, icon, player) = Map(new Vector2(minX, minZ), new Vector2(maxX, maxZ), new Vector2(w_, h));
        // Read before any step, so the panel size and the visible icon must come from switching
        // the map on.
        Assert.Equal((w_, h), (map.sizeX, map.sizeY));
        Assert.True(icon.Object.ActiveSelf);
        // The height of 37 must have no effect, as only X and Z are mapped.
        player.Transform.Position = new Vector3(x, 37f, z);
        w.Step();
        Assert.Equal(iconX, icon.AnchoredPosition.X, 3);
        Assert.Equal(iconY, icon.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void Without_a_player_the_icon_stays_put_without_error()
    {
        var (w, map, icon, player) = Map(new Vector2(-100, -100), new Vector2(100, 100), new Vector2(200, 200));
        // Cleared after the map is switched on but before its first frame.
        map.player = null;
        player.Transform.Position = new Vector3(50, 0, 50);
        w.Step(3);
        Assert.Equal(new Vector2(7, 7), icon.AnchoredPosition);
        Assert.DoesNotContain(w.Engine.Log.All(), l => l.IsError);
        Assert.Equal(0, w.Engine.ExceptionCount);
    }

    [Fact]
    public void An_area_without_extent_is_reported_and_leaves_the_icon_where_it_is()
    {
        // Both corners have X 5, so that axis would divide by zero. The Z axis is sound and would
        // put the icon at 20, yet it must not move on either axis.
        var (w, _, icon, player) = Map(new Vector2(5, -100), new Vector2(5, 100), new Vector2(200, 200));
        player.Transform.Position = new Vector3(5, 0, 20);
        w.Step();
        Assert.Equal(new Vector2(7, 7), icon.AnchoredPosition);
        Assert.Contains(w.Engine.Log.All(), l => l.IsError && l.Text.Contains("no extent"));
    }
}
