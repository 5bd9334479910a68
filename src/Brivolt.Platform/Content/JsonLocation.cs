namespace Brivolt.Platform.Content;

/// <summary>
/// Where a value sits: its file, its JSON path ("$.children[2].components[0].pars[3]") and the place that
/// brought the file in. Errors are raised through <see cref="Fail"/> so each one names all three.
/// </summary>
internal sealed class JsonLocation(string file, string path, ContentError? via)
{
    public string File { get; } = file;
    public string Path { get; } = path;
    public ContentError? Via { get; } = via;

    public static JsonLocation Root(string file, ContentError? via = null) => new(file, "$", via);

    public JsonLocation Property(string name) => new(File, Path + PathSegment(name), Via);

    public JsonLocation Index(int index) => new(File, $"{Path}[{index}]", Via);

    public ContentError Error(string problem) => new(File, Path, problem, Via);

    public ContentException Fail(string problem) => new(Error(problem));

    /// <summary>This place as the origin of a file it brings in.</summary>
    public ContentError AsVia() => new(File, Path, "", Via);

    internal static string PathSegment(string name)
    {
        var plain = name.Length > 0 && (char.IsAsciiLetter(name[0]) || name[0] == '_');
        foreach (var c in name)
            plain &= char.IsAsciiLetterOrDigit(c) || c == '_';
        return plain ? "." + name : "['" + name.Replace("\\", "\\\\").Replace("'", "\\'") + "']";
    }

    public override string ToString() => $"{File} at {Path}";
}
