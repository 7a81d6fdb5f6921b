using System.Numerics;
using Checkpoint.Game.Content.Checkpoint;
using Checkpoint.Game.Content.Common;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Render;
using Checkpoint.Tests.Engine;
using Checkpoint.Tests.Kits;

namespace Checkpoint.Tests.Content;

public class FigureShapeTests
{
    public static TheoryData<string, float> PosesAndBuilds()
    {
        var data = new TheoryData<string, float>();
        foreach (var pose in new[] { "idle", "crouch", "sit", "handsup", "aim", "cuffed" })
            foreach (var build in new[] { 0.85f, 1.2f })
                data.Add(pose, build);
        return data;
    }

    // A joint drawn as two rounded ends that only touch shows a pinch (a waist between the limbs)
    // that opens further as the joint bends.
    [Theory, MemberData(nameof(PosesAndBuilds))]
    public void Knees_and_elbows_stay_filled_out_however_far_the_pose_bends_them(string pose, float build)
    {
        var w = new TestWorld();
        var rig = Figures.Person(new SceneObject("Ground"), "Figure", Figures.Officer(2) with { Build = build }, Vector3.Zero);
        Figures.Gait(rig, pose);
        w.Step(30);
        foreach (var (joint, upperName, lowerName) in new[]
                 {
                     (rig.KneeL, "Thigh", "Shin"), (rig.KneeR, "Thigh", "Shin"),
                     (rig.ElbowL, "UpperArm", "Forearm"), (rig.ElbowR, "UpperArm", "Forearm"),
                 })
        {
            var upper = ShapeNamed(joint.Parent!.Object, upperName);
            var lower = ShapeNamed(joint.Object, lowerName);
            // Seven tenths of the narrower limb's half width, all round the joint's pivot.
            float reach = 0.35f * MathF.Min(upper.Size.X, lower.Size.X);
            var m = joint.LocalToWorld;
            var pivot = m.Translation;
            var side = Vector3.Normalize(new Vector3(m.M11, m.M12, m.M13));
            var up = Vector3.Normalize(new Vector3(m.M21, m.M22, m.M23));
            var ahead = Vector3.Normalize(new Vector3(m.M31, m.M32, m.M33));
            var directions = Enumerable.Range(0, 12).Select(k => MathF.Cos(k * MathF.PI / 6) * up + MathF.Sin(k * MathF.PI / 6) * ahead)
                .Append(side).Append(-side);
            foreach (var d in directions)
            {
                var p = pivot + d * reach;
                Assert.True(DrawnShapes.Holds(upper, p) || DrawnShapes.Holds(lower, p),
                    $"{pose}, build {build}: {joint.Object.Name} is pinched: {p - pivot} from its pivot is outside both {upperName} and {lowerName}");
            }
        }
    }

    public static TheoryData<string, float> LooksAndBuilds()
    {
        var data = new TheoryData<string, float>();
        foreach (var look in new[] { "officer", "driver", "prisoner" })
            foreach (var build in new[] { 0.85f, 1.2f })
                data.Add(look, build);
        return data;
    }

    private static DriverLook LookNamed(string look, float build) => (look switch
    {
        "officer" => Figures.Officer(1),
        "prisoner" => Figures.Prisoner(2),
        _ => Figures.Driver(3, 1),
    }) with { Build = build };

    private static Vector3 InFrame(SceneObject frame, Vector3 world)
        => Matrix4x4.Invert(frame.Transform.LocalToWorld, out var inv) ? Vector3.Transform(world, inv) : world;

    /// <summary>Every point of the straight way from one shape's middle to another's lies in one of them: the two are one piece.</summary>
    private static void AssertJoined(ShapeRenderer a, ShapeRenderer b, string what)
    {
        var from = a.WorldBounds.Center;
        var to = b.WorldBounds.Center;
        for (int k = 0; k <= 10; k++)
        {
            var p = Vector3.Lerp(from, to, k / 10f);
            Assert.True(DrawnShapes.Holds(a, p) || DrawnShapes.Holds(b, p), $"{what}: a gap between {a.Object.Name} and {b.Object.Name} at {k}/10 of the way");
        }
    }

    // A hand hanging at the side: the fingers carry on past the palm away from the elbow, the thumb
    // stands on the palm's front edge (toward where the figure faces), and both grow out of the palm.
    [Theory, MemberData(nameof(LooksAndBuilds))]
    public void Each_hand_has_fingers_past_the_palm_and_a_thumb_on_its_front_edge(string lookName, float build)
    {
        var w = new TestWorld();
        var rig = Figures.Person(new SceneObject("Ground"), "Figure", LookNamed(lookName, build), Vector3.Zero);
        Figures.Gait(rig, "idle");
        w.Step(5);
        foreach (var elbow in new[] { rig.ElbowL, rig.ElbowR })
        {
            string side = elbow == rig.ElbowL ? "left" : "right";
            var palm = ShapeNamed(elbow.Object, "Hand");
            var fingers = ShapeNamed(elbow.Object, "Fingers");
            var thumb = ShapeNamed(elbow.Object, "Thumb");
            var pivot = elbow.Position;
            float toPalm = Vector3.Distance(pivot, palm.WorldBounds.Center), toFingers = Vector3.Distance(pivot, fingers.WorldBounds.Center);
            Assert.True(toFingers > toPalm + 0.04f, $"{side}: the fingers end {toFingers:0.000} m from the elbow, the palm {toPalm:0.000}");
            var palmAt = InFrame(rig.Root, palm.WorldBounds.Center);
            var thumbAt = InFrame(rig.Root, thumb.WorldBounds.Center);
            Assert.True(thumbAt.Z < palmAt.Z - 0.025f, $"{side}: the thumb at {thumbAt} is not ahead of the palm at {palmAt}");
            AssertJoined(palm, fingers, side);
            AssertJoined(palm, thumb, side);
        }
    }

    // The thighs swing from the hips: their round tops must stay inside the hips however the legs
    // are posed, or they show as bumps on the sides and front of the hips.
    [Theory, MemberData(nameof(PosesAndBuilds))]
    public void The_tops_of_the_thighs_stay_inside_the_hips(string pose, float build)
    {
        var w = new TestWorld();
        var rig = Figures.Person(new SceneObject("Ground"), "Figure", Figures.Driver(3, 2) with { Build = build }, Vector3.Zero);
        Figures.Gait(rig, pose);
        w.Step(30);
        var pelvis = ShapeNamed(rig.Body.Object, "Pelvis");
        var thighs = new[] { ShapeNamed(rig.HipL.Object, "Thigh"), ShapeNamed(rig.HipR.Object, "Thigh") };
        foreach (var thigh in thighs)
        {
            // Just inside the thigh's surface, round its top end from the hip joint's height up, and
            // while the leg stands straight also its outer side under the joint, where the hips' round meets it.
            bool straight = MathF.Abs(thigh.Object.Parent!.Transform.LocalEulerAngles.X) < 15f;
            foreach (var y in straight ? new[] { 0.34f, 0.38f, 0.43f, 0.46f, 0.49f } : new[] { 0.43f, 0.46f, 0.49f })
                for (int k = 0; k < 12; k++)
                {
                    float a = k * MathF.PI / 6, r = 0.95f * TaperShape.RadiusAt(y);
                    var p = Vector3.Transform(new Vector3(r * MathF.Cos(a), y, r * MathF.Sin(a)), thigh.WorldMatrix);
                    Assert.True(DrawnShapes.Holds(pelvis, p) || thighs.Any(t => t != thigh && DrawnShapes.Holds(t, p)),
                        $"{pose}, build {build}: the {thigh.Object.Parent!.Name} thigh shows outside the hips at {InFrame(rig.Body.Object, p)}");
                }
        }
    }

    // Eyes, lids, brows and lips sit on the round of the head: each must stand out of the skull,
    // the jaw and the beard, or it is drawn inside them and the face shows bare skin there.
    [Theory]
    [InlineData("officer", false)]
    [InlineData("driver", false)]
    [InlineData("driver", true)]
    [InlineData("prisoner", true)]
    public void Every_feature_of_the_face_shows_in_front_of_the_head(string lookName, bool beard)
    {
        _ = new TestWorld();
        var look = LookNamed(lookName, 1f) with { Beard = beard, Moustache = !beard };
        var rig = Figures.Person(new SceneObject("Ground"), "Figure", look, Vector3.Zero);
        var head = rig.Head.Object.GetComponentsInChildren<ShapeRenderer>(includeInactive: true).Where(r => r.Color.A > 0.99f).ToArray();
        var features = new[] { "EyeL", "EyeR", "IrisL", "IrisR", "LidL", "LidR", "BrowL", "BrowR", "Mouth", "LowerLip" };
        // What a feature can be buried in: the head, the hair and the beard (the features lie over one another: an iris on its eye).
        var cover = head.Where(r => !features.Contains(r.Object.Name)).ToArray();
        foreach (var feature in features)
        {
            var shape = head.First(r => r.Object.Name == feature);
            // Within the feature, a little behind its front.
            var p = Vector3.Transform(new Vector3(0, 0, -0.35f), shape.WorldMatrix);
            var over = cover.FirstOrDefault(r => DrawnShapes.Holds(r, p));
            Assert.True(over == null, $"{lookName}: {feature} is buried in the {over?.Object.Name}");
        }
    }

    // An attacker holds his rifle aiming, squatting behind cover, standing about and on the move:
    // the right hand at its pistol grip, the left under its front; aiming, it points where he
    // faces, his head too.
    [Theory]
    [InlineData("aim", 0.85f)]
    [InlineData("aim", 1.2f)]
    [InlineData("crouch", 0.85f)]
    [InlineData("crouch", 1.2f)]
    [InlineData("idle", 1f)]
    [InlineData("run", 1f)]
    [InlineData("walk", 1f)]
    public void In_the_rifle_hold_both_hands_are_on_the_rifle(string pose, float build)
    {
        var w = new TestWorld();
        var rig = Figures.Person(new SceneObject("Ground"), "Attacker", CheckpointCutScenes.AttackerLook(0) with { Build = build }, Vector3.Zero);
        rig.Root.Transform.LocalEulerAngles = new Vector3(0, 35, 0);
        Figures.Gait(rig, pose);
        CheckpointCutScenes.Rifle(rig, out var muzzle);
        w.Step(30);
        var rifle = rig.Body.Object.Find("Rifle")!;
        var palmR = ShapeNamed(rig.ElbowR.Object, "Hand").WorldBounds.Center;
        var palmL = ShapeNamed(rig.ElbowL.Object, "Hand").WorldBounds.Center;
        Assert.True(DrawnShapes.Holds(ShapeNamed(rifle, "PistolGrip"), palmR, 0.04f),
            $"{pose}: the right hand is {Vector3.Distance(palmR, ShapeNamed(rifle, "PistolGrip").WorldBounds.Center):0.00} m from the pistol grip's middle");
        var front = new[] { "Handguard", "Receiver", "Magazine" }.Select(n => ShapeNamed(rifle, n)).ToArray();
        Assert.True(front.Any(part => DrawnShapes.Holds(part, palmL, 0.04f)),
            $"{pose}: the left hand is {front.Min(part => Vector3.Distance(palmL, part.WorldBounds.Center)):0.00} m from the rifle's front");
        if (pose != "aim") return;
        var facing = Vector3.Normalize(Vector3.TransformNormal(-Vector3.UnitZ, rig.Root.Transform.LocalToWorld));
        var along = Vector3.Normalize(muzzle.Position - ShapeNamed(rifle, "ButtPlate").WorldBounds.Center);
        Assert.True(Vector3.Dot(along, facing) > MathF.Cos(10 * MathF.PI / 180), $"the rifle points along {along}, the figure faces {facing}");
        var looking = Vector3.Normalize(Vector3.TransformNormal(-Vector3.UnitZ, rig.Head.LocalToWorld) with { Y = 0 });
        Assert.True(Vector3.Dot(looking, facing) > MathF.Cos(10 * MathF.PI / 180), $"the head looks along {looking}, the figure faces {facing}");
    }

    // Handcuffed, the wrists are together behind the back, in cuffs that show only while cuffed.
    [Theory]
    [InlineData("cuffed", 0.85f)]
    [InlineData("cuffed", 1.2f)]
    [InlineData("cuffedwalk", 1f)]
    [InlineData("idle", 1f)]
    public void Cuffed_hands_are_together_behind_the_back_in_cuffs_that_show_only_then(string pose, float build)
    {
        var w = new TestWorld();
        var rig = Figures.Person(new SceneObject("Ground"), "Prisoner", Figures.Prisoner(1) with { Build = build }, Vector3.Zero);
        rig.Root.Transform.LocalEulerAngles = new Vector3(0, -60, 0);
        Figures.Gait(rig, pose);
        w.Step(30);
        bool cuffed = pose.StartsWith("cuffed");
        Assert.Equal(2, rig.Cuffs.Length);
        Assert.All(rig.Cuffs, c => Assert.Equal(cuffed, c.ActiveInHierarchy));
        if (!cuffed) return;
        var palmL = InFrame(rig.Body.Object, ShapeNamed(rig.ElbowL.Object, "Hand").WorldBounds.Center);
        var palmR = InFrame(rig.Body.Object, ShapeNamed(rig.ElbowR.Object, "Hand").WorldBounds.Center);
        Assert.True(Vector3.Distance(palmL, palmR) < 0.12f, $"the hands are {Vector3.Distance(palmL, palmR):0.00} m apart");
        // Behind the back of the hips, in the body's own frame (it faces -Z), and clear of them.
        var hips = ShapeNamed(rig.Body.Object, "Pelvis");
        foreach (var palm in new[] { palmL, palmR })
        {
            Assert.True(palm.Z > 0.15f, $"a hand at {palm} is not behind the back");
            Assert.False(DrawnShapes.Holds(hips, Vector3.Transform(palm, rig.Body.Object.Transform.LocalToWorld)), $"a hand at {palm} is inside the hips");
        }
    }

    // Arrested, a figure raises its hands over its head with the open palms toward whoever faces it.
    [Theory]
    [InlineData(0.85f)]
    [InlineData(1.2f)]
    public void Hands_up_shows_the_open_palms_forward_over_the_head(float build)
    {
        var w = new TestWorld();
        var rig = Figures.Person(new SceneObject("Ground"), "Driver", Figures.Driver(2, 1) with { Build = build }, Vector3.Zero);
        rig.Root.Transform.LocalEulerAngles = new Vector3(0, 120, 0);
        Figures.Gait(rig, "handsup");
        w.Step(30);
        var facing = Vector3.Normalize(Vector3.TransformNormal(-Vector3.UnitZ, rig.Root.Transform.LocalToWorld));
        var crown = ShapeNamed(rig.Head.Object, "Skull").WorldBounds;
        foreach (var (elbow, inward) in new[] { (rig.ElbowL, 1f), (rig.ElbowR, -1f) })
        {
            var palm = ShapeNamed(elbow.Object, "Hand");
            var m = palm.WorldMatrix;
            // The palm's inside faces the body while the arm hangs: along its own X, toward the middle.
            var inside = Vector3.Normalize(new Vector3(m.M11, m.M12, m.M13)) * inward;
            Assert.True(Vector3.Dot(inside, facing) > 0.8f, $"{elbow.Object.Name}: the palm faces {inside}, the figure {facing}");
            Assert.True(palm.WorldBounds.Center.Y > crown.Center.Y, $"{elbow.Object.Name}: the hand at {palm.WorldBounds.Center.Y:0.00} m is under the head's middle");
        }
    }

    // The attackers wear balaclavas: nothing of the head shows skin but the slit round the eyes, and
    // the eyes stand out of the hood.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void An_attackers_head_is_hooded_but_for_his_eyes(int attacker)
    {
        _ = new TestWorld();
        var look = CheckpointCutScenes.AttackerLook(attacker);
        var rig = Figures.Person(new SceneObject("Ground"), "Attacker", look, Vector3.Zero);
        var head = rig.Head.Object.GetComponentsInChildren<ShapeRenderer>(includeInactive: true).ToArray();
        Assert.Equal(new[] { "EyeSlit" }, head.Where(r => r.Color == look.Skin.Scale(0.9f) || r.Color == look.Skin).Select(r => r.Object.Name));
        foreach (var eye in head.Where(r => r.Object.Name.StartsWith("Eye") && r.Object.Name != "EyeSlit"))
        {
            var p = Vector3.Transform(new Vector3(0, 0, -0.35f), eye.WorldMatrix);
            var over = head.FirstOrDefault(r => r.Object.Name is "Skull" or "Jaw" or "EyeSlit" or "Nose" && DrawnShapes.Holds(r, p));
            Assert.True(over == null, $"{eye.Object.Name} is buried in the {over?.Object.Name}");
        }
    }

    private static ShapeRenderer ShapeNamed(SceneObject under, string name)
        => under.GetComponentsInChildren<ShapeRenderer>(includeInactive: true).First(r => r.Object.Name == name);

    // The seated driver's legs reach down and forward into the footwell: they must stay inside the
    // body (not through its floor or its sides) and ahead of the seat, whatever the driver's build.
    [Theory]
    [InlineData(false, 0.85f)]
    [InlineData(false, 1.2f)]
    [InlineData(true, 0.85f)]
    [InlineData(true, 1.2f)]
    public void A_seated_driver_keeps_his_legs_in_the_footwell_and_his_hands_on_the_wheel(bool truck, float build)
    {
        _ = new TestWorld();
        var parts = Cars.Build(new SceneObject("Road"), "Car", Vector3.Zero, Bodywork.CarPaint(1), Figures.Driver(3, 0) with { Build = build }, truck, "AB 123");
        float halfWidth = (truck ? 2.3f : 1.9f) / 2;
        var floor = parts.Root.GetComponentsInChildren<ShapeRenderer>(includeInactive: true)
            .First(r => r.Object.Name is "Floor" or "CabFloor");
        float floorBottom = DrawnShapes.Bounds(floor, parts.Root).Min.Y;
        var seatZ = parts.Driver.Transform.Position.Z;
        foreach (var name in new[] { "Shin", "Shoe", "Sole" })
            foreach (var shape in parts.Driver.GetComponentsInChildren<ShapeRenderer>(includeInactive: true).Where(r => r.Object.Name == name))
            {
                var (min, max) = DrawnShapes.Bounds(shape, parts.Root);
                Assert.True(min.Y > floorBottom, $"{name} reaches down to {min.Y:0.00}, under the floor ({floorBottom:0.00})");
                Assert.True(MathF.Max(MathF.Abs(min.X), MathF.Abs(max.X)) < halfWidth - 0.06f, $"{name} reaches out to {min.X:0.00}..{max.X:0.00}, through the side");
                Assert.True(max.Z < seatZ, $"{name} reaches back to {max.Z:0.00}, behind the seat's front ({seatZ:0.00})");
            }
        Assert.Equal(2, parts.Driver.GetComponentsInChildren<ShapeRenderer>(includeInactive: true).Count(r => r.Object.Name == "Shoe"));
        // And the hands are on the wheel, ahead of the chest.
        var wheel = parts.Root.GetComponentsInChildren<ShapeRenderer>(includeInactive: true).First(r => r.Object.Name == "SteeringWheel").WorldBounds;
        foreach (var hand in parts.Driver.GetComponentsInChildren<ShapeRenderer>(includeInactive: true).Where(r => r.Object.Name == "Hand"))
            Assert.True(Vector3.Distance(hand.WorldBounds.Center, wheel.Center) < wheel.Radius + 0.12f,
                $"a hand at {hand.WorldBounds.Center} is {Vector3.Distance(hand.WorldBounds.Center, wheel.Center):0.00} m from the wheel's middle {wheel.Center}");
    }
}
