using System.Text;

namespace Brivolt.Platform.Content;

/// <summary>
/// What is wrong with a piece of content: the file (relative to the content folder, '/'-separated), the JSON
/// path of the offending value inside it (null when the file as a whole is at fault), what was expected, and,
/// for a file reached through a prefab, include or template, the place that brought it in.
/// </summary>
public sealed record ContentError(string File, string? JsonPath, string Problem, ContentError? Via = null)
{
    public override string ToString()
    {
        var text = new StringBuilder();
        text.Append(File);
        if (JsonPath is not null)
            text.Append(" at ").Append(JsonPath);
        text.Append(": ").Append(Problem);
        for (var via = Via; via is not null; via = via.Via)
        {
            text.Append(" (reached from ").Append(via.File);
            if (via.JsonPath is not null)
                text.Append(" at ").Append(via.JsonPath);
            text.Append(')');
        }
        return text.ToString();
    }
}
