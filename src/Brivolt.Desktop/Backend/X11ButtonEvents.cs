using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Brivolt.Desktop.Backend;

/// <summary>
/// Every mouse button press and release of the window, in the order the X server sent them. raylib keeps only
/// each button's state at the end of a poll, so a release and the next press that arrive in one poll (a fast
/// double click, or any clicks during a slow frame) leave no trace there. Here a hook of Xlib's own, the
/// conversion of each event as it comes off the wire, notes button events on the window library's connection
/// before the library sees them. It works where the window draws through GLX on X11 (the connection is the
/// current GL context's); elsewhere <see cref="TryInstall"/> says no and the pump reads raylib's states as before.
/// </summary>
internal static unsafe class X11ButtonEvents
{
    private const int ButtonPress = 4;
    private const int ButtonRelease = 5;
    private const int Capacity = 256;

    // XButtonEvent on a 64-bit system: type at 0, x and y at 64 and 68, button at 84.
    private const int XOffset = 64;
    private const int YOffset = 68;
    private const int ButtonOffset = 84;

    private static readonly Lock Gate = new();
    private static readonly Event[] Ring = new Event[Capacity];
    private static int _start;
    private static int _count;
    private static delegate* unmanaged[Cdecl]<nint, nint, nint, int> _oldPress;
    private static delegate* unmanaged[Cdecl]<nint, nint, nint, int> _oldRelease;

    /// <summary>True once the hook is in place (it stays for the life of the process).</summary>
    public static bool Installed { get; private set; }

    /// <summary>A button event: X's button number (1 left, 2 middle, 3 right), pressed or released, at window pixel (x, y).</summary>
    public readonly record struct Event(int Button, bool Down, int X, int Y);

    /// <summary>Puts the hook on the connection of the current GL context; call on the window's thread after it opened.</summary>
    public static bool TryInstall()
    {
        if (Installed)
            return true;
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("BRIVOLT_NO_X11_EVENTS") is not null)
            return false;
        nint display;
        try
        {
            display = LibGL.glXGetCurrentDisplay();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
        if (display == 0)
            return false;
        try
        {
            _oldPress = (delegate* unmanaged[Cdecl]<nint, nint, nint, int>)Xlib.XESetWireToEvent(display, ButtonPress, (nint)(delegate* unmanaged[Cdecl]<nint, nint, nint, int>)&OnWire);
            _oldRelease = (delegate* unmanaged[Cdecl]<nint, nint, nint, int>)Xlib.XESetWireToEvent(display, ButtonRelease, (nint)(delegate* unmanaged[Cdecl]<nint, nint, nint, int>)&OnWire);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
        Installed = _oldPress != null && _oldRelease != null;
        return Installed;
    }

    /// <summary>Takes the oldest event noted and not yet taken.</summary>
    public static bool TryTake(out Event e)
    {
        lock (Gate)
        {
            if (_count == 0)
            {
                e = default;
                return false;
            }
            e = Ring[_start];
            _start = (_start + 1) % Capacity;
            _count--;
            return true;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnWire(nint display, nint xevent, nint wire)
    {
        var type = *(byte*)wire & 0x7F;
        var old = type == ButtonPress ? _oldPress : _oldRelease;
        var converted = old(display, xevent, wire);
        if (converted == 0)
            return converted;
        var button = (int)*(uint*)(xevent + ButtonOffset);
        // Wheel steps and extra buttons are raylib's to read; only the three main buttons need their order.
        if (button is < 1 or > 3)
            return converted;
        lock (Gate)
        {
            if (_count < Capacity)
            {
                Ring[(_start + _count) % Capacity] = new Event(button, type == ButtonPress, *(int*)(xevent + XOffset), *(int*)(xevent + YOffset));
                _count++;
            }
        }
        return converted;
    }
}
