using System.Numerics;
using Checkpoint.Game.Content.Common;
using Checkpoint.Platform.Animation;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Physics;
using Checkpoint.Platform.Render;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Content.Checkpoint;

/// <summary>How the hair is worn.</summary>
public enum HairStyle { Short, Long, Curly, Bald, Bun, Ponytail }

/// <summary>What a figure wears: everyday clothes, a jacket over a shirt, a police uniform or a prison jumpsuit.</summary>
public enum Outfit { Casual, Jacket, Uniform, Jumpsuit }

/// <summary>
/// How one person looks: the same on the seat, on foot and in the passport photograph.
/// <see cref="Mask"/> pulls a black knitted hood (a balaclava) over the head, open round the eyes.
/// <see cref="Build"/> widens the body (0.85 slim to 1.2 heavy), <see cref="Height"/> scales it
/// (0.94 to 1.06 of 1.78 m).
/// </summary>
public readonly record struct DriverLook(Color Skin, Color Hair, Color Shirt, Color Trousers, bool Beard, bool Cap,
    HairStyle Style = HairStyle.Short, float Build = 1f, float Height = 1f, bool Glasses = false, bool Moustache = false,
    Color Eyes = default, Outfit Outfit = Outfit.Casual, Color CapColour = default, bool Mask = false)
{
    public Color EyeColour => Eyes == default ? Color.Hex("#3B2A1E") : Eyes;
    public Color CapTint => CapColour == default ? Shirt.Scale(0.7f) : CapColour;
    /// <summary>The jacket of a <see cref="Outfit.Jacket"/> over the shirt.</summary>
    public Color Coat => Shirt.Scale(0.55f);
}

/// <summary>
/// People in one style, all built here: head with face (eyes, brows, nose, mouth, ears, hair or a
/// cap), neck, torso, jointed arms with hands and legs with knees and shoes. Proportions and
/// colours follow STYLE.md. The passport photograph is painted from the same look.
/// </summary>
public static partial class Figures
{
    private static readonly Color[] Skins =
    {
        Color.Hex("#F1CFAE"), Color.Hex("#8D5A3B"), Color.Hex("#D9A479"), Color.Hex("#5E3B2A"),
        Color.Hex("#E8B98F"), Color.Hex("#B07850"), Color.Hex("#C68E62"), Color.Hex("#EFC39C"),
    };
    private static readonly Color[] Hairs =
    {
        Color.Hex("#2B1B10"), Color.Hex("#111111"), Color.Hex("#6B4423"), Color.Hex("#C9A25A"),
        Color.Hex("#1C1C1C"), Color.Hex("#8A8A8A"), Color.Hex("#3A2414"), Color.Hex("#A0522D"),
    };
    private static readonly Color[] Shirts =
    {
        Color.Hex("#2F6FB0"), Color.Hex("#B03A2E"), Color.Hex("#3C8D4F"), Color.Hex("#E0A526"),
        Color.Hex("#6A4C93"), Color.Hex("#E8E8E8"), Color.Hex("#1F7A8C"), Color.Hex("#D35400"),
    };
    private static readonly Color[] Trousers =
    {
        Color.Hex("#27324A"), Color.Hex("#3B3B3B"), Color.Hex("#5A4632"), Color.Hex("#1E2A38"), Color.Hex("#4A5A3A"),
    };
    private static readonly Color[] EyeColours = { Color.Hex("#3B2A1E"), Color.Hex("#2F5D8A"), Color.Hex("#4E6B3A"), Color.Hex("#1A1410") };

    public static readonly Color UniformBlue = Color.Hex("#1F3F7A");
    public static readonly Color UniformTrousers = Color.Hex("#16213A");
    public static readonly Color PrisonOrange = Color.Hex("#F07A1A");
    private static readonly Color Leather = Color.Hex("#1E1B18");
    private static readonly Color Belt = Color.Hex("#141414");
    private static readonly Color Badge = Color.Hex("#E8C547");
    private static readonly Color Buckle = Color.Hex("#B8B8B0");
    private static readonly Color Sole = Color.Hex("#0F0E0D");
    private static readonly Color HandcuffSteel = Color.Hex("#A7ADB3");
    private static readonly Color MaskKnit = Color.Hex("#1D1D20");

    /// <summary>Widths of the limbs at their top ends (they narrow to about two thirds at the next joint) and the joints' spacing, at height 1.</summary>
    private const float ThighWidth = 0.2f, ShinWidth = 0.145f, UpperArmWidth = 0.13f, ForearmWidth = 0.092f;
    public const float KneeBelowHip = 0.45f, ElbowBelowShoulder = 0.29f;
    private static readonly Color EyeWhite = Color.Hex("#F4F1EA");
    private static readonly Color Lips = Color.Hex("#9A4E43");
    private static readonly Color Frames = Color.Hex("#202020");

    /// <summary>
    /// The look of a level's driver, drawn from the driver's documents (name, passport number and
    /// nationality), so the same papers always give the same person. Skin and shirt step through
    /// their palettes with the car's number from a start of the level's own, so no two drivers of
    /// a level (up to eight) share either, and the hair through its six styles.
    /// </summary>
    public static DriverLook Driver(int level, int car)
    {
        var (name, passport, _, nation) = CheckpointLevels.Documents(level, car);
        uint h = Hash(name + "|" + passport + "|" + nation);
        // Where the level's drivers start in the skin and shirt palettes; each car steps on from there.
        uint start = Hash("level " + level);
        int Pick(int shift, int n) => (int)((h >> shift) % (uint)n);
        // The hair steps through the styles the same way, so the first six drivers of a level each wear another.
        var style = (HairStyle)((start / 64 + (uint)car) % 6);
        bool beard = Pick(22, 3) == 0;
        bool cap = style is not (HairStyle.Long or HairStyle.Bun) && Pick(25, 5) == 0;
        return new DriverLook(
            Skins[(int)((start + (uint)car * 3) % (uint)Skins.Length)],
            Hairs[Pick(4, 8)],
            Shirts[(int)((start / 8 + (uint)car * 5) % (uint)Shirts.Length)],
            Trousers[Pick(11, 5)],
            beard, cap, style,
            Build: 0.88f + 0.07f * Pick(16, 5),
            Height: 0.94f + 0.03f * Pick(19, 5),
            Glasses: Pick(27, 4) == 0,
            Moustache: !beard && Pick(29, 3) == 0,
            Eyes: EyeColours[Pick(2, 4)],
            Outfit: Pick(6, 3) == 0 ? Outfit.Jacket : Outfit.Casual);
    }

    private static uint Hash(string s)
    {
        uint h = 2166136261;
        foreach (char c in s) { h ^= c; h *= 16777619; }
        // Mix the high bits down so every shift above sees the whole text.
        h ^= h >> 15; h *= 0x2C1B3C6D; h ^= h >> 12; h *= 0x297A2D39; h ^= h >> 15;
        return h;
    }

    /// <summary>A police officer in uniform and cap; <paramref name="n"/> varies the face.</summary>
    public static DriverLook Officer(int n) => OfficerLook((int)((uint)n % 997));

    private static DriverLook OfficerLook(int n) => new(Skins[(n * 5 + 2) % Skins.Length], Hairs[n % Hairs.Length],
        UniformBlue, UniformTrousers, Beard: false, Cap: true, Style: HairStyle.Short, Build: 0.95f + 0.05f * (n % 3),
        Height: 0.97f + 0.02f * (n % 4), Moustache: n % 3 == 1, Eyes: EyeColours[n % EyeColours.Length], Outfit: Outfit.Uniform,
        CapColour: Color.Hex("#121B30"));

    /// <summary>A prisoner in an orange jumpsuit; <paramref name="n"/> varies the face.</summary>
    public static DriverLook Prisoner(int n) => PrisonerLook((int)((uint)n % 997));

    private static DriverLook PrisonerLook(int n) => new(Skins[(n * 3 + 1) % Skins.Length], Hairs[(n * 5 + 2) % Hairs.Length],
        PrisonOrange, PrisonOrange.Scale(0.85f), Beard: n % 2 == 0, Cap: false, Style: (HairStyle)(n % 4),
        Build: 0.9f + 0.1f * (n % 3), Height: 0.95f + 0.03f * (n % 3), Outfit: Outfit.Jumpsuit);

    /// <summary>Someone in plain clothes of one colour (a chief, a guard), with a cap when <paramref name="cap"/> is given.</summary>
    public static DriverLook Plain(int n, Color clothes, Color? cap = null) => PlainLook((int)((uint)n % 997), clothes, cap);

    private static DriverLook PlainLook(int n, Color clothes, Color? cap) => new(Skins[(n * 7 + 4) % Skins.Length],
        Hairs[(n * 3) % Hairs.Length], clothes, clothes.Scale(0.7f), Beard: false, Cap: cap != null,
        Style: (HairStyle)(n % 3), Build: 1.05f, Outfit: Outfit.Jacket, CapColour: cap ?? default);

    /// <summary>A figure with joints, ready for <see cref="Gait"/>: legs swing from the hips and bend at the knees, arms from the shoulders and elbows.</summary>
    public sealed record Rig(SceneObject Root, Transform Body, Transform HipL, Transform HipR, Transform ShoulderL, Transform ShoulderR,
        Transform KneeL, Transform KneeR, Transform ElbowL, Transform ElbowR, Transform Head)
    {
        /// <summary>Which way the figure falls when it goes down (a shot pushes it).</summary>
        public FallWay Fall { get; } = new();
        /// <summary>The handcuffs round the wrists, shown while the animator plays "cuffed" or "cuffedwalk".</summary>
        public SceneObject[] Cuffs { get; init; } = Array.Empty<SceneObject>();
        /// <summary>Whether it carries a rifle (given by <see cref="CheckpointCutScenes.Rifle"/>): standing about and on the move it keeps both hands on it.</summary>
        public bool HoldsRifle { get; set; }
    }

    /// <summary>A standing figure whose feet are at its object's origin, facing -Z.</summary>
    public static Rig Person(SceneObject parent, string name, DriverLook look, Vector3 at)
    {
        var root = new SceneObject(name, parent);
        root.Transform.LocalPosition = at;
        return PersonOn(root, look);
    }

    /// <summary>The jointed body of <see cref="Person"/> built under an existing object (after any children it already has).</summary>
    public static Rig PersonOn(SceneObject root, DriverLook look)
    {
        var body = new SceneObject("Body", root);
        float h = Math.Clamp(look.Height, 0.85f, 1.15f), w = Math.Clamp(look.Build, 0.8f, 1.3f);
        body.Transform.LocalScale = new Vector3(1f, h, 1f);
        var (top, sleeve) = Clothes(look);

        // Legs: a thigh tapering from the hip to the knee, a shin from the knee to the ankle, a shoe.
        // Each taper's round end sits on its joint, so a bent knee stays filled out.
        Transform Leg(string side, float x, out Transform knee)
        {
            var hip = Joint(body, "Hip" + side, new Vector3(x * w, 0.92f, 0));
            World.Shape(hip.Object, "Thigh", Shape.Taper, new Vector3(0, -0.235f, 0), new Vector3(ThighWidth * w, 0.55f, 0.205f * w), look.Trousers);
            knee = Joint(hip.Object, "Knee" + side, new Vector3(0, -KneeBelowHip, 0));
            World.Shape(knee.Object, "Shin", Shape.Taper, new Vector3(0, -0.19f, 0), new Vector3(ShinWidth, 0.49f, 0.155f), look.Trousers);
            Shoe(knee.Object, new Vector3(0, -0.425f, -0.045f));
            return hip;
        }
        var hipL = Leg("L", -0.09f, out var kneeL);
        var hipR = Leg("R", 0.09f, out var kneeR);

        // Trunk: the hips round from the waist over the tops of the thighs (so the legs run out of
        // them without a bump), a chest narrowing down to the waist, the belt over the join, the neck.
        World.Shape(body, "Pelvis", Shape.Sphere, new Vector3(0, 0.9f, 0), new Vector3(0.4f * w, 0.34f, 0.27f * w), look.Trousers);
        World.Shape(body, "Torso", Shape.Taper, new Vector3(0, 1.27f, 0), new Vector3(0.47f * w, 0.55f, 0.25f * w), top);
        if (look.Outfit != Outfit.Jumpsuit)
        {
            World.Shape(body, "Belt", Shape.Cylinder, new Vector3(0, 1.03f, 0), new Vector3(0.345f * w, 0.055f, 0.2f * w), Belt);
            World.Box(body, "Buckle", new Vector3(0, 1.03f, -0.103f * w), new Vector3(0.05f, 0.04f, 0.012f), Buckle);
        }
        else
        {
            // The jumpsuit's gathered waist over the join of chest and hips.
            World.Shape(body, "Waistband", Shape.Cylinder, new Vector3(0, 1.03f, 0), new Vector3(0.34f * w, 0.05f, 0.2f * w), look.Shirt.Scale(0.85f));
        }
        Trim(body, look, w, 0f);
        World.Shape(body, "Neck", Shape.Cylinder, new Vector3(0, 1.57f, 0), new Vector3(0.11f, 0.1f, 0.11f), look.Mask ? MaskKnit : look.Skin);

        // Arms: an upper arm tapering from the round of the shoulder to the elbow, a forearm to the wrist, a hand.
        var cuffs = new List<SceneObject>(2);
        Transform Arm(string side, float x, out Transform elbow)
        {
            var shoulder = Joint(body, "Shoulder" + side, new Vector3(x * (0.2f + 0.07f * w), 1.49f, 0));
            World.Shape(shoulder.Object, "UpperArm", Shape.Taper, new Vector3(0, -0.16f, 0), new Vector3(UpperArmWidth, 0.37f, 0.13f), sleeve);
            // The police patch on the outside of each sleeve.
            if (look.Outfit == Outfit.Uniform)
                World.Box(shoulder.Object, "SleevePatch", new Vector3(x * 0.06f, -0.08f, 0), new Vector3(0.012f, 0.055f, 0.05f), Badge.Scale(0.85f));
            elbow = Joint(shoulder.Object, "Elbow" + side, new Vector3(0, -ElbowBelowShoulder, 0));
            World.Shape(elbow.Object, "Forearm", Shape.Taper, new Vector3(0, -0.125f, 0), new Vector3(ForearmWidth, 0.33f, 0.097f),
                look.Outfit == Outfit.Uniform ? look.Skin : sleeve);
            Hand(elbow.Object, new Vector3(0, -0.31f, 0), look.Skin, x);
            // A handcuff round the wrist, hidden until the figure is cuffed.
            cuffs.Add(World.Shape(elbow.Object, "Handcuff", Shape.Cylinder, new Vector3(0, -0.255f, 0), new Vector3(0.075f, 0.022f, 0.08f),
                HandcuffSteel).Object);
            cuffs[^1].SetActive(false);
            return shoulder;
        }
        var shoulderL = Arm("L", -1f, out var elbowL);
        var shoulderR = Arm("R", 1f, out var elbowR);

        var head = Head(body, look, new Vector3(0, 1.73f, 0));
        return new Rig(root, body.Transform, hipL, hipR, shoulderL, shoulderR, kneeL, kneeR, elbowL, elbowR, head) { Cuffs = cuffs.ToArray() };
    }

    /// <summary>A driver sitting in a car facing -Z: thighs forward on the seat, hands on the wheel.</summary>
    public static SceneObject SeatedDriver(SceneObject parent, DriverLook look, Vector3 at, string name = "Driver")
    {
        var root = new SceneObject(name, parent);
        root.Transform.LocalPosition = at;
        float w = Math.Clamp(look.Build, 0.8f, 1.3f);
        var (top, sleeve) = Clothes(look);
        // The seat is at the origin: the hips sit on it, the thighs run forward from them (their wide
        // ends at the hips), the torso leans back a little.
        foreach (var x in new[] { -0.095f, 0.095f })
        {
            string side = x < 0 ? "L" : "R";
            World.Shape(root, "Thigh" + side, Shape.Taper, new Vector3(x * w, 0.05f, -0.2f), new Vector3(ThighWidth * w, 0.55f, 0.205f * w),
                look.Trousers).Transform.LocalEulerAngles = new Vector3(90, 0, 0);
            // The shins slope down and forward into the footwell, the feet toward the pedals.
            var knee = Joint(root, "Knee" + side, new Vector3(x * w, 0.05f, 0.035f - KneeBelowHip));
            knee.LocalEulerAngles = new Vector3(60, 0, 0);
            World.Shape(knee.Object, "Shin", Shape.Taper, new Vector3(0, -0.19f, 0), new Vector3(ShinWidth, 0.49f, 0.155f), look.Trousers);
            var ankle = Joint(knee.Object, "Ankle", new Vector3(0, -0.42f, 0));
            ankle.LocalEulerAngles = new Vector3(-45, 0, 0);
            Shoe(ankle.Object, new Vector3(0, 0, -0.045f));
        }
        var trunk = new SceneObject("Trunk", root);
        trunk.Transform.LocalEulerAngles = new Vector3(8, 0, 0);
        World.Shape(trunk, "Torso", Shape.Taper, new Vector3(0, 0.37f, 0), new Vector3(0.47f * w, 0.55f, 0.25f * w), top);
        Trim(trunk, look, w, -0.9f);
        World.Shape(trunk, "Neck", Shape.Cylinder, new Vector3(0, 0.67f, 0), new Vector3(0.11f, 0.1f, 0.11f), look.Skin);
        foreach (var x in new[] { -1f, 1f })
        {
            // Upper arms reach forward and down to the elbows, forearms on to the wheel.
            var arm = new SceneObject(x < 0 ? "ArmL" : "ArmR", trunk);
            arm.Transform.LocalPosition = new Vector3(x * (0.2f + 0.07f * w), 0.59f, 0);
            arm.Transform.LocalEulerAngles = new Vector3(50, 0, -x * 8);
            World.Shape(arm, "UpperArm", Shape.Taper, new Vector3(0, -0.16f, 0), new Vector3(UpperArmWidth, 0.37f, 0.13f), sleeve);
            var elbow = Joint(arm, "Elbow", new Vector3(0, -ElbowBelowShoulder, 0));
            elbow.LocalEulerAngles = new Vector3(35, 0, 0);
            World.Shape(elbow.Object, "Forearm", Shape.Taper, new Vector3(0, -0.125f, 0), new Vector3(ForearmWidth, 0.33f, 0.097f),
                look.Outfit == Outfit.Uniform ? look.Skin : sleeve);
            Hand(elbow.Object, new Vector3(0, -0.31f, 0), look.Skin, x);
        }
        // Seen through the glass, the head goes without ears and eye whites.
        Head(trunk, look, new Vector3(0, 0.83f, 0), detailed: false);
        return root;
    }

    /// <summary>
    /// A hand hanging along its forearm, the palm toward the body: a flat palm, the four fingers as
    /// one block narrowing to their tips and curling a little toward the palm, and a thumb on the
    /// front edge pointing down and forward. <paramref name="side"/> is -1 for the left hand, 1 for
    /// the right. Its parts move with the forearm, so they are drawn with it.
    /// </summary>
    private static ShapeRenderer Hand(SceneObject forearm, Vector3 at, Color skin, float side)
    {
        float inward = -side;
        var palm = World.Shape(forearm, "Hand", Shape.Sphere, at + new Vector3(0, 0.005f, 0), new Vector3(0.05f, 0.095f, 0.09f), skin);
        World.Shape(forearm, "Fingers", Shape.Taper, at + new Vector3(inward * 0.006f, -0.066f, -0.004f), new Vector3(0.04f, 0.085f, 0.08f), skin)
            .Transform.LocalEulerAngles = new Vector3(0, 0, inward * 12f);
        World.Shape(forearm, "Thumb", Shape.Taper, at + new Vector3(inward * 0.01f, -0.012f, -0.046f), new Vector3(0.026f, 0.062f, 0.027f), skin.Scale(0.96f))
            .Transform.LocalEulerAngles = new Vector3(32, 0, inward * 18f);
        return palm;
    }

    /// <summary>
    /// A shoe at the foot of a shin: a taper lying along the foot, its wide round end at the toes and
    /// its narrower one at the heel, on a flat sole a shade darker.
    /// </summary>
    private static void Shoe(SceneObject shin, Vector3 at)
    {
        World.Shape(shin, "Shoe", Shape.Taper, at, new Vector3(0.12f, 0.28f, 0.1f), Leather)
            .Transform.LocalEulerAngles = new Vector3(-90, 0, 0);
        World.Box(shin, "Sole", at + new Vector3(0, -0.0375f, 0.005f), new Vector3(0.112f, 0.025f, 0.27f), Sole);
    }

    /// <summary>
    /// What an outfit puts on the chest, written for the standing torso (centre 1.27 m) and moved by
    /// <paramref name="dy"/>: a collar round the foot of the neck for every outfit; the uniform's shirt
    /// collar points, badge and tie; the jacket's open front showing the shirt; the jumpsuit's number patch.
    /// The torso's front is about 0.11 m ahead of its middle at the chest (at build 1).
    /// </summary>
    private static void Trim(SceneObject trunk, DriverLook look, float w, float dy)
    {
        var collar = CollarOf(look);
        World.Shape(trunk, "Collar", Shape.Cylinder, new Vector3(0, 1.55f + dy, 0.005f), new Vector3(0.15f, 0.04f, 0.14f), collar);
        switch (look.Outfit)
        {
            case Outfit.Uniform:
                foreach (var x in new[] { -1f, 1f })
                    World.Shape(trunk, x < 0 ? "CollarL" : "CollarR", Shape.Wedge, new Vector3(x * 0.035f, 1.53f + dy, -0.078f),
                            new Vector3(0.05f, 0.05f, 0.02f), collar)
                        .Transform.LocalEulerAngles = new Vector3(0, 0, x * 28f);
                World.Box(trunk, "Badge", new Vector3(-0.1f * w, 1.38f + dy, -0.108f * w), new Vector3(0.055f, 0.065f, 0.02f), Badge);
                // Chest pockets: a darker flap each side under the badge's line.
                foreach (var x in new[] { -1f, 1f })
                    World.Box(trunk, x < 0 ? "PocketL" : "PocketR", new Vector3(x * 0.1f * w, 1.335f + dy, -0.103f * w),
                        new Vector3(0.085f, 0.02f, 0.012f), UniformBlue.Scale(0.7f));
                // The tie: narrow at the knot, widening down to its blade.
                World.Shape(trunk, "Tie", Shape.Taper, new Vector3(0, 1.32f + dy, -0.121f * w), new Vector3(0.05f, 0.26f, 0.016f), Belt)
                    .Transform.LocalEulerAngles = new Vector3(-6, 0, 180);
                break;
            case Outfit.Jacket:
                World.Box(trunk, "ShirtFront", new Vector3(0, 1.38f + dy, -0.118f * w), new Vector3(0.1f, 0.22f, 0.02f), look.Shirt)
                    .Transform.LocalEulerAngles = new Vector3(-6, 0, 0);
                // Lapels either side of the open front, meeting in a V at its foot.
                foreach (var x in new[] { -1f, 1f })
                    World.Box(trunk, x < 0 ? "LapelL" : "LapelR", new Vector3(x * 0.055f, 1.4f + dy, -0.121f * w), new Vector3(0.035f, 0.2f, 0.014f),
                            look.Coat.Scale(0.8f))
                        .Transform.LocalEulerAngles = new Vector3(-6, 0, -x * 14f);
                break;
            case Outfit.Jumpsuit:
                World.Box(trunk, "Patch", new Vector3(0.1f * w, 1.36f + dy, -0.105f * w), new Vector3(0.07f, 0.045f, 0.016f), Color.Hex("#F2F2F2"));
                break;
        }
    }

    /// <summary>The collar's colour: the uniform shirt's lighter blue, a casual shirt's darker rib, a jacket's or jumpsuit's own cloth.</summary>
    private static Color CollarOf(DriverLook look) => look.Outfit switch
    {
        Outfit.Uniform => UniformBlue.Scale(1.25f),
        Outfit.Casual => look.Shirt.Scale(0.82f),
        _ => Clothes(look).Top.Scale(1.1f),
    };

    private static (Color Top, Color Sleeve) Clothes(DriverLook look) => look.Outfit switch
    {
        Outfit.Jacket => (look.Coat, look.Coat),
        _ => (look.Shirt, look.Shirt),
    };

    private static Transform Joint(SceneObject parent, string name, Vector3 at)
    {
        var j = new SceneObject(name, parent);
        j.Transform.LocalPosition = at;
        return j.Transform;
    }

    /// <summary>The head, its centre at <paramref name="at"/>: face toward -Z.</summary>
    private static Transform Head(SceneObject parent, DriverLook look, Vector3 at, bool detailed = true)
    {
        var head = new SceneObject("Head", parent);
        head.Transform.LocalPosition = at;
        var o = head;
        const float fz = -0.125f; // the face's front
        if (look.Mask)
        {
            MaskedHead(o, look, fz);
            return head.Transform;
        }
        World.Shape(o, "Skull", Shape.Sphere, Vector3.Zero, new Vector3(0.23f, 0.27f, 0.25f), look.Skin);
        World.Shape(o, "Jaw", Shape.Sphere, new Vector3(0, -0.07f, -0.02f), new Vector3(0.19f, 0.16f, 0.2f), look.Skin);
        if (detailed)
        {
            World.Shape(o, "EarL", Shape.Sphere, new Vector3(-0.115f, 0, 0.01f), new Vector3(0.04f, 0.07f, 0.05f), look.Skin.Scale(0.92f));
            World.Shape(o, "EarR", Shape.Sphere, new Vector3(0.115f, 0, 0.01f), new Vector3(0.04f, 0.07f, 0.05f), look.Skin.Scale(0.92f));
        }
        foreach (var x in new[] { -0.048f, 0.048f })
        {
            string s = x < 0 ? "L" : "R";
            if (detailed)
            {
                World.Shape(o, "Eye" + s, Shape.Sphere, new Vector3(x, 0.02f, fz + 0.012f), new Vector3(0.045f, 0.03f, 0.02f), EyeWhite);
                // The upper lid: a round fold over the top third of the eye, so the eyes look out rather than stare.
                World.Shape(o, "Lid" + s, Shape.Sphere, new Vector3(x, 0.031f, fz + 0.011f), new Vector3(0.05f, 0.022f, 0.022f), look.Skin.Scale(0.86f));
            }
            World.Shape(o, "Iris" + s, Shape.Sphere, new Vector3(x, 0.02f, fz + 0.002f), new Vector3(0.022f, 0.024f, 0.01f), look.EyeColour);
            // The brow: thick over the inner corner of the eye, thinning and dipping toward the outer one,
            // and turned back with the round of the forehead so both ends lie on it.
            World.Shape(o, "Brow" + s, Shape.Taper, new Vector3(x, 0.057f, fz + 0.013f), new Vector3(0.017f, 0.062f, 0.016f), look.Hair.Scale(0.8f))
                .Transform.LocalEulerAngles = new Vector3(0, x < 0 ? 28 : -28, x < 0 ? -80 : 80);
        }
        // The nose: a round taper from a narrow bridge between the eyes widening down to its tip and
        // wings, the tip tilted out of the face over the mouth.
        World.Shape(o, "Nose", Shape.Taper, new Vector3(0, -0.018f, fz - 0.008f), new Vector3(0.036f, 0.062f, 0.03f), look.Skin.Scale(0.92f))
            .Transform.LocalEulerAngles = new Vector3(16, 0, 180);
        // The mouth: the dark line where the lips meet over a fuller lower lip, both lying on the
        // round of the jaw, so the line curves back toward its corners.
        World.Shape(o, "Mouth", Shape.Sphere, new Vector3(0, -0.074f, fz + 0.011f), new Vector3(0.056f, 0.009f, 0.024f), Lips.Scale(0.7f));
        World.Shape(o, "LowerLip", Shape.Sphere, new Vector3(0, -0.082f, fz + 0.012f), new Vector3(0.044f, 0.013f, 0.022f), Lips);
        if (look.Moustache)
            World.Shape(o, "Moustache", Shape.Sphere, new Vector3(0, -0.055f, fz + 0.006f), new Vector3(0.078f, 0.02f, 0.03f), look.Hair);
        if (look.Beard)
            World.Shape(o, "Beard", Shape.Sphere, new Vector3(0, -0.095f, -0.035f), new Vector3(0.2f, 0.12f, 0.17f), look.Hair);
        if (look.Glasses)
        {
            // Round lenses (flat discs facing out) joined by a bar over the nose.
            foreach (var x in new[] { -0.048f, 0.048f })
                World.Shape(o, x < 0 ? "GlassesL" : "GlassesR", Shape.Cylinder, new Vector3(x, 0.02f, fz - 0.004f), new Vector3(0.056f, 0.006f, 0.046f),
                        Frames.WithAlpha(0.55f))
                    .Transform.LocalEulerAngles = new Vector3(90, 0, 0);
            World.Box(o, "GlassesBridge", new Vector3(0, 0.03f, fz - 0.006f), new Vector3(0.04f, 0.008f, 0.006f), Frames);
        }
        if (look.Cap && look.Outfit == Outfit.Uniform)
        {
            // A peaked police cap: a crown wider at its flat top than at the band, the peak tipped down, a badge.
            World.Shape(o, "Cap", Shape.Taper, new Vector3(0, 0.125f, 0.01f), new Vector3(0.27f, 0.11f, 0.285f), look.CapTint);
            World.Shape(o, "CapBand", Shape.Cylinder, new Vector3(0, 0.078f, 0.005f), new Vector3(0.245f, 0.042f, 0.26f), look.CapTint.Scale(0.55f));
            // The peak: a flat disc whose back half is inside the crown, so its front edge is round.
            World.Shape(o, "Peak", Shape.Cylinder, new Vector3(0, 0.066f, -0.135f), new Vector3(0.2f, 0.016f, 0.15f), look.CapTint.Scale(0.45f))
                .Transform.LocalEulerAngles = new Vector3(-14, 0, 0);
            World.Box(o, "CapBadge", new Vector3(0, 0.112f, -0.13f), new Vector3(0.05f, 0.045f, 0.01f), Badge);
        }
        else if (look.Cap)
        {
            // A cap with a round crown over the top of the head and a peak over the brows.
            World.Shape(o, "Cap", Shape.Sphere, new Vector3(0, 0.095f, 0.012f), new Vector3(0.252f, 0.16f, 0.268f), look.CapTint);
            World.Shape(o, "Peak", Shape.Cylinder, new Vector3(0, 0.07f, -0.13f), new Vector3(0.2f, 0.016f, 0.17f), look.CapTint.Scale(0.7f))
                .Transform.LocalEulerAngles = new Vector3(-6, 0, 0);
        }
        else
        {
            switch (look.Style)
            {
                case HairStyle.Short:
                    World.Shape(o, "Hair", Shape.Sphere, new Vector3(0, 0.06f, 0.018f), new Vector3(0.245f, 0.2f, 0.25f), look.Hair);
                    break;
                case HairStyle.Bun:
                    World.Shape(o, "Hair", Shape.Sphere, new Vector3(0, 0.055f, 0.02f), new Vector3(0.245f, 0.2f, 0.255f), look.Hair);
                    World.Shape(o, "Bun", Shape.Sphere, new Vector3(0, 0.13f, 0.085f), new Vector3(0.1f, 0.09f, 0.1f), look.Hair);
                    break;
                case HairStyle.Ponytail:
                    World.Shape(o, "Hair", Shape.Sphere, new Vector3(0, 0.055f, 0.02f), new Vector3(0.245f, 0.2f, 0.255f), look.Hair);
                    World.Shape(o, "HairTie", Shape.Sphere, new Vector3(0, 0.03f, 0.135f), new Vector3(0.045f, 0.045f, 0.04f), look.Hair.Scale(0.6f));
                    World.Shape(o, "Ponytail", Shape.Taper, new Vector3(0, -0.07f, 0.155f), new Vector3(0.07f, 0.22f, 0.06f), look.Hair)
                        .Transform.LocalEulerAngles = new Vector3(-15, 0, 0);
                    break;
                case HairStyle.Long:
                    World.Shape(o, "Hair", Shape.Sphere, new Vector3(0, 0.05f, 0.02f), new Vector3(0.25f, 0.22f, 0.26f), look.Hair);
                    World.Shape(o, "HairBack", Shape.Taper, new Vector3(0, -0.07f, 0.075f), new Vector3(0.24f, 0.26f, 0.11f), look.Hair);
                    break;
                case HairStyle.Curly:
                    for (int i = 0; i < 5; i++)
                    {
                        float a = (i - 2) * 0.5f;
                        World.Shape(o, "Curl" + i, Shape.Sphere, new Vector3(MathF.Sin(a) * 0.085f, 0.09f + 0.02f * MathF.Cos(a), 0.02f),
                            new Vector3(0.11f, 0.1f, 0.22f), look.Hair);
                    }
                    break;
                case HairStyle.Bald:
                    World.Shape(o, "Fringe", Shape.Sphere, new Vector3(0, -0.005f, 0.055f), new Vector3(0.245f, 0.1f, 0.16f), look.Hair);
                    break;
            }
        }
        return head.Transform;
    }

    /// <summary>
    /// A head in a balaclava: the knitted hood over the skull and jaw, a knit bump over the nose, and
    /// the skin and eyes showing through a slit that wraps round the front of the head at the eyes.
    /// </summary>
    private static void MaskedHead(SceneObject o, DriverLook look, float fz)
    {
        World.Shape(o, "Skull", Shape.Sphere, Vector3.Zero, new Vector3(0.235f, 0.275f, 0.255f), MaskKnit);
        World.Shape(o, "Jaw", Shape.Sphere, new Vector3(0, -0.07f, -0.02f), new Vector3(0.195f, 0.165f, 0.205f), MaskKnit);
        // The slit: a flat band a little proud of the hood across the front, from one eye's outer corner to the other's.
        World.Shape(o, "EyeSlit", Shape.Sphere, new Vector3(0, 0.02f, -0.03f), new Vector3(0.2f, 0.064f, 0.21f), look.Skin.Scale(0.9f));
        foreach (var x in new[] { -0.048f, 0.048f })
        {
            string s = x < 0 ? "L" : "R";
            World.Shape(o, "Eye" + s, Shape.Sphere, new Vector3(x, 0.02f, fz + 0.007f), new Vector3(0.045f, 0.03f, 0.02f), EyeWhite);
            World.Shape(o, "Iris" + s, Shape.Sphere, new Vector3(x, 0.02f, fz - 0.003f), new Vector3(0.022f, 0.024f, 0.01f), look.EyeColour);
        }
        World.Shape(o, "Nose", Shape.Taper, new Vector3(0, -0.02f, fz - 0.008f), new Vector3(0.036f, 0.058f, 0.03f), MaskKnit.Scale(1.15f))
            .Transform.LocalEulerAngles = new Vector3(16, 0, 180);
    }

    /// <summary>
    /// A pistol, its muzzle toward -Z (hidden until the scene shows it): the slide over a shorter
    /// frame, the grip raked back, the trigger in its guard; nothing reaches more than 5 cm behind its
    /// origin (where the scanner's weapon stands clear of the driver's waist).
    /// </summary>
    public static SceneObject Pistol(SceneObject parent, string name, Vector3 at, bool glow)
    {
        var gun = new SceneObject(name, parent);
        gun.Transform.LocalPosition = at;
        var metal = glow ? new Color(1f, 0.15f, 0.1f) : Color.Hex("#151515");
        var dark = glow ? metal : Color.Hex("#0B0B0B");
        void Part(ShapeRenderer r) => r.Emissive = glow;
        Part(World.Box(gun, "Slide", new Vector3(0, 0.03f, -0.06f), new Vector3(0.045f, 0.05f, 0.2f), metal));
        Part(World.Box(gun, "Frame", new Vector3(0, -0.004f, -0.08f), new Vector3(0.04f, 0.022f, 0.15f), metal.Scale(glow ? 1f : 1.4f)));
        var muzzle = World.Shape(gun, "Barrel", Shape.Cylinder, new Vector3(0, 0.034f, -0.162f), new Vector3(0.018f, 0.008f, 0.018f), dark);
        muzzle.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        Part(muzzle);
        var grip = World.Box(gun, "Grip", new Vector3(0, -0.055f, 0.008f), new Vector3(0.042f, 0.11f, 0.055f), metal);
        grip.Transform.LocalEulerAngles = new Vector3(-15, 0, 0);
        Part(grip);
        Part(World.Box(gun, "TriggerGuard", new Vector3(0, -0.043f, -0.05f), new Vector3(0.012f, 0.007f, 0.05f), metal));
        Part(World.Box(gun, "GuardFront", new Vector3(0, -0.028f, -0.073f), new Vector3(0.012f, 0.03f, 0.007f), metal));
        Part(World.Box(gun, "Trigger", new Vector3(0, -0.026f, -0.04f), new Vector3(0.007f, 0.022f, 0.006f), dark));
        return gun;
    }

    /// <summary>The passport photographs of a level's drivers, by driver number.</summary>
    public static Picture[] Photos(int level, int count)
    {
        var pics = new Picture[count];
        for (int i = 0; i < count; i++) pics[i] = Photo(Driver(level, i), $"driver photo {level}-{i}");
        return pics;
    }

    /// <summary>
    /// A passport photograph painted from a look: head and shoulders on a pale background, with the
    /// same skin, hair (or cap), eyes, brows, glasses, beard or moustache and clothes as the figure.
    /// </summary>
    public static Picture Photo(DriverLook look, string name)
    {
        var pic = new Picture(name, 192, 240);
        var background = Color.Hex("#CFE0EC");
        float w = Math.Clamp(look.Build, 0.8f, 1.3f);
        float faceW = 0.22f + 0.02f * (w - 1f);
        var (top, _) = Clothes(look);
        return pic.Paint((x, y) =>
        {
            float dx = x - 0.5f;
            float fx = dx / faceW, fy = (y - 0.44f) / 0.27f;
            float faceD = fx * fx + fy * fy;
            bool face = faceD <= 1f;
            bool ear = MathF.Abs(MathF.Abs(dx) - faceW) < 0.03f && MathF.Abs(y - 0.45f) < 0.05f;
            bool neck = MathF.Abs(dx) < 0.09f && y > 0.6f && y < 0.8f;
            bool collar = MathF.Abs(dx) < 0.1f && y > 0.755f && y < 0.795f;
            float sx = dx / (0.42f * w), sy = (y - 1.04f) / 0.3f;
            bool shoulders = sx * sx + sy * sy <= 1f;
            float hx = dx / (faceW + 0.025f), hy = (y - 0.33f) / 0.2f;
            bool hairTop = hx * hx + hy * hy <= 1f && y < 0.34f;
            bool hair = look.Style switch
            {
                HairStyle.Long => hairTop || (!face && MathF.Abs(dx) < faceW + 0.05f && y > 0.3f && y < 0.72f),
                HairStyle.Curly => hairTop || (MathF.Sin(x * 60f) * MathF.Sin(y * 60f) > 0.2f && hx * hx + hy * hy <= 1.25f && y < 0.36f),
                HairStyle.Bald => !face && MathF.Abs(MathF.Abs(dx) - faceW) < 0.03f && y > 0.36f && y < 0.48f,
                // The bun shows as a knot on top of the head.
                HairStyle.Bun => hairTop || (dx * dx) / 0.0028f + (y - 0.13f) * (y - 0.13f) / 0.0022f <= 1f,
                _ => hairTop,
            };
            // A cap's crown: round over the head (a peaked police cap's flat and wider at its top).
            float cx = dx / (faceW + 0.035f), cy = (y - 0.27f) / 0.16f;
            bool cap = look.Cap && y < 0.27f && y > 0.1f && (look.Outfit == Outfit.Uniform
                ? MathF.Abs(dx) < faceW + 0.03f + 0.1f * (0.27f - y)
                : cx * cx + cy * cy <= 1f);
            bool peak = look.Cap && y >= 0.27f && y < 0.3f && MathF.Abs(dx) < faceW + 0.02f;
            float ex = MathF.Abs(dx) - 0.085f, ey = y - 0.43f;
            bool eyeWhite = (ex * ex) / 0.0012f + (ey * ey) / 0.0003f <= 1f;
            bool iris = ex * ex + ey * ey < 0.00022f;
            // The brow arches over the eye, thick at its inner end and thinning as it dips toward the outer one.
            float browAlong = (ex + 0.045f) / 0.09f;
            bool brow = MathF.Abs(ex) < 0.045f
                && MathF.Abs(y - (0.378f + 0.014f * browAlong - 0.01f * (1f - 4f * (browAlong - 0.5f) * (browAlong - 0.5f)))) < 0.012f - 0.006f * browAlong;
            // Round rims round the eyes and the bar between them.
            float rim = MathF.Sqrt((ex * ex) / (0.047f * 0.047f) + (ey * ey) / (0.038f * 0.038f));
            bool glasses = look.Glasses && (MathF.Abs(rim - 1f) < 0.14f || MathF.Abs(dx) < 0.04f && MathF.Abs(ey + 0.02f) < 0.005f);
            // The nose as the light from the upper left shows it: a shaded side and a dark underside.
            bool nose = MathF.Abs(dx) < 0.006f + 0.02f * (y - 0.45f) / 0.08f && y > 0.45f && y < 0.53f;
            bool noseUnder = MathF.Abs(dx) < 0.026f && y >= 0.53f && y < 0.545f;
            // The line where the lips meet, curving up at its corners, over a fuller lower lip.
            float mouthLine = 0.585f + 0.4f * dx * dx;
            bool mouth = MathF.Abs(y - mouthLine) < 0.007f && MathF.Abs(dx) < 0.062f;
            bool lowerLip = y > mouthLine && y < mouthLine + 0.026f - 4f * dx * dx && MathF.Abs(dx) < 0.05f;
            bool moustache = look.Moustache && MathF.Abs(y - 0.555f) < 0.013f && MathF.Abs(dx) < 0.075f;
            bool beard = look.Beard && face && y > 0.53f && !mouth && !lowerLip;
            bool badge = look.Outfit == Outfit.Uniform && MathF.Abs(dx + 0.2f) < 0.04f && MathF.Abs(y - 0.92f) < 0.04f;
            bool shirtFront = look.Outfit == Outfit.Jacket && MathF.Abs(dx) < 0.08f - (y - 0.78f) * 0.1f && y > 0.78f;

            if (cap || peak) return peak ? look.CapTint.Scale(0.7f) : look.CapTint;
            if (glasses) return Frames;
            if (face)
            {
                if (iris) return look.EyeColour;
                if (eyeWhite) return ey < -0.013f ? look.Skin.Scale(0.86f) : EyeWhite;
                if (brow) return look.Hair.Scale(0.8f);
                if (moustache) return look.Hair;
                if (mouth) return Lips.Scale(0.7f);
                if (lowerLip) return Lips;
                if (beard) return look.Hair;
                if (hair && look.Style != HairStyle.Bald) return look.Hair;
                if (noseUnder) return look.Skin.Scale(0.7f);
                if (nose) return look.Skin.Scale(dx > 0 ? 0.86f : 0.97f);
                // Soft light from the upper left.
                return look.Skin.Scale(1.04f - 0.12f * Math.Clamp(faceD + dx * 0.6f, 0f, 1f));
            }
            if (hair) return look.Hair;
            if (ear) return look.Skin.Scale(0.9f);
            if (badge) return Badge;
            if (shirtFront) return look.Shirt;
            if (collar) return CollarOf(look);
            if (shoulders) return top.Scale(1f - 0.15f * MathF.Abs(sx));
            if (neck) return look.Skin.Scale(0.85f);
            return background.Scale(1f - 0.1f * y);
        });
    }
}
