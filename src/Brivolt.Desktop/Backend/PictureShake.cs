using System.Diagnostics;
using System.Numerics;
using Brivolt.Platform.Services;

namespace Brivolt.Desktop.Backend;

/// <summary>
/// The desktop's vibration: while a shake is on, the window presents the finished picture moved by
/// <see cref="Amplitude"/> design pixels in a direction that jumps every <see cref="StepSeconds"/>, so the whole
/// window content jolts like a buzzing phone. Nothing in the scene moves, cameras included. Time is the wall clock,
/// so a shake runs its length whatever the game's time scale.
/// </summary>
internal sealed class PictureShake : IPictureShake
{
    /// <summary>How far the picture moves, in design pixels (it scales with the letterbox).</summary>
    public const float Amplitude = 10f;

    /// <summary>Seconds between two jolts of the picture.</summary>
    public const double StepSeconds = 1.0 / 60.0;

    // Successive directions a golden angle apart never repeat and never settle near the rest position.
    private const float GoldenAngle = 2.3999632f;

    private readonly ShakeTimeline _timeline = new();
    private readonly Func<double> _now;

    public PictureShake() : this(WallClock()) { }

    /// <summary>A shake on its own clock (seconds), for tests.</summary>
    public PictureShake(Func<double> now) => _now = now;

    public bool Shaking => _timeline.IsOn(_now());

    public void Shake(long milliseconds) => _timeline.Start(_now(), milliseconds);

    public void Shake(long[] pattern, int repeat) => _timeline.Start(_now(), pattern, repeat);

    public void Cancel() => _timeline.Cancel();

    /// <summary>
    /// How far to move the picture now, in whole window pixels (y down), for a letterbox of
    /// <paramref name="scale"/> window pixels per design pixel; zero when no shake is on.
    /// </summary>
    public Vector2 Offset(float scale)
    {
        var now = _now();
        if (!_timeline.IsOn(now))
            return Vector2.Zero;
        var step = (long)(_timeline.Age(now) / StepSeconds);
        var angle = step * GoldenAngle;
        // At least one pixel on a tiny window, so a shake never vanishes into rounding.
        var length = FloatMath.Max(Amplitude * scale, 1.5f);
        return new Vector2(FloatMath.Round(FloatMath.Cos(angle) * length), FloatMath.Round(FloatMath.Sin(angle) * length));
    }

    private static Func<double> WallClock()
    {
        var watch = Stopwatch.StartNew();
        return () => watch.Elapsed.TotalSeconds;
    }
}
