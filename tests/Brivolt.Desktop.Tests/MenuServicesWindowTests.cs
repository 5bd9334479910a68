using System.Diagnostics;
using System.Numerics;
using Brivolt.Desktop.Backend;
using Brivolt.Game;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Hosting;

using static Brivolt.Desktop.Tests.WindowTools;

namespace Brivolt.Desktop.Tests;

/// <summary>
/// The menu's service buttons in a real window: Share puts the text on the desktop's clipboard (read back with
/// xclip), the leaderboard button of a signed-out player asks to sign in and, once accepted, opens the
/// leaderboards; a configured time-service key never reaches the log, even when the service cannot be reached.
/// </summary>
[Collection(AdWindowTests.Alone)]
public sealed class MenuServicesWindowTests : IDisposable
{
    private const string Key = "WindowKey123";
    private const string Page = "https://store.example/brivolt";
    private readonly string _folder = Directory.CreateTempSubdirectory("brivolt-menu-services-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [SkippableFact]
    public void Share_reaches_the_clipboard_and_the_leaderboard_asks_a_signed_out_player_to_sign_in_first()
    {
        var missing = XSession.Missing() ?? (File.Exists("/usr/bin/xclip") ? null : "xclip is not installed");
        Skip.If(missing is not null, missing);
        var environment = new Dictionary<string, string>
        {
            ["BRIVOLT_Store__Page"] = Page,
            ["BRIVOLT_GameServices__SilentSignInFails"] = "true",
            // Nothing listens on port 1: the request fails and the device clock is used.
            ["BRIVOLT_TimeService__Host"] = "http://127.0.0.1:1",
            ["BRIVOLT_TimeService__Key"] = Key,
        };
        using var x = XSession.Start(_folder);
        using var game = new GameProcess(x, Path.Combine(_folder, "data"), ["--size", "500x800", "--mute"], environment);
        game.WaitFor(() => Logged(game, "Scene 'MainMenu' is active"), "the menu");
        Thread.Sleep(1500);
        var window = x.XDo("search", "--sync", "--name", "^Brivolt$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        var box = Letterbox.Fit(500, 800);
        var (share, leaderboard) = Buttons();

        Click(x, window, box, share);
        var clipboard = "";
        game.WaitFor(() => (clipboard = Clipboard(x)) == "Brivolt. This game is good!\n" + Page, "the shared text on the clipboard", 10);

        Click(x, window, box, leaderboard);
        Thread.Sleep(400);
        var question = Screenshot(x, game);
        // The sign-in question over the menu: its dark panel and its light "Sign in" button.
        Near(question, box.DesignToWindow(new Vector2(120, 880)), (0x1F, 0x1B, 0x47), "the sign-in panel");
        Near(question, box.DesignToWindow(new Vector2(200, 500)), (0xF4, 0xEF, 0xE6), "the Sign in button");
        Click(x, window, box, new Vector2(250, 500));
        Thread.Sleep(800);
        Click(x, window, box, leaderboard);
        Thread.Sleep(400);
        var boards = Screenshot(x, game);
        Near(boards, box.DesignToWindow(new Vector2(280, 250)), (0xF4, 0xEF, 0xE6), "the leaderboards' Close button");
        Near(boards, box.DesignToWindow(new Vector2(80, 300)), (0x1F, 0x1B, 0x47), "the leaderboards' panel");
        x.XDo("key", "Escape");

        game.WaitFor(() => Logged(game, "The time service did not answer"), "the time service's fallback", 15);
        Assert.Equal(0, game.Stop(GameProcess.SigTerm));
        Assert.DoesNotContain(game.LogLines(), l => l.Contains(Key, StringComparison.Ordinal));
        Assert.DoesNotContain(game.LogLines(), l => l.Contains(" error "));
    }


    private static string Clipboard(XSession x)
    {
        var start = new ProcessStartInfo("xclip") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in (string[])["-o", "-selection", "clipboard"])
            start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = x.Display;
        using var p = Process.Start(start)!;
        var text = p.StandardOutput.ReadToEnd();
        p.WaitForExit(5000);
        return text;
    }

    /// <summary>The centres of the menu's Share and Leaderboard buttons in the design picture, from the shipped scene.</summary>
    private static (Vector2 Share, Vector2 Leaderboard) Buttons()
    {
        using var host = new HeadlessHost();
        GameSetup.Register(host.Engine, GameStartup.ContentDirectory);
        host.Engine.Scenes.LoadNow(GameSetup.MainMenu);
        host.Step();
        return (Centre(host.Engine, "ShareButton"), Centre(host.Engine, "LeaderboardButton"));
    }

    private static Vector2 Centre(GameEngine engine, string name)
    {
        var rect = Find(engine.Roots, name)?.Rect?.CanvasRect ?? throw new InvalidOperationException($"no {name} in the menu");
        return new Vector2(rect.X + rect.Z / 2, rect.Y + rect.W / 2);
    }

    private static SceneObject? Find(IEnumerable<SceneObject> objects, string name)
    {
        foreach (var o in objects)
        {
            if (o.Name == name)
                return o;
            if (Find(o.Children, name) is { } found)
                return found;
        }
        return null;
    }



}
