using Brivolt.Platform.Audio;
using Brivolt.Platform.Engine;

namespace Brivolt.Platform.Content;

/// <summary>
/// Resources by path ("textures/bg/1", "audio/tap", "FadeScene/Masks/radial"): textures, sprites, audio clips,
/// shaders, text. The game registers generators; a file under <see cref="ContentDirectory"/> with the same path
/// replaces the generated resource.
/// <para>
/// Paths are case-sensitive, use '/' and carry no extension. A registered generator runs once, on the first
/// load of its path; what it returns (or the file that replaces it) is kept and handed out on every later load.
/// A generator that throws is logged and its path yields null from then on.
/// </para>
/// <para>
/// File override: on the first load of a path, a file <c>ContentDirectory/path.ext</c> (same case) is used
/// instead of the generator when a decoder takes its extension for the type asked for. Decoders added later
/// are asked first, so the backend's can stand in for the built-in WAV and text readers. A file that fails to
/// decode is logged and the generated resource is used. Only registered paths can be replaced; a file alone
/// adds no resource.
/// </para>
/// <para>Safe to use from any thread (scenes are built off the frame).</para>
/// </summary>
public sealed class ResourceStore
{
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly List<IResourceDecoder> _decoders = [new WavDecoder(), new TextDecoder()];
    private readonly Lock _gate = new();

    public ResourceStore(Log log) => Log = log;

    public Log Log { get; }

    /// <summary>Folder whose files override generated resources; null for none. Read when a path is first loaded.</summary>
    public string? ContentDirectory { get; set; }

    /// <summary>Adds a decoder for override files; it is asked before those added earlier.</summary>
    public void AddDecoder(IResourceDecoder decoder)
    {
        ArgumentNullException.ThrowIfNull(decoder);
        lock (_gate)
            _decoders.Add(decoder);
    }

    /// <summary>Largest file that may replace a generated resource; anything bigger is refused unread.</summary>
    public const long MaxOverrideBytes = 64L << 20;

    /// <summary>Registers a resource built on first load (once).</summary>
    /// <exception cref="ArgumentException">The path is malformed or already registered.</exception>
    public void Register(string path, Func<object> factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        Add(path, new Entry(path, factory, null));
    }

    /// <summary>Registers a resource of type <typeparamref name="T"/> built on first load (once); the type lets a replacing file be checked without building it.</summary>
    /// <exception cref="ArgumentException">The path is malformed or already registered.</exception>
    public void Register<T>(string path, Func<T> factory) where T : class
    {
        ArgumentNullException.ThrowIfNull(factory);
        Add(path, new Entry(path, factory, null) { Type = typeof(T) });
    }

    /// <summary>
    /// Decodes every file that would replace a registered resource, without building any resource, and returns
    /// each one that could not be used (a file no decoder reads as that resource's type, one too large or not a
    /// regular file, one that fails to decode), with the reason, in path order. For the content check.
    /// </summary>
    public List<(string File, string Problem)> CheckOverrides()
    {
        var problems = new List<(string, string)>();
        List<Entry> entries;
        lock (_gate)
            entries = [.. _entries.Values];
        entries.Sort(static (a, b) => string.CompareOrdinal(a.Path, b.Path));
        foreach (var entry in entries)
        {
            var type = entry.Value?.GetType() ?? entry.Type ?? typeof(object);
            foreach (var file in OverrideFiles(entry))
            {
                var (_, problem) = Decode(entry, file, type);
                if (problem is not null)
                    problems.Add((file, problem));
            }
        }
        return problems;
    }

    /// <summary>Registers a ready resource.</summary>
    /// <exception cref="ArgumentException">The path is malformed or already registered.</exception>
    public void Register(string path, object value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Add(path, new Entry(path, null, value));
    }

    /// <summary>Whether a resource is registered at the path (without building it).</summary>
    public bool Exists(string path)
    {
        lock (_gate)
            return _entries.ContainsKey(path);
    }

    /// <summary>The resource at <paramref name="path"/> as <typeparamref name="T"/>; null with a warning when unknown or of another type.</summary>
    public T? Load<T>(string path) where T : class => (T?)Load(path, typeof(T));

    /// <summary>The resource at <paramref name="path"/> if it is a <paramref name="type"/>; null with a warning otherwise.</summary>
    public object? Load(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        Entry? entry;
        lock (_gate)
            _entries.TryGetValue(path, out entry);
        if (entry is null)
        {
            Log.Warning($"Resource not found: '{path}'");
            return null;
        }
        var value = Resolve(entry, type, out var builtNow);
        if (value is null)
        {
            // The failure itself was logged when it happened.
            if (!builtNow)
                Log.Warning($"Resource '{path}' is not available: its generator failed");
            return null;
        }
        if (!type.IsInstanceOfType(value))
        {
            Log.Warning($"Resource '{path}' is a {value.GetType().Name}, not a {type.Name}");
            return null;
        }
        return value;
    }

    /// <summary>
    /// Every resource of type <typeparamref name="T"/> directly or deeply under <paramref name="folder"/>, ordered by
    /// path (ordinal). Resources of other types are left out; a folder with none of type T gives an empty list
    /// and a warning.
    /// </summary>
    public List<T> LoadAll<T>(string folder) where T : class
    {
        var prefix = folder.Trim('/');
        prefix = prefix.Length == 0 ? "" : prefix + "/";
        var found = new List<Entry>();
        lock (_gate)
        {
            foreach (var (path, entry) in _entries)
                if (path.StartsWith(prefix, StringComparison.Ordinal))
                    found.Add(entry);
        }
        found.Sort(static (a, b) => string.CompareOrdinal(a.Path, b.Path));
        var results = new List<T>(found.Count);
        foreach (var entry in found)
            if (Resolve(entry, typeof(T), out _) is T value)
                results.Add(value);
        if (results.Count == 0)
            Log.Warning($"No resources of type {typeof(T).Name} under '{folder}'");
        return results;
    }

    private void Add(string path, Entry entry)
    {
        Validate(path);
        lock (_gate)
        {
            if (!_entries.TryAdd(path, entry))
                throw new ArgumentException($"resource '{path}' is already registered", nameof(path));
        }
    }

    private static void Validate(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string? fault = null;
        if (path.Length == 0)
            fault = "it is empty";
        else if (path.Contains('\\'))
            fault = "paths use '/', not '\\'";
        else if (path[0] == '/' || path[^1] == '/')
            fault = "it starts or ends with '/'";
        else if (path.Contains("//", StringComparison.Ordinal))
            fault = "it has an empty part";
        if (fault is not null)
            throw new ArgumentException($"bad resource path '{path}': {fault}", nameof(path));
    }

    /// <summary>Builds the entry on first use (file override first, then the generator); null when the generator failed.</summary>
    private object? Resolve(Entry entry, Type wanted, out bool builtNow)
    {
        lock (entry)
        {
            builtNow = !entry.Resolved;
            if (entry.Resolved)
                return entry.Value;
            var fromFile = LoadOverride(entry, wanted);
            if (fromFile is not null)
                entry.Value = fromFile;
            else if (entry.Factory is { } factory)
            {
                try
                {
                    entry.Value = factory();
                    if (entry.Value is null)
                        Log.Error($"Resource '{entry.Path}': its generator returned nothing");
                }
                catch (Exception ex)
                {
                    Log.Error($"Resource '{entry.Path}': its generator threw {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
                }
            }
            entry.Resolved = true;
            entry.Factory = null;
            return entry.Value;
        }
    }

    private object? LoadOverride(Entry entry, Type wanted)
    {
        // The type to decode into: the registered value's own, else the declared or the asked-for one.
        var type = entry.Value?.GetType() ?? entry.Type ?? wanted;
        foreach (var file in OverrideFiles(entry))
        {
            var (value, problem) = Decode(entry, file, type);
            if (value is not null)
            {
                Log.Info($"Resource '{entry.Path}' taken from '{file}'");
                return value;
            }
            Log.Warning($"Resource '{entry.Path}': {problem}; using the generated one");
        }
        return null;
    }

    /// <summary>The files under the content folder named like the entry's path (any extension), in ordinal order.</summary>
    private List<string> OverrideFiles(Entry entry)
    {
        var root = ContentDirectory;
        if (string.IsNullOrEmpty(root))
            return [];
        var slash = entry.Path.LastIndexOf('/');
        var folder = Path.Combine(root, slash < 0 ? "" : entry.Path[..slash]);
        var name = entry.Path[(slash + 1)..] + ".";
        if (!Directory.Exists(folder))
            return [];
        List<string> files;
        try
        {
            files = [.. Directory.EnumerateFiles(folder)
                .Where(f => Path.GetFileName(f) is var n && n.StartsWith(name, StringComparison.Ordinal) && !n.AsSpan(name.Length).Contains('.'))];
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Resource '{entry.Path}': cannot look for files in '{folder}': {ex.Message}");
            return [];
        }
        files.Sort(StringComparer.Ordinal);
        return files;
    }

    /// <summary>The file as a resource of <paramref name="type"/>, or why it cannot be one.</summary>
    private (object? Value, string? Problem) Decode(Entry entry, string file, Type type)
    {
        var extension = Path.GetExtension(file).TrimStart('.').ToLowerInvariant();
        var decoder = FindDecoder(extension, type);
        if (decoder is null)
            return (null, $"no decoder reads '{file}' as a {type.Name}");
        if (Storage.SafeFile.Refusal(file, MaxOverrideBytes) is { } refused)
            return (null, $"cannot use '{file}': {refused}");
        try
        {
            var value = decoder.Decode(file, type);
            if (!type.IsInstanceOfType(value))
                throw new InvalidDataException($"the decoder made a {value?.GetType().Name ?? "null"}");
            return (value, null);
        }
        catch (Exception ex)
        {
            return (null, $"cannot use '{file}': {ex.Message}");
        }
    }

    private IResourceDecoder? FindDecoder(string extension, Type type)
    {
        lock (_gate)
        {
            for (var i = _decoders.Count - 1; i >= 0; i--)
                if (_decoders[i].CanDecode(extension, type))
                    return _decoders[i];
        }
        return null;
    }

    private sealed class Entry(string path, Func<object>? factory, object? value)
    {
        public readonly string Path = path;
        public Func<object>? Factory = factory;
        public object? Value = value;
        public Type? Type;
        public bool Resolved;
    }
}
