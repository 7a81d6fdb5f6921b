using System.Numerics;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Kits.Effects;
using Checkpoint.Platform.Kits.Shooting;
using Checkpoint.Platform.Physics;
using Checkpoint.Tests.Engine;

namespace Checkpoint.Tests.Kits;

public class GunEffectsTests
{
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
        var officer = new SceneObject("Officer");
        officer.Transform.Position = new Vector3(0, 0, 0);
        var health = officer.AddComponent<PlayerHealth>();
        var body = officer.AddComponent<BoxCollider>();
        body.Size = new Vector3(0.6f, 1.8f, 0.5f);
        body.Center = new Vector3(0, 0.9f, 0);
        var backstop = new SceneObject("Backstop");
        backstop.Transform.Position = new Vector3(0, 1, 6);
        backstop.AddComponent<BoxCollider>().Size = new Vector3(12, 4, 0.5f);
        var fx = GunEffects.Build(new SceneObject("Fight"));
        var enemyObject = new SceneObject("Attacker");
        enemyObject.Transform.Position = new Vector3(0, 0, -15);
        var enemy = enemyObject.AddComponent<EnemyShooter>();
        enemy.Target = health;
        enemy.Effects = fx;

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
