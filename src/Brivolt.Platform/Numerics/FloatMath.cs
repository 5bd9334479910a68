/*
 * Gives float callers the maths functions without casts at each call: most compute through the
 * double overloads of Math and narrow the result once, while Abs, Max and Min use the float
 * overloads directly. It holds no state, and invalid input follows Math, so Sqrt of a negative
 * number is NaN rather than an exception.
 */
namespace Brivolt.Platform.Numerics;

/// <summary>The single-precision maths the game uses, in one place: constants and functions on floats.</summary>
public static class FloatMath
{
    public const float PI = (float)Math.PI;
    public const float Tau = (float)(2 * Math.PI);

    public static float Sin(float x) => (float)Math.Sin(x);
    public static float Cos(float x) => (float)Math.Cos(x);
    public static (float Sin, float Cos) SinCos(float x) => ((float)Math.Sin(x), (float)Math.Cos(x));
    public static float Tanh(float x) => (float)Math.Tanh(x);
    public static float Atan(float x) => (float)Math.Atan(x);
    public static float Acos(float x) => (float)Math.Acos(x);
    public static float Atan2(float y, float x) => (float)Math.Atan2(y, x);
    public static float Sqrt(float x) => (float)Math.Sqrt(x);
    public static float Pow(float x, float y) => (float)Math.Pow(x, y);
    public static float Abs(float x) => Math.Abs(x);
    public static float Max(float a, float b) => Math.Max(a, b);
    public static float Min(float a, float b) => Math.Min(a, b);
    /// <summary>
    /// Midpoints go to the even neighbour: 2.5 gives 2 and 3.5 gives 4. Pass
    /// MidpointRounding.AwayFromZero to the next overload for 3.
    /// </summary>
    public static float Round(float x) => (float)Math.Round(x);
    public static float Round(float x, MidpointRounding mode) => (float)Math.Round(x, mode);
    public static float Round(float x, int digits) => (float)Math.Round(x, digits);
    public static float Floor(float x) => (float)Math.Floor(x);
    public static float Ceiling(float x) => (float)Math.Ceiling(x);
    public static float CopySign(float x, float y) => (float)Math.CopySign(x, y);
}
