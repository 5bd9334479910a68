namespace Brivolt.Platform.Storage;

/// <summary>
/// Replaces a small file of the game's own atomically and durably, as the save is written (see
/// <see cref="PreferencesFile.WriteAtomically"/>): a reader sees the old contents or the new, never a mix.
/// </summary>
public static class AtomicFile
{
    /// <exception cref="IOException">The file or its folder cannot be written.</exception>
    /// <exception cref="UnauthorizedAccessException">This user may not write there.</exception>
    public static void Write(string path, ReadOnlySpan<byte> bytes) => PreferencesFile.WriteAtomically(path, bytes);

    /// <summary>
    /// Deletes the temporary files of <paramref name="path"/> that a game killed while writing it left behind
    /// (older than ten minutes: a fresh one may be another game's write under way).
    /// </summary>
    public static void RemoveAbandonedTemps(string path) => PreferencesFile.RemoveAbandonedTemps(path, TimeSpan.FromMinutes(10));
}
