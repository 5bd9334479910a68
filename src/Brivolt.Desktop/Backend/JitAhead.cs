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
/// </summary>
internal static class JitAhead
{
    /// <summary>The file, in the cache folder, of the methods a start compiled.</summary>
    public const string Profile = "start.jitprofile";

    private static int _recording;

    /// <summary>Compiles the last start's methods ahead and records this start's; called as the window opens, so the profile holds what comes after it.</summary>
    public static void Start()
    {
        if (ContentCache.DefaultDirectory(Environment.GetEnvironmentVariable) is not { } cache || !Directory.Exists(cache))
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
