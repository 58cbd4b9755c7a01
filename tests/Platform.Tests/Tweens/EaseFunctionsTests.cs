/*
 * Checks EaseFunctions.Evaluate against known values, at and beyond both ends, and by the symmetry
 * between the in, out and in-out forms. The known values pin the formulas, and the symmetry tests
 * carry that over to forms that have no fixed value here, such as InBounce. Inner values are
 * compared to 4 or 5 decimals because of float rounding, the ends exactly.
 */
using Snowdrift.Platform.Tweens;

namespace Snowdrift.Tests.Platform.Tweens;

public sealed class EaseFunctionsTests
{
    /// <summary>
    /// The list comes from the enum itself, so a newly added ease is tested at its ends without a
    /// change here.
    /// </summary>
    public static TheoryData<Ease> AllEases => new(Enum.GetValues<Ease>());

    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710678f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14644661f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InCirc, 0.5f, 0.13397460f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.86602540f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBounce, 1f / 2.75f, 1f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    public void An_ease_gives_the_known_value(Ease ease, float t, float expected)
    {
        // The last argument is the number of decimals compared. For example, InOutCubic at 0.75 is
        // 0.5 + 0.5 * (1 - 0.5^3) = 0.9375.
        Assert.Equal(expected, EaseFunctions.Evaluate(ease, t), 5);
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_ends_at_1_and_clamps_outside(Ease ease)
    {
        // Compared without tolerance: the bare exponential 2^(10(t-1)) gives about 0.001 at 0,
        // which would fail here.
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f));
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f));
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, -0.5f));
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1.5f));
    }

    /// <summary>
    /// The null rows skip the joining check; the in-out forms of Back and Elastic are tested for
    /// symmetry alone, in the next test.
    /// </summary>
    [Theory]
    [InlineData(Ease.InSine, Ease.OutSine, Ease.InOutSine)]
    [InlineData(Ease.InQuad, Ease.OutQuad, Ease.InOutQuad)]
    [InlineData(Ease.InCubic, Ease.OutCubic, Ease.InOutCubic)]
    [InlineData(Ease.InQuart, Ease.OutQuart, Ease.InOutQuart)]
    [InlineData(Ease.InQuint, Ease.OutQuint, Ease.InOutQuint)]
    [InlineData(Ease.InExpo, Ease.OutExpo, Ease.InOutExpo)]
    [InlineData(Ease.InCirc, Ease.OutCirc, Ease.InOutCirc)]
    [InlineData(Ease.InBounce, Ease.OutBounce, Ease.InOutBounce)]
    [InlineData(Ease.InBack, Ease.OutBack, null)]
    [InlineData(Ease.InElastic, Ease.OutElastic, null)]
    public void Out_mirrors_in_and_in_out_joins_them(Ease inEase, Ease outEase, Ease? inOutEase)
    {
        foreach (float t in new[] { 0.1f, 0.3f, 0.45f, 0.7f, 0.9f })
        {
            // Out is in turned about the centre: for Quad at 0.3, 1 - 0.7^2 = 0.51 on both sides.
            Assert.Equal(1f - EaseFunctions.Evaluate(inEase, 1f - t), EaseFunctions.Evaluate(outEase, t), 4);
            if (inOutEase is Ease both)
            {
                // The first half runs the in form at double speed and half height, the second the
                // out form. For Quad, 0.3 gives 0.6^2 * 0.5 = 0.18 and 0.7 gives 0.5 + 0.64 * 0.5
                // = 0.82.
                float expected = t < 0.5f
                    ? EaseFunctions.Evaluate(inEase, 2f * t) * 0.5f
                    : 0.5f + (EaseFunctions.Evaluate(outEase, (2f * t) - 1f) * 0.5f);
                Assert.Equal(expected, EaseFunctions.Evaluate(both, t), 4);
            }
        }
    }

    [Theory]
    [InlineData(Ease.InOutBack)]
    [InlineData(Ease.InOutElastic)]
    public void The_in_out_overshooting_eases_are_symmetric_about_the_middle(Ease ease)
    {
        Assert.Equal(0.5f, EaseFunctions.Evaluate(ease, 0.5f), 5);
        // Samples below the middle are enough, since each is compared with its mirror: 0.1 also
        // tests 0.9.
        foreach (float t in new[] { 0.1f, 0.3f, 0.45f })
        {
            Assert.Equal(1f - EaseFunctions.Evaluate(ease, 1f - t), EaseFunctions.Evaluate(ease, t), 4);
        }
    }
}
