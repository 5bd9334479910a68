using System.Globalization;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Storage;
using Microsoft.Extensions.Configuration;

namespace Brivolt.Platform.Services;

/// <summary>
/// The game's settings: identifiers and addresses of outside accounts, and how the stand-in services behave.
/// Read in this order, a later source winning key by key: the shipped defaults (<c>Content/settings.json</c>),
/// a player's file left in the data folder by earlier versions, the player's file in the configuration folder
/// (<c>settings.json</c> in both), and environment variables starting with
/// <c>BRIVOLT_</c>, where a double underscore separates sections (<c>BRIVOLT_TimeService__Host</c>). A
/// malformed player's file is reported and ignored. Keys are read on every access, so a test can change a
/// setting between two requests; a value that does not parse reads as the fallback, with a warning.
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "settings.json";
    public const string EnvironmentPrefix = "BRIVOLT_";

    /// <summary>A settings file larger than this is not read.</summary>
    public const long MaxFileBytes = 1 << 20;

    private readonly IConfiguration _configuration;
    private readonly Log? _log;

    public GameSettings(IConfiguration configuration, Log? log = null)
    {
        _configuration = configuration;
        _log = log;
    }

    /// <summary>Settings from key/value pairs alone ("Section:Key"), for tests and the headless host.</summary>
    public static GameSettings FromPairs(IEnumerable<KeyValuePair<string, string?>> pairs, Log? log = null) =>
        new(new ConfigurationBuilder().AddInMemoryCollection(pairs).Build(), log);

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
        var builder = new ConfigurationBuilder();
        if (defaultsFile is not null && ReadFile(defaultsFile, log, "default") is { } defaults)
            builder.AddInMemoryCollection(defaults);
        configDirectory ??= dataDirectory;
        if (dataDirectory is not null && configDirectory != dataDirectory)
        {
            var old = Path.Combine(dataDirectory, FileName);
            if (SafeFile.Exists(old))
            {
                log.Info($"The settings file has moved to {Path.Combine(configDirectory!, FileName)}; {old} is still read, but the new file wins where both set a key");
                if (ReadFile(old, log, "player's") is { } earlier)
                    builder.AddInMemoryCollection(earlier);
            }
        }
        if (configDirectory is not null && ReadFile(Path.Combine(configDirectory, FileName), log, "player's") is { } user)
            builder.AddInMemoryCollection(user);
        if (environment is null)
            builder.AddEnvironmentVariables(EnvironmentPrefix);
        else
            builder.AddInMemoryCollection(FromEnvironment(environment));
        return new GameSettings(builder.Build(), log);
    }

    /// <summary>Maps <c>BRIVOLT_A__B</c> variables to the key <c>A:B</c>, as the environment source does.</summary>
    private static IEnumerable<KeyValuePair<string, string?>> FromEnvironment(IEnumerable<KeyValuePair<string, string?>> variables)
    {
        foreach (var (name, value) in variables)
            if (name.StartsWith(EnvironmentPrefix, StringComparison.OrdinalIgnoreCase))
                yield return new(name[EnvironmentPrefix.Length..].Replace("__", ":", StringComparison.Ordinal), value);
    }

    // One file alone, through the configuration's own JSON reader, so what it refuses (a repeated key, a top level
    // that is not an object) is found here and only that file is left out. Read like the save file: a pipe or a
    // device is never opened, and a file is never read past its limit.
    // Its values are copied out, so an empty one still overrides the file before it.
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
            var file = new ConfigurationBuilder().AddJsonStream(new MemoryStream(bytes, writable: false)).Build();
            return [.. file.AsEnumerable().Where(pair => pair.Value is not null)];
        }
        catch (Exception ex) when (ex is System.Text.Json.JsonException or FormatException or InvalidDataException
            or IOException or UnauthorizedAccessException)
        {
            log.Warning($"The {which} settings file {path} could not be read ({ex.Message}); it is ignored");
            return null;
        }
    }

    public string GetString(string key, string fallback = "") => _configuration[key] ?? fallback;

    public bool GetBool(string key, bool fallback = false)
    {
        var text = _configuration[key];
        if (text is null)
            return fallback;
        if (bool.TryParse(text.Trim(), out var value))
            return value;
        Unparsable(key, "true or false");
        return fallback;
    }

    public double GetDouble(string key, double fallback)
    {
        var text = _configuration[key];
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
