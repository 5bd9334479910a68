namespace Brivolt.Platform.Storage;

/// <summary>
/// Where the game keeps its files on the desktop: the data folder holds the preferences file and the logs.
/// The folder is the one passed on the command line (<c>--data-dir</c>) when given, otherwise
/// <c>$XDG_DATA_HOME/brivolt</c>, otherwise <c>~/.local/share/brivolt</c>.
/// </summary>
public static class DataPaths
{
    public const string FolderName = "brivolt";

    /// <summary>The data folder as an absolute path; nothing is created.</summary>
    public static string DataDirectory(string? overrideDirectory = null) =>
        DataDirectory(overrideDirectory, Environment.GetEnvironmentVariable);

    /// <summary>As <see cref="DataDirectory(string?)"/>, reading the environment through <paramref name="environment"/>.</summary>
    /// <exception cref="ArgumentException">The folder given is blank: a slip, never a wish for the default folder.</exception>
    public static string DataDirectory(string? overrideDirectory, Func<string, string?> environment)
    {
        if (overrideDirectory is not null)
        {
            if (string.IsNullOrWhiteSpace(overrideDirectory))
                throw new ArgumentException($"the data folder '{overrideDirectory}' is blank", nameof(overrideDirectory));
            return Path.GetFullPath(overrideDirectory);
        }
        // A relative XDG_DATA_HOME is invalid by the freedesktop rules and is ignored.
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, FolderName);
        var home = environment("HOME");
        if (string.IsNullOrEmpty(home))
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home))
            throw new InvalidOperationException("no home folder to keep the save file in: set HOME or pass --data-dir");
        return Path.Combine(home, ".local", "share", FolderName);
    }

    /// <summary>The log file inside a data folder: <c>logs/brivolt.log</c>.</summary>
    public static string LogFile(string dataDirectory) => Path.Combine(dataDirectory, "logs", "brivolt.log");

    /// <summary>The preferences file inside a data folder: <c>prefs.json</c>.</summary>
    public static string PreferencesFile(string dataDirectory) => Path.Combine(dataDirectory, PreferencesStore.FileName);
}
