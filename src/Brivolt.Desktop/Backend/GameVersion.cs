using System.Reflection;

namespace Brivolt.Desktop.Backend;

/// <summary>
/// The game's version, as the build took it from the newest git tag <c>vX.Y.Z</c> (see the project file): what
/// <c>--version</c> prints and what the installed metainfo's newest release names.
/// </summary>
internal static class GameVersion
{
    /// <summary>The version without build metadata, for example <c>1.0.0</c>, or <c>1.0.1-alpha.0.3</c> three commits after that tag.</summary>
    public static string Text { get; } = Read();

    /// <summary>The line <c>--version</c> prints.</summary>
    public static string Line => $"{DesktopWindow.Title} {Text}";

    private static string Read()
    {
        var version = typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
        var metadata = version.IndexOf('+', StringComparison.Ordinal);
        return metadata < 0 ? version : version[..metadata];
    }
}
