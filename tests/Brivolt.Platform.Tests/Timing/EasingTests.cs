/*
 * Pins down Easing.Evaluate, which maps a progress t to an eased value, in several complementary
 * ways. Every curve is checked for exact end values, chosen points are compared with closed forms,
 * and the in, out and in-out variants are checked against each other by symmetry. The numeric
 * values of EaseCurve are fixed too, and the symmetry test relies on them to get from an ease-out
 * to its in-out.
 */
using Brivolt.Platform.Tweening;

namespace Brivolt.Platform.Tests.Timing;

public class EasingTests
{
    /// <summary>
    /// Built from the enum itself, so a curve added later is tested at its ends without a change
    /// here.
    /// </summary>
    public static TheoryData<EaseCurve> AllCurves()
    {
        var data = new TheoryData<EaseCurve>();
        foreach (var curve in Enum.GetValues<EaseCurve>())
            data.Add(curve);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllCurves))]
    public void Every_curve_starts_at_exactly_0_and_ends_at_exactly_1_except_punch_which_ends_at_0(EaseCurve curve)
    {
        // No tolerance here, unlike the closed-form test: the formulas alone can miss the ends.
        // ExponentialIn follows 2^(10(t − 1)), which gives 2^−10, about 0.001, at t = 0, so the
        // end has to be handled apart from the formula.
        Assert.Equal(0f, Easing.Evaluate(curve, 0f));
        Assert.Equal(curve == EaseCurve.Punch ? 0f : 1f, Easing.Evaluate(curve, 1f));
        // Outside 0..1 (and NaN) the ends hold.
        Assert.Equal(0f, Easing.Evaluate(curve, -0.5f));
        // NaN counts as the start. Comparisons such as t <= 0 are false for NaN, so a guard
        // written that way would let it through into the formula.
        Assert.Equal(0f, Easing.Evaluate(curve, float.NaN));
        Assert.Equal(curve == EaseCurve.Punch ? 0f : 1f, Easing.Evaluate(curve, 1.5f));
    }

    [Fact]
    public void The_numbers_of_the_curves_are_fixed()
    {
        // These checks sample the numbering rather than list it all; together with the count of 33
        // they show up a curve inserted, removed or moved across a sampled one.
        Assert.Equal(0, (int)EaseCurve.QuadraticIn);
        Assert.Equal(5, (int)EaseCurve.CubicInOut);
        Assert.Equal(6, (int)EaseCurve.QuarticIn);
        Assert.Equal(11, (int)EaseCurve.QuinticInOut);
        Assert.Equal(13, (int)EaseCurve.SineOut);
        Assert.Equal(16, (int)EaseCurve.ExponentialOut);
        Assert.Equal(20, (int)EaseCurve.CircularInOut);
        Assert.Equal(21, (int)EaseCurve.Linear);
        Assert.Equal(22, (int)EaseCurve.Spring);
        Assert.Equal(24, (int)EaseCurve.BounceOut);
        Assert.Equal(27, (int)EaseCurve.BackOut);
        Assert.Equal(31, (int)EaseCurve.ElasticInOut);
        Assert.Equal(32, (int)EaseCurve.Punch);
        Assert.Equal(33, Enum.GetValues<EaseCurve>().Length);
        // Enum.GetValues returns values in numeric order, so this fixes the set of LoopKind
        // numbers.
        Assert.Equal([0, 1, 2], Enum.GetValues<LoopKind>().Select(k => (int)k));
    }

    // Values worked out by hand from the closed forms.
    [Theory]
    [InlineData(EaseCurve.QuadraticIn, 0.5f, 0.25f)]
    [InlineData(EaseCurve.QuadraticOut, 0.5f, 0.75f)]
    [InlineData(EaseCurve.QuadraticInOut, 0.25f, 0.125f)]
    [InlineData(EaseCurve.QuadraticInOut, 0.75f, 0.875f)]
    [InlineData(EaseCurve.CubicIn, 0.5f, 0.125f)]
    [InlineData(EaseCurve.CubicOut, 0.5f, 0.875f)]
    [InlineData(EaseCurve.CubicInOut, 0.25f, 0.0625f)]
    [InlineData(EaseCurve.QuarticIn, 0.5f, 0.0625f)]
    [InlineData(EaseCurve.QuarticOut, 0.5f, 0.9375f)]
    [InlineData(EaseCurve.QuarticInOut, 0.25f, 0.03125f)]
    [InlineData(EaseCurve.QuinticIn, 0.5f, 0.03125f)]
    [InlineData(EaseCurve.QuinticOut, 0.5f, 0.96875f)]
    [InlineData(EaseCurve.QuinticInOut, 0.75f, 0.984375f)]
    [InlineData(EaseCurve.SineIn, 0.5f, 0.29289322f)] // 1 − cos(π/4)
    [InlineData(EaseCurve.SineOut, 0.5f, 0.70710678f)] // sin(π/4)
    [InlineData(EaseCurve.SineInOut, 0.25f, 0.14644661f)] // (1 − cos(π/4)) / 2
    [InlineData(EaseCurve.ExponentialIn, 0.5f, 0.03125f)] // 2^−5
    [InlineData(EaseCurve.ExponentialOut, 0.5f, 0.96875f)]
    [InlineData(EaseCurve.ExponentialInOut, 0.25f, 0.015625f)]
    [InlineData(EaseCurve.ExponentialInOut, 0.5f, 0.5f)]
    [InlineData(EaseCurve.CircularIn, 0.6f, 0.2f)] // 1 − √(1 − 0.36)
    [InlineData(EaseCurve.CircularOut, 0.4f, 0.8f)] // √(1 − 0.36)
    [InlineData(EaseCurve.CircularInOut, 0.25f, 0.0669873f)] // (1 − √0.75) / 2
    [InlineData(EaseCurve.Linear, 0.3f, 0.3f)]
    [InlineData(EaseCurve.Spring, 0.5f, 1.0510158f)] // (sin(0.25625π)·0.5^2.2 + 0.5)·1.6
    [InlineData(EaseCurve.BounceOut, 0.5f, 0.765625f)] // 7.5625·(0.5 − 1.5/2.75)² + 0.75
    [InlineData(EaseCurve.BounceOut, 0.2f, 0.3025f)] // 7.5625·0.04
    [InlineData(EaseCurve.BounceIn, 0.5f, 0.234375f)]
    [InlineData(EaseCurve.BounceInOut, 0.25f, 0.1171875f)]
    [InlineData(EaseCurve.BackIn, 0.5f, -0.0876975f)] // 0.25·(2.70158·0.5 − 1.70158)
    [InlineData(EaseCurve.BackOut, 0.5f, 1.0876975f)]
    [InlineData(EaseCurve.BackInOut, 0.25f, -0.0996818f)] // overshoot 1.70158·1.525
    [InlineData(EaseCurve.ElasticIn, 0.5f, -0.015625f)] // −2^−5·sin(−0.575·2π/0.3) = −2^−5·½
    [InlineData(EaseCurve.ElasticOut, 0.5f, 1.015625f)] // 2^−5·sin(5π/6) + 1
    [InlineData(EaseCurve.ElasticInOut, 0.25f, 0.0119694f)] // period 0.45
    [InlineData(EaseCurve.Punch, 0.25f, -0.1530931f)] // 2^−2.5·sin(5π/3)
    [InlineData(EaseCurve.Punch, 0.1f, 0.4330127f)] // 2^−1·sin(2π/3)
    public void Curves_follow_their_closed_forms(EaseCurve curve, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(curve, t), 1e-5f);

    /// <summary>
    /// Ten families of three make 30 of the 33 curves; Linear, Spring and Punch have no in and out
    /// variants and are left out.
    /// </summary>
    public static TheoryData<EaseCurve, EaseCurve> InOutPairs() => new()
    {
        { EaseCurve.QuadraticIn, EaseCurve.QuadraticOut },
        { EaseCurve.CubicIn, EaseCurve.CubicOut },
        { EaseCurve.QuarticIn, EaseCurve.QuarticOut },
        { EaseCurve.QuinticIn, EaseCurve.QuinticOut },
        { EaseCurve.SineIn, EaseCurve.SineOut },
        { EaseCurve.ExponentialIn, EaseCurve.ExponentialOut },
        { EaseCurve.CircularIn, EaseCurve.CircularOut },
        { EaseCurve.BounceIn, EaseCurve.BounceOut },
        { EaseCurve.BackIn, EaseCurve.BackOut },
        { EaseCurve.ElasticIn, EaseCurve.ElasticOut },
    };

    [Theory]
    [MemberData(nameof(InOutPairs))]
    public void Each_ease_out_mirrors_its_ease_in_and_the_in_out_is_symmetric_and_continuous(EaseCurve easeIn, EaseCurve easeOut)
    {
        // Relies on each in-out being numbered directly after its ease-out: CircularOut is 19 and
        // CircularInOut 20. Reordering the enum would make this pick another curve.
        var inOut = easeOut + 1;
        for (var t = 0.05f; t < 1f; t += 0.05f)
        {
            // Turning the ease-in by half a turn about (0.5, 0.5) gives the ease-out. For bounce
            // at t = 0.5, 1 − 0.234375 = 0.765625, the two values in the table above.
            Assert.Equal(1f - Easing.Evaluate(easeIn, 1f - t), Easing.Evaluate(easeOut, t), 1e-5f);
            // The in-out is its own mirror image: QuadraticInOut gives 0.125 at 0.25 and 0.875 at
            // 0.75, which add up to 1.
            Assert.Equal(1f - Easing.Evaluate(inOut, 1f - t), Easing.Evaluate(inOut, t), 1e-5f);
        }
        // The two halves of the in-out meet at the middle (circular is steep there, hence the slack).
        Assert.Equal(0.5f, Easing.Evaluate(inOut, 0.5f), 1e-5f);
        // Symmetry alone would allow a jump at the middle, say from 0.3 to 0.7, so the two sides
        // are compared directly. CircularInOut gives about 0.49 and 0.51 here, a gap of 0.02 that
        // the tolerance of 0.05 admits.
        Assert.Equal(Easing.Evaluate(inOut, 0.4999f), Easing.Evaluate(inOut, 0.5001f), 0.05f);
    }

    [Fact]
    public void A_number_that_names_no_curve_is_linear()
    {
        // 33 is the first number after Punch, the last curve. Evaluate doesn't throw for such a
        // number but returns t unchanged, hence the exact 0.4 below.
        Assert.False(Easing.IsDefined((EaseCurve)33));
        Assert.Equal(0.4f, Easing.Evaluate((EaseCurve)99, 0.4f));
    }
}
