/*
 * Checks the two halves of remembering a window's place: fitting a saved place onto the screens
 * present now, and keeping it in a file. The fitting cases are plain arithmetic over a table and
 * need no window. The file cases write to a temporary folder and capture the log, since reading
 * reports trouble through a null result and a log entry.
 */
using Brivolt.Desktop.Backend;
using Brivolt.Platform.Engine;
using static Brivolt.Desktop.Backend.WindowPlacement;

namespace Brivolt.Desktop.Tests;

public sealed class WindowPlacementTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no case sees another's files or log
    /// entries.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("brivolt-place-").FullName;
    private readonly MemoryLogSink _log = new();

    /// <summary>
    /// Side by side and of unequal height: the second spans x 1920 to 3200 and is only 1024 high.
    /// </summary>
    private static readonly Screen[] TwoScreens = [new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024)];

    /// <summary>
    /// For example, x 1500 with width 600 ends at 2100, past 1920, so x becomes 1920 - 600 = 1320.
    /// From x 1700 the centre is at 2000, on the second screen, so x becomes 1920.
    /// </summary>
    public static TheoryData<string, int, int, int, int, int, int, int, int> Places() => new()
    {
        // what, the saved place (x, y, w, h), where it lands (x, y, w, h)
        { "on the first screen: unchanged", 100, 50, 600, 960, 100, 50, 600, 960 },
        { "on the second screen: unchanged", 2000, 10, 600, 960, 2000, 10, 600, 960 },
        { "hanging off the first screen's right edge: moved in", 1500, 0, 600, 960, 1320, 0, 600, 960 },
        { "mostly on the second screen: moved onto it", 1700, 0, 600, 960, 1920, 0, 600, 960 },
        { "centre on the second, taller than it: shrunk and moved up", 2000, 500, 600, 1200, 2000, 0, 600, 1024 },
        { "on a screen that was right of both: the nearest, the second", 5000, 3000, 600, 960, 2600, 64, 600, 960 },
        { "on a screen that was left of both: the nearest, the first", -3000, 100, 600, 960, 0, 100, 600, 960 },
        { "far above every screen: the first", -100, -5000, 600, 960, 0, 0, 600, 960 },
        { "smaller than the minimum: the minimum", 10, 10, 100, 100, 10, 10, 250, 400 },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void A_kept_place_is_moved_onto_a_screen_that_exists_now(string what, int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        // Full screen is true on both sides, so the comparison also requires clamping to keep that
        // flag.
        var placed = new WindowPlacement(x, y, w, h, true).ClampTo(TwoScreens, DesktopWindow.MinimumSize);
        Assert.True(new WindowPlacement(ex, ey, ew, eh, true) == placed, $"{what}: {placed}");
    }

    [Fact]
    public void A_place_is_kept_atomically_and_read_back()
    {
        var place = new WindowPlacement(-20, 30, 500, 800, true);
        // A temporary file left by a game killed while writing is cleared at the next read; a fresh one may be
        // another game's write under way and stays.
        string abandoned = Path.Combine(_folder, FileName + ".111-0f.tmp"), underWay = Path.Combine(_folder, FileName + ".222-0f.tmp");
        File.WriteAllText(abandoned, "{");
        File.SetLastWriteTimeUtc(abandoned, DateTime.UtcNow - TimeSpan.FromHours(1));
        File.WriteAllText(underWay, "{");

        Assert.True(place.Write(_folder, new Log(_log)));

        Assert.Equal(place, Read(_folder, new Log(_log)));
        Assert.True(File.Exists(underWay));
        File.Delete(underWay);
        // The exact listing proves two things: the abandoned file is gone, and the write left no
        // temporary file of its own.
        Assert.Equal([FileName], Directory.GetFiles(_folder).Select(Path.GetFileName));
        Assert.Null(Read(Path.Combine(_folder, "none"), new Log(_log)));
        // The log is shared by the calls above, so clearing the old file and reading a missing
        // folder must both stay silent.
        Assert.Empty(_log.Entries);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("""{ "x": 1, "y": 2, "width": 300 }""")]
    [InlineData("""{ "x": 1, "y": 2, "width": 0, "height": 400, "fullscreen": false }""")]
    [InlineData("""{ "x": 1.5, "y": 2, "width": 300, "height": 400, "fullscreen": false }""")]
    [InlineData("""[1, 2, 300, 400]""")]
    public void A_broken_file_means_the_default_place_with_one_warning(string text)
    {
        File.WriteAllText(Path.Combine(_folder, FileName), text);

        Assert.Null(Read(_folder, new Log(_log)));

        // Exactly one entry is allowed, and it must name the file.
        Assert.Contains(FileName, Assert.Single(_log.Entries).Message);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
