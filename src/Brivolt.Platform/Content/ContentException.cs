namespace Brivolt.Platform.Content;

/// <summary>
/// A scene or prefab could not be built. <see cref="Error"/> names the file and JSON path when the content is at
/// fault; it is null when the request itself was wrong (a scene name the build does not have).
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(ContentError error)
        : base(error.ToString()) => Error = error;

    public ContentException(string message)
        : base(message)
    {
    }

    public ContentError? Error { get; }
}
