using System.Numerics;
using Checkpoint.Game.Presentation;
using Checkpoint.Platform.Animation;
using Checkpoint.Platform.Core;

namespace Checkpoint.Game.Content.Checkpoint;

/// <summary>
/// Which way a figure falls when it goes down: forward by default, otherwise the way the last
/// shot pushed it (forward, back or to one side of the figure, whichever the push is closest to).
/// </summary>
public sealed class FallWay
{
    /// <summary>The body's final tilt about its own X axis (negative: on its face) and Z axis (positive: to its left).</summary>
    public float Pitch { get; private set; } = -90f;
    public float Roll { get; private set; }

    /// <summary>A push along <paramref name="worldDirection"/> on a figure turned <paramref name="yawDegrees"/> about the vertical.</summary>
    public void Push(Vector3 worldDirection, float yawDegrees)
    {
        float a = yawDegrees * MathF.PI / 180f, c = MathF.Cos(a), s = MathF.Sin(a);
        // Into the figure's own frame, where it faces -Z and its right is +X.
        float x = worldDirection.X * c - worldDirection.Z * s;
        float z = worldDirection.X * s + worldDirection.Z * c;
        if (x * x + z * z < 1e-8f) return;
        if (MathF.Abs(z) >= MathF.Abs(x)) { Pitch = z < 0 ? -90f : 90f; Roll = 0f; }
        else { Pitch = 0f; Roll = x > 0 ? -90f : 90f; }
    }
}

public static partial class Figures
{
    /// <summary>
    /// One pose of a rig, in degrees: hips forward positive, knees bend back (negative), shoulders
    /// forward positive with <see cref="Side"/> spreading both arms out and <see cref="TurnInL"/> /
    /// <see cref="TurnInR"/> turning each arm in across the body about the upright, elbows bend
    /// forward; the body tilts about its feet (<see cref="BodyX"/> negative leans forward,
    /// <see cref="BodyZ"/> positive to the left), turns by <see cref="BodyYaw"/> (negative: to its
    /// right) and moves by <see cref="Lift"/> up and <see cref="Shift"/> back (metres).
    /// </summary>
    public struct Pose
    {
        public float HipL, HipR, KneeL, KneeR, ShoulderL, ShoulderR, Side, ElbowL, ElbowR, BodyX, BodyZ, Lift, Shift, HeadYaw;
        public float TurnInL, TurnInR, BodyYaw;

        public static Pose Lerp(in Pose a, in Pose b, float t) => new()
        {
            HipL = a.HipL + (b.HipL - a.HipL) * t, HipR = a.HipR + (b.HipR - a.HipR) * t,
            KneeL = a.KneeL + (b.KneeL - a.KneeL) * t, KneeR = a.KneeR + (b.KneeR - a.KneeR) * t,
            ShoulderL = a.ShoulderL + (b.ShoulderL - a.ShoulderL) * t, ShoulderR = a.ShoulderR + (b.ShoulderR - a.ShoulderR) * t,
            Side = a.Side + (b.Side - a.Side) * t,
            ElbowL = a.ElbowL + (b.ElbowL - a.ElbowL) * t, ElbowR = a.ElbowR + (b.ElbowR - a.ElbowR) * t,
            BodyX = a.BodyX + (b.BodyX - a.BodyX) * t, BodyZ = a.BodyZ + (b.BodyZ - a.BodyZ) * t,
            Lift = a.Lift + (b.Lift - a.Lift) * t, Shift = a.Shift + (b.Shift - a.Shift) * t,
            HeadYaw = a.HeadYaw + (b.HeadYaw - a.HeadYaw) * t,
            TurnInL = a.TurnInL + (b.TurnInL - a.TurnInL) * t, TurnInR = a.TurnInR + (b.TurnInR - a.TurnInR) * t,
            BodyYaw = a.BodyYaw + (b.BodyYaw - a.BodyYaw) * t,
        };
    }

    /// <summary>Metres covered in one cycle (two steps) of the walk and the run by a figure of height 1.</summary>
    public const float WalkCycle = 1.35f, RunCycle = 2.1f;
    /// <summary>How long one cycle lasts at the speed the cycle was drawn for; <see cref="Stride"/> scales it to the real speed.</summary>
    public const float WalkSeconds = 0.9f, RunSeconds = 0.5f;
    /// <summary>
    /// How far (degrees) a figure holding a rifle turns its body to its right in the "aim" and
    /// "crouch" poses; the rifle lies turned back by as much on the body, so it points where the figure faces.
    /// </summary>
    public const float RifleHoldTurn = 40f;
    /// <summary>How long the fall of a figure that is shot takes, and how long getting out of (or into) a seat takes.</summary>
    public const float FallSeconds = 0.85f, SeatSeconds = 1.0f;

    /// <summary>
    /// The poses the older states are written in: legs and arms swing by <paramref name="legs"/>
    /// and <paramref name="arms"/> (left and right opposite), the trailing knee bends by
    /// <paramref name="knee"/> times the swing, <paramref name="sit"/> folds hips and knees together.
    /// </summary>
    private static Pose Swinging(float legs, float arms, float lean, float knee = 0f, float elbow = 0f,
        float armsUp = 0f, float sit = 0f, float headTurn = 0f) => new()
    {
        HipL = legs + sit, HipR = -legs + sit,
        KneeL = -(MathF.Max(0f, -legs) * knee + sit), KneeR = -(MathF.Max(0f, legs) * knee + sit),
        ShoulderL = -arms + armsUp, ShoulderR = arms + armsUp,
        Side = armsUp > 0 ? 18 : 4,
        ElbowL = armsUp > 0 ? 25f : elbow + 10,
        ElbowR = armsUp > 0 ? 25f : elbow + 10,
        BodyX = -lean, HeadYaw = headTurn,
    };

    private static readonly Pose Standing = Swinging(0, 0, 0);
    private static readonly Pose Seated = Swinging(0, 20, -5, sit: 85f, elbow: 40);
    /// <summary>Behind the wheel: the shins reach forward into the footwell instead of hanging through the floor.</summary>
    private static readonly Pose InCar = new()
    {
        HipL = 82, HipR = 82, KneeL = -38, KneeR = -34, ShoulderL = 20, ShoulderR = 20, Side = 4, ElbowL = 50, ElbowR = 50, BodyX = 5,
    };
    /// <summary>Turned on the seat with the feet out of the door on the ground, about to stand up.</summary>
    private static readonly Pose SeatedOut = new()
    {
        HipL = 78, HipR = 72, KneeL = -112, KneeR = -104, ShoulderL = 12, ShoulderR = 8, Side = 8, ElbowL = 30, ElbowR = 30,
    };

    /// <summary>
    /// An animator for a rig, starting in <paramref name="first"/>. Looping: "idle" (head turns),
    /// "walk", "run" and "cuffedwalk" (one cycle each; <see cref="Stride"/> matches them to the
    /// ground speed; a figure given a rifle keeps it in both hands in these), "cuffed" (wrists
    /// together behind the back, in handcuffs), "handsup" (palms forward over the head), "crouch"
    /// (squatting behind cover, rifle low) and "aim" (standing, rifle up). Holding their end: "sit", "dead" (the
    /// knees give, then the body falls the way of <see cref="Rig.Fall"/> and lies on the ground),
    /// "getout" (from the seat, turned to the door, up onto the feet) and "getin" (the reverse).
    /// </summary>
    public static Animator Gait(Rig rig, string first = "idle")
    {
        var anim = rig.Root.AddComponent<Animator>();
        float h = rig.Body.LocalScale.Y;
        var last = Standing;
        var fallFrom = Standing;
        void Apply(in Pose p, bool cuffed = false)
        {
            last = p;
            foreach (var cuff in rig.Cuffs) cuff.SetActive(cuffed);
            rig.HipL.LocalEulerAngles = new Vector3(p.HipL, 0, 0);
            rig.HipR.LocalEulerAngles = new Vector3(p.HipR, 0, 0);
            rig.KneeL.LocalEulerAngles = new Vector3(p.KneeL, 0, 0);
            rig.KneeR.LocalEulerAngles = new Vector3(p.KneeR, 0, 0);
            rig.ShoulderL.LocalEulerAngles = new Vector3(p.ShoulderL, -p.TurnInL, -p.Side);
            rig.ShoulderR.LocalEulerAngles = new Vector3(p.ShoulderR, p.TurnInR, p.Side);
            rig.ElbowL.LocalEulerAngles = new Vector3(p.ElbowL, 0, 0);
            rig.ElbowR.LocalEulerAngles = new Vector3(p.ElbowR, 0, 0);
            rig.Body.LocalEulerAngles = new Vector3(p.BodyX, p.BodyYaw, p.BodyZ);
            rig.Body.LocalPosition = new Vector3(0, p.Lift, p.Shift);
            rig.Head.LocalEulerAngles = new Vector3(0, p.HeadYaw, 0);
        }
        float Swing(float t) => MathF.Sin(t * MathF.PI * 2f);
        float Smooth(float t) => t * t * (3f - 2f * t);

        // The rifle's hold (see CheckpointCutScenes.Rifle): the body turned to its right so the
        // left shoulder leads, the stock against the right of the chest, the right hand at the
        // pistol grip and the left reaching forward under the front of the receiver, the rifle
        // pointing where the figure faces.
        var hold = new Pose
        {
            ShoulderL = 57, ShoulderR = 35, Side = 5, TurnInL = 9, TurnInR = 43, ElbowL = 30, ElbowR = 61,
            BodyYaw = -RifleHoldTurn, HeadYaw = RifleHoldTurn,
        };
        // Standing about or on the move, a figure with a rifle keeps both hands on it: the arms stay
        // in the hold while the body stays square to its way, so the rifle lies across the chest.
        Pose Carry(Pose p)
        {
            if (!rig.HoldsRifle) return p;
            p.ShoulderL = hold.ShoulderL; p.ShoulderR = hold.ShoulderR; p.Side = hold.Side;
            p.TurnInL = hold.TurnInL; p.TurnInR = hold.TurnInR; p.ElbowL = hold.ElbowL; p.ElbowR = hold.ElbowR;
            return p;
        }

        anim.AddState("idle", 4f, t => Apply(Carry(Swinging(0, 3 * Swing(t), 0, headTurn: 12 * Swing(t * 0.5f)))), loop: true);
        anim.AddState("walk", WalkSeconds, t => Apply(Carry(Swinging(24 * Swing(t), 20 * Swing(t), 2, knee: 1.2f, elbow: 12))), loop: true);
        anim.AddState("run", RunSeconds, t => Apply(Carry(Swinging(46 * Swing(t), 55 * Swing(t), 12, knee: 1.6f, elbow: 70))), loop: true);
        // Handcuffed: the arms back and in, the elbows a little bent, the wrists together behind the
        // hips in the cuffs (shown only in these poses).
        Pose Cuffed(Pose p, float sway)
        {
            p.ShoulderL = p.ShoulderR = -22 + sway; p.Side = -33; p.TurnInL = p.TurnInR = 34; p.ElbowL = p.ElbowR = 28;
            return p;
        }
        anim.AddState("cuffed", 2f, t => Apply(Cuffed(Swinging(0, 0, 4), Swing(t)), cuffed: true), loop: true);
        anim.AddState("cuffedwalk", WalkSeconds, t => Apply(Cuffed(Swinging(20 * Swing(t), 0, 6, knee: 1.1f), 0), cuffed: true), loop: true);
        // Hands up: the arms raised over the head in a narrow V and turned out on themselves, so the
        // open palms face forward.
        anim.AddState("handsup", 1.5f, t =>
        {
            var p = Swinging(0, 0, -2, armsUp: 165f + 4 * Swing(t));
            p.Side = 0;
            p.TurnInL = p.TurnInR = -90;
            Apply(p);
        }, loop: true);
        anim.AddState("sit", 1f, _ => Apply(Seated));

        // Squatting behind cover: the body leans 45 degrees over bent knees with the feet on the
        // ground, kept over the figure's own spot, the rifle held low in the same hold.
        var crouch = hold;
        crouch.HipL = 125; crouch.HipR = 118; crouch.KneeL = -130; crouch.KneeR = -124;
        crouch.BodyX = -45; crouch.Lift = -0.283f * h; crouch.Shift = 0.45f * h;
        anim.AddState("crouch", 1.6f, t =>
        {
            var p = crouch;
            p.BodyX += 1.5f * Swing(t);
            Apply(p);
        }, loop: true);
        // Standing up in the rifle's hold, the rifle level.
        var aim = hold;
        aim.BodyX = -3; aim.HipL = 6; aim.HipR = -4; aim.KneeL = -4; aim.KneeR = -8;
        anim.AddState("aim", 2f, t =>
        {
            var p = aim;
            p.BodyX += 1f * Swing(t);
            Apply(p);
        }, loop: true);

        // The fall starts from whatever pose the figure was in.
        var buckle = new Pose { HipL = 45, HipR = 55, KneeL = -90, KneeR = -100, ShoulderL = 25, ShoulderR = 15, Side = 28, ElbowL = 20, ElbowR = 25, Lift = -0.22f * h };
        anim.AddState("dead", FallSeconds, t =>
        {
            const float give = 0.35f;
            if (t < give)
            {
                var b = buckle;
                b.BodyX = rig.Fall.Pitch * 0.1f;
                b.BodyZ = rig.Fall.Roll * 0.1f;
                Apply(Pose.Lerp(fallFrom, b, Smooth(t / give)));
                return;
            }
            var lying = new Pose
            {
                HipL = 8, HipR = 2, KneeL = -14, KneeR = -6, ShoulderL = -30, ShoulderR = 20, Side = 55, ElbowL = 15, ElbowR = 30,
                BodyX = rig.Fall.Pitch, BodyZ = rig.Fall.Roll, Lift = rig.Fall.Roll != 0 ? 0.2f : 0.13f,
            };
            var from = buckle;
            from.BodyX = rig.Fall.Pitch * 0.1f;
            from.BodyZ = rig.Fall.Roll * 0.1f;
            float u = (t - give) / (1f - give);
            // Falling speeds up, like anything dropped.
            Apply(Pose.Lerp(from, lying, u * u));
        }).OnEnter(() => fallFrom = last);

        Pose OutOfSeat(float t)
        {
            if (t < 0.3f) return InCar;
            if (t < 0.65f) return Pose.Lerp(InCar, SeatedOut, Smooth((t - 0.3f) / 0.35f));
            return Pose.Lerp(SeatedOut, Standing, Smooth((t - 0.65f) / 0.35f));
        }
        anim.AddState("getout", SeatSeconds, t => Apply(OutOfSeat(t)));
        anim.AddState("getin", SeatSeconds, t => Apply(OutOfSeat(1f - t)));
        anim.DefaultState = first;
        var stride = rig.Root.AddComponent<Stride>();
        stride.Animator = anim;
        stride.WalkMetres = WalkCycle * h;
        stride.RunMetres = RunCycle * h;
        return anim;
    }
}
