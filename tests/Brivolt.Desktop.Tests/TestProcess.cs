using System.Runtime.CompilerServices;

namespace Brivolt.Desktop.Tests;

/// <summary>What the test process sets for itself before any test runs.</summary>
internal static class TestProcess
{
    /// <summary>
    /// A game the tests start in their own process (the start-up, a benchmark-like tour) and every tool it runs
    /// use the cache beside the tests, as the games they start as processes do (<see cref="GameProcess.CacheHome"/>):
    /// a test run neither fills the user's cache nor clears what a running game of the user is writing there.
    /// </summary>
#pragma warning disable CA2255 // A test assembly's own process setting, made once before its tests.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void UseTheTestsCache() => Environment.SetEnvironmentVariable("XDG_CACHE_HOME", GameProcess.CacheHome);

    /// <summary>
    /// The sound clients the tests run (the games on the session's private sound server, its recorder) keep the
    /// cookie their library makes on first contact beside the tests too, not in the user's home folder, which a
    /// test run leaves as it found it.
    /// </summary>
#pragma warning disable CA2255 // A test assembly's own process setting, made once before its tests.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void KeepTheSoundCookieBesideTheTests()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SoundCookie)!);
        Environment.SetEnvironmentVariable("PULSE_COOKIE", SoundCookie);
    }

    /// <summary>Where the tests' sound clients keep their cookie.</summary>
    public static string SoundCookie => Path.Combine(AppContext.BaseDirectory, "test-sound", "cookie");
}
