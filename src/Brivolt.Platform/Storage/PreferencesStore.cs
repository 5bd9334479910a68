using System.Globalization;
using Brivolt.Platform.Engine;

namespace Brivolt.Platform.Storage;

/// <summary>
/// The preferences store: integers and floats by case-sensitive key, kept in <c>prefs.json</c> in the data
/// folder (see <see cref="PreferencesFile"/> for the format).
/// <para>
/// The file is read once, at construction. Changes live in memory; at the end of each frame that changed
/// something (the engine calls <see cref="FlushIfDirty"/>) the frame copies the contents, and a writer thread
/// of the store's own writes that copy to disk (see <see cref="PreferencesWriter"/>), so the frame never waits
/// for the disk. <see cref="Save"/> writes and waits for the write, for quitting. Setting a key to the value it
/// already holds is not a change.
/// </para>
/// <para>
/// A key holds one kind of value: setting it as an integer drops a float of the same name and the other way
/// round, and each getter returns its default for a key of the other kind. <see cref="HasKey"/> sees both kinds.
/// </para>
/// <para>
/// A file that cannot be read or is not a preferences file (a special file such as a pipe or device, more than
/// <see cref="PreferencesFile.MaxBytes"/> bytes, text that is not UTF-8, bad JSON, another shape, values of the
/// wrong type, no "ints" or "floats" at all) is never opened past that check and is renamed to <c>prefs.json.corrupt-yyyyMMdd-HHmmss</c>, a warning names both
/// paths, and the store starts from the defaults. Top-level members other than "ints" and "floats" are kept
/// and written back unchanged, with one warning, so a file from another version of the game loses nothing.
/// </para>
/// <para>
/// A failed write is logged once, the changes stay in memory and the write is retried (at most once a second,
/// and at once by <see cref="Save"/>). Without a data folder the store lives in memory only. Used from the
/// engine's thread only.
/// </para>
/// </summary>
public sealed class PreferencesStore
{
    public const string FileName = "prefs.json";

    private static readonly TimeSpan AbandonedTempAge = TimeSpan.FromMinutes(10);
    private static readonly TimeSpan SaveTimeout = TimeSpan.FromSeconds(30);

    private readonly Log _log;
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _otherSections = new(StringComparer.Ordinal);
    private readonly PreferencesWriter? _writer;
    private FileStream? _trace;
    private bool _dirty;
    private long _generation;

    public PreferencesStore(Log log, string? dataDirectory)
    {
        _log = log;
        DataDirectory = dataDirectory;
        if (dataDirectory is null)
            return;
        FilePath = Path.Combine(Path.GetFullPath(dataDirectory), FileName);
        _writer = new PreferencesWriter(FilePath, log);
        PreferencesFile.RemoveAbandonedTemps(FilePath, AbandonedTempAge);
        Load(FilePath);
    }

    /// <summary>The data folder given at construction; null when the store lives in memory only.</summary>
    public string? DataDirectory { get; }

    /// <summary>Full path of <c>prefs.json</c>; null when the store lives in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>
    /// Test hook: from now on every change is appended to <paramref name="path"/> as a line <c>key=value</c> the
    /// moment it is made (written through to the system, so a killed process leaves every line), for the kill
    /// test's count of what a kill lost. It is opened as the game's own files are (<see cref="SafeFile.OpenOwn"/>):
    /// a link or a pipe in its place is moved aside with a warning and a new file begun.
    /// </summary>
    public void TraceChangesTo(string path) => _trace = SafeFile.OpenOwn(path, append: true, _log.Warning);

    /// <summary>The writer thread, for tests; null when the store lives in memory only.</summary>
    internal PreferencesWriter? Writer => _writer;

    /// <summary>Something changed that is not known to be on disk yet.</summary>
    public bool IsDirty => _dirty || _writer is not null && _writer.Written < _generation;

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
        _trace?.Write(System.Text.Encoding.UTF8.GetBytes(FormattableString.Invariant($"{key}={value}\n")));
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
        _trace?.Write(System.Text.Encoding.UTF8.GetBytes(FormattableString.Invariant($"{key}={value:R}\n")));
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

    /// <summary>
    /// Writes the file now, changed or not, and waits for the write (at quit). True once everything set so far is
    /// on disk (or when the store keeps no file); false when the write failed or did not finish in time, in which
    /// case the changes are still in memory only.
    /// </summary>
    public bool Save()
    {
        if (_writer is null)
        {
            _dirty = false;
            return true;
        }
        Submit(hurry: true);
        return _writer.WaitFor(_generation, SaveTimeout) && _writer.Written >= _generation;
    }

    /// <summary>Waits until every copy handed to the writer has been tried; false on timeout. For tests and tools.</summary>
    public bool WaitForWrites(TimeSpan timeout) => _writer is null || _writer.WaitFor(_generation, timeout);

    /// <summary>
    /// End of frame: when something changed, hands a copy to the writer thread. Allocates nothing when nothing
    /// changed, and nothing in steady play when something did.
    /// </summary>
    internal void FlushIfDirty()
    {
        if (!_dirty)
            return;
        if (_writer is null)
        {
            _dirty = false;
            return;
        }
        Submit(hurry: false);
    }

    private void Submit(bool hurry)
    {
        _generation++;
        _writer!.Submit(_ints, _floats, _otherSections, _generation, hurry);
        _dirty = false;
    }

    /// <summary>Copies the contents into <paramref name="into"/>, as the frame does for the writer (the benchmark's write on the frame).</summary>
    internal void Snapshot(PreferencesSnapshot into) => into.Fill(_ints, _floats, _otherSections, _generation);

    /// <summary>
    /// Why the preferences file in <paramref name="dataDirectory"/> would be kept aside at the next start, or
    /// null when it is fine or absent. Reads only; nothing is moved.
    /// </summary>
    public static string? Problem(string dataDirectory)
    {
        var path = Path.Combine(Path.GetFullPath(dataDirectory), FileName);
        if (!SafeFile.Exists(path))
            return null;
        try
        {
            PreferencesFile.Parse(SafeFile.ReadAll(path, PreferencesFile.MaxBytes), new(StringComparer.Ordinal), new(StringComparer.Ordinal), new(StringComparer.Ordinal));
            return null;
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            return ex.Message;
        }
    }

    private void Load(string path)
    {
        if (!SafeFile.Exists(path))
            return;
        // A folder in the file's place is renamed like any unusable file, so this run's progress can be saved.
        if (NativeFiles.DescribeEntry(path) is { Kind: FileKind.Directory })
        {
            KeepAside(path, "it is a folder, not a file");
            return;
        }
        byte[] bytes;
        try
        {
            bytes = SafeFile.ReadAll(path, PreferencesFile.MaxBytes);
        }
        catch (InvalidDataException ex)
        {
            KeepAside(path, ex.Message);
            return;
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
        for (var n = 2; SafeFile.Exists(aside); n++)
            aside = $"{path}.corrupt-{stamp}-{n}";
        try
        {
            // A rename, which moves a folder in the file's place as well as a file, a link or a pipe.
            if (!NativeFiles.Rename(path, aside))
                throw new IOException("the rename was refused");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"The preferences file '{path}' is not usable ({reason}) and could not be moved to '{aside}': {ex.Message}. Starting from defaults; the next save replaces it.");
            return;
        }
        _log.Warning($"The preferences file '{path}' is not usable ({reason}); kept it as '{aside}' and started from defaults.");
    }
}
