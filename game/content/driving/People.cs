using System.Numerics;
using Checkpoint.Game.Content.Checkpoint;
using Checkpoint.Game.Presentation;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Content.Driving;

/// <summary>The people of the patrol levels (officers, prisoners, guards), in the figure style of <see cref="Figures"/>. Their feet are at the origin.</summary>
public static class People
{
    public static readonly Color Uniform = Figures.UniformBlue;
    public static readonly Color PrisonOrange = Figures.PrisonOrange;
    public static readonly Color GuardGrey = new(0.32f, 0.34f, 0.3f);

    /// <summary>A face chosen by the figure's name, so a group of officers or prisoners are different people.</summary>
    private static int FaceOf(string name)
    {
        int h = 17;
        foreach (char c in name) h = h * 31 + c;
        return h & 0x7FFFFFFF;
    }

    /// <summary>A standing figure facing -Z, turned by <paramref name="yaw"/> degrees, with a walking animator.</summary>
    public static SceneObject Standing(SceneObject? parent, string name, Vector3 at, Color clothes, Color? cap = null, float yaw = 0)
        => Place(parent, name, at, yaw, Figures.Plain(FaceOf(name), clothes, cap));

    public static SceneObject Officer(SceneObject? parent, string name, Vector3 at, float yaw = 0)
        => Place(parent, name, at, yaw, Figures.Officer(FaceOf(name)));

    public static SceneObject Prisoner(SceneObject? parent, string name, Vector3 at, float yaw = 0)
        => Place(parent, name, at, yaw, Figures.Prisoner(FaceOf(name)), "cuffed", "cuffedwalk");

    /// <summary>A figure that stands in <paramref name="still"/> and steps off into <paramref name="moving"/> whenever a cut-scene moves it.</summary>
    private static SceneObject Place(SceneObject? parent, string name, Vector3 at, float yaw, DriverLook look,
        string still = "idle", string moving = "walk")
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = at;
        o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        var stride = Figures.Gait(Figures.PersonOn(o, look), still).Object.GetComponent<Stride>()!;
        stride.StillState = still;
        stride.MovingState = moving;
        return o;
    }

    /// <summary>A seated figure (as seen through a window); <paramref name="at"/> is the seat.</summary>
    public static SceneObject Seated(SceneObject parent, string name, Vector3 at, Color clothes, Color? cap = null)
    {
        var look = clothes == PrisonOrange ? Figures.Prisoner(FaceOf(name)) : Figures.Plain(FaceOf(name), clothes, cap);
        return Figures.SeatedDriver(parent, look, at, name);
    }

    public static SceneObject SeatedOfficer(SceneObject parent, string name, Vector3 at)
        => Figures.SeatedDriver(parent, Figures.Officer(FaceOf(name)), at, name);
}
