using System.Runtime;
using Brivolt.Game.Content;

namespace Brivolt.Desktop.Backend;

/// <summary>
/// The methods the last start compiled from the window's opening to its first scene, compiled again ahead while
/// this start runs, on a thread of the runtime's own, so the frame thread and the one that draws ahead find most of
/// their code ready instead of waiting on the compiler. The list is the runtime's own start-up profile, kept in the
/// game's cache folder; each start records it afresh over the same stretch (the code of later frames is compiled
/// when it comes, as before). A start whose cache folder does not exist yet records nothing: the first start makes
/// the folder, the second records, the later ones compile ahead. The runtime checks each assembly the list names
/// against the one it loads, so a list from another build of the game is not used for what changed.
/// <para>
/// Not in a build compiled ahead (as install.sh and tarball.sh make it): there the start's methods are in the
/// game's own files already, the profile would add only the few the compiler could not make ahead (some 20 ms of
/// the start), and its burst of compiling beside the start costs about 1 MiB of the start-up's peak memory.
/// </para>
/// </summary>
internal static class JitAhead
{
    /// <summary>The file, in the cache folder, of the methods a start compiled.</summary>
    public const string Profile = "start.jitprofile";

    private static int _recording;

    /// <summary>Whether this build compiles the last start's methods ahead: only where the JIT compiles the game's code.</summary>
    public static bool Used =>
#if COMPILED_AHEAD
        false;
#else
        true;
#endif

    /// <summary>Compiles the last start's methods ahead and records this start's; called as the window opens, so the profile holds what comes after it.</summary>
    public static void Start()
    {
        if (!Used || ContentCache.DefaultDirectory(Environment.GetEnvironmentVariable) is not { } cache || !Directory.Exists(cache))
            return;
        ProfileOptimization.SetProfileRoot(cache);
        ProfileOptimization.StartProfile(Profile);
        _recording = 1;
    }

    /// <summary>Ends the recording and writes the list, off the calling thread; once the first scene has shown.</summary>
    public static void StopRecording()
    {
        if (Interlocked.Exchange(ref _recording, 0) == 1)
            _ = Task.Run(() => ProfileOptimization.StartProfile(null));
    }
}
