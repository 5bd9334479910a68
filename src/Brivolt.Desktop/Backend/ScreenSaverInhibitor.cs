using Brivolt.Platform.Engine;
using Brivolt.Platform.Services;

namespace Brivolt.Desktop.Backend;

/// <summary>
/// The desktop's screen-saver inhibition behind "WakeUp": the desktop portal's Inhibit or the freedesktop
/// screen-saver service on the session bus when the session offers one (see <see cref="DbusScreenSaver"/>), else
/// the X server's screen-saver extension. The way is found on the first
/// request, not at start-up; where neither exists one warning says so and the setting changes nothing else.
/// Released when switched off and when disposed at exit (and by the desktop itself if the game dies, since both
/// ways end with the game's connection). <c>environment</c> reads the variables that name the display and the bus
/// (the process's own by default).
/// </summary>
internal sealed class ScreenSaverInhibitor(Log log, Func<string, string?>? environment = null) : IScreenSaverInhibitor, IDisposable
{
    private readonly Func<string, string?> _environment = environment ?? Environment.GetEnvironmentVariable;

    private DbusScreenSaver? _dbus;
    private X11ScreenSaver? _x11;
    private bool _searched;

    public bool Inhibited { get; private set; }

    /// <summary>Which way holds the screen saver off: "desktop portal", "freedesktop", "X11", or null when none was found (yet).</summary>
    public string? Way => _dbus is not null ? _dbus.Way : _x11 is not null ? "X11" : null;

    public void SetInhibited(bool inhibited)
    {
        if (_held)
        {
            _pending = inhibited;
            return;
        }
        if (inhibited == Inhibited)
            return;
        if (inhibited && !_searched)
        {
            _searched = true;
            Find();
        }
        if (_dbus is not null)
        {
            if (!_dbus.SetInhibited(inhibited, out var problem))
            {
                log.Warning($"The desktop refused to {(inhibited ? "hold off" : "release")} its screen saver: {problem}");
                return;
            }
        }
        else if (_x11 is not null)
            _x11.Suspend(inhibited);
        else
            return;
        Inhibited = inhibited;
    }

    private bool _held;
    private bool? _pending;

    /// <summary>
    /// Keeps requests from now on until <see cref="Resume"/>, which carries out the last of them: the desktop holds
    /// them while its first scene is made, so neither the bus nor the X server is waited on before the first
    /// picture, nor talked to while the display is being checked on another thread. <see cref="Inhibited"/> stays
    /// what it was meanwhile.
    /// </summary>
    public void Hold() => _held = true;

    /// <summary>Carries out the last request kept since <see cref="Hold"/>, then takes requests as they come.</summary>
    public void Resume()
    {
        _held = false;
        if (_pending is { } last)
        {
            _pending = null;
            SetInhibited(last);
        }
    }

    private void Find()
    {
        var dbus = DbusScreenSaver.TryOpen(_environment, out var busProblem);
        if (dbus is not null)
        {
            // The first request tells whether the desktop runs the service at all.
            if (dbus.SetInhibited(true, out busProblem))
            {
                _dbus = dbus;
                log.Info(dbus.Way == "desktop portal"
                    ? "The screen saver is held off through the desktop portal while \"WakeUp\" is on"
                    : "The screen saver is held off through the desktop's freedesktop service while \"WakeUp\" is on");
                return;
            }
            dbus.Dispose();
        }
        _x11 = X11ScreenSaver.TryOpen(_environment("DISPLAY"), out var xProblem);
        if (_x11 is not null)
        {
            log.Info("The screen saver is held off through the X server's screen-saver extension while \"WakeUp\" is on");
            return;
        }
        log.Warning($"The screen saver cannot be held off here ({busProblem}; {xProblem}): \"WakeUp\" changes nothing");
    }

    public void Dispose()
    {
        _held = false;
        _pending = null;
        if (Inhibited)
            SetInhibited(false);
        _dbus?.Dispose();
        _x11?.Dispose();
        _dbus = null;
        _x11 = null;
    }
}
