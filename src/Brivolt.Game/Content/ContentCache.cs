using System.IO.Hashing;
using System.Runtime.InteropServices;
using System.Text;
using Brivolt.Platform.Audio;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Rendering;
using Brivolt.Platform.Storage;

namespace Brivolt.Game.Content;

/// <summary>
/// Generated content kept on disk between runs, so a start after the first reads its music and masks instead of
/// making them again: one file per resource path under <see cref="Directory"/>, holding the clip or picture as it
/// is used (no conversion on the way in), the generators' <see cref="Version"/> and a checksum. An entry made by
/// other generators (stale), or one that is cut short, altered or unreadable (corrupt), is made anew and written
/// again; a cache that cannot be read or written at all only costs the time to generate. Files are replaced by
/// rename, so a reader sees a whole old entry or a whole new one. Safe to use from several threads at once.
/// </summary>
public sealed class ContentCache(string directory, string version, Log log)
{
    private const string FolderName = "brivolt";
    private static readonly byte[] Magic = "BRVCACHE"u8.ToArray();
    // 2: the checksum is XXH3-64; an entry of an earlier layout is stale, not damaged.
    private const int Layout = 2;
    private const byte ClipKind = 1;
    private const byte TextureKind = 2;

    /// <summary>The cache folder of this user: <c>$XDG_CACHE_HOME/brivolt</c>, else <c>~/.cache/brivolt</c>; null without a home.</summary>
    public static string? DefaultDirectory(Func<string, string?> environment)
    {
        // A relative XDG_CACHE_HOME is invalid by the freedesktop rules and is ignored.
        var xdg = environment("XDG_CACHE_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, FolderName);
        var home = environment("HOME");
        return string.IsNullOrEmpty(home) ? null : Path.Combine(home, ".cache", FolderName);
    }

    public string Directory { get; } = directory;

    /// <summary>What made the entries; an entry of another version is stale.</summary>
    public string Version { get; } = version;

    /// <summary>How many entries had to be made (not read) so far.</summary>
    public int Made => _made;

    private int _made;

    /// <summary>The clip at <paramref name="path"/> from the cache, or made by <paramref name="make"/> and stored.</summary>
    public AudioClip Clip(string path, Func<AudioClip> make) => Get(path, ClipKind, make, ClipMeta, ClipPayload, ReadClip);

    /// <summary>The picture at <paramref name="path"/> from the cache, or made by <paramref name="make"/> and stored.</summary>
    public Texture Texture(string path, Func<Texture> make) => Get(path, TextureKind, make, TextureMeta, t => t.Pixels, ReadTexture);

    /// <summary>
    /// Whether the entry of <paramref name="path"/> is a picture these generators made, told by its header alone:
    /// a cheap look before a picture's reading is put off to its first use. A payload damaged behind a good header
    /// is found (and the picture made anew) only when <see cref="Texture"/> reads it.
    /// </summary>
    public bool HoldsTexture(string path)
    {
        if (!BitConverter.IsLittleEndian)
            return false;
        try
        {
            using var stream = SafeFile.OpenRead(FileOf(path), 512);
            using var r = new BinaryReader(stream, Encoding.UTF8, leaveOpen: true);
            var h = new BinaryReader(new MemoryStream(ReadBlock(r)));
            return h.ReadBytes(Magic.Length).AsSpan().SequenceEqual(Magic) && h.ReadInt32() == Layout && h.ReadString() == Version
                && h.ReadByte() == TextureKind;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>The file that holds <paramref name="path"/>'s entry.</summary>
    public string FileOf(string path) => Path.Combine(Directory, path.Replace('/', Path.DirectorySeparatorChar) + ".bin");

    // An entry: a header block (magic, layout, version, kind) and a meta block (what the payload is), each
    // length-prefixed, then the payload's raw bytes, then a checksum over the three.
    private delegate Span<byte> PayloadOf<T>(T value);

    private delegate T Reader<T>(BinaryReader meta, long room);

    private T Get<T>(string path, byte kind, Func<T> make, Action<BinaryWriter, T> meta, PayloadOf<T> payload, Reader<T> read) where T : class
    {
        if (!BitConverter.IsLittleEndian)
            return make();
        var file = FileOf(path);
        var found = TryRead(path, file, kind, read, payload);
        if (found is not null)
            return found;
        var made = make();
        Interlocked.Increment(ref _made);
        TryWrite(path, file, Block(w => Header(w, kind)), Block(w => meta(w, made)), payload(made));
        return made;
    }

    private T? TryRead<T>(string path, string file, byte kind, Reader<T> read, PayloadOf<T> payloadOf) where T : class
    {
        try
        {
            // A pipe or device in an entry's place is refused, never waited on; the entry is then made anew.
            using var stream = SafeFile.OpenRead(file, 1 << 16);
            using var r = new BinaryReader(stream, Encoding.UTF8, leaveOpen: true);
            var header = ReadBlock(r);
            var h = new BinaryReader(new MemoryStream(header));
            if (!h.ReadBytes(Magic.Length).AsSpan().SequenceEqual(Magic))
            {
                log.Warning($"Cached '{path}' is unreadable; making it anew");
                return null;
            }
            if (h.ReadInt32() != Layout || h.ReadString() != Version || h.ReadByte() != kind)
            {
                log.Info($"Cached '{path}' was made by other generators; making it anew");
                return null;
            }
            var meta = ReadBlock(r);
            var value = read(new BinaryReader(new MemoryStream(meta)), stream.Length - stream.Position);
            var payload = payloadOf(value);
            stream.ReadExactly(payload);
            var sum = r.ReadUInt64();
            if (sum != Checksum(header, meta, payload) || stream.Position != stream.Length)
            {
                log.Warning($"Cached '{path}' is damaged; making it anew");
                return null;
            }
            return value;
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            log.Warning($"Cached '{path}' could not be read ({ex.Message}); making it anew");
            return null;
        }
    }

    private void TryWrite(string path, string file, byte[] header, byte[] meta, ReadOnlySpan<byte> payload)
    {
        // A fresh name, created only if nothing is there: a link or pipe planted at it is never followed.
        var temp = $"{file}.{Environment.ProcessId}-{Guid.NewGuid():N}.tmp";
        try
        {
            // The cache's own folder may be a link the player made; a link planted inside it is never written through.
            SafeFile.OwnFolder(Directory, Path.GetRelativePath(Directory, Path.GetDirectoryName(file)!), log.Warning);
            RemoveLeftovers(file);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1 << 16))
            {
                using var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
                w.Write(header.Length);
                w.Write(header);
                w.Write(meta.Length);
                w.Write(meta);
                w.Write(payload);
                w.Write(Checksum(header, meta, payload));
            }
            File.Move(temp, file, overwrite: true);
        }
        catch (Exception ex) when (SafeFile.IsWriteFailure(ex))
        {
            var why = SafeFile.WhyNotWritten(ex);
            log.Warning($"'{path}' could not be kept in the cache at {Directory}: {why}");
            try
            {
                File.Delete(temp);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                // Nothing more to do: the next start makes it again.
            }
        }
    }

    /// <summary>
    /// Deletes every temporary file in the cache that a run left behind (killed, or the machine stopped), so one
    /// does not wait until its entry is written again. Called once at start, off the frame.
    /// </summary>
    public void RemoveAbandonedTemps()
    {
        try
        {
            if (!System.IO.Directory.Exists(Directory))
                return;
            // Links are passed over: one to a folder elsewhere would take the sweep out of the cache.
            var walk = new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = FileAttributes.ReparsePoint };
            foreach (var temp in System.IO.Directory.EnumerateFiles(Directory, "*.tmp", walk))
                RemoveIfAbandoned(temp);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Only clutter; the next start tries again.
        }
    }

    /// <summary>
    /// Deletes the temporary files of this entry that a run ended while writing (killed, or the machine stopped).
    /// A write takes milliseconds, so one older than <see cref="Abandoned"/> is no other run's work in progress.
    /// </summary>
    private static void RemoveLeftovers(string file)
    {
        var folder = Path.GetDirectoryName(file)!;
        foreach (var temp in System.IO.Directory.EnumerateFiles(folder, Path.GetFileName(file) + ".*.tmp"))
            RemoveIfAbandoned(temp);
    }

    private static void RemoveIfAbandoned(string temp)
    {
        try
        {
            if (DateTime.UtcNow - File.GetLastWriteTimeUtc(temp) > Abandoned)
                File.Delete(temp);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Another run may be removing it at the same moment.
        }
    }

    /// <summary>Age past which a temporary file of the cache is taken as abandoned.</summary>
    public static readonly TimeSpan Abandoned = TimeSpan.FromMinutes(10);

    private void Header(BinaryWriter w, byte kind)
    {
        w.Write(Magic);
        w.Write(Layout);
        w.Write(Version);
        w.Write(kind);
    }

    private static byte[] Block(Action<BinaryWriter> write)
    {
        using var memory = new MemoryStream();
        using (var w = new BinaryWriter(memory, Encoding.UTF8, leaveOpen: true))
            write(w);
        return memory.ToArray();
    }

    private static byte[] ReadBlock(BinaryReader r)
    {
        var length = r.ReadInt32();
        if (length is < 0 or > MaxBlock)
            throw new InvalidDataException($"a block of {length} bytes");
        var bytes = r.ReadBytes(length);
        return bytes.Length == length ? bytes : throw new InvalidDataException("the file ends early");
    }

    private const int MaxBlock = 4096;

    // A clip is kept in the form it is played in: 16-bit samples for a compact clip, floats otherwise.
    private static void ClipMeta(BinaryWriter w, AudioClip clip)
    {
        w.Write(clip.Name);
        w.Write(clip.SampleRate);
        w.Write(clip.Channels);
        w.Write(clip.Count);
        w.Write(clip.Pcm16 is null ? 32 : 16);
    }

    private static Span<byte> ClipPayload(AudioClip clip) =>
        clip.Pcm16 is { } pcm ? MemoryMarshal.AsBytes(pcm.AsSpan()) : MemoryMarshal.AsBytes(clip.Samples.AsSpan());

    private static AudioClip ReadClip(BinaryReader meta, long room)
    {
        var name = meta.ReadString();
        int rate = meta.ReadInt32(), channels = meta.ReadInt32(), count = meta.ReadInt32(), bits = meta.ReadInt32();
        if (bits is not (16 or 32))
            throw new InvalidDataException($"{bits}-bit samples");
        if (count < 0 || count > room / (bits / 8))
            throw new InvalidDataException($"{count} samples cannot fit the file");
        return bits == 16 ? new AudioClip(name, new short[count], rate, channels) : new AudioClip(name, new float[count], rate, channels);
    }

    private static void TextureMeta(BinaryWriter w, Texture texture)
    {
        w.Write(texture.Name);
        w.Write(texture.Width);
        w.Write(texture.Height);
        w.Write(texture.Smooth);
    }

    private static Texture ReadTexture(BinaryReader meta, long room)
    {
        var name = meta.ReadString();
        int width = meta.ReadInt32(), height = meta.ReadInt32();
        var smooth = meta.ReadBoolean();
        if (width <= 0 || height <= 0 || (long)width * height * 4 > room)
            throw new InvalidDataException($"a {width}×{height} picture cannot fit the file");
        return new Texture(name, width, height) { Smooth = smooth };
    }

    private static ulong Checksum(ReadOnlySpan<byte> header, ReadOnlySpan<byte> meta, ReadOnlySpan<byte> payload)
    {
        var hash = new XxHash3();
        hash.Append(header);
        hash.Append(meta);
        hash.Append(payload);
        return hash.GetCurrentHashAsUInt64();
    }
}
