using System.Numerics;
using Checkpoint.Platform.Animation;
using Checkpoint.Platform.Render;
using Checkpoint.Tests.Level;

namespace Checkpoint.Tests.Kits;

public class CutSceneFramingTests
{
    /// <summary>Every cut-scene's last shot and what it is about: the level it plays in, its object, the subject and the height over the subject's place that must be seen.</summary>
    public static TheoryData<int, string, string, float> LastShots => new()
    {
        { 0, "Cutscene", "PoliceCar", 1.0f },                         // the opening: the patrol car waiting
        { 1, "CutScene0", "AttendancePoint", 0.05f },                // signing in at the attendance point
        { 1, "CutScene", "Officer", 1.5f },                          // the chief's briefing ends on the officer
        { 1, "CutScene2", "LeavingOfficer", 1.2f },                  // the officer leaves the station
        { 8, "CutScene1", "PoliceVan", 1.2f },                       // the prisoners loaded into the van
        { 8, "CutScene2", "Transferred_2", 1.2f },                   // the prisoners handed over at the prison door
        { 7, "JailCutScene0", "DriverSlot", 1.2f },                  // the arrested driver taken to the van
        { 7, "JailCutScene", "DriverSlot", 1.2f },                   // the driver in the cell
        { 7, "BlackMoneyCutScene", "BlackMoneyBOX", 0.4f },          // the cash found
        { 7, "TeroristAttackCutScene", "Attacker_0", 1.2f },         // the attackers at their places
        { 7, "TeroristAttackCutScene", "Attacker_3", 1.2f },
    };

    [Theory]
    [MemberData(nameof(LastShots))]
    public void The_last_shot_of_every_cut_scene_sees_its_subject(int level, string cutScene, string subjectName, float lift)
    {
        var g = new GameFixture();
        var gpm = g.StartLevel(level);
        g.Step(2);
        var root = g.Engine.Find(cutScene, includeInactive: true)!;
        root.SetActive(true);
        var timeline = root.GetComponent<Timeline>()!;
        timeline.Time = timeline.Duration;
        timeline.Evaluate();
        var cam = root.GetComponentInChildren<Camera>(includeInactive: true)!;
        // Looked for in the cut-scene first, then in the level (other levels' cut-scenes have props of the same names).
        var subject = FindUnder(root, subjectName) ?? FindUnder(gpm.levels[level]!, subjectName)
                      ?? g.Engine.Find(subjectName, includeInactive: true);
        Assert.NotNull(subject);
        var at = subject.Transform.Position + new Vector3(0, lift, 0);
        var eye = cam.Transform.Position;

        var around = DrawnShapes.Around(g.Engine, eye);
        Assert.True(around == null, $"the camera at {eye} is inside {around}");
        var p = cam.WorldToScreenPoint(at, 1280, 720);
        Assert.True(p.Z > 0.5f, $"{subjectName} at {at} is behind the camera at {eye}");
        // Inside the picture between the letterbox bars.
        Assert.InRange(p.X, 40f, 1240f);
        Assert.InRange(p.Y, 80f, 640f);
        var across = DrawnShapes.Across(g.Engine, eye, at, except: subject);
        Assert.True(across == null, $"{across} stands between the camera at {eye} and {subjectName} at {at}");
    }

    private static Checkpoint.Platform.Core.SceneObject? FindUnder(Checkpoint.Platform.Core.SceneObject root, string name)
    {
        foreach (var t in root.Transform.Children)
        {
            if (t.Object.Name == name) return t.Object;
            var found = FindUnder(t.Object, name);
            if (found != null) return found;
        }
        return null;
    }
}
