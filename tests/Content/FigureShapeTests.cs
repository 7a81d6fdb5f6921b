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
