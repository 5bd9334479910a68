/*
 * Checks the analytics log on disk: one JSON object per line, written while collection is on and
 * deleted by a reset. A fixed clock makes the time field exact, and the test works in its own
 * temporary folder.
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
        var analytics = new AnalyticsFile(_dir, new Log(), () => new DateTime(2026, 12, 24, 7, 0, 1, 250, DateTimeKind.Utc));
        // Collection has not been turned on yet, so this event must leave no line: the file holds
        // two, not three.
        analytics.LogEvent("early", "early", "early");
        analytics.SetCollectionEnabled(true);
        analytics.LogEvent("main_menu", "main_menu", "main_menu");
        // A raw newline in the name would split the record, so two lines in the file also show
        // that it is escaped.
        analytics.LogEvent("say \"hi\"\n", "p", "v");
        var lines = File.ReadAllLines(Path.Combine(_dir, AnalyticsFile.FileName));
        Assert.Equal(2, lines.Length);
        using (var first = JsonDocument.Parse(lines[0]))
        {
            Assert.Equal("2026-12-24T07:00:01.250Z", first.RootElement.GetProperty("time").GetString());
            Assert.Equal("main_menu", first.RootElement.GetProperty("event").GetString());
        }
        using (var second = JsonDocument.Parse(lines[1]))
            Assert.Equal("say \"hi\"\n", second.RootElement.GetProperty("event").GetString());

        analytics.ResetAnalyticsData();
        Assert.False(File.Exists(Path.Combine(_dir, AnalyticsFile.FileName)));
        Assert.Empty(analytics.Lines);
    }
}
