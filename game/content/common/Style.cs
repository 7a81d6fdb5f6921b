/*
 * Fixed colours and sizes for drawing the interface, with no logic or changing state; each colour
 * is red, green, blue and alpha as fractions of 1.
 */
using Checkpoint.Platform.Physics;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Content.Common;

/// <summary>The game's look: police blues, a warm accent for the main action, readable type sizes.</summary>
public static class Style
{
    /// <summary>
    /// The only see-through colour here: at alpha 0.72, about 28% of what lies behind still shows.
    /// </summary>
    public static readonly Color Backdrop = new(0.02f, 0.04f, 0.08f, 0.72f);
    public static readonly Color Panel = new(0.07f, 0.12f, 0.22f, 1f);
    public static readonly Color PanelEdge = new(0.35f, 0.55f, 0.9f, 1f);
    public static readonly Color Header = new(0.1f, 0.25f, 0.55f, 1f);
    public static readonly Color Primary = new(0.98f, 0.73f, 0.12f, 1f);
    /// <summary>
    /// Nearly black, since light text would barely stand out on the bright amber.
    /// </summary>
    public static readonly Color PrimaryText = new(0.1f, 0.08f, 0.02f, 1f);
    public static readonly Color Secondary = new(0.18f, 0.42f, 0.85f, 1f);
    public static readonly Color Danger = new(0.85f, 0.2f, 0.18f, 1f);
    public static readonly Color Success = new(0.2f, 0.7f, 0.32f, 1f);
    public static readonly Color TextLight = new(0.95f, 0.97f, 1f, 1f);
    public static readonly Color TextDim = new(0.7f, 0.78f, 0.9f, 1f);

    /// <summary>
    /// Constants are compiled into their callers, so other assemblies need rebuilding after a
    /// change.
    /// </summary>
    public const float Title = 46, Heading = 34, Body = 26, Small = 20;
    public const float Corner = 14;
}
