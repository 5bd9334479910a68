using System.Globalization;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Storage;

namespace Brivolt.Platform.Services;

/// <summary>
/// The game's settings: identifiers and addresses of outside accounts, and how the stand-in services behave.
/// Read in this order, a later source winning key by key: the shipped defaults (<c>Content/settings.json</c>),
/// a player's file left in the data folder by earlier versions, the player's file in the configuration folder
/// (<c>settings.json</c> in both), and environment variables starting with
/// <c>BRIVOLT_</c>, where a double underscore separates sections (<c>BRIVOLT_TimeService__Host</c>). A
/// malformed player's file is reported and ignored. Keys are compared without regard to case; a value that does
/// not parse reads as the fallback, with a warning the first time it is read.
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "settings.json";
    public const string EnvironmentPrefix = "BRIVOLT_";

    /// <summary>A settings file larger than this is not read.</summary>
    public const long MaxFileBytes = 1 << 20;

    private readonly Dictionary<string, string?> _values;
    private readonly Log? _log;

    private GameSettings(Dictionary<string, string?> values, Log? log)
    {
        _values = values;
        _log = log;
    }

    /// <summary>
    /// Settings from key/value pairs alone ("Section:Key"), for tests and the headless host; of a key given twice
    /// the later pair wins, and a null value reads as not set.
    /// </summary>
    public static GameSettings FromPairs(IEnumerable<KeyValuePair<string, string?>> pairs, Log? log = null) =>
        new(Layer(new(StringComparer.OrdinalIgnoreCase), pairs), log);

    // One source over those before it, key by key.
    private static Dictionary<string, string?> Layer(Dictionary<string, string?> values, IEnumerable<KeyValuePair<string, string?>> pairs)
    {
        foreach (var (key, value) in pairs)
            values[key] = value;
        return values;
    }

    /// <summary>No settings at all: every key reads as its fallback.</summary>
    public static GameSettings Empty => FromPairs([]);

    /// <summary>
    /// Defaults from <paramref name="defaultsFile"/>, then the player's file in <paramref name="dataDirectory"/>
    /// and the one in <paramref name="configDirectory"/> (the data folder when not given), each skipped with a
    /// warning when it cannot be read as settings, then the environment (<paramref name="environment"/>, the
    /// process's by default). A file still in the data folder when the configuration folder is another is read,
    /// with one line saying where it now belongs.
    /// </summary>
    public static GameSettings Load(string? defaultsFile, string? dataDirectory, Log log,
        IEnumerable<KeyValuePair<string, string?>>? environment = null, string? configDirectory = null)
    {
        var values = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
        if (defaultsFile is not null && ReadFile(defaultsFile, log, "default") is { } defaults)
            Layer(values, defaults);
        configDirectory ??= dataDirectory;
        if (dataDirectory is not null && configDirectory != dataDirectory)
        {
            var old = Path.Combine(dataDirectory, FileName);
            if (SafeFile.Exists(old))
            {
                log.Info($"The settings file has moved to {Path.Combine(configDirectory!, FileName)}; {old} is still read, but the new file wins where both set a key");
                if (ReadFile(old, log, "player's") is { } earlier)
                    Layer(values, earlier);
            }
        }
        if (configDirectory is not null && ReadFile(Path.Combine(configDirectory, FileName), log, "player's") is { } user)
            Layer(values, user);
        Layer(values, FromEnvironment(environment ?? ProcessEnvironment()));
        return new GameSettings(values, log);
    }

    private static IEnumerable<KeyValuePair<string, string?>> ProcessEnvironment()
    {
        foreach (System.Collections.DictionaryEntry variable in Environment.GetEnvironmentVariables())
            yield return new((string)variable.Key, (string?)variable.Value);
    }

    /// <summary>Maps <c>BRIVOLT_A__B</c> variables (the prefix in any case) to the key <c>A:B</c>; others are not settings.</summary>
    private static IEnumerable<KeyValuePair<string, string?>> FromEnvironment(IEnumerable<KeyValuePair<string, string?>> variables)
    {
        foreach (var (name, value) in variables)
            if (name.StartsWith(EnvironmentPrefix, StringComparison.OrdinalIgnoreCase))
                yield return new(name[EnvironmentPrefix.Length..].Replace("__", ":", StringComparison.Ordinal), value);
    }

    // One file alone, so what it refuses (a repeated key, a top level that is not an object) is found here and only
    // that file is left out. Read like the save file: a pipe or a device is never opened, and a file is never read
    // past its limit. An empty value is a value: it still overrides the file before it.
    private static List<KeyValuePair<string, string?>>? ReadFile(string path, Log log, string which)
    {
        if (!SafeFile.Exists(path))
            return null;
        try
        {
            var bytes = SafeFile.ReadAll(path, MaxFileBytes);
            // The JSON reader would turn bytes that are not UTF-8 into replacement marks without a word.
            if (!System.Text.Unicode.Utf8.IsValid(bytes))
                throw new InvalidDataException("it is not UTF-8 text");
            return SettingsFile.Read(bytes);
        }
        catch (Exception ex) when (ex is System.Text.Json.JsonException or FormatException or InvalidDataException
            or IOException or UnauthorizedAccessException)
        {
            log.Warning($"The {which} settings file {path} could not be read ({ex.Message}); it is ignored");
            return null;
        }
    }

    public string GetString(string key, string fallback = "") => Value(key) ?? fallback;

    private string? Value(string key) => _values.GetValueOrDefault(key);

    public bool GetBool(string key, bool fallback = false)
    {
        var text = Value(key);
        if (text is null)
            return fallback;
        if (bool.TryParse(text.Trim(), out var value))
            return value;
        Unparsable(key, "true or false");
        return fallback;
    }

    public double GetDouble(string key, double fallback)
    {
        var text = Value(key);
        if (text is null)
            return fallback;
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && double.IsFinite(value))
            return value;
        Unparsable(key, "a number");
        return fallback;
    }

    /// <summary>
    /// A number from <paramref name="min"/> to <paramref name="max"/>; one outside that range reads as
    /// <paramref name="fallback"/>, with one warning naming the range.
    /// </summary>
    public double GetDouble(string key, double fallback, double min, double max)
    {
        var value = GetDouble(key, fallback);
        if (value >= min && value <= max)
            return value;
        OutOfRange(key, Range(min, max));
        return fallback;
    }

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>, else <paramref name="fallback"/> with one warning.</summary>
    public int GetInt(string key, int fallback, int min, int max)
    {
        var value = GetDouble(key, fallback);
        if (value >= min && value <= max && value == Math.Floor(value))
            return (int)value;
        OutOfRange(key, "a whole number " + Range(min, max));
        return fallback;
    }

    private static string Range(double min, double max) =>
        string.Create(CultureInfo.InvariantCulture, $"from {min} to {max}");

    // The value is not repeated: a mistyped secret must not end up in the log.
    private void Unparsable(string key, string expected) => WarnOnce(key, $"The setting {key} is not {expected}; its default is used");

    private void OutOfRange(string key, string range) => WarnOnce(key, $"The setting {key} is outside its range ({range}); its default is used");

    // Keys are read on every access: a bad one is reported the first time only.
    private void WarnOnce(string key, string line)
    {
        lock (_warned)
        {
            if (!_warned.Add(key))
                return;
        }
        _log?.Warning(line);
    }

    private readonly HashSet<string> _warned = new(StringComparer.OrdinalIgnoreCase);
}
