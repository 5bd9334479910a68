/*
 * Checks how settings are put together from the defaults file, the player's file and environment
 * variables, and what happens when a source is unusable. Defaults and UserFile write the two files
 * into a temporary folder, Load reads them with the environment passed in as pairs, and the tests
 * read values by paths such as Ads:Network0:Fill. The log sink shows whether a problem was
 * reported.
 */
using Brivolt.Platform.Engine;
using Brivolt.Platform.Services;

namespace Brivolt.Platform.Tests.Services;

public sealed class GameSettingsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("brivolt-settings-").FullName;
    private readonly MemoryLogSink _log = new();

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Defaults(string json)
    {
        var path = Path.Combine(_dir, "defaults.json");
        File.WriteAllText(path, json);
        return path;
    }

    private void UserFile(string json) => File.WriteAllText(Path.Combine(_dir, GameSettings.FileName), json);

    [Fact]
    public void The_players_file_overrides_the_defaults_and_the_environment_overrides_both_key_by_key()
    {
        var defaults = Defaults("""{ "TimeService": { "Host": "http://a", "Key": "default-key1" }, "Ads": { "Network0": { "Fill": 1, "BannerId": "b" } } }""");
        UserFile("""{ "Ads": { "Network0": { "Fill": 0.25, "BannerId": "" } } }""");
        // The prefix BRIVOLT_ is dropped and a double underscore parts the levels, so the first
        // pair sets TimeService:Host. The second lacks the prefix, so Key keeps its default.
        var settings = GameSettings.Load(defaults, _dir, new Log(_log),
            [new("BRIVOLT_TimeService__Host", "http://b"), new("OTHER_TimeService__Key", "ignored")]);
        Assert.Equal("http://b", settings.GetString("TimeService:Host"));
        Assert.Equal("default-key1", settings.GetString("TimeService:Key"));
        Assert.Equal(0.25, settings.GetDouble("Ads:Network0:Fill", 1));
        // An empty value is a value: it overrides the default.
        Assert.Equal("", settings.GetString("Ads:Network0:BannerId", "fallback"));
        Assert.Empty(_log.Entries);
    }

    [Theory]
    [InlineData("{ \"Ads\": { \"Network0\": { \"Fill\": 0 } ")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    [InlineData("""{ "Store": { "Page": "a" }, "Store": { "Page": "b" } }""")]
    public void A_malformed_players_file_is_reported_and_ignored(string broken)
    {
        var defaults = Defaults("""{ "Ads": { "Network0": { "Fill": 1 } } }""");
        UserFile(broken);
        var settings = GameSettings.Load(defaults, _dir, new Log(_log), []);
        // The fallback is −1, so reading 1 shows that the defaults were still loaded.
        Assert.Equal(1, settings.GetDouble("Ads:Network0:Fill", -1));
        Assert.True(_log.Contains("settings file", LogLevel.Warning));
    }

    [Fact]
    public async Task A_players_file_that_is_a_pipe_is_never_opened()
    {
        // Elsewhere the test passes without checking anything.
        if (!OperatingSystem.IsLinux())
            return;
        var defaults = Defaults("""{ "Ads": { "Network0": { "Fill": 1 } } }""");
        Assert.Equal(0, Storage.PreferencesStoreTests.MakeFifo(Path.Combine(_dir, GameSettings.FileName)));
        // Opened, a pipe would block the start for ever.
        var settings = await Task.Run(() => GameSettings.Load(defaults, _dir, new Log(_log), [])).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(1, settings.GetDouble("Ads:Network0:Fill", -1));
        Assert.True(_log.Contains("not a regular file", LogLevel.Warning));
    }

    [Fact]
    public void A_value_that_does_not_parse_reads_as_its_fallback_with_a_warning_that_does_not_repeat_it()
    {
        var settings = GameSettings.FromPairs([new("A:Number", "lots-of-secret"), new("A:Flag", "maybe"), new("A:Ok", "0.5")], new Log(_log));
        // The fallbacks 7 and true differ from what a failed parse leaves behind (0 or false), so
        // the result must come from the argument.
        Assert.Equal(7, settings.GetDouble("A:Number", 7));
        Assert.True(settings.GetBool("A:Flag", true));
        Assert.Equal(0.5, settings.GetDouble("A:Ok", 7));
        // One warning for each of the two values that did not parse; the third is read silently.
        Assert.Equal(2, _log.Entries.Count);
        Assert.DoesNotContain(_log.Entries, e => e.Message.Contains("secret", StringComparison.Ordinal));
    }
}
