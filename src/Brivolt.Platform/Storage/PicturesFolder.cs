namespace Brivolt.Platform.Storage;

/// <summary>
/// The user's pictures folder as the desktop names it: <c>$XDG_PICTURES_DIR</c> when the session sets it, else
/// the <c>XDG_PICTURES_DIR</c> line of <c>user-dirs.dirs</c> in the configuration folder (<c>~/.config</c>), the
/// file the desktop's folder settings write. Its values are <c>"$HOME/Pictures"</c> or an absolute path; one that
/// is the home folder itself means the user turned the folder off.
/// </summary>
public static class PicturesFolder
{
    public const string Variable = "XDG_PICTURES_DIR";

    /// <summary>A user-dirs file larger than this is not one.</summary>
    private const long MaxFileBytes = 64 * 1024;

    /// <summary>The pictures folder, whether or not it exists; null when none is named or there is no home folder.</summary>
    public static string? Find(Func<string, string?> environment)
    {
        string home;
        try
        {
            home = DataPaths.Home(environment);
        }
        catch (InvalidOperationException)
        {
            return null;
        }
        var value = environment(Variable);
        if (string.IsNullOrEmpty(value))
            value = FromFile(environment, home);
        return value is null ? null : Resolve(value, home);
    }

    /// <summary>The folder named by a value of <c>user-dirs.dirs</c>, or null when it names none.</summary>
    public static string? Resolve(string value, string home)
    {
        string path;
        if (value == "$HOME" || value.StartsWith("$HOME/", StringComparison.Ordinal))
            path = home + value["$HOME".Length..];
        else if (Path.IsPathRooted(value))
            path = value;
        else
            return null;
        path = Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));
        return path == Path.TrimEndingDirectorySeparator(Path.GetFullPath(home)) ? null : path;
    }

    /// <summary>The raw value of the <c>XDG_PICTURES_DIR</c> line of <paramref name="lines"/>, quotes removed; the last one wins.</summary>
    public static string? Parse(IEnumerable<string> lines)
    {
        string? found = null;
        foreach (var raw in lines)
        {
            var line = raw.Trim();
            if (line.StartsWith('#') || !line.StartsWith(Variable + "=", StringComparison.Ordinal))
                continue;
            var value = line[(Variable.Length + 1)..].Trim();
            if (value.Length >= 2 && value[0] == '"' && value[^1] == '"')
                value = value[1..^1];
            found = value;
        }
        return found;
    }

    private static string? FromFile(Func<string, string?> environment, string home)
    {
        var config = environment("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(config) || !Path.IsPathRooted(config))
            config = Path.Combine(home, ".config");
        var file = Path.Combine(config, "user-dirs.dirs");
        try
        {
            if (!SafeFile.Exists(file))
                return null;
            var bytes = SafeFile.ReadAll(file, MaxFileBytes);
            return Parse(System.Text.Encoding.UTF8.GetString(bytes).Split('\n'));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            // Unreadable: as if the desktop named no pictures folder.
            return null;
        }
    }
}
