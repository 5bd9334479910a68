
namespace Brivolt.Desktop.Tests;

/// <summary>
/// The built game in a real window with a broken game scene file: asked to open that scene first, it says why in
/// its log and opens the menu instead, which works and quits cleanly.
/// </summary>
public sealed class SceneLoadFailureWindowTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("brivolt-broken-scene-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [SkippableFact]
    public void A_first_scene_that_cannot_load_gives_way_to_the_menu()
    {
        XSession.SkipUnlessReady();
        var app = Path.Combine(_folder, "app");
        ContentCheckTests.Copy(AppContext.BaseDirectory, app);
        File.WriteAllBytes(Path.Combine(app, "Content", "scenes", "PlayGame.json"), [.. "{ \"children\": [ { \"name\": \"A"u8, 0xFF, .. "\" } ] }"u8]);
        using var x = XSession.Start(_folder);
        var shot = Path.Combine(_folder, "menu.png");
        using var game = new GameProcess(x, Path.Combine(_folder, "data"),
            ["--scene", "PlayGame", "--size", "400x640", "--mute", "--screenshot-after", "5", "--screenshot-path", shot], app: app);

        game.WaitFor(() => File.Exists(shot), "the menu's picture");
        var log = game.LogLines();
        Assert.Contains(log, l => l.Contains(" error ") && l.Contains("scenes/PlayGame.json: expected UTF-8 text"));
        Assert.Contains(log, l => l.Contains("'PlayGame' could not be opened; opening 'MainMenu' instead"));
        Assert.Contains(log, l => l.Contains("Scene 'MainMenu' is active"));
        Assert.Equal(0, game.Stop(GameProcess.SigTerm));
    }
}
