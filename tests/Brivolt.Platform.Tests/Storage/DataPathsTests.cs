/*
 * Checks where the data folder is placed: a directory from the command line wins, then an absolute
 * XDG_DATA_HOME, then .local/share under HOME. DataDirectory gets the environment as a function,
 * so the tests run without touching the variables of the process.
 */
using Brivolt.Platform.Storage;

namespace Brivolt.Platform.Tests.Storage;

public sealed class DataPathsTests
{
    [Theory]
    [InlineData(null, "/xdg", "/home/ann", "/xdg/brivolt")]
    [InlineData(null, null, "/home/ann", "/home/ann/.local/share/brivolt")]
    [InlineData(null, "", "/home/ann", "/home/ann/.local/share/brivolt")]
    [InlineData(null, "relative/xdg", "/home/ann", "/home/ann/.local/share/brivolt")]
    [InlineData("/tmp/saves", "/xdg", "/home/ann", "/tmp/saves")]
    public void The_data_folder_follows_the_command_line_then_xdg_then_home(string? overrideDirectory, string? xdg, string home, string expected)
    {
        string? Environment(string name) => name switch
        {
            "XDG_DATA_HOME" => xdg,
            "HOME" => home,
            _ => null,
        };

        Assert.Equal(expected, DataPaths.DataDirectory(overrideDirectory, Environment));
    }

    [Fact]
    public void A_relative_override_is_made_absolute_and_files_sit_inside_the_folder()
    {
        // The lookup gives null for every name, so the override must be enough by itself; a
        // relative one is taken from the current directory.
        var folder = DataPaths.DataDirectory("saves", _ => null);

        Assert.Equal(Path.Combine(Directory.GetCurrentDirectory(), "saves"), folder);
        Assert.Equal(Path.Combine(folder, "logs", "brivolt.log"), DataPaths.LogFile(folder));
        Assert.Equal(Path.Combine(folder, "prefs.json"), DataPaths.PreferencesFile(folder));
    }
}
