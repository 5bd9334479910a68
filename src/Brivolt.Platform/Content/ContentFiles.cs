using System.Text.Json;
using System.Text.Unicode;

namespace Brivolt.Platform.Content;

/// <summary>
/// The JSON files of one content folder, each read and parsed once. Every path a file names is checked before
/// it is opened: it must be relative and stay inside the folder, and it must be a regular file of at most
/// <see cref="MaxBytes"/>. A file must be UTF-8 throughout, with no escape that makes invalid text (a lone
/// surrogate), so every string of a parsed file can be read. Safe to use from several threads.
/// </summary>
internal sealed class ContentFiles
{
    /// <summary>Largest content file read: many times any scene the game has.</summary>
    public const long MaxBytes = 16L << 20;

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
            bytes = Storage.SafeFile.ReadAll(full, MaxBytes);
        }
        catch (InvalidDataException ex)
        {
            throw Fail(file, from, $"{file} cannot be used: {ex.Message}");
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

    /// <summary>Line and column (from 1, in bytes) of the first byte that is not UTF-8.</summary>
    private static (int Line, int Column) FirstInvalidByte(ReadOnlySpan<byte> bytes)
    {
        int line = 1, column = 1, at = 0;
        while (at < bytes.Length)
        {
            if (System.Text.Rune.DecodeFromUtf8(bytes[at..], out var rune, out var used) != System.Buffers.OperationStatus.Done)
                break;
            if (rune.Value == '\n')
            {
                line++;
                column = 1;
            }
            else
                column += used;
            at += used;
        }
        return (line, column);
    }

    /// <summary>The first name or string under <paramref name="element"/> that cannot be read as text, or null.</summary>
    private static JsonLocation? InvalidText(JsonElement element, JsonLocation at)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                return Readable(() => element.GetString()) ? null : at;
            case JsonValueKind.Array:
                var i = 0;
                foreach (var item in element.EnumerateArray())
                    if (InvalidText(item, at.Index(i++)) is { } bad)
                        return bad;
                return null;
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject())
                {
                    var p = property;
                    if (!Readable(() => p.Name))
                        return at;
                    if (InvalidText(property.Value, at.Property(property.Name)) is { } bad)
                        return bad;
                }
                return null;
            default:
                return null;
        }
    }

    private static bool Readable(Func<string?> read)
    {
        try
        {
            read();
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    private static ContentException Fail(string file, JsonLocation? from, string problem) =>
        from is not null ? from.Fail(problem) : new ContentException(new ContentError(file, null, problem));

    private static JsonElement Parse(string file, byte[] bytes, JsonLocation? from)
    {
        if (!Utf8.IsValid(bytes))
        {
            var (line, column) = FirstInvalidByte(bytes);
            throw new ContentException(new ContentError(file, null,
                $"expected UTF-8 text; line {line}, column {column} holds a byte that is not UTF-8", from?.AsVia()));
        }
        try
        {
            using var document = JsonDocument.Parse(bytes);
            var root = document.RootElement.Clone();
            if (InvalidText(root, JsonLocation.Root(file, from?.AsVia())) is { } bad)
                throw bad.Fail("expected valid text; this holds an escape that is no character (a lone surrogate such as \\ud800)");
            return root;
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
