using Checkpoint.Platform.Core;
using Checkpoint.Platform.Render;

namespace Checkpoint.Game.Presentation;

/// <summary>
/// A surface the rain wets: when its level's mood has wet roads, its shape looks wet by
/// <see cref="Soak"/> times the mood's wetness (asphalt soaks up to 1, concrete less). A puddle
/// is there only while it rains, as wet as a surface gets.
/// </summary>
public sealed class RainSoaked : Component
{
    public float Soak = 1f;
    /// <summary>A puddle: shown only in the rain.</summary>
    public bool Puddle;

    protected override void OnEnabled()
    {
        float wet = (GetComponentInParent<LevelMood>()?.RoadWetness ?? 0f) * Soak;
        foreach (var shape in Object.GetComponents<ShapeRenderer>())
        {
            shape.Wetness = Puddle && wet > 0f ? 1f : wet;
            if (Puddle) shape.Enabled = wet > 0f;
        }
    }
}
