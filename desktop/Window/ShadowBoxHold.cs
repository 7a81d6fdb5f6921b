using System.Numerics;

namespace Checkpoint.Desktop.Window;

/// <summary>
/// Keeps the sun's shadow box where it stands while the box fitted to this frame's camera (see
/// <see cref="ShadowFrame.Fit"/>) lies within <see cref="HoldShare"/> of the box's half width of
/// it along each side of the map, seen from the same sun at the same depth step. The still
/// casters' map is drawn again only when the box moves, and a box fitted to a place a little ahead
/// of the camera steps at every couple of metres the officer walks or turns (in a checkpoint level
/// in about one frame in ten); held, it moves less often, and the shadows reach at most that share
/// less far on one side (4 m of 32 across the map under a high sun; under a low one the shorter
/// side is hardly held). The held box is one the camera was fitted to, so its edges stay on whole
/// texels.
/// </summary>
public struct ShadowBoxHold
{
    /// <summary>How far the fitted box may be from the held one before the held one moves, as a share of the box's half width that way.</summary>
    public const float HoldShare = 0.125f;

    private ShadowFrame _held;
    private bool _holding;

    /// <summary>The box to draw this frame's maps for: the held one, or <paramref name="fitted"/>, which is then held.</summary>
    public ShadowFrame Choose(in ShadowFrame fitted)
    {
        if (_holding && Holds(_held, fitted)) return _held;
        _held = fitted;
        _holding = true;
        return fitted;
    }

    private static bool Holds(in ShadowFrame held, in ShadowFrame fitted)
    {
        if (held.Across != fitted.Across || held.Up != fitted.Up || held.ToLight != fitted.ToLight
            || held.HalfAcross != fitted.HalfAcross || held.HalfUp != fitted.HalfUp || held.Depth != fitted.Depth) return false;
        var d = fitted.Centre - held.Centre;
        // Along the light the box steps for its depth range: that is never held.
        const float slack = 1e-3f;
        return MathF.Abs(Vector3.Dot(d, held.ToLight)) < slack
               && MathF.Abs(Vector3.Dot(d, held.Across)) <= HoldShare * held.HalfAcross + slack
               && MathF.Abs(Vector3.Dot(d, held.Up)) <= HoldShare * held.HalfUp + slack;
    }
}
