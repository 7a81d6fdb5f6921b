/*
 * Runs a driver's escape, the shooter's health bar and the armed attack through a simulated game.
 * Each test builds its own CheckpointFixture, sets off a stage by a button click, a manager call
 * or a value, lets game time pass and then checks scene objects, sounds and the static state of
 * Level_3_Manager. RunnerLoose returns the runner with the warning open and the time scale at
 * zero, so the runner tests must confirm the warning before anything can move. Shots are given
 * straight to a HitZone, with no aiming or ray.
 */
using System.Numerics;
using Checkpoint.Game.Checkpoint;
using Checkpoint.Game.Content.Checkpoint;
using Checkpoint.Game.Content.Gameplay;
using Checkpoint.Game.Level;
using Checkpoint.Platform.Animation;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Kits.Paths;
using Checkpoint.Platform.Kits.Shooting;
using Checkpoint.Platform.Kits.Walking;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Tests.Inspection;

public class RunnerTests
{
    [Fact]
    public void A_runner_holds_the_game_still_until_the_warning_is_confirmed()
    {
        var (c, runner) = CheckpointFixture.RunnerLoose();
        Assert.True(runner.ActiveSelf);
        Assert.False(c.Scanner.PreScan_Drivers[2]!.ActiveSelf);
        Assert.False(c.Car(2).Driver!.ActiveSelf);
        Assert.Equal(0f, c.Engine.Time.TimeScale);
        Assert.True(c.Gpm.RFPS_Shooting_Btn!.ActiveSelf);
        Assert.True(c.Gpm.SirenSound!.IsPlaying);
        Assert.Equal(CheckpointHud.Objectives[9], c.Objective);
        var start = runner.Transform.Position;
        // With the time scale at zero, two seconds of advance must leave the runner exactly where
        // he was, so the comparison needs no tolerance.
        c.Game.Advance(2f);
        Assert.Equal(start, runner.Transform.Position);

        // The click goes through the real button and so checks its wiring too; the other runner
        // tests call RunnerWarningOKBtn directly.
        c.Gpm.RFPS_Shooting_Btn.Find("RunnerWarning/Panel/RunnerWarningOkBtn")!.GetComponent<Button>()!.Click();
        Assert.Equal(1f, c.Engine.Time.TimeScale);
        // Out of the car (a second), then off at a run.
        c.Game.Advance(1.5f);
        // About half a second of the 1.5 s is left for running, and it must carry him more than 2
        // units.
        Assert.True(Vector3.Distance(start, runner.Transform.Position) > 2f);

        // Drawing the weapon hands over to the shooting player where the officer stands.
        var walker = c.Level.FPEController!.GetComponentInChildren<WalkingPlayer>()!;
        // Read before the click, because the click switches the walking player off and the shooter
        // has to appear at this very point.
        var at = walker.Transform.Position;
        c.Gpm.RFPS_Shooting_Btn.Find("DrawWeaponBtn")!.GetComponent<Button>()!.Click();
        Assert.False(c.Level.FPEController.ActiveSelf);
        Assert.True(c.Level.RFPSController!.ActiveSelf);
        Assert.Equal(at, c.Hud.Shooter.Transform.Position);
        Assert.False(c.Gpm.RFPS_Shooting_Btn.ActiveSelf);
    }

    [Fact]
    public void Two_bullets_in_one_frame_bring_the_runner_down_once_and_the_next_car_is_called_once()
    {
        var (c, runner) = CheckpointFixture.RunnerLoose();
        c.Gpm.RunnerWarningOKBtn();
        c.Game.Advance(0.5f);
        var zone = runner.GetComponentInChildren<HitZone>()!;
        var hit = runner.GetComponentInChildren<BulletHit>()!;
        // The sound's play count is taken first, so the check below measures only what these two
        // hits add.
        int kills = c.Gpm.KillSound!.PlayCount;
        // No step runs between the two hits, so both fall in the same frame. Each bullet is
        // counted, giving 2, but the kill sound may play only once.
        zone.TakeHit(new ShotHit(Vector3.Zero, -Vector3.UnitZ, 50, null));
        zone.TakeHit(new ShotHit(Vector3.Zero, -Vector3.UnitZ, 50, null));
        Assert.Equal(2, hit.BulletsHitCount);
        Assert.Equal(kills + 1, c.Gpm.KillSound.PlayCount);
        Assert.False(c.Gpm.SirenSound!.IsPlaying);
        Assert.Equal("dead", runner.GetComponent<Animator>()!.CurrentState);
        Assert.True(runner.GetComponent<NavMover>()!.IsStopped);
        var where = runner.Transform.Position;

        c.Game.Advance(2.2f);
        // The runner's car has index 2, so one call for the next car gives 3 and a repeated call
        // would give 4.
        Assert.Equal(3, Level_3_Manager.CarNoToCheck);   // called once
        Assert.True(c.Level.Checking_Cars[2]!.IsDestroyed);
        Assert.Equal(where, runner.Transform.Position);
        Assert.True(runner.ActiveSelf);
        c.Game.Advance(2f);
        Assert.False(runner.ActiveSelf);   // hidden 4 s after the hit
        // Read again 4.2 s after the hits, to catch a second call that comes late.
        Assert.Equal(3, Level_3_Manager.CarNoToCheck);
    }

    [Fact]
    public void A_runner_who_reaches_the_end_of_his_way_has_escaped_and_the_level_fails()
    {
        var (c, runner) = CheckpointFixture.RunnerLoose();
        c.Gpm.RunnerWarningOKBtn();
        // The wait ends on the mover's own arrival flag, so the test does not depend on the length
        // of his way; 40 is only the limit for giving up.
        Assert.True(c.Game.Host.StepUntil(() => runner.GetComponent<NavMover>()!.HasArrived, 40));
        Assert.True(c.Gpm.Failed);
        Assert.Equal(GamplayScene.FailTexts[ScannerContent.RunnerEscapedText], c.Gpm.LevelFailTextOBJ!.Value);
    }

    /// <summary>
    /// The fill is the hit points divided by 100, so 37.5 gives 0.375; the other rows hold the
    /// empty and the full bar.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(37.5f, 0.375f)]
    [InlineData(100f, 1f)]
    public void The_health_bar_fills_with_the_hit_points(float hitPoints, float fill)
    {
        var c = new CheckpointFixture(7);
        c.Hud.Shooter.Object.Parent!.SetActive(true);
        c.Gpm.PlayerHealth!.hitPoints = hitPoints;
        // The bar is read only after a step, as the new hit points reach it through the frame
        // update and not through the assignment.
        c.Game.Step();
        var bar = c.Hud.Shooter.Overlay!.GetComponentInChildren<PlayerHeatlthBar>()!;
        Assert.Equal(fill, bar.HeatlthFillBar!.FillAmount, 3);
    }

    [Fact]
    public void The_attack_control_plays_the_attack_and_the_officer_fights_from_cover_until_four_attackers_fall()
    {
        var c = new CheckpointFixture(7);
        Level_3_Manager.GoodInspection = true;
        c.Level.CheckingNewCar();
        c.Game.Advance(2.1f);
        var control = c.Gpm.RFPS_Shooting_Btn_2!;
        Assert.True(control.ActiveSelf);
        control.GetComponent<Button>()!.Click();
        Assert.True(c.Gpm.TeroristAttackCutScene!.ActiveSelf);
        Assert.False(c.Level.FPEController!.ActiveSelf);
        // The wait is AttackUnderWay plus 9.5 s, with 0.2 s over so that the checks fall after the
        // hand-over to the shooter and not right on it.
        c.Game.Advance(CheckpointCutScenes.AttackUnderWay + 9.5f + 0.2f);
        Assert.False(c.Gpm.TeroristAttackCutScene.ActiveSelf);
        Assert.True(c.Level.RFPSController!.ActiveSelf);
        Assert.Equal(CheckpointControls.AttackCover, c.Hud.Shooter.Transform.Position);
        Assert.True(c.Level.TerroristAttack!.ActiveSelf);

        var attackers = c.Level.TerroristAttack.GetComponentsInChildren<EnemyShooter>();
        Assert.Equal(4, attackers.Count);
        // Same instance, not merely equal: the attackers must aim at the health object whose hit
        // points the health bar shows.
        Assert.All(attackers, a => Assert.Same(c.Gpm.PlayerHealth, a.Target));
        foreach (var a in attackers)
        {
            var zone = a.GetComponentInChildren<HitZone>()!;
            // Three hits of the shooter's own damage must bring an attacker down. Kills are
            // counted by attacker and not by bullet, so twelve hits give 4.
            zone.TakeHit(new ShotHit(Vector3.Zero, -Vector3.UnitZ, c.Hud.Shooter.Damage, null));
            zone.TakeHit(new ShotHit(Vector3.Zero, -Vector3.UnitZ, c.Hud.Shooter.Damage, null));
            zone.TakeHit(new ShotHit(Vector3.Zero, -Vector3.UnitZ, c.Hud.Shooter.Damage, null));
        }
        Assert.Equal(4, c.Level.TerroristKilledCount);
        c.Game.Advance(1.2f);
        Assert.True(c.Game.PopupActive(GamePlayManager.CompletePopup));
    }
}
