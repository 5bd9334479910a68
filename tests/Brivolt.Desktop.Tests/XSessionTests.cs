using System.Diagnostics;

namespace Brivolt.Desktop.Tests;

/// <summary>The window tests' own X session: an X client that never finishes fails its test instead of holding the run.</summary>
public sealed class XSessionTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("brivolt-xsession-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [SkippableFact]
    public void A_client_waiting_for_a_window_that_never_comes_is_stopped_at_its_timeout()
    {
        XSession.SkipUnlessReady();
        using var x = XSession.Start(_folder);
        var clock = Stopwatch.StartNew();

        var error = Assert.Throws<TimeoutException>(() =>
            x.Run("xdotool", ["search", "--sync", "--name", "^No such window$"], null, TimeSpan.FromSeconds(1)));

        Assert.InRange(clock.Elapsed.TotalSeconds, 0.9, 15);
        Assert.Contains("xdotool search --sync", error.Message);
    }
}
