/*
 * Turns an ease type and a progress into a value through one stateless switch, so calls are
 * independent of each other and need no set-up. The signed span c = end - start lets the same
 * formulas run downwards when end lies below start. The three bounce cases share BounceOut,
 * mirrored for "in" and halved for "in-out". Progress is expected in 0..1 and only some cases
 * clamp or guard it. The back, elastic and spring curves leave the start..end range on their way,
 * so a caller that needs a bounded result must clamp it, as the path code of TweenInstance does.
 */
namespace Kelvane.Platform;

/// <summary>
/// The ease equations behind <see cref="EaseType"/>: each maps a progress from 0 to 1 onto a
/// value between a start and an end. Shared by the scene-object tweens and any other
/// animation that wants the same curves. A plain switch keeps evaluation allocation-free.
/// </summary>
public static class Easing
{
    /// <summary>Overshoot of the "Back" family.</summary>
    public const float BackOvershoot = 1.70158f;

    /// <summary>The eased value between <paramref name="start"/> and <paramref name="end"/> at progress <paramref name="value"/> (0..1).</summary>
    public static float Evaluate(EaseType type, float start, float end, float value)
    {
        float c = end - start;
        float t = value;
        switch (type)
        {
            case EaseType.linear: return start + c * t;
            case EaseType.easeInQuad: return start + c * t * t;
            case EaseType.easeOutQuad: return start - c * t * (t - 2f);
            // In-out curves double t so that each half gets its own 0..1 run over half the span.
            // From 0 to 1, progress 0.25 gives 0.125 and 0.75 gives 0.875.
            case EaseType.easeInOutQuad:
                t *= 2f;
                if (t < 1f) return start + c * 0.5f * t * t;
                t -= 1f;
                return start - c * 0.5f * (t * (t - 2f) - 1f);
            case EaseType.easeInCubic: return start + c * t * t * t;
            case EaseType.easeOutCubic:
                t -= 1f;
                return start + c * (t * t * t + 1f);
            case EaseType.easeInOutCubic:
                t *= 2f;
                if (t < 1f) return start + c * 0.5f * t * t * t;
                // Shifting by 2 makes t run from -1 to 0 in the second half, so the cube climbs up
                // to the end. Progress 0.75 gives t = -0.5 and a result of 0.9375.
                t -= 2f;
                return start + c * 0.5f * (t * t * t + 2f);
            case EaseType.easeInQuart: return start + c * t * t * t * t;
            case EaseType.easeOutQuart:
                t -= 1f;
                // An even power loses the sign of the shifted t, hence the subtraction here where
                // the cubic and quintic cases add.
                return start - c * (t * t * t * t - 1f);
            case EaseType.easeInOutQuart:
                t *= 2f;
                if (t < 1f) return start + c * 0.5f * t * t * t * t;
                t -= 2f;
                return start - c * 0.5f * (t * t * t * t - 2f);
            case EaseType.easeInQuint: return start + c * t * t * t * t * t;
            case EaseType.easeOutQuint:
                t -= 1f;
                return start + c * (t * t * t * t * t + 1f);
            case EaseType.easeInOutQuint:
                t *= 2f;
                if (t < 1f) return start + c * 0.5f * t * t * t * t * t;
                t -= 2f;
                return start + c * 0.5f * (t * t * t * t * t + 2f);
            case EaseType.easeInSine: return start + c - c * MathF.Cos(t * MathF.PI / 2f);
            case EaseType.easeOutSine: return start + c * MathF.Sin(t * MathF.PI / 2f);
            case EaseType.easeInOutSine: return start - c * 0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            // The exponential curves alone would stop 2^-10 short of their ends; they land on them.
            case EaseType.easeInExpo: return t <= 0f ? start : start + c * MathF.Pow(2f, 10f * (t - 1f));
            case EaseType.easeOutExpo: return t >= 1f ? end : start + c * (1f - MathF.Pow(2f, -10f * t));
            case EaseType.easeInOutExpo:
                // Each half would miss its end by 2^-11 of the span, so both ends are returned
                // outright.
                if (t <= 0f) return start;
                if (t >= 1f) return end;
                t *= 2f;
                if (t < 1f) return start + c * 0.5f * MathF.Pow(2f, 10f * (t - 1f));
                t -= 1f;
                return start + c * 0.5f * (2f - MathF.Pow(2f, -10f * t));
            // Max keeps the root's argument from going below zero when t passes 1, which would
            // yield NaN.
            case EaseType.easeInCirc: return start - c * (MathF.Sqrt(MathF.Max(0f, 1f - t * t)) - 1f);
            case EaseType.easeOutCirc:
                t -= 1f;
                return start + c * MathF.Sqrt(MathF.Max(0f, 1f - t * t));
            case EaseType.easeInOutCirc:
                t *= 2f;
                if (t < 1f) return start - c * 0.5f * (MathF.Sqrt(MathF.Max(0f, 1f - t * t)) - 1f);
                t -= 2f;
                return start + c * 0.5f * (MathF.Sqrt(MathF.Max(0f, 1f - t * t)) + 1f);
            case EaseType.spring:
                // The clamp must come first: above 1, Pow would get a negative base with a
                // fractional exponent and return NaN.
                t = Math.Clamp(t, 0f, 1f);
                // A sine wobble that dies out as 1 - t shrinks, so progress 1 gives exactly 1.
                // Progress 0.5 already gives about 1.05, an overshoot.
                t = (MathF.Sin(t * MathF.PI * (0.2f + 2.5f * t * t * t)) * MathF.Pow(1f - t, 2.2f) + t) * (1f + 1.2f * (1f - t));
                return start + c * t;
            case EaseType.easeOutBounce: return start + c * BounceOut(t);
            case EaseType.easeInBounce: return start + c * (1f - BounceOut(1f - t));
            case EaseType.easeInOutBounce:
                // Both halves meet at 0.5, because BounceOut(0) is 0.
                return t < 0.5f
                    ? start + c * 0.5f * (1f - BounceOut(1f - 2f * t))
                    : start + c * (0.5f * BounceOut(2f * t - 1f) + 0.5f);
            case EaseType.easeInBack:
                // The bracket is negative until t is about 0.63, so the value first dips about 10%
                // of the span behind the start.
                return start + c * t * t * ((BackOvershoot + 1f) * t - BackOvershoot);
            case EaseType.easeOutBack:
                t -= 1f;
                return start + c * (t * t * ((BackOvershoot + 1f) * t + BackOvershoot) + 1f);
            case EaseType.easeInOutBack:
            {
                // Each half covers only half the span, so the larger factor keeps the overshoot at
                // about 10% of the whole.
                const float s = BackOvershoot * 1.525f;
                t *= 2f;
                if (t < 1f) return start + c * 0.5f * (t * t * ((s + 1f) * t - s));
                t -= 2f;
                return start + c * 0.5f * (t * t * ((s + 1f) * t + s) + 2f);
            }
            case EaseType.easeInElastic:
                // At both ends of the elastic curves a small remnant of the wave would be left, so
                // the exact values are returned.
                if (t <= 0f) return start;
                if (t >= 1f) return end;
                t -= 1f;
                return start - c * MathF.Pow(2f, 10f * t) * MathF.Sin((t - 0.075f) * (2f * MathF.PI) / 0.3f);
            case EaseType.easeOutElastic:
                if (t <= 0f) return start;
                if (t >= 1f) return end;
                return start + c * (MathF.Pow(2f, -10f * t) * MathF.Sin((t - 0.075f) * (2f * MathF.PI) / 0.3f) + 1f);
            case EaseType.easeInOutElastic:
            {
                if (t <= 0f) return start;
                if (t >= 1f) return end;
                // Period and quarter-period shift: the shift puts the sine at -1 where t is 0, so
                // both halves meet at the middle of the span.
                const float p = 0.3f * 1.5f;
                const float s = p / 4f;
                t = t * 2f - 1f;
                if (t < 0f) return start - c * 0.5f * MathF.Pow(2f, 10f * t) * MathF.Sin((t - s) * (2f * MathF.PI) / p);
                return start + c * (MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * (2f * MathF.PI) / p) * 0.5f + 1f);
            }
            case EaseType.punch:
                // A decaying kick that leaves and comes back: the end value is where the kick points.
                if (t <= 0f || t >= 1f) return start;
                // The first swing reaches about 0.59 of the span near t = 0.075, and the next goes
                // about 0.21 the other way.
                return start + c * MathF.Pow(2f, -10f * t) * MathF.Sin(t * (2f * MathF.PI) / 0.3f);
            default:
                return start + c * t;
        }
    }

    /// <summary>
    /// Four parabolas with the same steepness, each shifted so that neighbours meet at 1. The
    /// offsets 0.75, 0.9375 and 0.984375 are the low points of the later arcs, and t = 1 lands on
    /// 1.
    /// </summary>
    private static float BounceOut(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return n * t * t + 0.75f;
        }
        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return n * t * t + 0.9375f;
        }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
