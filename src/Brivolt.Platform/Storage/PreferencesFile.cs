using System.Buffers;
using System.Text.Json;
using System.Text.Unicode;

namespace Brivolt.Platform.Storage;

/// <summary>
/// The format of <c>prefs.json</c>: <c>{"ints": {key: n}, "floats": {key: x}}</c>, where every n is a 32-bit
/// integer and every x a finite 32-bit number. Other top-level members (written by some other version of the
/// game) are carried along unchanged. What a person's editor may do to a valid file is read as meant: a UTF-8
/// byte order mark is skipped, and an integer written with a decimal point (7.0) is that integer. Writing is
/// atomic: the bytes go to a uniquely named temporary file in the same folder, are flushed to disk, the
/// temporary file is renamed over the old one and the folder is flushed, so a reader (or a second instance)
/// sees either the old file or the new one, never a mix, and a power cut keeps one of the two.
/// </summary>
internal static class PreferencesFile
{
    public const string IntsSection = "ints";
    public const string FloatsSection = "floats";
    public const string TempSuffix = ".tmp";

    /// <summary>
    /// Largest file read or written: a save holds a few dozen numbers, so anything near this is not one, and
    /// rewriting it at every change would stall the writer.
    /// </summary>
    public const int MaxBytes = 1 << 20;

    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true };

    /// <summary>Reads the file's contents into the three maps (cleared first).</summary>
    /// <exception cref="InvalidDataException">The bytes are not such a file; the message says why.</exception>
    public static void Parse(
        byte[] json,
        Dictionary<string, int> ints,
        Dictionary<string, float> floats,
        Dictionary<string, string> otherSections)
    {
        ints.Clear();
        floats.Clear();
        otherSections.Clear();
        ReadOnlyMemory<byte> text = json;
        if (json.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            text = text[3..];
        if (!Utf8.IsValid(text.Span))
            throw new InvalidDataException($"not UTF-8 text: an invalid byte at offset {InvalidByteAt(text.Span) + (json.Length - text.Length)}");
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text);
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"not JSON: {ex.Message}");
        }
        try
        {
            using (document)
                ParseRoot(document, ints, floats, otherSections);
        }
        catch (InvalidOperationException ex)
        {
            // A name or value that is no text, such as a lone surrogate escape ("\ud800").
            throw new InvalidDataException($"it holds a name or text that is not valid text (a lone surrogate escape such as \\ud800): {ex.Message}");
        }
    }

    private static int InvalidByteAt(ReadOnlySpan<byte> text)
    {
        var at = 0;
        while (at < text.Length)
        {
            var status = System.Text.Rune.DecodeFromUtf8(text[at..], out _, out var used);
            if (status != OperationStatus.Done)
                return at;
            at += used;
        }
        return at;
    }

    private static void ParseRoot(
        JsonDocument document,
        Dictionary<string, int> ints,
        Dictionary<string, float> floats,
        Dictionary<string, string> otherSections)
    {
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException($"the top level is {Describe(root.ValueKind)}, not an object");
        var ours = false;
        foreach (var member in root.EnumerateObject())
        {
            switch (member.Name)
            {
                case IntsSection:
                    ours = true;
                    ReadInts(member.Value, ints);
                    break;
                case FloatsSection:
                    ours = true;
                    ReadFloats(member.Value, floats);
                    break;
                default:
                    otherSections[member.Name] = member.Value.GetRawText();
                    break;
            }
        }
        if (!ours)
            throw new InvalidDataException($"it has neither \"{IntsSection}\" nor \"{FloatsSection}\"");
    }

    private static void ReadInts(JsonElement section, Dictionary<string, int> ints)
    {
        if (section.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException($"\"{IntsSection}\" is {Describe(section.ValueKind)}, not an object");
        foreach (var entry in section.EnumerateObject())
        {
            if (!TryGetInteger(entry.Value, out var value))
                throw new InvalidDataException($"\"{IntsSection}\".\"{entry.Name}\" is not a 32-bit integer: {entry.Value.GetRawText()}");
            ints[entry.Name] = value;
        }
    }

    /// <summary>A 32-bit integer, also when written with a fraction of zero (7.0, 7e0) as editors and other tools may.</summary>
    private static bool TryGetInteger(JsonElement value, out int result)
    {
        result = 0;
        if (value.ValueKind != JsonValueKind.Number)
            return false;
        if (value.TryGetInt32(out result))
            return true;
        if (!value.TryGetDouble(out var d) || d != Math.Floor(d) || d < int.MinValue || d > int.MaxValue)
            return false;
        result = (int)d;
        return true;
    }

    private static void ReadFloats(JsonElement section, Dictionary<string, float> floats)
    {
        if (section.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException($"\"{FloatsSection}\" is {Describe(section.ValueKind)}, not an object");
        foreach (var entry in section.EnumerateObject())
        {
            if (entry.Value.ValueKind != JsonValueKind.Number || !entry.Value.TryGetSingle(out var value) || !float.IsFinite(value))
                throw new InvalidDataException($"\"{FloatsSection}\".\"{entry.Name}\" is not a 32-bit number: {entry.Value.GetRawText()}");
            floats[entry.Name] = value;
        }
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => kind.ToString(),
    };

    /// <summary>Serialises <paramref name="snapshot"/> into <paramref name="buffer"/> (cleared first), keys in ordinal order.</summary>
    public static void Serialize(ArrayBufferWriter<byte> buffer, PreferencesSnapshot snapshot)
    {
        snapshot.Sort();
        buffer.ResetWrittenCount();
        using var writer = new Utf8JsonWriter(buffer, WriterOptions);
        writer.WriteStartObject();
        writer.WriteStartObject(IntsSection);
        foreach (var (key, value) in snapshot.Ints)
            writer.WriteNumber(key, value);
        writer.WriteEndObject();
        writer.WriteStartObject(FloatsSection);
        foreach (var (key, value) in snapshot.Floats)
            writer.WriteNumber(key, value);
        writer.WriteEndObject();
        foreach (var (key, raw) in snapshot.Others)
        {
            writer.WritePropertyName(key);
            writer.WriteRawValue(raw, skipInputValidation: true);
        }
        writer.WriteEndObject();
        writer.Flush();
        buffer.Write("\n"u8);
    }

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="bytes"/> atomically and durably (temporary file,
    /// fsync, rename, fsync of the folder); creates the folder if needed.
    /// </summary>
    public static void WriteAtomically(string path, ReadOnlySpan<byte> bytes)
    {
        var folder = Path.GetDirectoryName(path)!;
        Directory.CreateDirectory(folder);
        // Process id and a fresh GUID: two instances (or two writes) never share a temporary file.
        var temp = Path.Combine(folder, $"{Path.GetFileName(path)}.{Environment.ProcessId}-{Guid.NewGuid():N}{TempSuffix}");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception ex) when (SafeFile.IsTooLarge(ex))
        {
            // The session's limit on file sizes (ulimit -f): a failed write like any other.
            TryDelete(temp);
            throw new IOException(SafeFile.TooLarge, ex);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        // The rename is only on disk once the folder is; a refusal here leaves the new file in place all the same.
        NativeFiles.SyncFolder(folder);
    }

    /// <summary>
    /// Deletes temporary files of <paramref name="path"/> left by a process that died mid-write. Only old ones
    /// go: a fresh one may belong to another instance that is about to rename it.
    /// </summary>
    public static void RemoveAbandonedTemps(string path, TimeSpan olderThan)
    {
        var folder = Path.GetDirectoryName(path)!;
        if (!Directory.Exists(folder))
            return;
        var cutoff = DateTime.UtcNow - olderThan;
        try
        {
            foreach (var temp in Directory.EnumerateFiles(folder, Path.GetFileName(path) + ".*" + TempSuffix))
                if (File.GetLastWriteTimeUtc(temp) < cutoff)
                    TryDelete(temp);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Leftovers are only clutter; the next start tries again.
        }
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Clutter at worst.
        }
    }
}
