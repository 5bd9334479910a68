/*
 * Runs the real menu and game scenes headless and checks where the toast lands against the buttons
 * around it. Each test loads a scene, brings up a toast, and compares rectangles that Rect
 * converts to the coordinates the pointer uses, with Overlap deciding whether two collide. Click
 * aims at the middle of the same rectangles, so a press goes through the normal pointer path and
 * would miss a covered button. Static singletons are reset before and after each test because the
 * scenes fill them.
 */
using System.Numerics;
using Brivolt.Game.Content;
using Brivolt.Game.Frontend;
using Brivolt.Game.Services;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Hosting;
using Brivolt.Platform.Interface;
using Brivolt.Platform.Services;

namespace Brivolt.Game.Tests.Services;

/// <summary>
/// The shipped toast over the shipped scenes: it stands at the bottom of the picture unless a button the player can
/// reach lies there, then at the top; it takes no press, so what it overlaps still answers the pointer.
/// </summary>
public sealed class ToastPlaceTests : IDisposable
{
    private const string Canvas = "/Frame/Canvas/";
    /// <summary>
    /// The sound is turned off by this setting, which is what makes the music switch answer with
    /// the silent-run toast.
    /// </summary>
    private readonly HeadlessHost _host = new(new HeadlessOptions { Services = new PlatformServices { SoundOff = "--mute" } });

    public ToastPlaceTests()
    {
        // Clears what an earlier test left in the static singletons before this engine's scenes
        // are registered.
        ServicesFixture.Reset();
        GameSetup.Register(_host.Engine);
    }

    public void Dispose()
    {
        ServicesFixture.Reset();
        _host.Dispose();
    }

    [Fact]
    public void The_silent_runs_toast_over_the_settings_stands_clear_of_Done_which_still_closes_them()
    {
        _host.Engine.Scenes.LoadNow(GameSetup.MainMenu);
        // The waits here and after each click give the menu time to settle before the next press
        // or measurement.
        _host.StepSeconds(0.6);
        var menu = _host.Engine.FindFirst<MainMenu>()!;
        Click(Canvas + "SettingsButton");
        _host.StepSeconds(0.5);
        Click(Canvas + "Settings/Buttons/SwitchMusic");
        _host.StepSeconds(0.3);

        var toast = _host.Engine.FindFirst<ToastText>()!;
        Assert.StartsWith(Game.Audio.OnOffButton.SilentRunToast, toast.textContent!.Text);
        var done = Rect(_host.Engine.FindObject(Canvas + "Settings/Buttons/Done")!);
        var box = Rect(toast.box!.Object);
        Assert.True(toast.AtTop);
        Assert.False(Overlap(done, box), $"the toast {box} covers Done {done}");
        // Y grows upwards, so the toast's lower edge has to be above the panel's upper edge.
        Assert.True(box.Min.Y > Rect(_host.Engine.FindObject(Canvas + "Settings")!).Max.Y, "the toast lies over the settings panel");

        // Done answers the pointer while the toast shows.
        Click(Canvas + "Settings/Buttons/Done");
        _host.StepSeconds(0.5);
        Assert.False(menu.isSettings);
    }

    [Fact]
    public void Over_a_level_the_toast_stands_at_the_bottom_and_covers_none_of_the_pauses_buttons()
    {
        // The menu is loaded first because its facade carries over into the game scene and shows
        // the toast there.
        _host.Engine.Scenes.LoadNow(GameSetup.MainMenu);
        _host.Step();
        _host.Engine.Scenes.LoadNow(GameSetup.PlayGame);
        _host.StepSeconds(1.0);
        PluginService.INSTANCE!.ShowToast("Screenshot saved");
        _host.Step();
        var toast = _host.Engine.FindFirst<ToastText>()!;
        Assert.False(toast.AtTop);
        Assert.Equal(toast.bottomGap, toast.box!.AnchoredPosition.Y);

        _host.PressBack();
        _host.StepSeconds(0.5);
        Assert.True(Game.Play.GameManager.instance!.isPause);
        var box = Rect(toast.box.Object);
        // The toast is still measured where it stood before the pause; a name that finds no object
        // is skipped.
        foreach (var button in new[] { "Resume", "Settings", "NewGame", "MainMenu" })
            if (_host.Engine.FindObject(Canvas + "Pause/Buttons/" + button) is { } b)
                Assert.False(Overlap(Rect(b), box), $"the toast {box} covers {button} {Rect(b)}");
    }

    private void Click(string path)
    {
        var r = Rect(_host.Engine.FindObject(path)!);
        _host.Click((r.Min + r.Max) * 0.5f);
    }

    private static (Vector2 Min, Vector2 Max) Rect(SceneObject o)
    {
        // CanvasRect holds the corner in X and Y and the size in Z and W. With a scale of 2, (10,
        // 20, 100, 40) gives a minimum of (20, 40) and a maximum of (220, 120).
        var r = o.Rect!;
        var b = r.CanvasRect;
        var scale = r.Canvas!.Scale;
        var min = new Vector2(b.X, b.Y) * scale;
        return (min, min + new Vector2(b.Z, b.W) * scale);
    }

    /// <summary>
    /// The comparisons are strict, so boxes that only share an edge, one ending at 100 and the
    /// other starting there, do not overlap.
    /// </summary>
    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Max.X > b.Min.X && a.Min.X < b.Max.X && a.Max.Y > b.Min.Y && a.Min.Y < b.Max.Y;
}
