namespace Brivolt.Platform.Services;

/// <summary>
/// The desktop's vibration: a brief shake of the final picture (the window's content, never a camera) for the
/// requested time. A new shake replaces the one running; <see cref="Cancel"/> stops it.
/// </summary>
public interface IPictureShake
{
    /// <summary>The picture is moved right now (a pattern's pauses read as false).</summary>
    bool Shaking { get; }

    /// <summary>Shakes for <paramref name="milliseconds"/>; 0 or less shakes not at all (and ends a running shake).</summary>
    void Shake(long milliseconds);

    /// <summary>
    /// Shakes to an on/off pattern in milliseconds, starting with a pause: pause, shake, pause, shake… When
    /// <paramref name="repeat"/> is an index of the pattern, the pattern goes on from there until cancelled; −1
    /// plays it once. A negative entry or a repeat outside −1 .. length − 1 is refused with an exception.
    /// </summary>
    void Shake(long[] pattern, int repeat);

    void Cancel();
}
