using System.Numerics;
using System.Text.Json;

namespace Brivolt.Game.Content;

/// <summary>
/// How a level can be played to its finish: the taps, each with its time in seconds of real time since the game
/// scene was loaded (entered at that level from a fresh store) and its point on the 800 × 1280 design picture in
/// pixels, x to the right and y up from the bottom-left corner. The file is <c>solutions/&lt;n&gt;.json</c> in the
/// content folder beside <c>levels/&lt;n&gt;.json</c>:
/// <code>{ "level": 1, "taps": [ { "at": 1.0, "screen": [250, 800] }, … ] }</code>
/// The level's par is the number of its taps.
/// </summary>
public sealed record ReferenceSolution(int Level, IReadOnlyList<ReferenceTap> Taps)
{
    public const string Folder = "solutions";

    /// <summary>Reads level <paramref name="level"/>'s solution; a missing or malformed file throws with its path.</summary>
    public static ReferenceSolution Load(string contentDirectory, int level)
    {
        var path = Path.Combine(contentDirectory, Folder, level + ".json");
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var root = doc.RootElement;
            var taps = new List<ReferenceTap>();
            foreach (var tap in root.GetProperty("taps").EnumerateArray())
            {
                var screen = tap.GetProperty("screen");
                taps.Add(new ReferenceTap(tap.GetProperty("at").GetDouble(), new Vector2(screen[0].GetSingle(), screen[1].GetSingle())));
            }
            if (root.GetProperty("level").GetInt32() != level)
                throw new InvalidDataException("its \"level\" is not " + level);
            return new ReferenceSolution(level, taps);
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or InvalidDataException or IndexOutOfRangeException)
        {
            throw new InvalidDataException($"{path}: not a reference solution ({ex.Message})", ex);
        }
    }
}

/// <summary>One tap of a <see cref="ReferenceSolution"/>: when, and where on the design picture.</summary>
public readonly record struct ReferenceTap(double At, Vector2 Screen);
