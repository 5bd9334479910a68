using System.Globalization;
using System.Text.Json;

namespace Brivolt.Platform.Services;

/// <summary>
/// Reads one settings file into flat keys: a nested object's keys are joined with colons (<c>Ads:Network0:Fill</c>),
/// an array's items are numbered (<c>List:0</c>), a string is its text, a number its text as written, <c>true</c>
/// and <c>false</c> read <c>True</c> and <c>False</c>, an empty array an empty value; a <c>null</c> and an empty
/// object set nothing. Comments and trailing commas are allowed; keys are compared without regard to case.
/// </summary>
internal static class SettingsFile
{
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The file's keys and values, in the order they appear.</summary>
    /// <exception cref="JsonException">The bytes are not JSON.</exception>
    /// <exception cref="FormatException">The top level is not an object, or two values land on one key.</exception>
    public static List<KeyValuePair<string, string?>> Read(ReadOnlyMemory<byte> utf8)
    {
        // A byte-order mark is how some editors begin a UTF-8 file; the reader wants the text alone.
        if (utf8.Span.StartsWith("\uFEFF"u8))
            utf8 = utf8[3..];
        using var document = JsonDocument.Parse(utf8, Options);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
            throw new FormatException($"the top level must be an object, not {document.RootElement.ValueKind}");
        var pairs = new List<KeyValuePair<string, string?>>();
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var property in document.RootElement.EnumerateObject())
            Visit(property.Value, property.Name, pairs, seen);
        return pairs;
    }

    private static void Visit(JsonElement element, string key, List<KeyValuePair<string, string?>> pairs, HashSet<string> seen)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                var empty = true;
                foreach (var property in element.EnumerateObject())
                {
                    empty = false;
                    Visit(property.Value, key + ":" + property.Name, pairs, seen);
                }
                if (empty)
                    Claim(key, seen);
                break;
            case JsonValueKind.Array:
                var index = 0;
                foreach (var item in element.EnumerateArray())
                    Visit(item, key + ":" + (index++).ToString(CultureInfo.InvariantCulture), pairs, seen);
                if (index == 0)
                    Add(key, "", pairs, seen);
                break;
            case JsonValueKind.String:
                Add(key, element.GetString(), pairs, seen);
                break;
            case JsonValueKind.Number:
                Add(key, element.GetRawText(), pairs, seen);
                break;
            case JsonValueKind.True:
                Add(key, bool.TrueString, pairs, seen);
                break;
            case JsonValueKind.False:
                Add(key, bool.FalseString, pairs, seen);
                break;
            default:
                Claim(key, seen);
                break;
        }
    }

    private static void Add(string key, string? value, List<KeyValuePair<string, string?>> pairs, HashSet<string> seen)
    {
        Claim(key, seen);
        pairs.Add(new(key, value));
    }

    // A null or an empty object sets no value but still takes its key: the same key again is a mistake in the file.
    private static void Claim(string key, HashSet<string> seen)
    {
        if (!seen.Add(key))
            throw new FormatException($"the key {key} is given twice");
    }
}
