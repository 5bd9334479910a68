namespace Brivolt.Platform.Services;

/// <summary>
/// The desktop's vibration: a brief shake of the final picture (the window's content, never a camera) for the
/// requested time. A new shake replaces the one running; <see cref="Cancel"/> stops it.
/// </summary>
public interface IPictureShake
{
    bool Shaking { get; }

    void Shake(long milliseconds);

    void Cancel();
}
