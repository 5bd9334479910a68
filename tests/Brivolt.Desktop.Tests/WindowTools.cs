using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Brivolt.Desktop.Backend;
using Raylib_cs;

namespace Brivolt.Desktop.Tests;

/// <summary>What the window tests do to the game and read back: clicks, F12 screenshots, pixels, log lines, the save.</summary>
internal static class WindowTools
{
    public const string Saved = "Screenshot saved to ";

    public static bool Logged(GameProcess game, string text) => game.LogLines().Any(l => l.Contains(text, StringComparison.Ordinal));

    /// <summary>A primary click at a point of the design picture, through the letterbox.</summary>
    public static void Click(XSession x, string window, Letterbox box, Vector2 design)
    {
        var p = box.DesignToWindow(design);
        x.XDo("mousemove", "--window", window, ((int)p.X).ToString(CultureInfo.InvariantCulture), ((int)p.Y).ToString(CultureInfo.InvariantCulture));
        x.XDo("mousedown", "1");
        Thread.Sleep(80);
        x.XDo("mouseup", "1");
        Thread.Sleep(80);
    }

    /// <summary>Presses F12 and returns the path of the screenshot the game saved.</summary>
    public static string Screenshot(XSession x, GameProcess game)
    {
        // Only F12's pictures count: a --screenshot-after picture can still be logging its own line when F12 goes.
        static IEnumerable<string> Pressed(GameProcess game) => game.LogLines()
            .Where(l => l.Contains(Saved, StringComparison.Ordinal))
            .Select(l => l[(l.IndexOf(Saved, StringComparison.Ordinal) + Saved.Length)..].Trim())
            .Where(path => Path.GetFileName(path).StartsWith(Backend.Screenshot.FilePrefix, StringComparison.Ordinal));
        var before = Pressed(game).Count();
        x.XDo("key", "F12");
        game.WaitFor(() => Pressed(game).Count() > before, "the F12 screenshot");
        return Pressed(game).Last();
    }

    /// <summary>The window pixel at <paramref name="at"/> of a saved screenshot is close to <paramref name="expected"/>.</summary>
    public static void Near(string path, Vector2 at, (int R, int G, int B) expected, string what, int tolerance = 8)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Raylib.LoadImage(path);
        try
        {
            var c = Raylib.GetImageColor(image, (int)at.X, (int)at.Y);
            Assert.True(Math.Abs(c.R - expected.R) <= tolerance && Math.Abs(c.G - expected.G) <= tolerance && Math.Abs(c.B - expected.B) <= tolerance,
                $"{what} at {at}: expected {expected}, found ({c.R}, {c.G}, {c.B})");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The colour of one window pixel of a saved screenshot.</summary>
    public static (int R, int G, int B) Pixel(string path, Vector2 at)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Raylib.LoadImage(path);
        try
        {
            var c = Raylib.GetImageColor(image, (int)at.X, (int)at.Y);
            return (c.R, c.G, c.B);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// An integer of the save file at <paramref name="prefs"/>; null while it is not written yet, caught between its
    /// write and rename, or without the key.
    /// </summary>
    public static int? SavedInt(string prefs, string key)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(prefs));
            return doc.RootElement.GetProperty("ints").TryGetProperty(key, out var v) ? v.GetInt32() : null;
        }
        catch (Exception e) when (e is IOException or JsonException)
        {
            return null;
        }
    }
}
