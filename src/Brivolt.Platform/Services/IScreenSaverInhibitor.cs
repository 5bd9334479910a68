namespace Brivolt.Platform.Services;

/// <summary>Keeps the desktop's screen saver from starting while inhibited; released when off or at exit.</summary>
public interface IScreenSaverInhibitor
{
    bool Inhibited { get; }

    void SetInhibited(bool inhibited);
}
