using Brivolt.Platform.Engine;

namespace Brivolt.Desktop.Backend;

/// <summary>
/// The window's GL context lent to a worker thread for one piece of drawing that would hold up the frame thread:
/// the frame thread lets go of the context, the worker makes it current, draws, waits until the driver has
/// finished that drawing, and lets go; the frame thread takes the context back at the first <see cref="Wait"/>
/// that finds it through. Until then the frame thread must make no GL call and draw nothing: the picture on screen stays as
/// it is. Only for a GLX context (X11); elsewhere <see cref="TryStart"/> lends nothing.
/// </summary>
internal sealed class GlContextLoan : IDisposable
{
    private readonly IntPtr _display;
    private readonly nuint _drawable;
    private readonly IntPtr _context;
    private readonly Thread _worker;
    private readonly Log _log;
    private readonly ManualResetEventSlim _finished = new();
    private bool _returned;
    private Exception? _failure;
    private bool _borrowed;

    private GlContextLoan(IntPtr display, nuint drawable, IntPtr context, Action work, string name, Log log)
    {
        _display = display;
        _drawable = drawable;
        _context = context;
        _log = log;
        _worker = new Thread(() => Work(work)) { IsBackground = true, Name = name };
    }

    /// <summary>
    /// Lends the frame thread's current context to a new thread that runs <paramref name="work"/>; null (and the
    /// context left where it is) when there is no GLX context current here. The loan is over when <see cref="Wait"/> says so.
    /// </summary>
    public static GlContextLoan? TryStart(Action work, string name, Log log)
    {
        IntPtr display, context;
        nuint drawable;
        try
        {
            context = LibGL.glXGetCurrentContext();
            display = LibGL.glXGetCurrentDisplay();
            drawable = LibGL.glXGetCurrentDrawable();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        if (context == IntPtr.Zero || display == IntPtr.Zero || drawable == 0)
            return null;
        if (LibGL.glXMakeCurrent(display, 0, IntPtr.Zero) == 0)
            return null;
        var loan = new GlContextLoan(display, drawable, context, work, name, log);
        loan._worker.Start();
        return loan;
    }

    /// <summary>
    /// Waits up to <paramref name="timeout"/> for the worker; true once it is through, and then the context is
    /// current on the frame thread again. A loop waits here instead of sleeping out its frame, so it goes on as
    /// soon as the worker is done.
    /// </summary>
    public bool Wait(TimeSpan timeout)
    {
        if (_returned)
            return true;
        if (!_finished.Wait(timeout))
            return false;
        TakeBack();
        return true;
    }

    /// <summary>Whether the work ran with the context to the end (false: it could not have the context, or threw; logged).</summary>
    public bool Succeeded => _returned && _borrowed && _failure is null;

    private void Work(Action work)
    {
        try
        {
            if (LibGL.glXMakeCurrent(_display, _drawable, _context) == 0)
                return;
            _borrowed = true;
            work();
            // The driver draws later than it is asked; that drawing belongs to this loan, not to the frame after it.
            LibGL.glFinish();
        }
        catch (Exception ex)
        {
            _failure = ex;
        }
        finally
        {
            if (_borrowed)
                LibGL.glXMakeCurrent(_display, 0, IntPtr.Zero);
            _finished.Set();
        }
    }

    private void TakeBack()
    {
        _worker.Join();
        _finished.Dispose();
        _returned = true;
        if (LibGL.glXMakeCurrent(_display, _drawable, _context) == 0)
            _log.Error("The window's drawing context could not be taken back from the worker that drew ahead");
        if (_failure is not null)
            _log.Warning($"Drawing ahead stopped on {_failure.GetType().Name}: {_failure.Message}");
        else if (!_borrowed)
            _log.Warning("The worker that draws ahead could not have the window's drawing context");
    }

    /// <summary>Waits for the worker and takes the context back (a loop that ends while the worker still draws).</summary>
    public void Dispose()
    {
        if (!_returned)
            TakeBack();
    }
}
