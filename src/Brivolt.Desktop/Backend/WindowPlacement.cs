using System.Text.Json;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Storage;

namespace Brivolt.Desktop.Backend;

/// <summary>
/// Where the window was when the game last closed: its position and size in the window system's units while
/// windowed, and whether it was full screen. Kept in <see cref="FileName"/> in the configuration folder, written
/// atomically like the save; a file that is missing, unreadable or not such a file only means the default place.
/// </summary>
internal sealed record WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    public const string FileName = "window.json";

    /// <summary>Largest file read: the placement is a handful of numbers.</summary>
    private const long MaxFileBytes = 4096;

    /// <summary>A screen of the desktop, in the window system's units.</summary>
    public readonly record struct Screen(int X, int Y, int Width, int Height);

    /// <summary>The placement kept in <paramref name="folder"/>, or null (with a line saying why, unless there is none).</summary>
    public static WindowPlacement? Read(string folder, Log log)
    {
        var path = Path.Combine(folder, FileName);
        AtomicFile.RemoveAbandonedTemps(path);
        if (!SafeFile.Exists(path))
            return null;
        try
        {
            using var document = JsonDocument.Parse(SafeFile.ReadAll(path, MaxFileBytes));
            var root = document.RootElement;
            int Int(string name) => root.GetProperty(name).GetInt32();
            var placement = new WindowPlacement(Int("x"), Int("y"), Int("width"), Int("height"), root.GetProperty("fullscreen").GetBoolean());
            if (placement.Width <= 0 || placement.Height <= 0)
                throw new InvalidDataException($"a window of {placement.Width}×{placement.Height}");
            return placement;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or KeyNotFoundException or FormatException
            or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            log.Warning($"The window's place in {path} could not be read ({ex.Message}); the window opens in its default place");
            return null;
        }
    }

    /// <summary>Keeps this placement in <paramref name="folder"/>; false (with a warning) when it cannot be written.</summary>
    public bool Write(string folder, Log log)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            using var buffer = new MemoryStream();
            using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            {
                writer.WriteStartObject();
                writer.WriteNumber("x", X);
                writer.WriteNumber("y", Y);
                writer.WriteNumber("width", Width);
                writer.WriteNumber("height", Height);
                writer.WriteBoolean("fullscreen", Fullscreen);
                writer.WriteEndObject();
            }
            buffer.WriteByte((byte)'\n');
            AtomicFile.Write(path, buffer.ToArray());
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The window's place could not be kept in {path}: {ex.Message}");
            return false;
        }
    }

    /// <summary>
    /// This placement moved onto a screen that exists now: the screen holding the window's centre, else the one it
    /// overlaps most, else the one nearest to its centre; no larger than that screen (and no smaller than
    /// <paramref name="minimum"/>), and moved in as little as it takes to lie wholly on it.
    /// </summary>
    public WindowPlacement ClampTo(IReadOnlyList<Screen> screens, (int Width, int Height) minimum)
    {
        if (screens.Count == 0)
            return this;
        var screen = screens[0];
        long best = -1;
        var nearest = double.MaxValue;
        var (cx, cy) = (X + (long)Width / 2, Y + (long)Height / 2);
        foreach (var s in screens)
        {
            if (cx >= s.X && cx < (long)s.X + s.Width && cy >= s.Y && cy < (long)s.Y + s.Height)
            {
                screen = s;
                break;
            }
            var overlap = Overlap(X, Width, s.X, s.Width) * Overlap(Y, Height, s.Y, s.Height);
            // How far the centre is from the screen, which decides between screens the window does not touch.
            var dx = (double)Math.Max(0, Math.Max(s.X - cx, cx - ((long)s.X + s.Width)));
            var dy = (double)Math.Max(0, Math.Max(s.Y - cy, cy - ((long)s.Y + s.Height)));
            var distance = dx * dx + dy * dy;
            if (overlap > best || (overlap == best && distance < nearest))
                (screen, best, nearest) = (s, overlap, distance);
        }
        var width = Math.Clamp(Width, Math.Min(minimum.Width, screen.Width), screen.Width);
        var height = Math.Clamp(Height, Math.Min(minimum.Height, screen.Height), screen.Height);
        var x = (int)Math.Clamp((long)X, screen.X, (long)screen.X + screen.Width - width);
        var y = (int)Math.Clamp((long)Y, screen.Y, (long)screen.Y + screen.Height - height);
        return this with { X = x, Y = y, Width = width, Height = height };
    }

    private static long Overlap(long a, long aLength, long b, long bLength) =>
        Math.Max(0, Math.Min(a + aLength, b + bLength) - Math.Max(a, b));
}
