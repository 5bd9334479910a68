using System.Buffers;
using System.Text.Json;

namespace Brivolt.Platform.Storage;

/// <summary>
/// The format of <c>prefs.json</c>: <c>{"ints": {key: n}, "floats": {key: x}}</c>, where every n is a 32-bit
/// integer and every x a finite 32-bit number. Other top-level members (written by some other version of the
/// game) are carried along unchanged. Writing is atomic: the bytes go to a uniquely named temporary file in the
/// same folder, are flushed to disk, and the temporary file is renamed over the old one, so a reader (or a
/// second instance) sees either the old file or the new one, never a mix.
/// </summary>
internal static class PreferencesFile
{
    public const string IntsSection = "ints";
    public const string FloatsSection = "floats";
    public const string TempSuffix = ".tmp";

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
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json);
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"not JSON: {ex.Message}");
        }
        using (document)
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
    }

    private static void ReadInts(JsonElement section, Dictionary<string, int> ints)
    {
        if (section.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException($"\"{IntsSection}\" is {Describe(section.ValueKind)}, not an object");
        foreach (var entry in section.EnumerateObject())
        {
            if (entry.Value.ValueKind != JsonValueKind.Number || !entry.Value.TryGetInt32(out var value))
                throw new InvalidDataException($"\"{IntsSection}\".\"{entry.Name}\" is not a 32-bit integer: {entry.Value.GetRawText()}");
            ints[entry.Name] = value;
        }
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

    /// <summary>Serialises the maps into <paramref name="buffer"/> (cleared first), keys in ordinal order.</summary>
    public static void Serialize(
        ArrayBufferWriter<byte> buffer,
        Dictionary<string, int> ints,
        Dictionary<string, float> floats,
        Dictionary<string, string> otherSections,
        List<string> keyScratch)
    {
        buffer.ResetWrittenCount();
        using var writer = new Utf8JsonWriter(buffer, WriterOptions);
        writer.WriteStartObject();
        writer.WriteStartObject(IntsSection);
        foreach (var key in SortedKeys(ints.Keys, keyScratch))
            writer.WriteNumber(key, ints[key]);
        writer.WriteEndObject();
        writer.WriteStartObject(FloatsSection);
        foreach (var key in SortedKeys(floats.Keys, keyScratch))
            writer.WriteNumber(key, floats[key]);
        writer.WriteEndObject();
        foreach (var key in SortedKeys(otherSections.Keys, keyScratch))
        {
            writer.WritePropertyName(key);
            writer.WriteRawValue(otherSections[key], skipInputValidation: true);
        }
        writer.WriteEndObject();
        writer.Flush();
        buffer.Write("\n"u8);
    }

    private static List<string> SortedKeys(IEnumerable<string> keys, List<string> scratch)
    {
        scratch.Clear();
        scratch.AddRange(keys);
        scratch.Sort(StringComparer.Ordinal);
        return scratch;
    }

    /// <summary>Replaces <paramref name="path"/> with <paramref name="bytes"/> atomically; creates the folder if needed.</summary>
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
        catch
        {
            TryDelete(temp);
            throw;
        }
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
