/*
 * Checks how DataPaths turns an optional override folder and a set of environment variables into
 * the folders for data, settings, logs and screenshots. The environment is passed in as a lookup
 * function, so the tests feed it made-up values and leave the process's own variables alone. The
 * folder rules are plain string results on paths that need not exist. The screenshot rule does
 * look at the disk, so its test builds a throwaway home folder and removes it afterwards.
 */
using Brivolt.Platform.Storage;

namespace Brivolt.Platform.Tests.Storage;

public sealed class DataPathsTests
{
    /// <summary>
    /// An XDG value counts only when it is an absolute path: null, empty and "relative/xdg" all
    /// fall through to .local/share under home. An override wins over both and is used as it
    /// stands, with no "brivolt" added.
    /// </summary>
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
        // The lookup answers null for every name, HOME included, so an override must be enough by
        // itself. "saves" resolves against the current directory.
        var folder = DataPaths.DataDirectory("saves", _ => null);

        Assert.Equal(Path.Combine(Directory.GetCurrentDirectory(), "saves"), folder);
        Assert.Equal(Path.Combine(folder, "logs", "brivolt.log"), DataPaths.LogFile(folder));
        Assert.Equal(Path.Combine(folder, "prefs.json"), DataPaths.PreferencesFile(folder));
    }

    /// <summary>
    /// With an override, settings and logs share that one folder. Without it each has its own
    /// variable and its own fallback under home.
    /// </summary>
    [Theory]
    [InlineData(null, "/cfg", "/state", "/cfg/brivolt", "/state/brivolt")]
    [InlineData(null, null, null, "/home/ann/.config/brivolt", "/home/ann/.local/state/brivolt")]
    [InlineData(null, "cfg", "state", "/home/ann/.config/brivolt", "/home/ann/.local/state/brivolt")]
    [InlineData("/tmp/saves", "/cfg", "/state", "/tmp/saves", "/tmp/saves")]
    public void Settings_and_logs_follow_their_xdg_folders_unless_one_folder_is_given(string? overrideDirectory, string? config, string? state,
        string expectedConfig, string expectedState)
    {
        string? Environment(string name) => name switch
        {
            "XDG_CONFIG_HOME" => config,
            "XDG_STATE_HOME" => state,
            "HOME" => "/home/ann",
            _ => null,
        };

        Assert.Equal(expectedConfig, DataPaths.ConfigDirectory(overrideDirectory, Environment));
        Assert.Equal(expectedState, DataPaths.StateDirectory(overrideDirectory, Environment));
    }

    /// <summary>
    /// Only Bilder and Shots are created below. "$HOME/Missing" therefore fails for want of a
    /// folder, while "$HOME/" names home itself, which exists and is still refused. A null
    /// expectation means the fallback inside the data folder.
    /// </summary>
    [Theory]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Bilder\"", "Bilder")]
    [InlineData("# XDG_PICTURES_DIR=\"$HOME/Old\"\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"ABS/Shots\"", "Shots")]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/\"", null)]
    [InlineData("XDG_PICTURES_DIR=\"relative/Pictures\"", null)]
    [InlineData("XDG_DESKTOP_DIR=\"$HOME/Desktop\"", null)]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Missing\"", null)]
    [InlineData(null, null)]
    public void Screenshots_go_to_the_pictures_folder_the_desktop_names_when_it_exists(string? userDirs, string? expected)
    {
        var home = Directory.CreateTempSubdirectory("brivolt-home-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(home, "Bilder"));
            Directory.CreateDirectory(Path.Combine(home, "Shots"));
            Directory.CreateDirectory(Path.Combine(home, ".config"));
            // ABS stands for the temporary home, whose absolute path is not known when the
            // attribute is written. A null userDirs leaves the file out altogether.
            if (userDirs is not null)
                File.WriteAllText(Path.Combine(home, ".config", "user-dirs.dirs"), userDirs.Replace("ABS", home, StringComparison.Ordinal) + "\n");
            string? Environment(string name) => name == "HOME" ? home : null;
            var data = Path.Combine(home, "data");

            var folder = DataPaths.ScreenshotDirectory(null, data, Environment);

            Assert.Equal(expected is null ? Path.Combine(data, "screenshots") : Path.Combine(home, expected, "Brivolt"), folder);
            // One folder for everything when it is given, and the session's own variable before the file.
            Assert.Equal(Path.Combine(data, "screenshots"), DataPaths.ScreenshotDirectory(data, data, Environment));
            Assert.Equal(Path.Combine(home, "Shots", "Brivolt"),
                DataPaths.ScreenshotDirectory(null, data, n => n == PicturesFolder.Variable ? Path.Combine(home, "Shots") : Environment(n)));
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }
}
