namespace Brivolt.Platform.Content;

/// <summary>Reads <c>.txt</c> and <c>.json</c> files as strings (UTF-8, a byte order mark is skipped; other bytes are refused).</summary>
public sealed class TextDecoder : IResourceDecoder
{
    public bool CanDecode(string extension, Type type) =>
        extension is "txt" or "json" && type.IsAssignableFrom(typeof(string));

    public object Decode(string filePath, Type type)
    {
        var bytes = Storage.SafeFile.ReadAll(filePath, ResourceStore.MaxOverrideBytes);
        try
        {
            return new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes.AsSpan(bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? 3 : 0));
        }
        catch (System.Text.DecoderFallbackException)
        {
            throw new InvalidDataException("it is not UTF-8 text");
        }
    }
}
