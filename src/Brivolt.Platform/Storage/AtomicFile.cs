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
}
