using System.Numerics;
using Checkpoint.Game.Checkpoint;
using Checkpoint.Game.Content.Checkpoint;
using Checkpoint.Game.Presentation;
using Checkpoint.Game.State;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Kits.Effects;
using Checkpoint.Platform.Render;
using Checkpoint.Platform.Ui;
using Checkpoint.Tests.Inspection;

namespace Checkpoint.Tests.Effects;

public class CutSceneGunfireTests
{
    [Fact]
    public void The_attack_cut_scenes_rifles_fire_with_flash_smoke_and_light_and_their_bullets_strike_where_they_fly()
    {
        var c = new CheckpointFixture(7);
        GameManager.Instance.isSound = true;
        Level_3_Manager.GoodInspection = true;
        c.Level.CheckingNewCar();
        c.Game.Advance(2.1f);
        c.Gpm.RFPS_Shooting_Btn_2!.GetComponent<Button>()!.Click();
        var scene = c.Gpm.TeroristAttackCutScene!;
        var gunfire = scene.GetComponentInChildren<GunEffects>()!;
        var struck = new List<(Vector3 At, ImpactKind Kind)>();
        gunfire.Struck += (p, k) => struck.Add((p, k));
        // No glowing ball at any muzzle: the flash is the guns' own particles and light.
        Assert.DoesNotContain(scene.GetComponentsInChildren<ShapeRenderer>(includeInactive: true), s => s.Shape == Shape.Sphere && s.Object.Parent?.Name == "MuzzleFlash");

        var muzzles = Enumerable.Range(0, CheckpointCutScenes.AttackerSpots.Length)
            .Select(i => scene.Find($"Attackers/Attacker_{i}")!.GetComponentsInChildren<ShapeRenderer>(includeInactive: true)
                .First(r => r.Object.Name == "Barrel").Object.Parent!.Find("Muzzle")!.Transform).ToArray();
        Assert.Equal(CheckpointCutScenes.AttackerSpots.Length, muzzles.Length);
        c.Game.Advance(CheckpointCutScenes.AttackBursts[0] + 0.02f);
        // The first burst's first round: a flash and smoke at attacker 0's muzzle and a short light there.
        Assert.True(gunfire.Flash!.LiveCount > 0);
        Assert.All(gunfire.Flash.Live.ToArray(), p => Assert.True(Vector3.Distance(p.Position, muzzles[0].Position) < 0.6f));
        Assert.True(gunfire.Smoke!.LiveCount > 0);
        Assert.Contains(c.Engine.Rendering.Lights, l => l.IsLocal && Vector3.Distance(l.Position, muzzles[0].Position) < 0.6f);
        Assert.Single(struck);

        // Every round fired before the cut stops somewhere: on a solid, leaving a mark, or on the ground.
        c.Game.Advance(2.6f);
        Assert.True(scene.ActiveSelf);
        float now = CheckpointCutScenes.AttackBursts[0] + 2.62f;
        int fired = CheckpointCutScenes.AttackBursts.Sum(t => Enumerable.Range(0, CheckpointCutScenes.RoundsABurst).Count(r => t + r * 0.11f < now));
        Assert.InRange(struck.Count, fired - 1, fired + 1);
        Assert.All(struck, s => Assert.True(s.At.Y > -0.01f && s.At.Y < 3f && s.At.Z > -20f, $"struck at {s.At}"));
        // The steel pillar and barrier post spark and keep marks; rounds aimed low strike the apron.
        Assert.True(gunfire.Holes!.Showing > 0);
        Assert.Contains(struck, s => s.At.Y < 0.1f);
        Assert.Contains(struck, s => s.Kind == ImpactKind.Metal);
        Assert.True(scene.GetComponentInChildren<ImpactSounds>()!.Heard > 0);
    }
}
