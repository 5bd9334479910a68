/*
 * Checks that AnalyticsFile turns events into JSON lines, writes them away from the caller's
 * thread and copes with odd things in the file's place. LogEvent only queues, so a test must call
 * Flush and see it succeed before it looks at the disk. Events count only after
 * SetCollectionEnabled(true). A temporary folder made for each test case holds the file and is
 * deleted by Dispose.
 */
using System.Text.Json;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Services;

namespace Brivolt.Platform.Tests.Services;

public sealed class AnalyticsFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("brivolt-analytics-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Events_are_appended_as_json_lines_only_while_collection_is_on_and_a_reset_clears_them()
    {
        // The fixed clock makes the time text exact: 250 milliseconds become .250Z.
        var analytics = new AnalyticsFile(_dir, new Log(), () => new DateTime(2026, 12, 24, 7, 0, 1, 250, DateTimeKind.Utc));
        // Collection is still off, so this event must leave no trace; the count of two lines below
        // would show it.
        analytics.LogEvent("early", "early", "early");
        analytics.SetCollectionEnabled(true);
        analytics.LogEvent("main_menu", "main_menu", "main_menu");
        analytics.LogEvent("say \"hi\"\n", "p", "v");
        Assert.True(analytics.Flush(TimeSpan.FromSeconds(10)));
        var bytes = File.ReadAllBytes(Path.Combine(_dir, AnalyticsFile.FileName));
        // No byte-order mark: each line is JSON as it stands, for any reader of JSON lines.
        Assert.Equal((byte)'{', bytes[0]);
        var lines = System.Text.Encoding.UTF8.GetString(bytes).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Two lines also prove that the line break inside the second event was escaped; written
        // raw, it would split that event in two.
        Assert.Equal(2, lines.Length);
        using (var first = JsonDocument.Parse(lines[0]))
        {
            Assert.Equal("2026-12-24T07:00:01.250Z", first.RootElement.GetProperty("time").GetString());
            Assert.Equal("main_menu", first.RootElement.GetProperty("event").GetString());
        }
        using (var second = JsonDocument.Parse(lines[1]))
            Assert.Equal("say \"hi\"\n", second.RootElement.GetProperty("event").GetString());

        analytics.ResetAnalyticsData();
        // The deletion is left to the writer as well, so it has to be waited for before the file
        // is looked for.
        Assert.True(analytics.Flush(TimeSpan.FromSeconds(10)));
        Assert.False(File.Exists(Path.Combine(_dir, AnalyticsFile.FileName)));
        Assert.Empty(analytics.Lines);
    }

    // What may stand where the file goes: the event is queued at once (the frame never waits, even on a pipe with
    // no reader), nothing outside the folder changes, and the line lands in a new file of the game's own.
    [Theory]
    [InlineData("link")]
    [InlineData("dangling")]
    [InlineData("fifo")]
    [InlineData("folder")]
    public async Task Events_never_block_and_never_write_through_what_stands_in_the_files_place(string what)
    {
        if (!OperatingSystem.IsLinux())
            return;
        var outside = Directory.CreateTempSubdirectory("brivolt-outside-").FullName;
        try
        {
            var target = Path.Combine(outside, "target");
            var path = Path.Combine(_dir, AnalyticsFile.FileName);
            // Both link cases point at the same path. Only here does the target exist; in the
            // dangling case a write through the link would create it.
            if (what == "link")
                File.WriteAllText(target, "kept");
            switch (what)
            {
                case "link" or "dangling":
                    File.CreateSymbolicLink(path, target);
                    break;
                case "fifo":
                    Assert.Equal(0, Storage.PreferencesStoreTests.MakeFifo(path));
                    break;
                default:
                    Directory.CreateDirectory(path);
                    break;
            }
            var sink = new MemoryLogSink();
            var analytics = new AnalyticsFile(_dir, new Log(sink));
            analytics.SetCollectionEnabled(true);
            // Run on another thread so that a call that blocks fails by timeout and does not hang
            // the test run.
            var logged = Task.Run(() => analytics.LogEvent("main_menu", "main_menu", "main_menu"));
            // Waited on, a pipe with no reader would hold the frame for ever.
            await logged.WaitAsync(TimeSpan.FromSeconds(5));
            Assert.True(analytics.Flush(TimeSpan.FromSeconds(10)), "the writer is stuck");
            // Apart from the target of the plain link, the outside folder must stay empty, which
            // shows that nothing was created through the dangling link.
            Assert.Equal(what == "link" ? ["target"] : [], Directory.GetFileSystemEntries(outside).Select(Path.GetFileName));
            if (what == "link")
                Assert.Equal("kept", File.ReadAllText(target));
            // A folder in the way yields only a warning. In the other cases the path ends up as a
            // readable file with the event in it, and exactly one warning is logged.
            if (what == "folder")
                Assert.True(sink.Contains("it is a folder", LogLevel.Warning));
            else
            {
                Assert.Contains("\"event\":\"main_menu\"", File.ReadAllText(path));
                Assert.Single(sink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("kept as", StringComparison.Ordinal));
            }
        }
        finally
        {
            Directory.Delete(outside, recursive: true);
        }
    }

    [Fact]
    public void Logging_an_event_allocates_nothing_and_text_json_cannot_hold_is_refused_to_the_caller()
    {
        // With no folder given, the events can still be read back from Lines.
        var analytics = new AnalyticsFile(null, new Log(), () => new DateTime(2026, 12, 24, 7, 0, 1, 250, DateTimeKind.Utc));
        analytics.SetCollectionEnabled(true);
        // One call ahead of the measurement takes the costs of first use, so the loop measures
        // only the steady state.
        analytics.LogEvent("main_menu", "main_menu", "main_menu");
        // The counter covers this thread alone, so allocations made by a writer on another thread
        // would not show.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
            analytics.LogEvent("main_menu", "main_menu", "main_menu");
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // A lone surrogate is no text JSON can hold, in any of the three places.
        Assert.Throws<ArgumentException>(() => analytics.LogEvent("bad\ud800", "p", "v"));
        Assert.Throws<ArgumentException>(() => analytics.LogEvent("e", "\udc00p", "v"));
        Assert.Throws<ArgumentException>(() => analytics.LogEvent("e", "p", "v\ud800"));
        // One warm-up event and 50 from the loop; the three refused ones left nothing behind, not
        // even part of a line.
        Assert.Equal(51, analytics.Lines.Count);
        Assert.All(analytics.Lines, line => Assert.Equal("""{"time":"2026-12-24T07:00:01.250Z","event":"main_menu","parameter":"main_menu","value":"main_menu"}""", line));
    }
}
