namespace Brivolt.Platform.Content;

/// <summary>
/// Turns a file under the content folder into a resource, so an artist's file can replace a generated one.
/// The backend adds decoders for the formats it can read (pictures, compressed sound); the platform has its
/// own for WAV sound and text.
/// </summary>
public interface IResourceDecoder
{
    /// <summary>
    /// Whether files with <paramref name="extension"/> (lower case, without the dot: "wav") can become a
    /// resource of <paramref name="type"/> (the type asked for, possibly a base type such as object).
    /// </summary>
    bool CanDecode(string extension, Type type);

    /// <summary>Reads the file into a resource assignable to <paramref name="type"/>; throws when the file is bad.</summary>
    object Decode(string filePath, Type type);
}
