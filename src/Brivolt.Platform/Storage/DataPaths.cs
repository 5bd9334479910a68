namespace Brivolt.Platform.Storage;

/// <summary>
/// Where the game keeps its files on the desktop, as the freedesktop base-directory rules place them: the save
/// file (and the game's other records) in the data folder, <c>$XDG_DATA_HOME/brivolt</c> (<c>~/.local/share/brivolt</c>);
/// the player's settings in <c>$XDG_CONFIG_HOME/brivolt</c> (<c>~/.config/brivolt</c>); the logs in
/// <c>$XDG_STATE_HOME/brivolt/logs</c> (<c>~/.local/state/brivolt/logs</c>). A folder passed on the command line
/// (<c>--data-dir</c>) holds all of them. A relative <c>XDG_</c> variable is invalid by those rules and is ignored.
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
        return Path.Combine(Home(environment), ".local", "share", FolderName);
    }

    /// <summary>The folder of the player's settings file: the <c>--data-dir</c> folder when given, else <c>$XDG_CONFIG_HOME/brivolt</c>.</summary>
    public static string ConfigDirectory(string? overrideDirectory, Func<string, string?> environment) =>
        overrideDirectory is not null ? DataDirectory(overrideDirectory, environment) : BaseDirectory(environment, "XDG_CONFIG_HOME", ".config");

    /// <summary>The folder that holds <c>logs/</c>: the <c>--data-dir</c> folder when given, else <c>$XDG_STATE_HOME/brivolt</c>.</summary>
    public static string StateDirectory(string? overrideDirectory, Func<string, string?> environment) =>
        overrideDirectory is not null ? DataDirectory(overrideDirectory, environment) : BaseDirectory(environment, "XDG_STATE_HOME", Path.Combine(".local", "state"));

    /// <summary>
    /// Where F12 saves screenshots: <c>Brivolt</c> in the user's pictures folder when that folder exists (see
    /// <see cref="PicturesFolder"/>), else <c>screenshots/</c> in <paramref name="dataDirectory"/>; always the
    /// latter with <c>--data-dir</c>, which keeps everything in one folder.
    /// </summary>
    public static string ScreenshotDirectory(string? overrideDirectory, string dataDirectory, Func<string, string?> environment)
    {
        if (overrideDirectory is null && PicturesFolder.Find(environment) is { } pictures && Directory.Exists(pictures))
            return Path.Combine(pictures, "Brivolt");
        return Path.Combine(dataDirectory, "screenshots");
    }

    /// <summary><c>$VARIABLE/brivolt</c> when the variable holds an absolute path, else <c>~/<paramref name="fallback"/>/brivolt</c>.</summary>
    /// <exception cref="InvalidOperationException">Neither the variable nor a home folder is there.</exception>
    private static string BaseDirectory(Func<string, string?> environment, string variable, string fallback)
    {
        var xdg = environment(variable);
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, FolderName);
        return Path.Combine(Home(environment), fallback, FolderName);
    }

    /// <summary>The home folder: <c>$HOME</c>, else the account's.</summary>
    /// <exception cref="InvalidOperationException">There is none.</exception>
    internal static string Home(Func<string, string?> environment)
    {
        var home = environment("HOME");
        if (string.IsNullOrEmpty(home))
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home))
            throw new InvalidOperationException("no home folder to keep the save file in: set HOME or pass --data-dir");
        return home;
    }

    /// <summary>The log file inside the folder of the logs (<see cref="StateDirectory"/>): <c>logs/brivolt.log</c>.</summary>
    public static string LogFile(string dataDirectory) => Path.Combine(dataDirectory, "logs", "brivolt.log");

    /// <summary>The preferences file inside a data folder: <c>prefs.json</c>.</summary>
    public static string PreferencesFile(string dataDirectory) => Path.Combine(dataDirectory, PreferencesStore.FileName);
}
