namespace Brivolt.Platform.Services;

/// <summary>
/// When a picture shake is on, worked out from the time it began: one span, or an on/off pattern that starts with a
/// pause and may repeat from an index. Times are seconds on whatever clock the owner uses; the timeline keeps no
/// clock of its own, so the desktop's wall clock and a test's engine clock drive it the same way.
/// </summary>
public sealed class ShakeTimeline
{
    private long[] _pattern = [];
    private int _repeat = -1;
    private double _start;
    private long _onceLength;
    private long _loopLength;

    /// <summary>Checks a pattern as <see cref="IPictureShake.Shake(long[], int)"/> describes; throws when it is unusable.</summary>
    public static void Validate(long[] pattern, int repeat)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        if (repeat < -1 || repeat >= pattern.Length)
            throw new ArgumentOutOfRangeException(nameof(repeat), repeat, $"the repeat index must be -1 or an index of the {pattern.Length}-entry pattern");
        foreach (var entry in pattern)
            if (entry < 0)
                throw new ArgumentOutOfRangeException(nameof(pattern), entry, "pattern entries are milliseconds, 0 or more");
    }

    /// <summary>A shake of one span from <paramref name="now"/>; 0 ms or less is none.</summary>
    public void Start(double now, long milliseconds)
    {
        if (milliseconds <= 0)
        {
            Cancel();
            return;
        }
        // A tap's shake: the one span goes into a pattern kept for it, so shaking allocates nothing.
        _single[1] = milliseconds;
        Begin(now, _single, -1);
    }

    private readonly long[] _single = new long[2];

    public void Start(double now, long[] pattern, int repeat)
    {
        Validate(pattern, repeat);
        Begin(now, (long[])pattern.Clone(), repeat);
    }

    private void Begin(double now, long[] pattern, int repeat)
    {
        _pattern = pattern;
        _repeat = repeat;
        _start = now;
        _onceLength = 0;
        foreach (var entry in _pattern)
            _onceLength += entry;
        _loopLength = 0;
        for (var i = Math.Max(repeat, 0); repeat >= 0 && i < _pattern.Length; i++)
            _loopLength += _pattern[i];
    }

    public void Cancel()
    {
        _pattern = [];
        _repeat = -1;
    }

    /// <summary>Whether the picture is moved at <paramref name="now"/>.</summary>
    public bool IsOn(double now)
    {
        if (_pattern.Length == 0)
            return false;
        // A microsecond of slack keeps a span's edges where the pattern puts them despite the clock's rounding.
        var ms = (now - _start) * 1000.0 + 1e-3;
        if (ms < 0)
            return false;
        if (ms >= _onceLength)
        {
            // A repeated tail of nothing but zeros never shakes; it must not spin either.
            if (_repeat < 0 || _loopLength <= 0)
                return false;
            ms = _onceLength - _loopLength + (ms - _onceLength) % _loopLength;
        }
        var at = 0.0;
        for (var i = 0; i < _pattern.Length; i++)
        {
            at += _pattern[i];
            if (ms < at)
                return i % 2 == 1;
        }
        return false;
    }

    /// <summary>Seconds since the shake began at <paramref name="now"/>; the shake's look moves with it.</summary>
    public double Age(double now) => now - _start;
}
