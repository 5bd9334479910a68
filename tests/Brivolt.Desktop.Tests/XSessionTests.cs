using System.Diagnostics;

namespace Brivolt.Desktop.Tests;

/// <summary>
/// The window tests' own X session: an X client that never finishes fails its test instead of holding the run, and
/// the clients of its sound server leave the user's home folder as they found it.
/// </summary>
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

    [SkippableFact]
    public void A_game_playing_through_the_sessions_sound_server_leaves_the_home_folder_as_it_was()
    {
        XSession.SkipUnlessReady();
        using var x = XSession.Start(_folder);
        Skip.If(x.PulseServer is null, "PulseAudio with parec is not installed (apt-get install pulseaudio pulseaudio-utils)");
        var home = Directory.CreateDirectory(Path.Combine(_folder, "home")).FullName;

        using (var game = new GameProcess(x, Path.Combine(_folder, "data"), ["--quit-after", "30"], new Dictionary<string, string> { ["HOME"] = home }))
        {
            Assert.Equal(0, game.WaitForExit(120));
            Assert.Contains(game.LogLines(), l => l.Contains("Sound through the system's audio device", StringComparison.Ordinal));
        }

        Assert.Empty(Directory.GetFileSystemEntries(home, "*", SearchOption.AllDirectories));
    }
}
