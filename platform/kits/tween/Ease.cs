namespace Checkpoint.Platform.Kits.Tween;

/// <summary>The easing curves of the tween package, by the values scenes store.</summary>
public enum EaseType
{
    easeInQuad, easeOutQuad, easeInOutQuad,
    easeInCubic, easeOutCubic, easeInOutCubic,
    easeInQuart, easeOutQuart, easeInOutQuart,
    easeInQuint, easeOutQuint, easeInOutQuint,
    easeInSine, easeOutSine, easeInOutSine,
    easeInExpo, easeOutExpo, easeInOutExpo,
    easeInCirc, easeOutCirc, easeInOutCirc,
    linear, spring,
    easeInBounce, easeOutBounce, easeInOutBounce,
    easeInBack, easeOutBack, easeInOutBack,
    easeInElastic, easeOutElastic, easeInOutElastic,
    punch,
}

/// <summary>How a tween repeats once it has reached its end.</summary>
public enum LoopType
{
    /// <summary>Plays once and ends at the target.</summary>
    none,
    /// <summary>Starts over from the beginning, forever.</summary>
    loop,
    /// <summary>Forth, then the same leg played backwards, forever.</summary>
    pingPong,
    /// <summary>Forth, then back with the curve run forwards from the target, forever.</summary>
    toAndFro,
}

/// <summary>
/// Easing equations (Robert Penner's, plus linear, spring and punch): the value between
/// <c>start</c> and <c>end</c> at progress <c>t</c> in 0..1. Every curve starts at start and
/// ends at end, except punch, which kicks toward end and settles back at start.
/// </summary>
public static class Ease
{
    private const float Tau = MathF.PI * 2f;

    public static float Evaluate(EaseType type, float start, float end, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float c = end - start;
        return type switch
        {
            EaseType.easeInQuad => c * t * t + start,
            EaseType.easeOutQuad => -c * t * (t - 2) + start,
            EaseType.easeInOutQuad => InOut(t, x => x * x, start, c),
            EaseType.easeInCubic => c * t * t * t + start,
            EaseType.easeOutCubic => c * (Cube(t - 1) + 1) + start,
            EaseType.easeInOutCubic => InOut(t, x => x * x * x, start, c),
            EaseType.easeInQuart => c * t * t * t * t + start,
            EaseType.easeOutQuart => -c * (MathF.Pow(t - 1, 4) - 1) + start,
            EaseType.easeInOutQuart => InOut(t, x => x * x * x * x, start, c),
            EaseType.easeInQuint => c * MathF.Pow(t, 5) + start,
            EaseType.easeOutQuint => c * (MathF.Pow(t - 1, 5) + 1) + start,
            EaseType.easeInOutQuint => InOut(t, x => MathF.Pow(x, 5), start, c),
            EaseType.easeInSine => -c * MathF.Cos(t * MathF.PI / 2) + c + start,
            EaseType.easeOutSine => c * MathF.Sin(t * MathF.PI / 2) + start,
            EaseType.easeInOutSine => -c / 2 * (MathF.Cos(MathF.PI * t) - 1) + start,
            EaseType.easeInExpo => t <= 0 ? start : c * MathF.Pow(2, 10 * (t - 1)) + start,
            EaseType.easeOutExpo => t >= 1 ? end : c * (-MathF.Pow(2, -10 * t) + 1) + start,
            EaseType.easeInOutExpo => t <= 0 ? start : t >= 1 ? end
                : t < 0.5f ? c / 2 * MathF.Pow(2, 10 * (2 * t - 1)) + start
                : c / 2 * (-MathF.Pow(2, -10 * (2 * t - 1)) + 2) + start,
            EaseType.easeInCirc => -c * (MathF.Sqrt(1 - t * t) - 1) + start,
            EaseType.easeOutCirc => c * MathF.Sqrt(1 - (t - 1) * (t - 1)) + start,
            EaseType.easeInOutCirc => t < 0.5f
                ? -c / 2 * (MathF.Sqrt(1 - 4 * t * t) - 1) + start
                : c / 2 * (MathF.Sqrt(1 - (2 * t - 2) * (2 * t - 2)) + 1) + start,
            EaseType.linear => start + c * t,
            EaseType.spring => start + c * Spring(t),
            EaseType.easeInBounce => start + c - BounceOut(1 - t) * c,
            EaseType.easeOutBounce => start + c * BounceOut(t),
            EaseType.easeInOutBounce => t < 0.5f
                ? start + (c - BounceOut(1 - 2 * t) * c) * 0.5f
                : start + BounceOut(2 * t - 1) * c * 0.5f + c * 0.5f,
            EaseType.easeInBack => start + c * t * t * ((Back + 1) * t - Back),
            EaseType.easeOutBack => start + c * ((t - 1) * (t - 1) * ((Back + 1) * (t - 1) + Back) + 1),
            EaseType.easeInOutBack => start + c * InOutBack(t),
            EaseType.easeInElastic => t <= 0 ? start : t >= 1 ? end : start + c * ElasticIn(t),
            EaseType.easeOutElastic => t <= 0 ? start : t >= 1 ? end : start + c * (1 - ElasticIn(1 - t)),
            EaseType.easeInOutElastic => t <= 0 ? start : t >= 1 ? end
                : t < 0.5f ? start + c * ElasticIn(2 * t) / 2 : start + c * (1 - ElasticIn(2 - 2 * t) / 2),
            EaseType.punch => start + c * Punch(t),
            _ => start + c * t,
        };
    }

    /// <summary>The smooth step 3t² - 2t³: from 0 at t = 0 to 1 at t = 1, starting and ending at rest.</summary>
    public static float Smooth(float t) => t * t * (3f - 2f * t);

    private const float Back = 1.70158f;

    private static float Cube(float x) => x * x * x;

    /// <summary>The in curve for the first half, its mirror for the second.</summary>
    private static float InOut(float t, Func<float, float> inCurve, float start, float c)
        => t < 0.5f ? start + c * inCurve(2 * t) / 2 : start + c * (1 - inCurve(2 - 2 * t) / 2);

    private static float Spring(float t)
        => (MathF.Sin(t * MathF.PI * (0.2f + 2.5f * t * t * t)) * MathF.Pow(1f - t, 2.2f) + t) * (1f + 1.2f * (1f - t));

    private static float BounceOut(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1 / d) return n * t * t;
        if (t < 2 / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    private static float InOutBack(float t)
    {
        const float s = Back * 1.525f;
        if (t < 0.5f) { float x = 2 * t; return x * x * ((s + 1) * x - s) / 2; }
        float y = 2 * t - 2;
        return (y * y * ((s + 1) * y + s) + 2) / 2;
    }

    /// <summary>Penner's elastic in with period 0.3 and amplitude 1, for t in (0, 1).</summary>
    private static float ElasticIn(float t)
    {
        const float p = 0.3f, s = p / 4f;
        float x = t - 1;
        return -(MathF.Pow(2, 10 * x) * MathF.Sin((x - s) * Tau / p));
    }

    /// <summary>A kick toward the target that rings down to rest at the start.</summary>
    private static float Punch(float t)
    {
        if (t <= 0 || t >= 1) return 0;
        const float p = 0.3f;
        return MathF.Pow(2, -10 * t) * MathF.Sin(t * Tau / p) * (1 - t);
    }
}
