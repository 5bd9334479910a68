using Brivolt.Platform.Engine;

namespace Brivolt.Platform.Tests.Engine;

public sealed class FileLogSinkTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("brivolt-logsink-").FullName;
    private readonly string _outside = Directory.CreateTempSubdirectory("brivolt-outside-").FullName;
    private readonly StringWriter _console = new();

    public void Dispose()
    {
        Directory.Delete(_dir, recursive: true);
        Directory.Delete(_outside, recursive: true);
    }

    private string LogPath => Path.Combine(_dir, "brivolt.log");

    private static void Line(FileLogSink sink, string text) => sink.Write(new LogEntry(DateTime.Now, LogLevel.Info, text));

    // What may stand where the log goes. A link or pipe is moved aside with one line and a new file begun; a folder
    // (or a device that cannot be moved) leaves the log on the console with one line. Never a block, never a write
    // outside the folder, never an exception, at the first line or at the close.
    [Theory]
    [InlineData("link", true)]
    [InlineData("dangling", true)]
    [InlineData("fifo", true)]
    [InlineData("folder", false)]
    public async Task A_log_never_writes_through_or_blocks_on_what_stands_in_its_place(string what, bool fileKept)
    {
        if (!OperatingSystem.IsLinux())
            return;
        var target = Path.Combine(_outside, "target");
        if (what == "link")
            File.WriteAllText(target, "kept");
        switch (what)
        {
            case "link" or "dangling":
                File.CreateSymbolicLink(LogPath, target);
                break;
            case "fifo":
                Assert.Equal(0, Storage.PreferencesStoreTests.MakeFifo(LogPath));
                break;
            default:
                Directory.CreateDirectory(LogPath);
                break;
        }
        var sink = new FileLogSink(LogPath, _console);
        await Task.Run(() =>
        {
            Line(sink, "first");
            Line(sink, "second");
            sink.Dispose();
        }).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal(what == "link" ? ["target"] : [], Directory.GetFileSystemEntries(_outside).Select(Path.GetFileName));
        if (what == "link")
            Assert.Equal("kept", File.ReadAllText(target));
        Assert.Equal(!fileKept, sink.Broken);
        Assert.Single(_console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        if (fileKept)
        {
            var lines = File.ReadAllLines(LogPath);
            Assert.Contains("kept as", lines[0]);
            Assert.EndsWith("second", lines[^1]);
        }
        else
            Assert.Contains("the log goes on on the console only", _console.ToString());
    }

    [Fact]
    public void Rotation_stays_bounded_when_older_copies_are_folders()
    {
        Directory.CreateDirectory(LogPath + ".2");
        Directory.CreateDirectory(LogPath + ".3");
        var sink = new FileLogSink(LogPath, _console);
        var text = new string('x', 1000);
        for (var i = 0; i < 5000; i++)
            Line(sink, text);
        sink.Dispose();
        var files = Directory.GetFiles(_dir);
        Assert.All(files, f => Assert.True(new FileInfo(f).Length <= FileLogSink.MaxBytes + 2048, $"{f} is {new FileInfo(f).Length} bytes"));
        Assert.True(files.Sum(f => new FileInfo(f).Length) <= 2 * (FileLogSink.MaxBytes + 2048));
        Assert.False(sink.Broken);
        Assert.Equal("", _console.ToString());
    }

    // The sink is written by the game's log (under its lock) and directly by the window's start-up lines, from
    // other threads at the same time: across rotations no line is lost or torn and the log never breaks.
    [Fact]
    public async Task Lines_written_from_several_threads_across_rotations_all_arrive_whole()
    {
        var sink = new FileLogSink(LogPath, _console);
        var text = new string('x', 1000);
        var failures = 0;
        await Task.WhenAll(Enumerable.Range(0, 3).Select(t => Task.Run(() =>
        {
            for (var i = 0; i < 1000; i++)
            {
                try
                {
                    Line(sink, $"{t}:{i}:{text}");
                }
                catch (Exception)
                {
                    Interlocked.Increment(ref failures);
                }
            }
        })));
        sink.Dispose();

        Assert.Equal(0, failures);
        Assert.False(sink.Broken);
        // About 3 MB of lines: two rotations, so the live file and its two copies hold them all.
        var lines = new[] { LogPath + ".2", LogPath + ".1", LogPath }.Where(File.Exists).SelectMany(File.ReadAllLines).ToList();
        Assert.Equal(3000, lines.Count);
        Assert.All(lines, l => Assert.EndsWith(":" + text, l));
    }
}
