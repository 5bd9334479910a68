namespace Brivolt.Platform.Tweening;

/// <summary>
/// The easing curves as pure functions of progress. Every curve gives exactly 0 at t ≤ 0 and exactly 1 at t ≥ 1,
/// so a tween lands on its end values without rounding drift; punch is the exception and gives 0 at both ends
/// (it shakes around the start value and settles back on it). Values in between may leave 0..1 (back, elastic,
/// spring, punch overshoot on purpose). A number that names no curve is treated as linear.
/// </summary>
public static class Easing
{
    private const float BackOvershoot = 1.70158f;
    private const float BackOvershootInOut = BackOvershoot * 1.525f;
    private const float ElasticPeriod = 0.3f;
    private const float ElasticPeriodInOut = 0.45f;
    private const float HalfPi = FloatMath.PI / 2f;
    private const float TwoPi = FloatMath.PI * 2f;

    /// <summary>Whether <paramref name="curve"/> is one of the numbered curves.</summary>
    public static bool IsDefined(EaseCurve curve) => curve is >= EaseCurve.QuadraticIn and <= EaseCurve.Punch;

    /// <summary>The curve's value at progress <paramref name="t"/> (clamped to 0..1; NaN counts as 0).</summary>
    public static float Evaluate(EaseCurve curve, float t)
    {
        if (!(t > 0f))
            return 0f;
        if (t >= 1f)
            return curve == EaseCurve.Punch ? 0f : 1f;
        return curve switch
        {
            EaseCurve.QuadraticIn => t * t,
            EaseCurve.QuadraticOut => 1f - Sq(1f - t),
            EaseCurve.QuadraticInOut => t < 0.5f ? 2f * t * t : 1f - Sq(2f - 2f * t) / 2f,
            EaseCurve.CubicIn => t * t * t,
            EaseCurve.CubicOut => 1f - Cube(1f - t),
            EaseCurve.CubicInOut => t < 0.5f ? 4f * t * t * t : 1f - Cube(2f - 2f * t) / 2f,
            EaseCurve.QuarticIn => Sq(t * t),
            EaseCurve.QuarticOut => 1f - Sq(Sq(1f - t)),
            EaseCurve.QuarticInOut => t < 0.5f ? 8f * Sq(t * t) : 1f - Sq(Sq(2f - 2f * t)) / 2f,
            EaseCurve.QuinticIn => Sq(t * t) * t,
            EaseCurve.QuinticOut => 1f - Sq(Sq(1f - t)) * (1f - t),
            EaseCurve.QuinticInOut => t < 0.5f ? 16f * Sq(t * t) * t : 1f - Sq(Sq(2f - 2f * t)) * (2f - 2f * t) / 2f,
            EaseCurve.SineIn => 1f - FloatMath.Cos(t * HalfPi),
            EaseCurve.SineOut => FloatMath.Sin(t * HalfPi),
            EaseCurve.SineInOut => (1f - FloatMath.Cos(FloatMath.PI * t)) / 2f,
            EaseCurve.ExponentialIn => FloatMath.Pow(2f, 10f * t - 10f),
            EaseCurve.ExponentialOut => 1f - FloatMath.Pow(2f, -10f * t),
            EaseCurve.ExponentialInOut => t < 0.5f
                ? FloatMath.Pow(2f, 20f * t - 10f) / 2f
                : (2f - FloatMath.Pow(2f, 10f - 20f * t)) / 2f,
            EaseCurve.CircularIn => 1f - FloatMath.Sqrt(1f - t * t),
            EaseCurve.CircularOut => FloatMath.Sqrt(1f - Sq(t - 1f)),
            EaseCurve.CircularInOut => t < 0.5f
                ? (1f - FloatMath.Sqrt(1f - Sq(2f * t))) / 2f
                : (FloatMath.Sqrt(1f - Sq(2f - 2f * t)) + 1f) / 2f,
            EaseCurve.Spring => Spring(t),
            EaseCurve.BounceIn => 1f - BounceOut(1f - t),
            EaseCurve.BounceOut => BounceOut(t),
            EaseCurve.BounceInOut => t < 0.5f ? (1f - BounceOut(1f - 2f * t)) / 2f : (1f + BounceOut(2f * t - 1f)) / 2f,
            EaseCurve.BackIn => t * t * ((BackOvershoot + 1f) * t - BackOvershoot),
            EaseCurve.BackOut => 1f + (BackOvershoot + 1f) * Cube(t - 1f) + BackOvershoot * Sq(t - 1f),
            EaseCurve.BackInOut => BackInOut(t),
            EaseCurve.ElasticIn => ElasticIn(t),
            EaseCurve.ElasticOut => ElasticOut(t),
            EaseCurve.ElasticInOut => ElasticInOut(t),
            EaseCurve.Punch => FloatMath.Pow(2f, -10f * t) * FloatMath.Sin(TwoPi * t / ElasticPeriod),
            _ => t,
        };
    }

    private static float Sq(float x) => x * x;

    private static float Cube(float x) => x * x * x;

    private static float Spring(float t) =>
        (FloatMath.Sin(t * FloatMath.PI * (0.2f + 2.5f * t * t * t)) * FloatMath.Pow(1f - t, 2.2f) + t) * (1f + 1.2f * (1f - t));

    private static float BounceOut(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
            return n * t * t;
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

    private static float BackInOut(float t)
    {
        const float s = BackOvershootInOut;
        var u = 2f * t;
        if (u < 1f)
            return u * u * ((s + 1f) * u - s) / 2f;
        u -= 2f;
        return (u * u * ((s + 1f) * u + s) + 2f) / 2f;
    }

    // Amplitude 1, so the phase shift is a quarter period.
    private static float ElasticIn(float t) =>
        -FloatMath.Pow(2f, 10f * (t - 1f)) * FloatMath.Sin((t - 1f - ElasticPeriod / 4f) * TwoPi / ElasticPeriod);

    private static float ElasticOut(float t) =>
        FloatMath.Pow(2f, -10f * t) * FloatMath.Sin((t - ElasticPeriod / 4f) * TwoPi / ElasticPeriod) + 1f;

    private static float ElasticInOut(float t)
    {
        const float p = ElasticPeriodInOut;
        var u = 2f * t - 1f;
        var wave = FloatMath.Sin((u - p / 4f) * TwoPi / p);
        return u < 0f
            ? -0.5f * FloatMath.Pow(2f, 10f * u) * wave
            : 0.5f * FloatMath.Pow(2f, -10f * u) * wave + 1f;
    }
}
