using System.Text.Json;

namespace Brivolt.Platform.Content;

/// <summary>
/// The JSON files of one content folder, each read and parsed once. Every path a file names is checked before
/// it is opened: it must be relative and stay inside the folder. Safe to use from several threads.
/// </summary>
internal sealed class ContentFiles
{
    private readonly Dictionary<string, JsonElement> _documents = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();
    private readonly string _root;

    public ContentFiles(string contentDirectory)
    {
        Directory = contentDirectory;
        _root = System.IO.Path.TrimEndingDirectorySeparator(System.IO.Path.GetFullPath(contentDirectory));
    }

    /// <summary>The content folder as given.</summary>
    public string Directory { get; }

    /// <summary>
    /// Why <paramref name="path"/> ("levels/1", "textures/bg/1") may not name content, or null when it may: it
    /// must be relative, '/'-separated, without empty, "." or ".." segments.
    /// </summary>
    public static string? CheckPath(string path)
    {
        if (path.Length == 0)
            return "the path is empty";
        if (path[0] == '/' || path.Contains('\\') || System.IO.Path.IsPathRooted(path))
            return $"'{path}' must be a path relative to the content folder";
        foreach (var segment in path.Split('/'))
            if (segment is "" or "." or "..")
                return $"'{path}' must stay inside the content folder (no empty, '.' or '..' parts)";
        return null;
    }

    /// <summary>
    /// The parsed root of <paramref name="file"/> ("prefabs/button.json"). A missing or unreadable file is an
    /// error at <paramref name="from"/> (the value that named it) or, for a top-level file, at the file itself.
    /// </summary>
    public JsonElement Load(string file, JsonLocation? from)
    {
        lock (_gate)
        {
            if (_documents.TryGetValue(file, out var cached))
                return cached;
        }
        if (CheckPath(file) is { } bad)
            throw Fail(file, from, bad);
        var full = System.IO.Path.GetFullPath(System.IO.Path.Combine(_root, file));
        if (!full.StartsWith(_root + System.IO.Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw Fail(file, from, $"'{file}' leaves the content folder");
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(full);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            throw Fail(file, from, $"there is no file {file}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw Fail(file, from, $"{file} cannot be read: {ex.Message}");
        }
        var root = Parse(file, bytes, from);
        lock (_gate)
            _documents[file] = root;
        return root;
    }

    /// <summary>Every JSON file under <paramref name="folder"/> (relative), as content paths in ordinal order.</summary>
    public IReadOnlyList<string> List(string folder)
    {
        var dir = System.IO.Path.Combine(_root, folder);
        if (!System.IO.Directory.Exists(dir))
            return [];
        var files = new List<string>();
        foreach (var full in System.IO.Directory.EnumerateFiles(dir, "*.json", SearchOption.AllDirectories))
            files.Add(System.IO.Path.GetRelativePath(_root, full).Replace(System.IO.Path.DirectorySeparatorChar, '/'));
        files.Sort(StringComparer.Ordinal);
        return files;
    }

    private static ContentException Fail(string file, JsonLocation? from, string problem) =>
        from is not null ? from.Fail(problem) : new ContentException(new ContentError(file, null, problem));

    private static JsonElement Parse(string file, byte[] bytes, JsonLocation? from)
    {
        try
        {
            using var document = JsonDocument.Parse(bytes);
            return document.RootElement.Clone();
        }
        catch (JsonException ex)
        {
            var path = JsonSyntax.PathOfFailure(bytes);
            var line = (ex.LineNumber ?? 0) + 1;
            var column = (ex.BytePositionInLine ?? 0) + 1;
            var reason = ex.Message;
            var cut = reason.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut > 0)
                reason = reason[..cut];
            throw new ContentException(new ContentError(file, path,
                $"expected well-formed JSON; line {line}, column {column}: {reason}", from?.AsVia()));
        }
    }
}
