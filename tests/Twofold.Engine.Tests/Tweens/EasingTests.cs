/*
 * Pins the easing curves through the static Easing.Evaluate: exact ends and clamping for each
 * defined Ease, known values at and off the midpoint, the overshoot of OutBack, and refusal of an
 * undefined value. The last check also covers the Ease setter of TweenSettings.
 */
using Twofold.Engine.Tweens;

namespace Twofold.Engine.Tests.Tweens;

public class EasingTests
{
    /// <summary>
    /// Read from the enum, so a newly added ease is tested without editing this list.
    /// </summary>
    public static TheoryData<Ease> AllEases() => [.. Enum.GetValues<Ease>()];

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEase_IsExactlyZeroAtStartAndOneAtEnd_AndClampsOutside(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
    }

    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InSine, 0.29289322f)]    // 1 − cos(π/4)
    [InlineData(Ease.OutSine, 0.70710677f)]   // sin(π/4)
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.OutBack, 1.0876975f)]    // 1 + 2.70158·(−0.125) + 1.70158·0.25
    public void EveryEase_HasItsValueAtHalfway(Ease ease, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, 0.5f), 6);

    /// <summary>
    /// Halfway cannot tell InOutQuad from Linear, as both give 0.5. Here OutQuad gives 1 − 0.75² =
    /// 0.4375 and InOutQuad gives 1 − 2·0.25² = 0.875.
    /// </summary>
    [Theory]
    [InlineData(Ease.InQuad, 0.25f, 0.0625f)]
    [InlineData(Ease.OutQuad, 0.25f, 0.4375f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    public void QuadraticEases_OffCentre(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 6);

    [Fact]
    public void OutBack_OvershootsOneInsideTheInterval_AndPeaksAboutTenPercent()
    {
        var peak = 0f;
        // Samples 0.01 to 0.99; the curve tops out near 1.1 at about t = 0.58.
        for (var i = 1; i < 100; i++)
        {
            peak = MathF.Max(peak, Easing.Evaluate(Ease.OutBack, i / 100f));
        }

        Assert.InRange(peak, 1.09f, 1.11f);
    }

    [Fact]
    public void UndefinedEase_IsRejected()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Easing.Evaluate((Ease)99, 0.5f));
        Assert.Throws<ArgumentOutOfRangeException>(() => new TweenSettings { Ease = (Ease)99 });
    }
}
