using Checkpoint.Game.Level;
using Checkpoint.Game.Presentation;
using Checkpoint.Game.State;
using Checkpoint.Platform.Audio;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Kits.Effects;
using Checkpoint.Platform.Kits.Shooting;
using Checkpoint.Platform.Kits.Vehicle;
using Checkpoint.Platform.Kits.Walking;

namespace Checkpoint.Game.Content.Common;

/// <summary>
/// The sounds of the world around the rules: footsteps on every walking officer and on every
/// other person (drivers, runners, attackers, prisoners, the people of the cut-scenes), an engine and
/// tyres on every drivable vehicle, a thud where a bullet strikes a person and a ricochet or a
/// crack where it strikes anything else, the radio before each objective. Added once the levels are built.
/// </summary>
public static class WorldSounds
{
    public static void Add(SceneObject levels, GamePlayManager gpm)
    {
        // One walk over the levels' objects finds every kind wanted (the levels are large).
        var walkers = new List<WalkingPlayer>();
        var cars = new List<CarController>();
        var zones = new List<HitZone>();
        var guns = new List<GunEffects>();
        var people = new List<Stride>();
        Collect(levels, walkers, cars, zones, guns, people);
        // The checkpoint's cut-scenes stand beside the levels: only their people are wanted from there.
        var cutScenes = (gpm.JailCutScene0 ?? gpm.TeroristAttackCutScene)?.Parent;
        if (cutScenes != null) Collect(cutScenes, new(), new(), new(), new(), people);
        foreach (var person in people) PersonSteps(person);
        foreach (var walker in walkers) StepsOn(walker.Object).Stride = 0.8f;
        foreach (var car in cars)
        {
            var engine = car.Object.AddComponent<EngineSound>();
            engine.Car = car;
            engine.Engine_ = Sounds.Source(car.Object, "EngineSound", Sounds.Engine, loop: true, volume: 0.3f);
            engine.Tyres = Sounds.Source(car.Object, "TyreSound", Sounds.TyreSqueal, volume: 0.5f);
        }
        foreach (var zone in zones)
        {
            var impact = Sounds.Source(zone.Object, "ImpactSound", Sounds.BulletImpact, volume: 0.8f);
            zone.Hit += _ => { if (GameManager.Instance.isSound) impact.Play(); };
        }
        foreach (var gunfire in guns) Impacts(gunfire.Object, gunfire);
        if (gpm.StartObjective_Panel is { } objective)
            objective.AddComponent<PlayOnShow>().Source = Sounds.Source(objective, "RadioSound", Sounds.Radio, volume: 0.6f);
    }

    /// <summary>The sounds of the impacts of <paramref name="gunfire"/>'s bullets, kept under <paramref name="parent"/>.</summary>
    public static ImpactSounds Impacts(SceneObject parent, GunEffects gunfire)
    {
        var o = new SceneObject("ImpactSounds", parent);
        var sounds = o.AddComponent<ImpactSounds>();
        sounds.Metal = Sounds.Ricochet;
        sounds.Dust = Sounds.DustImpact;
        sounds.Voices = new AudioSource[3];
        for (int i = 0; i < sounds.Voices.Length; i++) sounds.Voices[i] = Sounds.Source(o, $"Voice{i}", Sounds.DustImpact, vary: Sounds.Repeated);
        sounds.Listen(gunfire);
        return sounds;
    }

    /// <summary>How loud other people's steps are, and how far they carry (metres from the camera).</summary>
    public const float PersonWalkVolume = 0.22f, PersonRunVolume = 0.4f, PersonFullWithin = 3f, PersonSilentBeyond = 35f;

    /// <summary>Footsteps on a person's figure: a step every half cycle of its walk or run.</summary>
    public static Footsteps PersonSteps(Stride figure)
    {
        var steps = StepsOn(figure.Object);
        steps.Gait = figure.Animator;
        steps.Stride = figure.WalkMetres / 2f;
        steps.RunStride = figure.RunMetres / 2f;
        steps.WalkVolume = PersonWalkVolume;
        steps.RunVolume = PersonRunVolume;
        steps.FullWithin = PersonFullWithin;
        steps.SilentBeyond = PersonSilentBeyond;
        return steps;
    }

    /// <summary>Footsteps on <paramref name="o"/>, with their own voice and the game's four steps in turn.</summary>
    private static Footsteps StepsOn(SceneObject o)
    {
        var steps = o.AddComponent<Footsteps>();
        steps.Source = Sounds.Source(o, "FootstepSound", Sounds.Footsteps[0], vary: Sounds.Repeated);
        steps.Steps = Sounds.Footsteps;
        return steps;
    }

    private static void Collect(SceneObject o, List<WalkingPlayer> walkers, List<CarController> cars, List<HitZone> zones, List<GunEffects> guns,
        List<Stride> people)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case { IsDestroyed: true }: break;
                case WalkingPlayer w: walkers.Add(w); break;
                case CarController c: cars.Add(c); break;
                case HitZone z: zones.Add(z); break;
                case GunEffects g: guns.Add(g); break;
                case Stride p: people.Add(p); break;
            }
        }
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i].Object, walkers, cars, zones, guns, people);
    }
}
