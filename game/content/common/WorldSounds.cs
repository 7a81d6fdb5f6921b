using Checkpoint.Game.Level;
using Checkpoint.Game.Presentation;
using Checkpoint.Game.State;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Kits.Shooting;
using Checkpoint.Platform.Kits.Vehicle;
using Checkpoint.Platform.Kits.Walking;

namespace Checkpoint.Game.Content.Common;

/// <summary>
/// The sounds of the world around the rules: footsteps on every walking officer, an engine and
/// tyres on every drivable vehicle, a thud where a bullet strikes, the radio before each
/// objective. Added once the levels are built.
/// </summary>
public static class WorldSounds
{
    public static void Add(SceneObject levels, GamePlayManager gpm)
    {
        foreach (var walker in levels.GetComponentsInChildren<WalkingPlayer>(includeInactive: true))
        {
            var steps = walker.Object.AddComponent<Footsteps>();
            steps.Source = Sounds.Source(walker.Object, "FootstepSound", Sounds.Footsteps[0]);
            steps.Steps = Sounds.Footsteps;
            steps.Stride = 0.8f;
        }
        foreach (var car in levels.GetComponentsInChildren<CarController>(includeInactive: true))
        {
            var engine = car.Object.AddComponent<EngineSound>();
            engine.Car = car;
            engine.Engine_ = Sounds.Source(car.Object, "EngineSound", Sounds.Engine, loop: true, volume: 0.3f);
            engine.Tyres = Sounds.Source(car.Object, "TyreSound", Sounds.TyreSqueal, volume: 0.5f);
        }
        foreach (var zone in levels.GetComponentsInChildren<HitZone>(includeInactive: true))
        {
            var impact = Sounds.Source(zone.Object, "ImpactSound", Sounds.BulletImpact, volume: 0.8f);
            zone.Hit += _ => { if (GameManager.Instance.isSound) impact.Play(); };
        }
        if (gpm.StartObjective_Panel is { } objective)
            objective.AddComponent<PlayOnShow>().Source = Sounds.Source(objective, "RadioSound", Sounds.Radio, volume: 0.6f);
    }
}
