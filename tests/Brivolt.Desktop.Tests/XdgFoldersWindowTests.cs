namespace Brivolt.Desktop.Tests;

/// <summary>
/// The game started as a player starts it, without <c>--data-dir</c>: its save in the data folder, its settings
/// in the configuration folder (and a file an earlier version left in the data folder still read, with one line),
/// its log in the state folder and its F12 pictures in the pictures folder that <c>user-dirs.dirs</c> names.
/// </summary>
public sealed class XdgFoldersWindowTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("brivolt-xdg-").FullName;

    [SkippableFact]
    public void Each_kind_of_file_goes_to_its_own_desktop_folder()
    {
        XSession.SkipUnlessReady();
        using var x = XSession.Start(_folder);
        string Folder(params string[] parts) => Directory.CreateDirectory(Path.Combine([_folder, .. parts])).FullName;
        var home = Folder("home");
        var config = Folder("config");
        var data = Path.Combine(Folder("data"), "brivolt");
        var state = Path.Combine(Folder("state"), "brivolt");
        var pictures = Folder("home", "Bilder");
        File.WriteAllText(Path.Combine(config, "user-dirs.dirs"), "XDG_PICTURES_DIR=\"$HOME/Bilder\"\n");
        var settings = Path.Combine(Folder("config", "brivolt"), "settings.json");
        File.WriteAllText(settings, """{ "Ads": { "AdSeconds": 3 } }""");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), """{ "Ads": { "AdSeconds": 4 } }""");
        var environment = new Dictionary<string, string>
        {
            ["HOME"] = home,
            ["XDG_CONFIG_HOME"] = config,
            ["XDG_DATA_HOME"] = Path.GetDirectoryName(data)!,
            ["XDG_STATE_HOME"] = Path.GetDirectoryName(state)!,
        };
        var shot = Path.Combine(_folder, "first.png");
        using var game = new GameProcess(x, data, ["--size", "400x640", "--mute", "--screenshot-after", "3", "--screenshot-path", shot],
            environment, oneFolder: false)
        {
            LogPath = Path.Combine(state, "logs", "brivolt.log"),
        };
        game.WaitFor(() => File.Exists(shot), "the first picture");

        var picture = WindowTools.Screenshot(x, game);
        Assert.Equal(Path.Combine(pictures, "Brivolt"), Path.GetDirectoryName(picture));
        Assert.True(File.Exists(picture), picture);
        Assert.Equal(0, game.Stop(GameProcess.SigTerm));

        var moved = game.LogLines().Where(l => l.Contains("settings file has moved", StringComparison.Ordinal)).ToList();
        Assert.Contains(settings, Assert.Single(moved));
        Assert.True(File.Exists(Path.Combine(data, "prefs.json")), "the save is in the data folder");
        Assert.False(Directory.Exists(Path.Combine(data, "logs")), "the logs are not in the data folder");
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
