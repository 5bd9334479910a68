/*
 * Checks that an open modal overlay keeps mouse and key input from the scene below it. The game
 * starts with the overlay showing and its picture is checked first; then a click and Escape are
 * sent, and the same click again once the overlay has closed. What received each input is read
 * from the game's log through Count and Presses, so every step waits for its line before the next
 * is sent.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Brivolt.Desktop.Backend;
using Brivolt.Diagnostics;
using Raylib_cs;

namespace Brivolt.Desktop.Tests;

public sealed partial class RealWindowTests
{
    [SkippableFact]
    public void A_modal_overlay_takes_real_clicks_and_the_Back_key_from_everything_below_it()
    {
        XSession.SkipUnlessReady();
        using var x = XSession.Start(_folder);
        var shot = Path.Combine(_folder, "overlay.png");
        using var game = new GameProcess(x, Path.Combine(_folder, "overlay"),
            ["--scene", OverlayTestScene.Name, "--size", "400x640", "--mute", "--screenshot-after", "10", "--screenshot-path", shot]);
        game.WaitFor(() => File.Exists(shot), "screenshot");
        var box = Letterbox.Fit(400, 640);
        CheckOverlayPicture(shot, box);

        var window = x.XDo("search", "--sync", "--name", "^Brivolt$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        Click(x, window, box, DesktopTestScene.ButtonPoint, 1);
        // Escape may only follow once this press is logged, since it closes the overlay.
        game.WaitFor(() => Count(game, TestModalOverlay.PressLine) == 1, "the overlay's press");
        x.XDo("key", "Escape");
        game.WaitFor(() => Count(game, TestModalOverlay.ClosedLine) == 1, "the overlay closing on Back");
        // Under the overlay the button saw nothing; with the overlay gone, the same click reaches it.
        Assert.Equal((0, 0, 0), (Count(game, TestButton.ClickedLine), Presses(game).Count, Count(game, "key Back")));
        Click(x, window, box, DesktopTestScene.ButtonPoint, 1);
        game.WaitFor(() => Count(game, TestButton.ClickedLine) == 1, "the button's click once the overlay is gone");

        var at = OverlayPressLine().Match(game.LogLines().Single(l => l.Contains(TestModalOverlay.PressLine)));
        // The tolerance is one window pixel in design units plus half a unit: at a scale of 0.5
        // that is 2.5.
        Near(DesktopTestScene.ButtonPoint, new Vector2(float.Parse(at.Groups[1].Value, CultureInfo.InvariantCulture),
            float.Parse(at.Groups[2].Value, CultureInfo.InvariantCulture)), 1f / box.Scale + 0.5f);
        // Of the two clicks only the second reached the scene's probe, and the Escape that closed
        // the overlay was not passed on to it afterwards either.
        Assert.Single(Presses(game));
        Assert.Equal(0, Count(game, "key Back"));
        Assert.Equal(0, game.Stop(GameProcess.SigTerm));
    }

    /// <summary>
    /// Groups 1 and 2 hold x and y, with an optional minus sign and a point as the decimal mark,
    /// hence the invariant parsing.
    /// </summary>
    [GeneratedRegex(@"overlay took a press at \((-?[\d.]+), (-?[\d.]+)\)")]
    private static partial Regex OverlayPressLine();

    /// <summary>The overlay's panel covers the button, and its backdrop darkens the rest of the picture.</summary>
    private static void CheckOverlayPicture(string path, Letterbox box)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Raylib.LoadImage(path);
        try
        {
            AssertPixel(image, box.DesignToWindow(DesktopTestScene.ButtonPoint), Rgba.From(TestModalOverlay.PanelColor), "overlay panel");
            var circle = DesktopTestScene.CircleColor;
            // The backdrop leaves 35% of each channel: a full 1.0 becomes 0.35, about 89 of 255.
            // AssertPixel allows a difference of 3.
            var dimmed = new Brivolt.Platform.Color(circle.R * 0.35f, circle.G * 0.35f, circle.B * 0.35f);
            AssertPixel(image, box.DesignToWindow(DesktopTestScene.CirclePoint), Rgba.From(dimmed), "circle under the backdrop");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
