namespace Brivolt.Platform.Content;

/// <summary>Reads <c>.txt</c> and <c>.json</c> files as strings (UTF-8, a byte order mark is honoured).</summary>
public sealed class TextDecoder : IResourceDecoder
{
    public bool CanDecode(string extension, Type type) =>
        extension is "txt" or "json" && type.IsAssignableFrom(typeof(string));

    public object Decode(string filePath, Type type) => File.ReadAllText(filePath);
}
