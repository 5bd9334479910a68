namespace Brivolt.Platform.Tweening;

/// <summary>
/// The easing curves a value tween can follow, by number. Scene data names them, so the numbers never change:
/// quadratic 0–2, cubic 3–5, quartic 6–8, quintic 9–11,
/// sine 12–14, exponential 15–17, circular 18–20 (each ease-in, ease-out, ease-in-out), linear 21, spring 22,
/// bounce 23–25, back 26–28, elastic 29–31 (ease-in, ease-out, ease-in-out) and punch 32.
/// </summary>
public enum EaseCurve
{
    QuadraticIn = 0,
    QuadraticOut = 1,
    QuadraticInOut = 2,
    CubicIn = 3,
    CubicOut = 4,
    CubicInOut = 5,
    QuarticIn = 6,
    QuarticOut = 7,
    QuarticInOut = 8,
    QuinticIn = 9,
    QuinticOut = 10,
    QuinticInOut = 11,
    SineIn = 12,
    SineOut = 13,
    SineInOut = 14,
    ExponentialIn = 15,
    ExponentialOut = 16,
    ExponentialInOut = 17,
    CircularIn = 18,
    CircularOut = 19,
    CircularInOut = 20,
    Linear = 21,
    Spring = 22,
    BounceIn = 23,
    BounceOut = 24,
    BounceInOut = 25,
    BackIn = 26,
    BackOut = 27,
    BackInOut = 28,
    ElasticIn = 29,
    ElasticOut = 30,
    ElasticInOut = 31,
    Punch = 32,
}
