/*
 * Supplies the curves that turn a tween's progress into a value. Get picks a function by ease
 * type, falling back to linear for types it does not list, and the caller then evaluates it with
 * the progress fraction. The functions hold no state, so they can be called in any order. Most
 * scale a unit curve by end minus start and add start, which also lets them run downwards when end
 * is below start. Few of them clamp, so callers should keep value within 0 to 1.
 */
using static Kelvane.Core.Display.uTween;

namespace Kelvane.Core.Display;

/// <summary>
/// The easing equations of the display tweens: each maps (start, end, value) with value from 0
/// to 1 onto a number from start to end (overshooting for the Back, Elastic and spring curves).
/// </summary>
public static class PennerEasing
{
    /// <summary>
    /// Sets how far the Back curves overshoot: about 10% of the distance.
    /// </summary>
    private const float BackOvershoot = 1.70158f;

    /// <summary>The function of an ease type.</summary>
    public static Func<float, float, float, float> Get(EaseType type) => type switch
    {
        EaseType.easeInQuad => easeInQuad,
        EaseType.easeOutQuad => easeOutQuad,
        EaseType.easeInOutQuad => easeInOutQuad,
        EaseType.easeInCubic => easeInCubic,
        EaseType.easeOutCubic => easeOutCubic,
        EaseType.easeInOutCubic => easeInOutCubic,
        EaseType.easeInQuart => easeInQuart,
        EaseType.easeOutQuart => easeOutQuart,
        EaseType.easeInOutQuart => easeInOutQuart,
        EaseType.easeInQuint => easeInQuint,
        EaseType.easeOutQuint => easeOutQuint,
        EaseType.easeInOutQuint => easeInOutQuint,
        EaseType.easeInSine => easeInSine,
        EaseType.easeOutSine => easeOutSine,
        EaseType.easeInOutSine => easeInOutSine,
        EaseType.easeInExpo => easeInExpo,
        EaseType.easeOutExpo => easeOutExpo,
        EaseType.easeInOutExpo => easeInOutExpo,
        EaseType.easeInCirc => easeInCirc,
        EaseType.easeOutCirc => easeOutCirc,
        EaseType.easeInOutCirc => easeInOutCirc,
        EaseType.spring => spring,
        EaseType.easeInBounce => easeInBounce,
        EaseType.easeOutBounce => easeOutBounce,
        EaseType.easeInOutBounce => easeInOutBounce,
        EaseType.easeInBack => easeInBack,
        EaseType.easeOutBack => easeOutBack,
        EaseType.easeInOutBack => easeInOutBack,
        EaseType.easeInElastic => easeInElastic,
        EaseType.easeOutElastic => easeOutElastic,
        EaseType.easeInOutElastic => easeInOutElastic,
        EaseType.punch => punch,
        _ => linear,
    };

    public static float linear(float start, float end, float value) => start + (end - start) * value;

    public static float easeInQuad(float start, float end, float value) => (end - start) * value * value + start;

    /// <summary>
    /// Mirror image of easeInQuad: from 0 to 10 at value 0.5 this gives 7.5, where the ease-in
    /// gives 2.5.
    /// </summary>
    public static float easeOutQuad(float start, float end, float value) => -(end - start) * value * (value - 2f) + start;

    public static float easeInOutQuad(float start, float end, float value)
    {
        float c = end - start;
        // Doubling gives each half of the movement its own 0 to 1 range, and the halves meet
        // midway. From 0 to 10, value 0.25 gives 1.25 and 0.75 gives 8.75.
        value *= 2f;
        if (value < 1f) return c / 2f * value * value + start;
        value--;
        return -c / 2f * (value * (value - 2f) - 1f) + start;
    }

    public static float easeInCubic(float start, float end, float value) => (end - start) * value * value * value + start;

    public static float easeOutCubic(float start, float end, float value)
    {
        // Shifts value to -1..0, where the cube rises from -1 to 0; adding 1 brings it back to
        // 0..1. Value 0.5 gives 1 - 0.125 = 0.875 of the distance.
        value--;
        return (end - start) * (value * value * value + 1f) + start;
    }

    public static float easeInOutCubic(float start, float end, float value)
    {
        float c = end - start;
        value *= 2f;
        if (value < 1f) return c / 2f * value * value * value + start;
        // Subtracts 2, not 1, so the second half runs from -1 to 0, as the odd power needs. From 0
        // to 10, value 0.75 becomes -0.5 and gives 9.375.
        value -= 2f;
        return c / 2f * (value * value * value + 2f) + start;
    }

    public static float easeInQuart(float start, float end, float value) => (end - start) * value * value * value * value + start;

    public static float easeOutQuart(float start, float end, float value)
    {
        value--;
        // An even power loses the sign of the shifted value, hence the negated distance and the
        // -1: value 0.5 gives -(0.0625 - 1) = 0.9375 of the distance.
        return -(end - start) * (value * value * value * value - 1f) + start;
    }

    public static float easeInOutQuart(float start, float end, float value)
    {
        float c = end - start;
        value *= 2f;
        if (value < 1f) return c / 2f * value * value * value * value + start;
        value -= 2f;
        // Negated for the same reason as in easeOutQuart; the cubic and quintic versions add
        // instead.
        return -c / 2f * (value * value * value * value - 2f) + start;
    }

    public static float easeInQuint(float start, float end, float value) =>
        (end - start) * value * value * value * value * value + start;

    public static float easeOutQuint(float start, float end, float value)
    {
        value--;
        return (end - start) * (value * value * value * value * value + 1f) + start;
    }

    public static float easeInOutQuint(float start, float end, float value)
    {
        float c = end - start;
        value *= 2f;
        if (value < 1f) return c / 2f * value * value * value * value * value + start;
        value -= 2f;
        return c / 2f * (value * value * value * value * value + 2f) + start;
    }

    public static float easeInSine(float start, float end, float value)
    {
        float c = end - start;
        // A quarter cosine wave: at 0 the terms -c and c cancel, and at 1 the cosine is zero up to
        // float rounding, leaving end.
        return -c * MathF.Cos(value * (MathF.PI / 2f)) + c + start;
    }

    public static float easeOutSine(float start, float end, float value) =>
        (end - start) * MathF.Sin(value * (MathF.PI / 2f)) + start;

    public static float easeInOutSine(float start, float end, float value) =>
        -(end - start) / 2f * (MathF.Cos(MathF.PI * value) - 1f) + start;

    // The exponential curves only approach their ends (2^-10 short); like the classic equations
    // they land exactly on them at 0 and 1, so a finished movement ends where it was sent.
    public static float easeInExpo(float start, float end, float value) =>
        value <= 0f ? start : (end - start) * MathF.Pow(2f, 10f * (value - 1f)) + start;

    /// <summary>
    /// Half the distance is covered by value 0.1. Without the test for 1, a movement from 0 to 1024
    /// would stop at 1023.
    /// </summary>
    public static float easeOutExpo(float start, float end, float value) =>
        value >= 1f ? end : (end - start) * (1f - MathF.Pow(2f, -10f * value)) + start;

    public static float easeInOutExpo(float start, float end, float value)
    {
        // Both end tests must come before value is doubled, since they compare the caller's
        // fraction.
        if (value <= 0f) return start;
        if (value >= 1f) return end;
        float c = end - start;
        value *= 2f;
        if (value < 1f) return c / 2f * MathF.Pow(2f, 10f * (value - 1f)) + start;
        value--;
        return c / 2f * (2f - MathF.Pow(2f, -10f * value)) + start;
    }

    /// <summary>
    /// Follows a quarter circle: value 0.6 gives 1 - 0.8 = 0.2 of the distance. Beyond 1 the root's
    /// argument turns negative and the result is NaN.
    /// </summary>
    public static float easeInCirc(float start, float end, float value) =>
        -(end - start) * (MathF.Sqrt(1f - value * value) - 1f) + start;

    public static float easeOutCirc(float start, float end, float value)
    {
        value--;
        return (end - start) * MathF.Sqrt(1f - value * value) + start;
    }

    public static float easeInOutCirc(float start, float end, float value)
    {
        float c = end - start;
        value *= 2f;
        if (value < 1f) return -c / 2f * (MathF.Sqrt(1f - value * value) - 1f) + start;
        value -= 2f;
        return c / 2f * (MathF.Sqrt(1f - value * value) + 1f) + start;
    }

    /// <summary>A damped overshoot that settles on the end value.</summary>
    public static float spring(float start, float end, float value)
    {
        // Needed for the power below: a value above 1 would give a negative base with a fractional
        // exponent, which is NaN.
        value = Math.Clamp(value, 0f, 1f);
        // The sine swing is damped by the falling power and the last factor speeds up the early
        // part; both fade out at 1, leaving exactly 1. At 0.5 the result is about 1.05, already
        // past the end.
        value = (MathF.Sin(value * MathF.PI * (0.2f + 2.5f * value * value * value)) * MathF.Pow(1f - value, 2.2f) + value)
                * (1f + 1.2f * (1f - value));
        return start + (end - start) * value;
    }

    public static float easeOutBounce(float start, float end, float value)
    {
        float c = end - start;
        // Four parabolas share the factor 7.5625, which is 2.75 squared, so the first arc reaches
        // the end value exactly at 1/2.75.
        if (value < 1f / 2.75f) return c * (7.5625f * value * value) + start;
        if (value < 2f / 2.75f)
        {
            // Centres the arc on its lowest point, 0.75 of the way. Its borders lie 0.5/2.75 away,
            // which adds 0.25 and touches the end value again; the later arcs work alike with
            // smaller dips.
            value -= 1.5f / 2.75f;
            return c * (7.5625f * value * value + 0.75f) + start;
        }
        if (value < 2.5f / 2.75f)
        {
            value -= 2.25f / 2.75f;
            return c * (7.5625f * value * value + 0.9375f) + start;
        }
        value -= 2.625f / 2.75f;
        return c * (7.5625f * value * value + 0.984375f) + start;
    }

    public static float easeInBounce(float start, float end, float value)
    {
        float c = end - start;
        // Plays easeOutBounce backwards. The inner call runs from 0 to c, so start is added just
        // once.
        return c - easeOutBounce(0f, c, 1f - value) + start;
    }

    public static float easeInOutBounce(float start, float end, float value)
    {
        float c = end - start;
        // Each half runs a full bounce over c and is then halved; the second adds c / 2, so they
        // join at the midpoint.
        if (value < 0.5f) return easeInBounce(0f, c, value * 2f) * 0.5f + start;
        return easeOutBounce(0f, c, value * 2f - 1f) * 0.5f + c * 0.5f + start;
    }

    /// <summary>
    /// The bracket is negative until value is about 0.63, so the movement first backs away: from 0
    /// to 100 it reaches about -10 near 0.42.
    /// </summary>
    public static float easeInBack(float start, float end, float value) =>
        (end - start) * value * value * ((BackOvershoot + 1f) * value - BackOvershoot) + start;

    public static float easeOutBack(float start, float end, float value)
    {
        value--;
        return (end - start) * (value * value * ((BackOvershoot + 1f) * value + BackOvershoot) + 1f) + start;
    }

    public static float easeInOutBack(float start, float end, float value)
    {
        float c = end - start;
        // Each half covers only half the distance, so the larger s (about 2.595) doubles the
        // relative dip to 20%, which keeps the overshoot near 10% of the whole.
        float s = BackOvershoot * 1.525f;
        value *= 2f;
        if (value < 1f) return c / 2f * (value * value * ((s + 1f) * value - s)) + start;
        value -= 2f;
        return c / 2f * (value * value * ((s + 1f) * value + s) + 2f) + start;
    }

    public static float easeInElastic(float start, float end, float value)
    {
        float c = end - start;
        if (value <= 0f) return start;
        if (value >= 1f) return end;
        const float p = 0.3f;
        // A quarter period of phase shift puts the wave at full swing when the shifted value
        // reaches 0, so the curve arrives at end.
        const float s = p / 4f;
        value--;
        return -(c * MathF.Pow(2f, 10f * value) * MathF.Sin((value - s) * (2f * MathF.PI) / p)) + start;
    }

    public static float easeOutElastic(float start, float end, float value)
    {
        float c = end - start;
        if (value <= 0f) return start;
        if (value >= 1f) return end;
        const float p = 0.3f;
        const float s = p / 4f;
        // The swing shrinks as value grows. From 0 to 8, value 0.3 is one full period with
        // amplitude 1/8 and gives 7; near 0.15 the curve is about 35% past the end.
        return c * MathF.Pow(2f, -10f * value) * MathF.Sin((value - s) * (2f * MathF.PI) / p) + c + start;
    }

    public static float easeInOutElastic(float start, float end, float value)
    {
        float c = end - start;
        if (value <= 0f) return start;
        if (value >= 1f) return end;
        const float p = 0.3f * 1.5f;
        const float s = p / 4f;
        // Maps value to -1..1, with the growing swing below 0 and the decaying one above. At 0
        // both formulas give half the distance, so they join without a jump.
        value = value * 2f - 1f;
        if (value < 0f)
            return -0.5f * (c * MathF.Pow(2f, 10f * value) * MathF.Sin((value - s) * (2f * MathF.PI) / p)) + start;
        return c * MathF.Pow(2f, -10f * value) * MathF.Sin((value - s) * (2f * MathF.PI) / p) * 0.5f + c + start;
    }

    /// <summary>A kick away from the start that swings back to it; the end value is the amplitude's target.</summary>
    public static float punch(float start, float end, float value)
    {
        float amplitude = end - start;
        // Both ends return start, so a finished punch leaves the value where it began, without the
        // small remainder of the decaying wave.
        if (value <= 0f || value >= 1f) return start;
        const float p = 0.3f;
        // Asin(0) is 0, so there is no phase shift and the kick grows from zero. From 0 to 100,
        // value 0.075 gives about 59 and 0.225 about -21.
        float s = p / (2f * MathF.PI) * MathF.Asin(0f);
        return start + amplitude * MathF.Pow(2f, -10f * value) * MathF.Sin((value - s) * (2f * MathF.PI) / p);
    }
}
