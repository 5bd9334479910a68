using System.Buffers;
using System.Globalization;
using Brivolt.Platform.Engine;

namespace Brivolt.Platform.Storage;

/// <summary>
/// The preferences store: integers and floats by case-sensitive key, kept in <c>prefs.json</c> in the data
/// folder (see <see cref="PreferencesFile"/> for the format).
/// <para>
/// The file is read once, at construction. Changes live in memory and are written at the end of each frame
/// that changed something (the engine calls <see cref="FlushIfDirty"/>), and whenever <see cref="Save"/> is
/// called. Setting a key to the value it already holds is not a change.
/// </para>
/// <para>
/// A key holds one kind of value: setting it as an integer drops a float of the same name and the other way
/// round, and each getter returns its default for a key of the other kind. <see cref="HasKey"/> sees both kinds.
/// </para>
/// <para>
/// A file that cannot be read or is not a preferences file (bad JSON, another shape, values of the wrong type,
/// no "ints" or "floats" at all) is renamed to <c>prefs.json.corrupt-yyyyMMdd-HHmmss</c>, a warning names both
/// paths, and the store starts from the defaults. Top-level members other than "ints" and "floats" are kept
/// and written back unchanged, with one warning, so a file from another version of the game loses nothing.
/// </para>
/// <para>
/// A failed write is logged once, the changes stay in memory and the write is retried at the end of later
/// frames (at most once a second) and by <see cref="Save"/>. Without a data folder the store lives in memory
/// only. Used from the engine's thread only.
/// </para>
/// </summary>
public sealed class PreferencesStore
{
    public const string FileName = "prefs.json";

    private const long RetryMilliseconds = 1000;
    private static readonly TimeSpan AbandonedTempAge = TimeSpan.FromMinutes(10);

    private readonly Log _log;
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _otherSections = new(StringComparer.Ordinal);
    private readonly ArrayBufferWriter<byte> _buffer = new(1024);
    private readonly List<string> _keyScratch = [];
    private bool _dirty;
    private bool _failing;
    private long _retryAt;

    public PreferencesStore(Log log, string? dataDirectory)
    {
        _log = log;
        DataDirectory = dataDirectory;
        if (dataDirectory is null)
            return;
        FilePath = Path.Combine(Path.GetFullPath(dataDirectory), FileName);
        PreferencesFile.RemoveAbandonedTemps(FilePath, AbandonedTempAge);
        Load(FilePath);
    }

    /// <summary>The data folder given at construction; null when the store lives in memory only.</summary>
    public string? DataDirectory { get; }

    /// <summary>Full path of <c>prefs.json</c>; null when the store lives in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>Something changed since the last successful write.</summary>
    public bool IsDirty => _dirty;

    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var value) ? value : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => _floats.TryGetValue(key, out var value) ? value : defaultValue;

    /// <summary>True when the key holds an integer or a float.</summary>
    public bool HasKey(string key) => _ints.ContainsKey(key) || _floats.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        var dropped = _floats.Remove(key);
        if (!dropped && _ints.TryGetValue(key, out var old) && old == value)
            return;
        _ints[key] = value;
        _dirty = true;
    }

    /// <summary>Stores a float; it must be finite, since the file could not hold anything else.</summary>
    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!float.IsFinite(value))
            throw new ArgumentOutOfRangeException(nameof(value), value, $"preference '{key}' must be a finite number");
        var dropped = _ints.Remove(key);
        if (!dropped && _floats.TryGetValue(key, out var old) && old.Equals(value))
            return;
        _floats[key] = value;
        _dirty = true;
    }

    public void DeleteKey(string key)
    {
        if (_ints.Remove(key) | _floats.Remove(key))
            _dirty = true;
    }

    /// <summary>Removes every key, and any sections of the file this version does not know.</summary>
    public void DeleteAll()
    {
        if (_ints.Count == 0 && _floats.Count == 0 && _otherSections.Count == 0)
            return;
        _ints.Clear();
        _floats.Clear();
        _otherSections.Clear();
        _dirty = true;
    }

    /// <summary>Writes the file now, changed or not; a failure is logged and the changes stay in memory.</summary>
    public void Save()
    {
        if (FilePath is null)
        {
            _dirty = false;
            return;
        }
        Write(FilePath);
    }

    /// <summary>End of frame: writes when something changed. Allocates nothing when nothing did.</summary>
    internal void FlushIfDirty()
    {
        if (!_dirty)
            return;
        if (FilePath is null)
        {
            _dirty = false;
            return;
        }
        if (_failing && Environment.TickCount64 < _retryAt)
            return;
        Write(FilePath);
    }

    private void Write(string path)
    {
        try
        {
            PreferencesFile.Serialize(_buffer, _ints, _floats, _otherSections, _keyScratch);
            PreferencesFile.WriteAtomically(path, _buffer.WrittenSpan);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!_failing)
                _log.Error($"Could not write the preferences file '{path}': {ex.Message}; the changes are kept in memory and the write is retried.");
            _failing = true;
            _retryAt = Environment.TickCount64 + RetryMilliseconds;
            return;
        }
        _dirty = false;
        if (_failing)
        {
            _failing = false;
            _log.Info($"The preferences file '{path}' is written again.");
        }
    }

    private void Load(string path)
    {
        if (!File.Exists(path))
            return;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            KeepAside(path, $"it cannot be read: {ex.Message}");
            return;
        }
        try
        {
            PreferencesFile.Parse(bytes, _ints, _floats, _otherSections);
        }
        catch (InvalidDataException ex)
        {
            _ints.Clear();
            _floats.Clear();
            _otherSections.Clear();
            KeepAside(path, ex.Message);
            return;
        }
        if (_otherSections.Count > 0)
            _log.Warning($"The preferences file '{path}' has sections this version does not use ({string.Join(", ", _otherSections.Keys)}); they are kept as they are.");
    }

    /// <summary>Renames a bad file out of the way so it is never overwritten; the store starts empty.</summary>
    private void KeepAside(string path, string reason)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{path}.corrupt-{stamp}";
        for (var n = 2; File.Exists(aside); n++)
            aside = $"{path}.corrupt-{stamp}-{n}";
        try
        {
            File.Move(path, aside);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"The preferences file '{path}' is not usable ({reason}) and could not be moved to '{aside}': {ex.Message}. Starting from defaults; the next save replaces it.");
            return;
        }
        _log.Warning($"The preferences file '{path}' is not usable ({reason}); kept it as '{aside}' and started from defaults.");
    }
}
