using System.Numerics;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Devices;
using Checkpoint.Platform.Kits.Effects;
using Checkpoint.Platform.Kits.Shooting;
using Checkpoint.Platform.Physics;
using Checkpoint.Tests.Engine;

namespace Checkpoint.Tests.Kits;

/// <summary>What the officer's shot is aimed at: a wall, a metal wall, a person, the open sky, or the ground a few metres ahead.</summary>
public enum ShotTarget { PlainWall, MetalWall, Person, Nothing, GroundBelow }

/// <summary>A shooting player at the origin looking along -Z, and targets placed in front of it.</summary>
internal sealed class ShootingRange
{
    /// <summary>Where <see cref="Facing"/> stands a wall or a person: straight ahead of the player's eyes, 8 m off.</summary>
    public static readonly Vector3 TargetAt = new(0, 1.6f, -8);

    public readonly TestWorld World = new();
    public readonly ShootingPlayer Player;
    public Checkpoint.Platform.Core.Engine Engine => World.Engine;

    public ShootingRange()
    {
        Player = ShootingPlayer.Build(null);
        Player.Object.Parent!.SetActive(true);
        World.Step();
    }

    /// <summary>A range with one <paramref name="target"/> at <see cref="TargetAt"/>, or the player looking at the sky or down at the ground.</summary>
    public static ShootingRange Facing(ShotTarget target)
    {
        var r = new ShootingRange();
        if (target == ShotTarget.Person) r.Zone("Struck", TargetAt);
        else if (target is ShotTarget.PlainWall or ShotTarget.MetalWall)
        {
            var wall = r.Wall(TargetAt);
            if (target == ShotTarget.MetalWall) wall.AddComponent<ImpactSurface>();
        }
        // A little up, so the shot comes down nowhere near; or down at the ground a few metres ahead.
        else if (target == ShotTarget.Nothing) r.Player.Head!.LocalEulerAngles = new Vector3(10, 0, 0);
        else r.Player.Head!.LocalEulerAngles = new Vector3(-25, 0, 0);
        return r;
    }

    public HitZone Zone(string name, Vector3 at, Vector3? size = null)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var zone = o.AddComponent<HitZone>();
        o.GetComponent<BoxCollider>()!.Size = size ?? new Vector3(0.6f, 1.8f, 0.5f);
        return zone;
    }

    public SceneObject Wall(Vector3 at)
    {
        var o = new SceneObject("Wall");
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 0.3f);
        return o;
    }

    public void Click()
    {
        Engine.Input.SetMouseButton(MouseButton.Left, true);
        World.Step();
        Engine.Input.SetMouseButton(MouseButton.Left, false);
        World.Step();
    }

    public PlayerCommandStatus Run(string command, SceneObject? target, float seconds = 5) => World.RunCommand(command, target, seconds);
}
