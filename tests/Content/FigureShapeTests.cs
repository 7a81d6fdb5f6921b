using System.Numerics;
using Checkpoint.Game.Content.Checkpoint;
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
}
