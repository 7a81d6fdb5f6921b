using System.Numerics;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Kits.Effects;
using Checkpoint.Platform.Kits.Shooting;
using Checkpoint.Platform.Physics;
using Checkpoint.Platform.Render;
using Checkpoint.Tests.Engine;

namespace Checkpoint.Tests.Kits;

public class GunEffectsTests
{
    /// <summary>The officer standing at the origin, his body's box round him.</summary>
    private static PlayerHealth Officer()
    {
        var officer = new SceneObject("Officer");
        var health = officer.AddComponent<PlayerHealth>();
        var body = officer.AddComponent<BoxCollider>();
        body.Size = new Vector3(0.6f, 1.8f, 0.5f);
        body.Center = new Vector3(0, 0.9f, 0);
        return health;
    }

    /// <summary>An attacker standing at <paramref name="at"/>, aiming at <paramref name="target"/>, his shots shown by <paramref name="fx"/>.</summary>
    private static EnemyShooter Attacker(Vector3 at, PlayerHealth target, GunEffects fx)
    {
        var o = new SceneObject("Attacker");
        o.Transform.Position = at;
        var enemy = o.AddComponent<EnemyShooter>();
        enemy.Target = target;
        enemy.Effects = fx;
        return enemy;
    }
    [Theory]
    [InlineData(ShotTarget.PlainWall, false, true)]
    [InlineData(ShotTarget.MetalWall, true, true)]
    [InlineData(ShotTarget.Person, false, true)]
    [InlineData(ShotTarget.Nothing, false, false)]
    public void A_shot_flashes_at_the_muzzle_and_its_bullet_throws_what_the_struck_thing_is_made_of(ShotTarget target, bool sparks, bool dust)
    {
        var range = ShootingRange.Facing(target);
        var (w, player) = (range.World, range.Player);
        var at = ShootingRange.TargetAt;
        var fx = player.Effects!;

        range.Click();
        Assert.Equal(1, player.ShotCount);
        // The flash starts at the muzzle, in front of the eyes, and is gone within a few frames.
        Assert.True(fx.Flash!.LiveCount > 0);
        foreach (var p in fx.Flash.Live) Assert.InRange(Vector3.Distance(p.Position, player.EyePosition), 0.4f, 1.2f);
        Assert.True(fx.Smoke!.LiveCount > 0);
        // A short light at the muzzle that lights what is around it.
        var light = Assert.Single(w.Engine.Rendering.Lights, l => l.IsLocal);
        Assert.True(light.Intensity > 0 && Vector3.Distance(light.Position, player.EyePosition) < 1.2f);
        Assert.Equal(sparks, fx.Sparks!.LiveCount > 0);
        Assert.Equal(dust, fx.Dust!.LiveCount > 0);
        // What the bullet throws starts where it stopped, on the near face.
        foreach (var p in fx.Sparks.Live.ToArray().Concat(fx.Dust.Live.ToArray()))
            Assert.True(Vector3.Distance(p.Position, at) < 1.5f && p.Position.Z > at.Z - 0.3f);
        w.Step(6);
        Assert.Equal(0, fx.Flash.LiveCount);
        Assert.DoesNotContain(w.Engine.Rendering.Lights, l => l.IsLocal);
        w.Step(120);
        Assert.Equal(0, fx.Sparks.LiveCount + fx.Dust.LiveCount + fx.Smoke.LiveCount);
    }

    [Fact]
    public void An_attacker_flashes_at_his_muzzle_and_his_misses_throw_dust_but_hits_on_the_officer_do_not()
    {
        var w = new TestWorld();
        var health = Officer();
        var backstop = new SceneObject("Backstop");
        backstop.Transform.Position = new Vector3(0, 1, 6);
        backstop.AddComponent<BoxCollider>().Size = new Vector3(12, 4, 0.5f);
        var fx = GunEffects.Build(new SceneObject("Fight"));
        var enemy = Attacker(new Vector3(0, 0, -15), health, fx);

        enemy.Accuracy = 1f;
        Assert.True(enemy.Shoot());
        Assert.True(fx.Flash!.LiveCount > 0);
        foreach (var p in fx.Flash.Live) Assert.True(Vector3.Distance(p.Position, new Vector3(0, 1.4f, -15)) < 0.3f);
        Assert.Equal(0, fx.Dust!.LiveCount + fx.Sparks!.LiveCount);

        enemy.Accuracy = 0f;
        w.Step(30);
        Assert.False(enemy.Shoot());
        Assert.True(fx.Dust.LiveCount > 0);
        foreach (var p in fx.Dust.Live) Assert.True(p.Position.Z > 4.5f);   // on the backstop behind the officer
    }

    /// <summary>
    /// Seen from the officer's eyes, a rifle fired near him flashes at its own size and one fired
    /// 20 m off with a heart grown with the distance (a flash of true size there is a few pixels),
    /// up to a limit; the pistol in his own hand keeps its size.
    /// </summary>
    [Theory]
    [InlineData(true, 3f, 1f)]
    [InlineData(true, 20f, 20f / GunEffects.FlashTrueSizeWithin)]
    [InlineData(true, 45f, GunEffects.FlashGrowsAtMost)]
    [InlineData(false, 0.7f, 1f)]
    public void A_shot_far_from_the_eye_flashes_bigger_so_it_still_reads(bool rifle, float metres, float grown)
    {
        var w = new TestWorld();
        var eye = new SceneObject("Eye").AddComponent<Camera>();
        eye.Transform.Position = new Vector3(0, 1.6f, 0);
        var fx = GunEffects.Build(new SceneObject("Guns"), rifles: rifle);
        var muzzle = new Vector3(0, 1.4f, -metres);
        fx.MuzzleFlash(muzzle, Vector3.UnitZ);
        var heart = Assert.Single(fx.Core!.Live.ToArray());
        Assert.True(Vector3.Distance(heart.Position, muzzle) < 0.1f);
        float jitter = fx.Core.Style.SizeJitter;
        Assert.InRange(heart.Scale, grown * (1f - jitter) - 1e-3f, grown * (1f + jitter) + 1e-3f);
        foreach (var p in fx.Flash!.Live) Assert.InRange(p.Scale, grown * (1f - fx.Flash.Style.SizeJitter) - 1e-3f, grown * (1f + fx.Flash.Style.SizeJitter) + 1e-3f);
        // A rifle's heart is what shows across the apron: at 20 m it spans at least 0.9 m.
        if (rifle && metres >= 20f) Assert.True(fx.Core.SizeOf(heart) >= 0.9f, $"{fx.Core.SizeOf(heart):0.00} m");
        w.Step(5);
        Assert.Equal(0, fx.Core.LiveCount);
    }

    /// <summary>
    /// An attacker's round races from his muzzle as a tracer to where it struck the officer; seen
    /// through the officer's own eyes it stops short of them (never flying into the camera), seen
    /// from aside it runs the whole way. The pistol has none.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_rifle_round_leaves_a_tracer_to_where_it_stops_short_of_the_eye(bool seenFromAside)
    {
        var w = new TestWorld();
        var eye = new SceneObject("Eye").AddComponent<Camera>();
        eye.Transform.Position = seenFromAside ? new Vector3(12f, 1.6f, -10f) : new Vector3(0, 1.6f, 0);
        var health = Officer();
        var fx = GunEffects.Build(new SceneObject("Fight"), rifles: true);
        var enemy = Attacker(new Vector3(0, 0, -20), health, fx);
        enemy.Accuracy = 1f;
        Assert.True(enemy.Shoot());
        var tracer = Assert.Single(fx.Tracers!.Live.ToArray());
        var muzzle = new Vector3(0, 1.4f, -20);
        Assert.InRange(Vector3.Distance(tracer.Position, muzzle), 0.3f, 1f);
        Assert.True(tracer.Velocity.Z > 150f, $"flies at {tracer.Velocity} toward the officer");
        var end = tracer.Position + tracer.Velocity * tracer.Life;
        if (seenFromAside) Assert.InRange(end.Z, -0.4f, -0.2f);   // on the officer's front
        else Assert.InRange(Vector3.Distance(end, eye.Transform.Position), GunEffects.TracerShortOfEye - 0.1f, GunEffects.TracerShortOfEye + 0.6f);
        float nearest = float.MaxValue;
        for (int i = 0; i < 30 && fx.Tracers.LiveCount > 0; i++)
        {
            nearest = MathF.Min(nearest, Vector3.Distance(fx.Tracers.Live[0].Position, eye.Transform.Position));
            w.Step();
        }
        Assert.Equal(0, fx.Tracers.LiveCount);
        Assert.True(nearest >= GunEffects.TracerShortOfEye - 0.1f, $"came within {nearest:0.00} m of the eye");
        Assert.Null(GunEffects.Build(new SceneObject("Pistol")).Tracers);
    }

    [Fact]
    public void A_gun_that_keeps_firing_lights_each_muzzle_with_the_same_few_lights_and_makes_no_object_a_shot()
    {
        var w = new TestWorld();
        var fx = GunEffects.Build(new SceneObject("Fight"));
        w.Step();
        int objects = fx.Object.Transform.Children.Count;
        for (int shot = 0; shot < 30; shot++)
        {
            var muzzle = new Vector3(shot * 0.5f, 1.4f, -10);
            fx.MuzzleFlash(muzzle, Vector3.UnitZ);
            w.Step();
            Assert.Contains(w.Engine.Rendering.Lights, l => l.IsLocal && l.Intensity > 0 && Vector3.Distance(l.Position, muzzle) < 1e-3f);
            Assert.True(w.Engine.Rendering.Lights.Count(l => l.IsLocal) <= 3);
            Assert.Equal(objects, fx.Object.Transform.Children.Count);
            w.Step(shot % 3 == 0 ? 2 : 8);
        }
        Assert.Equal(objects, fx.Object.Transform.Children.Count);
        w.Step(6);
        Assert.DoesNotContain(w.Engine.Rendering.Lights, l => l.IsLocal);
    }
}
