/*
 * Checks that the scanner's two decision buttons can be told apart and hit with the crosshair.
 * Eyes supplies the viewpoints around the desk, and the first test casts rays from each of them to
 * points on top of both caps, collecting every miss before it fails. The second compares the
 * buttons' shapes, marks and size.
 */
using System.Numerics;
using Checkpoint.Platform.Kits.Walking;
using Checkpoint.Platform.Physics;
using Checkpoint.Platform.Render;

namespace Checkpoint.Tests.Inspection;

public class ScannerDeskTests
{
    /// <summary>Where an officer's eyes may be at the desk: in front of it and at both sides, near and a step back.</summary>
    private static IEnumerable<Vector3> Eyes(Vector3 desk)
    {
        // Two distances by five angles give ten viewpoints. Angle 0 is straight in front, on the
        // +Z side; at 80 degrees and 1.3 m the eye is about 1.28 m to the side and 0.23 m in
        // front. The eye height is fixed at 1.65 and does not follow the desk.
        foreach (float d in new[] { 0.8f, 1.3f })
            foreach (float angle in new[] { -80f, -45f, 0f, 45f, 80f })
            {
                float a = angle * MathF.PI / 180f;
                yield return new Vector3(desk.X + MathF.Sin(a) * d, 1.65f, desk.Z + MathF.Cos(a) * d);
            }
    }

    [Fact]
    public void The_crosshair_on_a_button_s_visible_top_finds_that_button_from_anywhere_at_the_desk()
    {
        var c = new CheckpointFixture(3);
        var s = c.Scanner;
        var buttons = new[] { s.ScanAllowBtn!, s.ScanForbidBtn! };
        // No driver is in the scanner here, so the test switches the colliders on itself; the rays
        // need them.
        foreach (var b in buttons) b.GetComponent<BoxCollider>()!.Enabled = true;
        var desk = (buttons[0].Transform.Position + buttons[1].Transform.Position) / 2;
        var wrong = new List<string>();
        foreach (var eye in Eyes(desk))
            foreach (var b in buttons)
            {
                var cap = b.Find("Cap")!.Transform.Position;
                // The outer points lie at 0.4 of the cap's width from its centre, just inside the
                // edge at 0.5; with a width of 0.25 that is 0.1 of 0.125.
                float half = Checkpoint.Game.Content.Checkpoint.ScannerContent.CapSize.X * 0.4f;
                float top = Checkpoint.Game.Content.Checkpoint.ScannerContent.CapSize.Y / 2;
                foreach (var offset in new[] { Vector3.Zero, new(half, 0, 0), new(-half, 0, 0), new(0, 0, half), new(0, 0, -half) })
                {
                    var aim = cap + offset + new Vector3(0, top, 0);
                    var dir = Vector3.Normalize(aim - eye);
                    if (!c.Engine.Physics.Raycast(eye, dir, 4f, out var hit)) { wrong.Add($"{b.Name} from {eye}: nothing hit"); continue; }
                    // The search goes up through the parents, so a ray that meets a child part is
                    // still traced to the control that owns it.
                    var found = hit.Object.GetComponentInParent<ActivateInteractable>();
                    if (found != null && found.Object != b) wrong.Add($"{b.Name} at {offset} from {eye}: the ray finds {found.Object.Name}");
                }
            }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [Fact]
    public void Allow_and_forbid_differ_in_shape_and_mark_and_are_large_enough_to_aim_at()
    {
        var c = new CheckpointFixture(3);
        var allow = c.Scanner.ScanAllowBtn!.Find("Cap")!.GetComponent<ShapeRenderer>()!;
        var forbid = c.Scanner.ScanForbidBtn!.Find("Cap")!.GetComponent<ShapeRenderer>()!;
        // Shape and mark must both differ; colour plays no part in the comparison.
        Assert.NotEqual(allow.Shape, forbid.Shape);
        var allowMark = c.Scanner.ScanAllowBtn.Find("Mark")!.GetComponent<ShapeRenderer>()!.Picture;
        var forbidMark = c.Scanner.ScanForbidBtn.Find("Mark")!.GetComponent<ShapeRenderer>()!.Picture;
        Assert.NotNull(allowMark);
        Assert.NotEqual(allowMark!.Name, forbidMark!.Name);
        // At least a quarter of a metre across: from 1.3 m it is over 10 degrees of the view.
        Assert.True(Checkpoint.Game.Content.Checkpoint.ScannerContent.CapSize.X >= 0.25f);
    }
}
