/*
 * Replays a JSON document token by token, keeping a stack of the containers still open, until the
 * reader throws or the input ends. The stack left behind is then turned into a path in the
 * notation of JsonLocation. Input that reads cleanly leaves the stack empty and yields "$".
 */
using System.Text;
using System.Text.Json;

namespace Brivolt.Platform.Content;

/// <summary>Finds the JSON path at which a malformed document stops being JSON.</summary>
internal static class JsonSyntax
{
    private sealed class Frame(bool isArray)
    {
        public readonly bool IsArray = isArray;
        /// <summary>
        /// Counts the array elements begun so far, so it is also the index of the next one.
        /// </summary>
        public int Next;
        /// <summary>
        /// Set by a key and cleared once its value is complete, so a failure between members points
        /// at the object itself.
        /// </summary>
        public string? Property;
    }

    public static string PathOfFailure(ReadOnlySpan<byte> utf8)
    {
        var stack = new List<Frame>();
        var reader = new Utf8JsonReader(utf8);
        try
        {
            while (reader.Read())
            {
                var top = stack.Count > 0 ? stack[^1] : null;
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject:
                    case JsonTokenType.StartArray:
                        if (top is { IsArray: true })
                            top.Next++;
                        stack.Add(new Frame(reader.TokenType == JsonTokenType.StartArray));
                        break;
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        stack.RemoveAt(stack.Count - 1);
                        if (stack.Count > 0 && !stack[^1].IsArray)
                            stack[^1].Property = null;
                        break;
                    case JsonTokenType.PropertyName:
                        top!.Property = reader.GetString();
                        break;
                    default:
                        if (top is { IsArray: true })
                            top.Next++;
                        else if (top is not null)
                            top.Property = null;
                        break;
                }
            }
        }
        catch (JsonException)
        {
            // The stack now describes where reading stopped.
        }
        var path = new StringBuilder("$");
        for (var i = 0; i < stack.Count; i++)
        {
            var frame = stack[i];
            // The innermost array failed on an element not yet counted, while an outer one has
            // already counted the element it is inside: {"a":[1,{"b":x gives $.a[1].b, and [1,x
            // gives $[1].
            var inner = i == stack.Count - 1;
            if (frame.IsArray)
                path.Append('[').Append(inner ? frame.Next : frame.Next - 1).Append(']');
            else if (frame.Property is not null)
                path.Append(JsonLocation.PathSegment(frame.Property));
        }
        return path.ToString();
    }
}
