namespace Brivolt.ContentFormat;

/// <summary>Finds the game's content files and compares them with their layout.</summary>
public static class ContentFiles
{
    /// <summary>The content folder of the game, relative to the repository root.</summary>
    public const string GameContent = "src/Brivolt.Game/Content";

    /// <summary>The repository root: the nearest folder at or above <paramref name="start"/> holding Brivolt.slnx.</summary>
    public static string? FindRepository(string start)
    {
        for (var folder = new DirectoryInfo(start); folder != null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Brivolt.slnx")))
                return folder.FullName;
        }
        return null;
    }

    /// <summary>Every .json file under <paramref name="folder"/>, in ordinal order of path.</summary>
    public static IReadOnlyList<string> JsonFiles(string folder) =>
        [.. Directory.EnumerateFiles(folder, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal)];

    /// <summary>
    /// The files among <paramref name="files"/> whose text differs from its layout, each with the reason:
    /// "not formatted" or the parse error.
    /// </summary>
    public static IReadOnlyList<(string File, string Problem)> Unformatted(IEnumerable<string> files)
    {
        var problems = new List<(string, string)>();
        foreach (var file in files)
        {
            var text = File.ReadAllText(file);
            try
            {
                if (JsonLayout.Format(text) != text)
                    problems.Add((file, "not formatted"));
            }
            catch (System.Text.Json.JsonException error)
            {
                problems.Add((file, "not valid JSON: " + error.Message));
            }
        }
        return problems;
    }
}
