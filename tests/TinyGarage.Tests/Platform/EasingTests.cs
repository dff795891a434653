/*
 * Checks Easing.Ease, which takes curve, elapsed time, begin value, change and duration in that
 * order. Two theories run over the whole EaseType enum and pin what the curves share at their ends
 * and with no change. The rest pin single curves at hand-worked points, the damped wobble, a
 * negative change and a zero duration.
 */
using TinyGarage.Platform.Tweens;

namespace TinyGarage.Tests.Platform;

public class EasingTests
{
    /// <summary>
    /// Begin 2, change 3 and duration 1.5 differ from one another and from 0 and 1, so a swapped
    /// argument shifts the result: linear at half time must give 2 + 3 * 0.5 = 3.5.
    /// </summary>
    private const float B = 2f, C = 3f, D = 1.5f;

    public static TheoryData<EaseType> AllEases()
    {
        var data = new TheoryData<EaseType>();
        foreach (var ease in Enum.GetValues<EaseType>())
            data.Add(ease);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseStartsAtTheBeginValueAndEndsAtBeginPlusChange(EaseType ease)
    {
        Assert.Equal(B, Easing.Ease(ease, 0, B, C, D), 5);
        // The punch curve is a wobble that comes back to where it began.
        float end = ease == EaseType.punch ? B : B + C;
        Assert.Equal(end, Easing.Ease(ease, D, B, C, D), 5);
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void WithNoChangeEveryEaseStaysAtTheBeginValue(EaseType ease)
    {
        for (int i = 1; i < 10; i++)
            Assert.Equal(B, Easing.Ease(ease, D * i / 10f, B, 0, D), 5);
    }

    [Theory]
    // At half the duration, from Penner's formulas worked by hand.
    [InlineData(EaseType.linear, 0.5f)]
    [InlineData(EaseType.easeOutSine, 0.70710678f)]
    [InlineData(EaseType.easeOutExpo, 0.96875f)]
    [InlineData(EaseType.easeInOutExpo, 0.5f)]
    [InlineData(EaseType.easeOutElastic, 1.015625f)]
    [InlineData(EaseType.easeInElastic, -0.015625f)]
    [InlineData(EaseType.easeInQuad, 0.25f)]
    [InlineData(EaseType.easeOutQuad, 0.75f)]
    [InlineData(EaseType.easeInOutSine, 0.5f)]
    public void HalfWayEachEaseHasCoveredItsShareOfTheChange(EaseType ease, float share)
    {
        // A share may fall outside 0 to 1: easeInElastic expects 2 - 3 * 0.015625 = 1.953125,
        // below the begin value.
        Assert.Equal(B + C * share, Easing.Ease(ease, D / 2, B, C, D), 4);
    }

    [Theory]
    [InlineData(EaseType.easeOutExpo, 0.1f, 0.5f)]
    [InlineData(EaseType.easeInOutExpo, 0.25f, 0.015625f)]
    [InlineData(EaseType.easeInOutExpo, 0.75f, 0.984375f)]
    [InlineData(EaseType.easeOutSine, 1f / 3f, 0.5f)]
    public void InsideTheCurveTheGamesEasesMatchTheirFormulas(EaseType ease, float progress, float share)
    {
        Assert.Equal(B + C * share, Easing.Ease(ease, D * progress, B, C, D), 4);
    }

    [Fact]
    public void ThePunchCurveIsADampedSineThatPeaksEarly()
    {
        // The points lie on a sine of period 0.3: its crest at 0.075 leaves only the damping,
        // 2^(-10 * 0.075), 0.15 crosses zero and 0.225 is a trough.
        Assert.Equal(MathF.Pow(2, -0.75f), Easing.Punch(0.075f), 5);
        Assert.Equal(0f, Easing.Punch(0.15f), 5);
        Assert.True(Easing.Punch(0.225f) < 0);
        Assert.Equal(0f, Easing.Punch(0), 5);
        Assert.Equal(0f, Easing.Punch(1), 5);
    }

    [Fact]
    public void ANegativeChangeMirrorsTheCurve()
    {
        foreach (var ease in new[] { EaseType.easeOutExpo, EaseType.easeOutElastic, EaseType.easeInOutExpo, EaseType.easeOutSine })
        {
            for (int i = 1; i < 10; i++)
            {
                float t = D * i / 10f;
                Assert.Equal(B - (Easing.Ease(ease, t, B, C, D) - B), Easing.Ease(ease, t, B, -C, D), 4);
            }
        }
    }

    [Fact]
    public void AZeroDurationJumpsToTheEnd()
    {
        // Elapsed and duration are both 0, and dividing them would give NaN; the end value 5 is
        // expected instead.
        Assert.Equal(B + C, Easing.Ease(EaseType.easeOutSine, 0, B, C, 0));
    }
}
