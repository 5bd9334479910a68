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
}
