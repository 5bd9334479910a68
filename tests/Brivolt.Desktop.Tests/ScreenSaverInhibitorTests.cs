/*
 * Checks the screen-saver inhibitor by its outward effects: what a real X server's saver does, and
 * which calls a fake D-Bus service records. Each test hands the inhibitor a lookup function in
 * place of the environment, and the one variable that lookup answers decides which way is open:
 * X11, the freedesktop service, the desktop portal or none. The inhibitor's messages go to a
 * memory sink, so a test can also tell a quiet success from a warning. Tests that need an X server
 * or dbus-daemon are skipped where it is missing. SaverProbe watches the X server over a
 * connection of its own, so the X11 result does not rest on what the inhibitor says of itself.
 */
using System.Runtime.InteropServices;
using Brivolt.Desktop.Backend;
using Brivolt.Platform.Engine;

namespace Brivolt.Desktop.Tests;

/// <summary>
/// "WakeUp" against a real X server: with a one-second screen-saver timeout, the saver does not come on while the
/// inhibitor holds it off, and does once it has been released. Without a display or a bus, one warning.
/// </summary>
public sealed partial class ScreenSaverInhibitorTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each has its own folder and
    /// Dispose removes it afterwards.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("brivolt-saver-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [SkippableFact]
    public void The_X_servers_screen_saver_stays_off_while_inhibited_and_comes_on_once_released()
    {
        XSession.SkipUnlessReady();
        using var x = XSession.Start(_folder);
        // Declared after the session, so it is disposed first and its connection closes while the
        // server is still there.
        using var probe = SaverProbe.Open(x.Display);
        var sink = new MemoryLogSink();
        // No session bus here, so the X server's extension is the way.
        var inhibitor = new ScreenSaverInhibitor(new Log(sink), name => name == "DISPLAY" ? x.Display : null);
        // The timeout must be in force before the waits below: each sleeps 1.8 s, which is the
        // one-second timeout and 0.8 s to spare.
        probe.SetTimeout(1);

        inhibitor.SetInhibited(true);
        Assert.True(inhibitor.Inhibited);
        Assert.Equal("X11", inhibitor.Way);
        Thread.Sleep(1800);
        Assert.False(probe.SaverOn, "the screen saver came on while inhibited");

        inhibitor.SetInhibited(false);
        Thread.Sleep(1800);
        Assert.True(probe.SaverOn, "the screen saver stayed off after the release");

        // Inhibits again so that Dispose has something to release; a disposed inhibitor must no
        // longer report that it holds the saver off.
        inhibitor.SetInhibited(true);
        inhibitor.Dispose();
        Assert.False(inhibitor.Inhibited);
        Assert.DoesNotContain(sink.Entries, e => e.Level != LogLevel.Info);
    }

    [SkippableFact]
    public void On_a_desktop_with_the_freedesktop_service_the_game_inhibits_there_and_gives_its_cookie_back()
    {
        Skip.IfNot(FakeScreenSaverService.CanRun(), "dbus-daemon is not installed (apt-get install dbus-daemon)");
        using var service = FakeScreenSaverService.Start();
        var sink = new MemoryLogSink();
        // Only the bus address is answered and DISPLAY gives null, so a failure on the bus cannot
        // be hidden by falling back to X11.
        var inhibitor = new ScreenSaverInhibitor(new Log(sink), name => name == "DBUS_SESSION_BUS_ADDRESS" ? service.Address : null);

        inhibitor.SetInhibited(true);
        Assert.Equal((true, "freedesktop"), (inhibitor.Inhibited, inhibitor.Way));
        inhibitor.SetInhibited(false);
        inhibitor.SetInhibited(true);
        inhibitor.Dispose();

        // Two inhibit and release pairs are expected: the first release comes from
        // SetInhibited(false), the second from Dispose while still inhibited.
        var unInhibit = $"UnInhibit({FakeScreenSaverService.Cookie})";
        Assert.Equal(["Inhibit(Brivolt, Playing)", unInhibit, "Inhibit(Brivolt, Playing)", unInhibit], service.Calls);
        Assert.False(inhibitor.Inhibited);
        Assert.DoesNotContain(sink.Entries, e => e.Level != LogLevel.Info);
    }

    [SkippableFact]
    public void Requests_held_while_the_first_scene_is_made_reach_the_bus_only_when_resumed_and_only_the_last()
    {
        Skip.IfNot(FakeScreenSaverService.CanRun(), "dbus-daemon is not installed (apt-get install dbus-daemon)");
        using var service = FakeScreenSaverService.Start();
        var sink = new MemoryLogSink();
        using var inhibitor = new ScreenSaverInhibitor(new Log(sink), name => name == "DBUS_SESSION_BUS_ADDRESS" ? service.Address : null);

        inhibitor.Hold();
        inhibitor.SetInhibited(true);
        inhibitor.SetInhibited(false);
        inhibitor.SetInhibited(true);
        // While held, a request changes neither the reported state nor the bus, even though the
        // last one asked for true.
        Assert.Equal((false, null), (inhibitor.Inhibited, inhibitor.Way));
        Assert.Empty(service.Calls);

        // Of true, false, true only the final true is sent, so exactly one Inhibit is recorded and
        // no UnInhibit.
        inhibitor.Resume();
        Assert.Equal((true, "freedesktop"), (inhibitor.Inhibited, inhibitor.Way));
        Assert.Equal(["Inhibit(Brivolt, Playing)"], service.Calls);
        // Taken as they come from then on.
        inhibitor.SetInhibited(false);
        Assert.Equal(["Inhibit(Brivolt, Playing)", $"UnInhibit({FakeScreenSaverService.Cookie})"], service.Calls);
    }

    [SkippableFact]
    public void Where_the_session_runs_the_desktop_portal_the_game_inhibits_through_it_and_closes_its_request()
    {
        Skip.IfNot(FakeScreenSaverService.CanRun(), "dbus-daemon is not installed (apt-get install dbus-daemon)");
        using var service = FakeScreenSaverService.Start(portal: true);
        var sink = new MemoryLogSink();
        var inhibitor = new ScreenSaverInhibitor(new Log(sink), name => name == "DBUS_SESSION_BUS_ADDRESS" ? service.Address : null);

        inhibitor.SetInhibited(true);
        Assert.Equal((true, "desktop portal"), (inhibitor.Inhibited, inhibitor.Way));
        inhibitor.SetInhibited(false);
        inhibitor.SetInhibited(true);
        inhibitor.Dispose();

        // The idle flag (8) is the one the screen saver follows; the freedesktop service is never asked.
        var close = $"Close({FakeScreenSaverService.Request})";
        Assert.Equal(["Portal.Inhibit(, 8)", close, "Portal.Inhibit(, 8)", close], service.Calls);
        Assert.False(inhibitor.Inhibited);
        Assert.Contains(sink.Entries, e => e.Message.Contains("desktop portal", StringComparison.Ordinal));
        Assert.DoesNotContain(sink.Entries, e => e.Level != LogLevel.Info);
    }

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_inhibition_granted_after_the_game_gave_up_waiting_is_given_back_at_once(bool portal)
    {
        Skip.IfNot(FakeScreenSaverService.CanRun(), "dbus-daemon is not installed (apt-get install dbus-daemon)");
        using var service = FakeScreenSaverService.Start(portal);
        // The first grant takes 3 s but the caller below waits only 1 s, so the call fails about 2
        // s before the grant arrives.
        service.AnswerLate(inhibits: 1, by: TimeSpan.FromSeconds(3));
        var (inhibit, release) = portal
            ? ("Portal.Inhibit(, 8)", $"Close({FakeScreenSaverService.Request})")
            : ("Inhibit(Brivolt, Playing)", $"UnInhibit({FakeScreenSaverService.Cookie})");
        // Opens the bus client directly, since this test needs a short call timeout; if it cannot
        // open, the exception carries the reason.
        using var saver = DbusScreenSaver.TryOpen(name => name == "DBUS_SESSION_BUS_ADDRESS" ? service.Address : null, out var problem,
            callTimeout: TimeSpan.FromSeconds(1)) ?? throw new InvalidOperationException(problem);

        Assert.False(saver.SetInhibited(true, out problem));
        Assert.NotNull(problem);
        // The desktop grants it a moment later, and holds nothing once the game has given that grant back.
        var deadline = DateTime.UtcNow.AddSeconds(15);
        // Polls until both the request and its release are recorded. If the deadline passes first,
        // the comparison below fails and shows the calls that did arrive.
        while (service.Calls.Length < 2 && DateTime.UtcNow < deadline)
            Thread.Sleep(20);
        Assert.Equal([inhibit, release], service.Calls);

        // Asked again, it is held and given back as usual.
        Assert.True(saver.SetInhibited(true, out _));
        // The late grant must leave no trace: a second round adds one more pair and no extra
        // release.
        Assert.True(saver.SetInhibited(false, out _));
        Assert.Equal([inhibit, release, inhibit, release], service.Calls);
    }

    [SkippableFact]
    public void With_neither_a_bus_nor_a_display_one_warning_says_wake_up_changes_nothing()
    {
        var sink = new MemoryLogSink();
        // A bus named but not there counts as none.
        using var inhibitor = new ScreenSaverInhibitor(new Log(sink), name => name == "DBUS_SESSION_BUS_ADDRESS" ? "unix:path=/nonexistent/brivolt-bus" : null);
        inhibitor.SetInhibited(true);
        // The release in between makes the next call a fresh request, and still only a single
        // entry may be logged for all three.
        inhibitor.SetInhibited(false);
        inhibitor.SetInhibited(true);
        Assert.False(inhibitor.Inhibited);
        var line = Assert.Single(sink.Entries);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("\"WakeUp\" changes nothing", line.Message);
        Assert.Contains("the session bus could not be reached", line.Message);
    }

    /// <summary>A second client of the X server that sets the saver's timeout and asks whether it is on.</summary>
    private sealed partial class SaverProbe : IDisposable
    {
        private readonly IntPtr _display;

        private SaverProbe(IntPtr display) => _display = display;

        /// <summary>
        /// XOpenDisplay returns a null pointer on failure, so this throws before a probe exists and
        /// Dispose never sees an invalid display.
        /// </summary>
        public static SaverProbe Open(string display) =>
            new(Xlib.XOpenDisplay(display) is var d && d != IntPtr.Zero ? d : throw new InvalidOperationException($"cannot open {display}"));

        public void SetTimeout(int seconds)
        {
            // The timeout is in seconds, and an interval of 0 turns off the periodic pattern
            // change.
            XSetScreenSaver(_display, seconds, 0, 1, 1);
            // Xlib buffers requests. Without the flush this one could stay in the client until the
            // first SaverOn query, after the test's wait, and the server would have kept its old
            // timeout meanwhile.
            Xlib.XFlush(_display);
        }

        /// <summary>
        /// Asks the server anew on each read, so the answer is the state at that moment. The window
        /// id that opens the structure is as wide as a pointer: in a 64-bit process it fills bytes
        /// 0 to 7 and the state is read at offset 8.
        /// </summary>
        public bool SaverOn
        {
            get
            {
                var info = XScreenSaverAllocInfo();
                try
                {
                    XScreenSaverQueryInfo(_display, XDefaultRootWindow(_display), info);
                    // state is the int after the window id: 0 off, 1 on, 3 disabled.
                    return Marshal.ReadInt32(info, IntPtr.Size) == 1;
                }
                finally
                {
                    // Xlib allocated the structure, so Xlib must free it, also when the query or
                    // the read throws.
                    Xlib.XFree(info);
                }
            }
        }

        public void Dispose() => Xlib.XCloseDisplay(_display);

        /// <summary>
        /// X window ids are C unsigned longs, which on Linux are as wide as a pointer, hence nuint
        /// here and for the drawable below.
        /// </summary>
        [LibraryImport("libX11.so.6")]
        private static partial nuint XDefaultRootWindow(IntPtr display);

        [LibraryImport("libX11.so.6")]
        private static partial int XSetScreenSaver(IntPtr display, int timeout, int interval, int preferBlanking, int allowExposures);

        [LibraryImport("libXss.so.1")]
        private static partial IntPtr XScreenSaverAllocInfo();

        [LibraryImport("libXss.so.1")]
        private static partial int XScreenSaverQueryInfo(IntPtr display, nuint drawable, IntPtr info);
    }
}
