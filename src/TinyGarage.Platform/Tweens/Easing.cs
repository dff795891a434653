/*
 * Turns a time into an eased value by choosing a curve from an EaseType. Evaluate passes a range
 * and a progress to Ease, which writes the short curves inline in its switch and sends the longer
 * ones to private helpers. The helpers first scale t by d, or by d / 2 for curves built from two
 * halves. No state is kept. TweenRecord evaluates with b = 0 and c = 1 and applies the result to
 * three axes, so a new curve must stay proportional to c.
 */
namespace TinyGarage.Platform.Tweens;

/// <summary>
/// Penner's easing equations in their (t, b, c, d) form: time, begin value, change, duration.
/// Each returns b at t = 0 and b + c at t = d.
/// </summary>
public static class Easing
{
    private const float HalfPi = MathF.PI / 2f;
    private const float TwoPi = MathF.PI * 2f;
    /// <summary>
    /// Gives the back curves an overshoot of about 10% of c beyond the range.
    /// </summary>
    private const float BackOvershoot = 1.70158f;

    /// <summary>Eases from start to end at progress p in [0, 1].</summary>
    public static float Evaluate(EaseType ease, float start, float end, float p) => Ease(ease, p, start, end - start, 1f);

    /// <summary>
    /// Does not clamp t: a polynomial curve given t outside 0 to d runs on past its range. Punch is
    /// the exception to ending at b + c, as it returns to b at t = d.
    /// </summary>
    public static float Ease(EaseType ease, float t, float b, float c, float d)
    {
        // Lands a zero or negative duration on the end value and keeps the divisions below away
        // from zero.
        if (d <= 0)
            return b + c;
        // The expo entries test their exact end because 2^-10 is not 0, which would leave them c /
        // 1024 off. Max(0, ...) in the circ entries avoids NaN from a negative root. An unlisted
        // ease runs linear.
        return ease switch
        {
            EaseType.linear => c * t / d + b,
            EaseType.easeInQuad => InQuad(t, b, c, d),
            EaseType.easeOutQuad => OutQuad(t, b, c, d),
            EaseType.easeInOutQuad => InOutQuad(t, b, c, d),
            EaseType.easeInCubic => c * Pow(t / d, 3) + b,
            EaseType.easeOutCubic => c * (Pow(t / d - 1, 3) + 1) + b,
            EaseType.easeInOutCubic => InOutPow(t, b, c, d, 3),
            EaseType.easeInQuart => c * Pow(t / d, 4) + b,
            EaseType.easeOutQuart => -c * (Pow(t / d - 1, 4) - 1) + b,
            EaseType.easeInOutQuart => InOutPow(t, b, c, d, 4),
            EaseType.easeInQuint => c * Pow(t / d, 5) + b,
            EaseType.easeOutQuint => c * (Pow(t / d - 1, 5) + 1) + b,
            EaseType.easeInOutQuint => InOutPow(t, b, c, d, 5),
            EaseType.easeInSine => -c * MathF.Cos(t / d * HalfPi) + c + b,
            EaseType.easeOutSine => c * MathF.Sin(t / d * HalfPi) + b,
            EaseType.easeInOutSine => -c / 2f * (MathF.Cos(MathF.PI * t / d) - 1f) + b,
            EaseType.easeInExpo => t == 0 ? b : c * MathF.Pow(2f, 10f * (t / d - 1f)) + b,
            EaseType.easeOutExpo => t == d ? b + c : c * (-MathF.Pow(2f, -10f * t / d) + 1f) + b,
            EaseType.easeInOutExpo => InOutExpo(t, b, c, d),
            EaseType.easeInCirc => -c * (MathF.Sqrt(MathF.Max(0, 1f - (t / d) * (t / d))) - 1f) + b,
            EaseType.easeOutCirc => c * MathF.Sqrt(MathF.Max(0, 1f - (t / d - 1f) * (t / d - 1f))) + b,
            EaseType.easeInOutCirc => InOutCirc(t, b, c, d),
            EaseType.easeInBounce => InBounce(t, b, c, d),
            EaseType.easeOutBounce => OutBounce(t, b, c, d),
            EaseType.easeInOutBounce => t < d / 2f ? InBounce(t * 2f, 0, c, d) * 0.5f + b : OutBounce(t * 2f - d, 0, c, d) * 0.5f + c * 0.5f + b,
            EaseType.easeInBack => InBack(t, b, c, d),
            EaseType.easeOutBack => OutBack(t, b, c, d),
            EaseType.easeInOutBack => InOutBack(t, b, c, d),
            EaseType.easeInElastic => InElastic(t, b, c, d),
            EaseType.easeOutElastic => OutElastic(t, b, c, d),
            EaseType.easeInOutElastic => InOutElastic(t, b, c, d),
            EaseType.punch => b + c * Punch(t / d),
            _ => c * t / d + b,
        };
    }

    /// <summary>The punch curve: 2^(-10p) sin(2 pi p / 0.3), a damped wobble that starts and ends at 0.</summary>
    public static float Punch(float p) => p <= 0 || p >= 1 ? 0 : MathF.Pow(2f, -10f * p) * MathF.Sin(TwoPi * p / 0.3f);

    /// <summary>
    /// Repeated multiplication keeps the sign of a negative x for odd n, which the ease-out curves
    /// need as they pass t / d - 1.
    /// </summary>
    private static float Pow(float x, int n)
    {
        float r = 1;
        for (int i = 0; i < n; i++)
            r *= x;
        return r;
    }

    private static float InQuad(float t, float b, float c, float d)
    {
        t /= d;
        return c * t * t + b;
    }

    private static float OutQuad(float t, float b, float c, float d)
    {
        t /= d;
        return -c * t * (t - 2f) + b;
    }

    /// <summary>
    /// Halfway through, both branches give b + c / 2, so the halves join without a jump.
    /// </summary>
    private static float InOutQuad(float t, float b, float c, float d)
    {
        t /= d / 2f;
        if (t < 1)
            return c / 2f * t * t + b;
        t -= 1;
        return -c / 2f * (t * (t - 2f) - 1f) + b;
    }

    private static float InOutPow(float t, float b, float c, float d, int n)
    {
        // t now runs from 0 to 2, with the first half below 1.
        t /= d / 2f;
        if (t < 1)
            return c / 2f * Pow(t, n) + b;
        // Shifts the second half to -1..0. With n = 3 and t / d = 0.75, t is -0.5 and the result
        // is (-0.125 + 2) / 2 = 0.9375 of c.
        t -= 2;
        // Even powers come back from below, odd ones from above.
        return n % 2 == 0 ? -c / 2f * (Pow(t, n) - 2f) + b : c / 2f * (Pow(t, n) + 2f) + b;
    }

    private static float InOutExpo(float t, float b, float c, float d)
    {
        // Without the two exact tests the ends would miss by c / 2048.
        if (t == 0)
            return b;
        if (t == d)
            return b + c;
        t /= d / 2f;
        if (t < 1)
            return c / 2f * MathF.Pow(2f, 10f * (t - 1f)) + b;
        t -= 1;
        return c / 2f * (-MathF.Pow(2f, -10f * t) + 2f) + b;
    }

    private static float InOutCirc(float t, float b, float c, float d)
    {
        t /= d / 2f;
        if (t < 1)
            return -c / 2f * (MathF.Sqrt(MathF.Max(0, 1f - t * t)) - 1f) + b;
        // Runs the second half from -1 to 0, so the root climbs from 0 to 1.
        t -= 2;
        return c / 2f * (MathF.Sqrt(MathF.Max(0, 1f - t * t)) + 1f) + b;
    }

    /// <summary>
    /// Four parabolas of equal steepness: 7.5625 is 2.75 squared, so the first reaches c at t = 1 /
    /// 2.75. The later ones are centred on their low points, at 0.75, 0.9375 and 0.984375 of c. At
    /// t / d = 0.5 the second gives 0.015625 + 0.75 = 0.765625.
    /// </summary>
    private static float OutBounce(float t, float b, float c, float d)
    {
        t /= d;
        if (t < 1f / 2.75f)
            return c * (7.5625f * t * t) + b;
        if (t < 2f / 2.75f)
        {
            t -= 1.5f / 2.75f;
            return c * (7.5625f * t * t + 0.75f) + b;
        }
        if (t < 2.5f / 2.75f)
        {
            t -= 2.25f / 2.75f;
            return c * (7.5625f * t * t + 0.9375f) + b;
        }
        t -= 2.625f / 2.75f;
        return c * (7.5625f * t * t + 0.984375f) + b;
    }

    /// <summary>
    /// Mirrors OutBounce in time and value. It passes 0 as the begin value so that b is added only
    /// once.
    /// </summary>
    private static float InBounce(float t, float b, float c, float d) => c - OutBounce(d - t, 0, c, d) + b;

    private static float InBack(float t, float b, float c, float d)
    {
        const float s = BackOvershoot;
        t /= d;
        // Negative while t is below s / (s + 1), about 0.63, which is the pull back before the
        // move.
        return c * t * t * ((s + 1f) * t - s) + b;
    }

    private static float OutBack(float t, float b, float c, float d)
    {
        const float s = BackOvershoot;
        // Measures time back from the end, -1 to 0, so the curve passes b + c and then settles on
        // it.
        t = t / d - 1f;
        return c * (t * t * ((s + 1f) * t + s) + 1f) + b;
    }

    private static float InOutBack(float t, float b, float c, float d)
    {
        // Each half is scaled by c / 2, so the larger factor is needed to keep the overshoot near
        // 10% of c.
        const float s = BackOvershoot * 1.525f;
        t /= d / 2f;
        if (t < 1)
            return c / 2f * (t * t * ((s + 1f) * t - s)) + b;
        t -= 2;
        return c / 2f * (t * t * ((s + 1f) * t + s) + 2f) + b;
    }

    // Penner's elastic curves take the amplitude from the change itself, so a change of 0 stays at b.
    private static float InElastic(float t, float b, float c, float d)
    {
        if (t == 0)
            return b;
        t /= d;
        if (t == 1)
            return b + c;
        float p = d * 0.3f;
        // A quarter period of shift puts the sine at -1 when t * d is 0, so the wave meets the end
        // value at full amplitude.
        float s = p / 4f;
        // Makes the exponent run from -10 to 0, so the wobble grows toward the end.
        t -= 1;
        return -(c * MathF.Pow(2f, 10f * t) * MathF.Sin((t * d - s) * TwoPi / p)) + b;
    }

    private static float OutElastic(float t, float b, float c, float d)
    {
        if (t == 0)
            return b;
        t /= d;
        if (t == 1)
            return b + c;
        float p = d * 0.3f;
        float s = p / 4f;
        // The wobble shrinks around b + c, starting a full c below it, which is b.
        return c * MathF.Pow(2f, -10f * t) * MathF.Sin((t * d - s) * TwoPi / p) + c + b;
    }

    private static float InOutElastic(float t, float b, float c, float d)
    {
        if (t == 0)
            return b;
        t /= d / 2f;
        if (t == 2)
            return b + c;
        float p = d * (0.3f * 1.5f);
        float s = p / 4f;
        // Centres time on the middle, -1 to 1. At 0 both formulas give b + c / 2, so growing and
        // fading wobble join there.
        t -= 1;
        if (t < 0)
            return -0.5f * (c * MathF.Pow(2f, 10f * t) * MathF.Sin((t * d - s) * TwoPi / p)) + b;
        return c * MathF.Pow(2f, -10f * t) * MathF.Sin((t * d - s) * TwoPi / p) * 0.5f + c + b;
    }
}
