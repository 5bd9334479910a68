using System.Text;
using System.Text.Json;

namespace Brivolt.ContentFormat;

/// <summary>
/// The one layout of the game's JSON content files. Two spaces per level; a value is written on one line when that
/// line stays within <see cref="Width"/> columns, except a list of two or more objects or arrays, which always
/// takes one line per element so a list of things reads as a list. An object that does not fit takes one line per
/// member; a list of plain values that does not fit is packed into as few lines as the width allows. Numbers and
/// strings keep their text exactly as written, so formatting changes only white space.
/// </summary>
public static class JsonLayout
{
    /// <summary>The widest line the layout writes (unless one value alone is wider).</summary>
    public const int Width = 120;

    private static readonly JsonDocumentOptions Strict = new()
    {
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
    };

    /// <summary>Returns <paramref name="json"/> in the layout, ending in one newline.</summary>
    /// <exception cref="JsonException">The text is not plain JSON.</exception>
    public static string Format(string json)
    {
        using var document = JsonDocument.Parse(json, Strict);
        var text = new StringBuilder(json.Length);
        Write(text, document.RootElement, 0, 0, "");
        text.Append('\n');
        return text.ToString();
    }

    /// <summary>
    /// Writes <paramref name="value"/> whose first line already holds <paramref name="column"/> characters and is
    /// followed by <paramref name="suffix"/> (a comma or nothing).
    /// </summary>
    private static void Write(StringBuilder text, JsonElement value, int indent, int column, string suffix)
    {
        var inline = Inline(value);
        if (value.ValueKind is not (JsonValueKind.Object or JsonValueKind.Array)
            || (column + inline.Length + suffix.Length <= Width && !HoldsListOfContainers(value)))
        {
            text.Append(inline);
            return;
        }
        if (value.ValueKind == JsonValueKind.Object)
            WriteObject(text, value, indent);
        else if (value.EnumerateArray().All(IsPlain))
            WritePacked(text, value, indent);
        else
            WriteArray(text, value, indent);
    }

    private static void WriteObject(StringBuilder text, JsonElement value, int indent)
    {
        text.Append('{');
        var members = value.EnumerateObject().ToList();
        for (var i = 0; i < members.Count; i++)
        {
            NewLine(text, indent + 2);
            var key = JsonEncoded(members[i].Name) + ": ";
            text.Append(key);
            var suffix = i < members.Count - 1 ? "," : "";
            Write(text, members[i].Value, indent + 2, indent + 2 + key.Length, suffix);
            text.Append(suffix);
        }
        NewLine(text, indent);
        text.Append('}');
    }

    private static void WriteArray(StringBuilder text, JsonElement value, int indent)
    {
        text.Append('[');
        var items = value.EnumerateArray().ToList();
        for (var i = 0; i < items.Count; i++)
        {
            NewLine(text, indent + 2);
            var suffix = i < items.Count - 1 ? "," : "";
            Write(text, items[i], indent + 2, indent + 2, suffix);
            text.Append(suffix);
        }
        NewLine(text, indent);
        text.Append(']');
    }

    private static void WritePacked(StringBuilder text, JsonElement value, int indent)
    {
        text.Append('[');
        var items = value.EnumerateArray().Select(item => item.GetRawText()).ToList();
        var column = Width;
        for (var i = 0; i < items.Count; i++)
        {
            var piece = items[i] + (i < items.Count - 1 ? "," : "");
            if (column + 1 + piece.Length > Width)
            {
                NewLine(text, indent + 2);
                column = indent + 2;
            }
            else
            {
                text.Append(' ');
                column++;
            }
            text.Append(piece);
            column += piece.Length;
        }
        NewLine(text, indent);
        text.Append(']');
    }

    private static string Inline(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Object => value.EnumerateObject().Any()
            ? "{ " + string.Join(", ", value.EnumerateObject().Select(m => JsonEncoded(m.Name) + ": " + Inline(m.Value))) + " }"
            : "{}",
        JsonValueKind.Array => "[" + string.Join(", ", value.EnumerateArray().Select(Inline)) + "]",
        _ => value.GetRawText(),
    };

    private static bool HoldsListOfContainers(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Array => value.EnumerateArray().Count(item => !IsPlain(item)) >= 2
            || value.EnumerateArray().Any(HoldsListOfContainers),
        JsonValueKind.Object => value.EnumerateObject().Any(member => HoldsListOfContainers(member.Value)),
        _ => false,
    };

    private static bool IsPlain(JsonElement value) => value.ValueKind is not (JsonValueKind.Object or JsonValueKind.Array);

    // Keys are re-escaped one way for every file (they are plain names in practice).
    private static string JsonEncoded(string name) => JsonSerializer.Serialize(name, KeyOptions);

    private static readonly JsonSerializerOptions KeyOptions = new()
    {
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static void NewLine(StringBuilder text, int indent) => text.Append('\n').Append(' ', indent);
}
