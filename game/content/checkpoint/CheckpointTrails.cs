using System.Numerics;
using Checkpoint.Game.Content.Common;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Content.Checkpoint;

/// <summary>
/// The footstep trails that guide the officer at the checkpoint: 0 to the entry barrier, 1 to
/// the car door, 2 to the body scanner, 3 back to the car, 4 to the exit barrier.
/// </summary>
public static class CheckpointTrails
{
    private const float Stride = 0.55f;
    private static readonly Color Mark = new(1f, 0.93f, 0.55f, 1f);

    public static readonly Vector2[][] Routes =
    {
        new[] { P(CheckpointSite.PlayerStart), new Vector2(-4.6f, 5.9f) },
        new[] { new Vector2(-4.6f, 5.9f), new Vector2(-3.4f, 5.0f), new Vector2(-2.4f, 1.2f), P(CheckpointSite.DoorSpot) },
        new[] { P(CheckpointSite.DoorSpot), new Vector2(-5.5f, -1.5f), new Vector2(-8.0f, -1.9f) },
        new[] { new Vector2(-8.0f, -1.9f), new Vector2(-5.5f, -1.5f), P(CheckpointSite.DoorSpot) },
        new[] { P(CheckpointSite.DoorSpot), new Vector2(-3.2f, -3.0f), new Vector2(-3.4f, -5.2f), new Vector2(-4.6f, -5.9f) },
    };

    private static Vector2 P(Vector3 v) => new(v.X, v.Z);

    /// <summary>Puts footprints into the scene's trail objects (as many as there are routes).</summary>
    public static void Fill(SceneObject?[] trails)
    {
        for (int i = 0; i < trails.Length && i < Routes.Length; i++)
            if (trails[i] != null) Marks(trails[i]!, Routes[i]);
    }

    private static void Marks(SceneObject trail, Vector2[] route)
    {
        int n = 0;
        for (int s = 0; s + 1 < route.Length; s++)
        {
            var a = route[s];
            var b = route[s + 1];
            var d = b - a;
            float len = d.Length();
            if (len < 1e-3f) continue;
            var dir = d / len;
            var side = new Vector2(-dir.Y, dir.X);
            float yaw = MathF.Atan2(-dir.X, -dir.Y) * 180f / MathF.PI;
            for (float t = s == 0 ? 0.3f : 0f; t < len; t += Stride, n++)
            {
                var at = a + dir * t + side * (n % 2 == 0 ? 0.12f : -0.12f);
                float y = at.X < -3.45f ? 0.09f : 0.03f;
                var foot = World.Box(trail, $"Step{n}", new Vector3(at.X, y, at.Y), new Vector3(0.11f, 0.012f, 0.26f), Mark);
                foot.Emissive = true;
                foot.Object.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
            }
        }
    }
}
