/*
 * Checks the easing curves as plain functions of progress, with no runtime or scene: the tests
 * call Easing.Evaluate directly and share no state. Two data sources feed the theories, one
 * listing the enum's values and one grouping the in, out and in-out curves that must mirror one
 * another. Sampled values then pin the shapes: known midpoints, overshoot beyond 1, and swings to
 * both sides of 0.
 */
using Pebblegrove.Engine.Tweens;

namespace Pebblegrove.Tests.Engine.Tweens;

public sealed class EasingTests
{
    /// <summary>
    /// Reads the values from the enum itself, so a new easing is tested without an edit here; one
    /// that ends at 0 must also be named in the swings check.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    public static TheoryData<Ease, Ease, Ease> Families() => new()
    {
        { Ease.InQuad, Ease.OutQuad, Ease.InOutQuad },
        { Ease.InCubic, Ease.OutCubic, Ease.InOutCubic },
        { Ease.InQuart, Ease.OutQuart, Ease.InOutQuart },
        { Ease.InQuint, Ease.OutQuint, Ease.InOutQuint },
        { Ease.InSine, Ease.OutSine, Ease.InOutSine },
        { Ease.InExpo, Ease.OutExpo, Ease.InOutExpo },
        { Ease.InCirc, Ease.OutCirc, Ease.InOutCirc },
        { Ease.InBack, Ease.OutBack, Ease.InOutBack },
        { Ease.InElastic, Ease.OutElastic, Ease.InOutElastic },
        { Ease.InBounce, Ease.OutBounce, Ease.InOutBounce },
    };

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_easing_starts_at_0_and_ends_at_1_or_back_at_0(Ease ease)
    {
        bool swings = ease is Ease.Punch or Ease.Shake;
        // The ends are compared without a tolerance, so a curve that merely comes near 0 or 1
        // fails.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(swings ? 0f : 1f, Easing.Evaluate(ease, 1f));
        // and gets there smoothly: no jump just inside either end
        Assert.Equal(0f, Easing.Evaluate(ease, 1e-6f), 0.01f);
        Assert.Equal(swings ? 0f : 1f, Easing.Evaluate(ease, 1f - 1e-6f), 0.01f);
        // progress outside 0..1 is held at the ends
        Assert.Equal(0f, Easing.Evaluate(ease, -3f));
        Assert.Equal(Easing.Evaluate(ease, 1f), Easing.Evaluate(ease, 7f));
    }

    [Theory]
    [InlineData(Ease.Punch)]
    [InlineData(Ease.Shake)]
    public void Punch_and_shake_swing_both_ways_by_about_one(Ease ease)
    {
        float min = 0f, max = 0f;
        for (int i = 1; i < 1000; i++)
        {
            float v = Easing.Evaluate(ease, i / 1000f);
            min = Math.Min(min, v);
            max = Math.Max(max, v);
        }
        // The upward swing must peak near 1, but the downward one need only pass -0.2, which
        // leaves room for a curve that dies down.
        Assert.InRange(max, 0.95f, 1.05f);
        Assert.True(min < -0.2f);
    }

    [Theory]
    [MemberData(nameof(Families))]
    public void In_out_and_in_out_are_one_curve_mirrored(Ease inEase, Ease outEase, Ease inOut)
    {
        for (int i = 0; i <= 20; i++)
        {
            float t = i / 20f;
            // Turning the in curve half round gives the out curve: for quad at t = 0.25, 0.0625
            // equals 1 - 0.9375.
            Assert.Equal(Easing.Evaluate(inEase, t), 1f - Easing.Evaluate(outEase, 1f - t), 1e-4f);
            // in-out is symmetric about its middle and passes through one half there
            Assert.Equal(Easing.Evaluate(inOut, t), 1f - Easing.Evaluate(inOut, 1f - t), 1e-4f);
        }
        Assert.Equal(0.5f, Easing.Evaluate(inOut, 0.5f), 1e-5f);
        // Reading just under the middle catches a gap between the two halves that 0.5 alone would
        // miss.
        Assert.Equal(0.5f, Easing.Evaluate(inOut, 0.5f - 1e-6f), 0.01f);
    }

    [Theory]
    [InlineData(Ease.Linear, 0.3f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InQuart, 0.0625f)]
    [InlineData(Ease.InQuint, 0.03125f)]
    [InlineData(Ease.OutSine, 0.70710677f)]
    [InlineData(Ease.InExpo, 0.03125f)]
    [InlineData(Ease.InCirc, 0.13397459f)]
    [InlineData(Ease.InBack, -0.0876975f)]
    [InlineData(Ease.OutBounce, 0.765625f)]
    public void Midway_values_have_the_curves_shape(Ease ease, float expected)
    {
        // At 0.5 the powers are easy to check by hand, such as 0.5 cubed = 0.125 for InCubic.
        float t = ease == Ease.Linear ? 0.3f : 0.5f;
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);
    }

    [Theory]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.OutElastic)]
    public void Out_back_and_elastic_overshoot_the_end(Ease ease)
    {
        float max = 0f;
        for (int i = 1; i < 100; i++) max = Math.Max(max, Easing.Evaluate(ease, i / 100f));
        Assert.True(max > 1.05f);
    }
}
