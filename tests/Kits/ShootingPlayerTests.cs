/*
 * Plays out gunfights in a simulated world, from both sides. The first class drives the player
 * through mouse clicks, direct Fire calls and the "aim" and "fire" commands, on a range that
 * places zones and walls in front of him. The second sets an attacker against the player, lets
 * time run, and reads shots fired, hit points and deaths. In both, refused shots matter as much as
 * fired ones, so tests let the weapon's interval pass before checking any other reason for a shot
 * to fail.
 */
using System.Numerics;
using Checkpoint.Platform.Animation;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Kits.Shooting;
using Checkpoint.Platform.Kits.Walking;
using Checkpoint.Platform.Physics;
using Checkpoint.Tests.Engine;

namespace Checkpoint.Tests.Kits;

public class ShootingPlayerTests
{
    [Fact]
    public void A_left_click_fires_a_bullet_that_strikes_the_first_zone_in_the_line_of_fire_and_flashes_the_muzzle()
    {
        var r = new ShootingRange();
        var near = r.Zone("Near", new Vector3(0, 1.6f, -10));
        var far = r.Zone("Far", new Vector3(0, 1.6f, -20));
        var shots = new List<ShotHit>();
        near.Hit += shots.Add;
        far.DamageScale = 2;
        Assert.True(r.Player.CursorCaptured);

        // The button is worked by hand here instead of through Click, which steps again after the
        // release: the flash has to be seen straight after the step that fires.
        r.Engine.Input.SetMouseButton(MouseButton.Left, true);
        r.World.Step();
        Assert.True(r.Player.MuzzleFlash!.ActiveSelf);
        r.Engine.Input.SetMouseButton(MouseButton.Left, false);
        r.World.Step(10);
        Assert.False(r.Player.MuzzleFlash.ActiveSelf);

        Assert.Equal(1, r.Player.ShotCount);
        Assert.Equal(1, near.HitCount);
        Assert.Equal(0, far.HitCount);
        Assert.Same(near, r.Player.LastZoneHit);
        Assert.Equal(r.Player.Damage, shots.Single().Damage);
        // The zone is centred at -10 and 0.5 m deep, so its near face is at -10 + 0.25 = -9.75.
        Assert.Equal(-9.75f, shots.Single().Point.Z, 2);   // on the near face of the zone

        // With the near zone gone, the far one takes the bullet with its own damage scale.
        SceneObject.Destroy(near.Object);
        // The steps give the weapon time to cycle; a click within the fire interval would not
        // fire, and the far zone would stay unhit.
        r.World.Step(20);
        float? damage = null;
        far.Hit += s => damage = s.Damage;
        r.Click();
        Assert.Equal(1, far.HitCount);
        Assert.Equal(2 * r.Player.Damage, damage);
    }

    [Fact]
    public void A_wall_stops_the_bullet_and_out_of_range_nothing_is_struck()
    {
        var r = new ShootingRange();
        var zone = r.Zone("Behind", new Vector3(0, 1.6f, -12));
        var wall = r.Wall(new Vector3(0, 1.6f, -6));
        r.Click();
        Assert.Equal(0, zone.HitCount);
        Assert.Null(r.Player.LastZoneHit);

        SceneObject.Destroy(wall);
        // The wall is gone, but the zone's near face is 11.75 m away, so a range of 8 m ends well
        // short of it.
        r.Player.Range = 8;
        r.World.Step(20);
        r.Click();
        Assert.Equal(0, zone.HitCount);
        Assert.Equal(2, r.Player.ShotCount);   // fired, but out of range
    }

    [Fact]
    public void Shots_come_no_faster_than_the_fire_interval_and_only_with_the_cursor_captured()
    {
        var r = new ShootingRange();
        Assert.True(r.Player.Fire());
        Assert.False(r.Player.Fire());   // the weapon is still cycling
        // The extra 0.02 s carries the clock clear of the interval, so the check does not hang on
        // its exact edge.
        r.World.Host.Advance(r.Player.FireInterval + 0.02f);
        Assert.True(r.Player.Fire());

        // A panel that takes the pointer, or a paused game, keeps the click from firing.
        r.World.Host.Advance(1);
        // The count is taken once the weapon has had a second to cycle, and compared only after
        // both clicks below, so a shot let through by either the panel or the pause would show.
        int before = r.Player.ShotCount;
        var panel = new SceneObject("Panel");
        // The component's presence is enough to release the cursor; nothing is called on it.
        panel.AddComponent<CursorRelease>();
        r.World.Step();
        r.Click();
        Assert.False(r.Player.CursorCaptured);
        // The panel goes before the clock is stopped, so that the second click tests the pause and
        // not the released cursor.
        SceneObject.Destroy(panel);
        r.World.Step();
        r.Engine.Time.TimeScale = 0;
        r.Click();
        Assert.Equal(before, r.Player.ShotCount);
    }

    [Fact]
    public void Taking_over_from_the_walking_player_keeps_where_he_stands_and_looks()
    {
        var r = new ShootingRange();
        // The shooting player is switched off first, so the active player and camera found at the
        // end must come from the takeover.
        r.Player.Object.Parent!.SetActive(false);
        var walker = WalkingPlayer.Build(null);
        walker.Transform.Position = new Vector3(3, 0, -4);
        // The heading is set on the walker's body and the tilt on his head; the shooting player
        // must take them up as Yaw 40 and Pitch -10.
        walker.Transform.EulerAngles = new Vector3(0, 40, 0);
        walker.Head!.LocalEulerAngles = new Vector3(-10, 0, 0);
        r.World.Step();

        r.Player.TakeOverFrom(walker);
        r.World.Step();
        Assert.False(walker.Object.Parent!.ActiveSelf);
        Assert.True(r.Player.IsActiveAndEnabled);
        Assert.Equal(new Vector3(3, 0, -4), r.Player.Transform.Position);
        Assert.Equal(40f, r.Player.Yaw, 2);
        Assert.Equal(-10f, r.Player.Pitch, 2);
        Assert.Same(r.Player.Camera, r.Engine.Rendering.ActiveCamera);
    }

    [Fact]
    public void Aim_and_fire_commands_turn_to_a_target_and_shoot_it_as_a_player_would()
    {
        var r = new ShootingRange();
        var zone = r.Zone("Target", new Vector3(12, 1.0f, 6));   // behind and to the right, lower than the eyes
        Assert.Equal(PlayerCommandState.Done, r.Run("aim", zone.Object).State);
        // Probe gives what the line of fire meets now, so this proves the aim before any shot is
        // spent.
        Assert.Same(zone.Collider, r.Player.Probe()!.Value.Collider);
        Assert.Equal(PlayerCommandState.Done, r.Run("fire", null).State);
        Assert.Equal(1, zone.HitCount);

        // A target behind a wall cannot be aimed at: the command says what is in the way.
        var hidden = r.Zone("Hidden", new Vector3(0, 1.6f, -14));
        // The wall stands halfway to the hidden zone, on the same line. The failure reason has to
        // give the blocking object's name, 'Wall', in quotes.
        r.Wall(new Vector3(0, 1.6f, -7));
        r.World.Step();
        var blocked = r.Run("aim", hidden.Object);
        Assert.Equal(PlayerCommandState.Failed, blocked.State);
        Assert.Contains("'Wall'", blocked.Reason);
    }

    [Fact]
    public void Aim_and_fire_fail_with_a_reason_when_no_shooting_player_is_active()
    {
        var r = new ShootingRange();
        // Switching off the parent takes the player out of play without destroying him, so the
        // commands must notice that he is inactive, not missing.
        r.Player.Object.Parent!.SetActive(false);
        r.World.Step();
        var aim = r.Run("aim", r.Zone("T", new Vector3(0, 1.6f, -5)).Object);
        Assert.Equal(PlayerCommandState.Failed, aim.State);
        Assert.Contains("no shooting player", aim.Reason);
        Assert.Equal(PlayerCommandState.Failed, r.Run("fire", null).State);
    }
}

public class EnemyShooterTests
{
    /// <summary>
    /// An attacker 15 m in front of the player, with timings round enough to count shots by: the
    /// first is due at 0.5 s and then one each second, each hit costing 10 points. Accuracy 1 makes
    /// the shots hit and 0 makes them miss.
    /// </summary>
    private sealed class Fight
    {
        public readonly TestWorld World = new();
        public readonly ShootingPlayer Player;
        public readonly EnemyShooter Enemy;
        public readonly HitZone Zone;

        public Fight(float accuracy = 1f)
        {
            Player = ShootingPlayer.Build(null);
            Player.Object.Parent!.SetActive(true);
            var o = new SceneObject("Attacker");
            o.Transform.Position = new Vector3(0, 0, -15);
            var zoneObject = new SceneObject("HitZone", o);
            Zone = zoneObject.AddComponent<HitZone>();
            // Adding the hit zone has already brought a box collider with it, so it is fetched
            // here and not added.
            var c = zoneObject.GetComponent<BoxCollider>()!;
            c.Size = new Vector3(0.6f, 1.8f, 0.5f);
            // Half the box's height, so that it stands on the attacker's feet instead of being
            // sunk to the waist in the ground.
            c.Center = new Vector3(0, 0.9f, 0);
            Enemy = o.AddComponent<EnemyShooter>();
            Enemy.Target = Player.Object.GetComponent<PlayerHealth>();
            Enemy.Accuracy = accuracy;
            Enemy.FireInterval = 1f;
            Enemy.FirstShotDelay = 0.5f;
            Enemy.Damage = 10;
            // The death test expects the animator to be in this state once the attacker is down.
            o.AddComponent<Animator>().AddState("dead", 0.5f);
            World.Step();
        }

        public PlayerHealth Health => Player.Object.GetComponent<PlayerHealth>()!;
    }

    [Fact]
    public void An_attacker_shoots_the_player_on_its_interval_and_cover_stops_its_bullets()
    {
        var f = new Fight();
        // The clock stops at 0.4 s, before the 0.5 s delay is over, and then at 0.6 s, just past
        // it, which pins the first shot between the two.
        f.World.Host.Advance(0.4f);
        Assert.Equal(0, f.Enemy.ShotsFired);   // not before its first shot is due
        f.World.Host.Advance(0.2f);
        Assert.Equal(1, f.Enemy.ShotsFired);
        Assert.Equal(90f, f.Health.hitPoints);
        Assert.True(f.Health.LastHitTime > 0);

        var wall = new SceneObject("Cover");
        // The cover stands between the attacker at -15 and the player at the origin. Shots are
        // still fired and counted, but they end at the wall.
        wall.Transform.Position = new Vector3(0, 1, -3);
        wall.AddComponent<BoxCollider>().Size = new Vector3(3, 3, 0.3f);
        // By about 3.2 s in all, shots have come due at 0.5, 1.5 and 2.5 s. Only the first, before
        // the cover, hurt the player, so he stays at 90.
        f.World.Host.Advance(2.6f);
        Assert.True(f.Enemy.ShotsFired >= 3);
        Assert.Equal(90f, f.Health.hitPoints);
        Assert.Equal(1, f.Enemy.ShotsThatHurt);
    }

    [Fact]
    public void Wide_shots_miss_and_a_dead_player_is_not_shot_at()
    {
        var f = new Fight(accuracy: 0f);
        f.World.Host.Advance(5f);
        // Five shots fall due in 5 s, at 0.5 s and each second after; asking for four leaves room
        // for small delays in timing.
        Assert.True(f.Enemy.ShotsFired >= 4);
        Assert.Equal(PlayerHealth.MaxHitPoints, f.Health.hitPoints);

        // With full accuracy any further shot would hit, so it is only the player's death that
        // holds the attacker's fire.
        f.Enemy.Accuracy = 1f;
        f.Health.hitPoints = 0;
        int shots = f.Enemy.ShotsFired;
        f.World.Host.Advance(3f);
        Assert.Equal(shots, f.Enemy.ShotsFired);
    }

    [Fact]
    public void Two_hits_bring_an_attacker_down_once_and_it_stops_shooting()
    {
        var f = new Fight();
        int deaths = 0;
        f.Enemy.Died += _ => deaths++;
        // The hits go straight to the zone, with no bullet traced. Two of 50 use up the attacker's
        // strength, and the third strikes one already dead, which must not raise Died again.
        f.Zone.TakeHit(new ShotHit(Vector3.Zero, -Vector3.UnitZ, 50, null));
        Assert.False(f.Enemy.IsDead);
        f.Zone.TakeHit(new ShotHit(Vector3.Zero, -Vector3.UnitZ, 50, null));
        f.Zone.TakeHit(new ShotHit(Vector3.Zero, -Vector3.UnitZ, 50, null));
        Assert.True(f.Enemy.IsDead);
        Assert.Equal(1, deaths);
        Assert.Equal("dead", f.Enemy.GetComponent<Animator>()!.CurrentState);
        // Three seconds is far beyond the first shot's 0.5 s delay, so a living attacker would
        // have fired by now.
        f.World.Host.Advance(3f);
        Assert.Equal(0, f.Enemy.ShotsFired);
        Assert.Equal(PlayerHealth.MaxHitPoints, f.Health.hitPoints);
    }

    [Fact]
    public void Hit_points_stay_within_0_and_100_and_report_each_hit()
    {
        new TestWorld();   // a running engine for the component
        var health = new SceneObject("P").AddComponent<PlayerHealth>();
        var taken = new List<float>();
        health.Damaged += taken.Add;
        health.TakeDamage(30);
        // A negative amount must not heal, and NaN must not get into the hit points, where it
        // would spoil every later sum. Neither is reported as damage.
        health.TakeDamage(-5);
        health.TakeDamage(float.NaN);
        // Only the 70 points left after the first hit can be taken, so 70 is reported and not 500.
        health.TakeDamage(500);
        health.TakeDamage(10);   // already dead: nothing more
        Assert.Equal(0f, health.hitPoints);
        Assert.Equal(new[] { 30f, 70f }, taken);
        // Healing works from 0 as well, and stops at the maximum: 0 + 250 is cut to 100.
        health.Heal(250);
        Assert.Equal(PlayerHealth.MaxHitPoints, health.hitPoints);
    }
}
