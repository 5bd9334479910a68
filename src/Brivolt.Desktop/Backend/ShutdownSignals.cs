using System.Runtime.InteropServices;

namespace Brivolt.Desktop.Backend;

/// <summary>
/// Turns SIGTERM, SIGINT (Ctrl+C) and SIGHUP (the terminal or session that started the game going away) into a
/// request to quit at the end of the current frame, so the store is written and the window closed as if the
/// player had closed it, and the process exits 0.
/// </summary>
internal sealed class ShutdownSignals : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;
    private volatile bool _requested;

    public ShutdownSignals()
    {
        _registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGHUP, OnSignal),
        ];
    }

    public bool Requested => _requested;

    private void OnSignal(PosixSignalContext context)
    {
        // The frame loop ends the process itself, once it has saved.
        context.Cancel = true;
        _requested = true;
    }

    public void Dispose()
    {
        foreach (var r in _registrations)
            r.Dispose();
    }
}
