/*
 * Checks how GameSettings merges its sources and how typed reads treat bad values. Load layers the
 * defaults file, the player's file and the environment pairs, each overriding the one before for
 * single keys, and SettingsFile.Read flattens a file's JSON into keys joined by colons. A broken
 * player's file or value must never stop the start: it is logged and the next lower value is used.
 * The tests write files into a temporary folder of their own and read the warnings back from the
 * memory log.
 */
using Brivolt.Platform.Engine;
using Brivolt.Platform.Services;
using Brivolt.Platform.Services.Ads;

namespace Brivolt.Platform.Tests.Services;

public sealed class GameSettingsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("brivolt-settings-").FullName;
    private readonly MemoryLogSink _log = new();

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Shares the folder with the player's file but not its name, so the two can exist side by
    /// side.
    /// </summary>
    private string Defaults(string json)
    {
        var path = Path.Combine(_dir, "defaults.json");
        File.WriteAllText(path, json);
        return path;
    }

    // One byte a character, so a case can hold bytes that are not UTF-8 (é alone is 0xE9).
    private void UserFile(string json) => File.WriteAllBytes(Path.Combine(_dir, GameSettings.FileName), System.Text.Encoding.Latin1.GetBytes(json));

    [Fact]
    public void The_players_file_overrides_the_defaults_and_the_environment_overrides_both_key_by_key()
    {
        var defaults = Defaults("""{ "TimeService": { "Host": "http://a", "Key": "default-key1" }, "Ads": { "Network0": { "Fill": 1, "BannerId": "b" } } }""");
        UserFile("""{ "Ads": { "Network0": { "Fill": 0.25, "BannerId": "" } } }""");
        // The prefix BRIVOLT_ is cut off and a double underscore stands for the colon, so the
        // first pair becomes TimeService:Host. A name with another prefix is passed over, which
        // leaves the default Key in place.
        var settings = GameSettings.Load(defaults, _dir, new Log(_log),
            [new("BRIVOLT_TimeService__Host", "http://b"), new("OTHER_TimeService__Key", "ignored")]);
        Assert.Equal("http://b", settings.GetString("TimeService:Host"));
        Assert.Equal("default-key1", settings.GetString("TimeService:Key"));
        Assert.Equal(0.25, settings.GetDouble("Ads:Network0:Fill", 1));
        // An empty value is a value: it overrides the default.
        Assert.Equal("", settings.GetString("Ads:Network0:BannerId", "fallback"));
        Assert.Empty(_log.Entries);
    }

    // What a file's JSON reads as: keys joined by colons, an array's items numbered, a number as written, a
    // null or an empty object no value at all (the default shows through), an empty array an empty value.
    [Theory]
    [InlineData("""{ "A": { "B": { "C": "x" } } }""", "A:B:C='x'")]
    [InlineData("""{ "L": [1, { "K": true }, [false]] }""", "L:0='1' L:1:K='True' L:2:0='False'")]
    [InlineData("""{ "N": 1.50, "E": -2e3, "S": "caf\u00e9" }""", "N='1.50' E='-2e3' S='café'")]
    [InlineData("""{ "Z": null, "O": {}, "Y": [] }""", "Y=''")]
    [InlineData("\uFEFF{ /* a comment */ \"A\": 1, }", "A='1'")]
    [InlineData("""{ "": 1, "B": { "": 2 } }""", "='1' B:='2'")]
    public void A_files_values_read_as_flat_keys(string json, string expected)
    {
        var pairs = SettingsFile.Read(System.Text.Encoding.UTF8.GetBytes(json));
        Assert.Equal(expected, string.Join(" ", pairs.Select(p => $"{p.Key}='{p.Value}'")));
    }

    /// <summary>
    /// Keys clash when they differ only in case, when a nested path and a literal name with a colon
    /// give the same flat key, and even when the first value is null. A bare text has no key to
    /// land on.
    /// </summary>
    [Theory]
    [InlineData("""{ "A": 1, "a": 2 }""")]
    [InlineData("""{ "A": { "B": 1 }, "A:B": 2 }""")]
    [InlineData("""{ "A": null, "A": 1 }""")]
    [InlineData("\"text\"")]
    public void A_file_whose_values_do_not_land_on_one_key_each_is_refused(string json) =>
        Assert.Throws<FormatException>(() => SettingsFile.Read(System.Text.Encoding.UTF8.GetBytes(json)));

    [Fact]
    public void Keys_match_whatever_their_case_across_every_source()
    {
        var defaults = Defaults("""{ "Ads": { "Network0": { "Fill": 1, "LatencySeconds": 0.4 }, "AdSeconds": 5 } }""");
        UserFile("""{ "ads": { "NETWORK0": { "fill": 0.5 } } }""");
        // The prefix matches in lower case too, and the rest of the name finds Ads:AdSeconds.
        var settings = GameSettings.Load(defaults, _dir, new Log(_log), [new("brivolt_Ads__adseconds", "7")]);
        Assert.Equal(0.5, settings.GetDouble("Ads:Network0:Fill", -1));
        // The player's file spells the section differently and sets only Fill, so the latency has
        // to come through from the defaults.
        Assert.Equal(0.4, settings.GetDouble("ADS:NETWORK0:LATENCYSECONDS", -1));
        Assert.Equal(7, settings.GetDouble("Ads:AdSeconds", -1));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_players_file_left_in_the_data_folder_is_read_under_the_one_in_the_config_folder_with_one_line(bool left, bool moved)
    {
        var config = Directory.CreateDirectory(Path.Combine(_dir, "config")).FullName;
        var defaults = Defaults("""{ "Store": { "Page": "default" }, "Feedback": { "Address": "default" } }""");
        if (left)
            UserFile("""{ "Store": { "Page": "old" }, "Feedback": { "Address": "old" } }""");
        if (moved)
            File.WriteAllText(Path.Combine(config, GameSettings.FileName), """{ "Store": { "Page": "new" } }""");

        // The data folder and the config folder are given separately, and a player's file may lie
        // in either.
        var settings = GameSettings.Load(defaults, _dir, new Log(_log), [], config);

        Assert.Equal(moved ? "new" : "old", settings.GetString("Store:Page"));
        // The two files merge key by key. With both present, Page comes from the config folder
        // while Address, set only in the old file, still counts.
        Assert.Equal(left ? "old" : "default", settings.GetString("Feedback:Address"));
        var lines = _log.Entries.Select(e => e.Message).ToList();
        // A file in the data folder causes one log line, which must name the path in the config
        // folder. Without such a file nothing is logged.
        if (left)
            Assert.Contains(Path.Combine(config, GameSettings.FileName), Assert.Single(lines));
        else
            Assert.Empty(lines);
    }

    /// <summary>
    /// The cases are a file cut short, a root that is not an object, no content, a key given twice,
    /// and an é written as the single byte 0xE9, which is not valid UTF-8.
    /// </summary>
    [Theory]
    [InlineData("{ \"Ads\": { \"Network0\": { \"Fill\": 0 } ")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    [InlineData("""{ "Store": { "Page": "a" }, "Store": { "Page": "b" } }""")]
    [InlineData("""{ "Store": { "Page": "café" } }""")]
    public void A_malformed_players_file_is_reported_and_ignored(string broken)
    {
        var defaults = Defaults("""{ "Ads": { "Network0": { "Fill": 1 } } }""");
        UserFile(broken);
        var settings = GameSettings.Load(defaults, _dir, new Log(_log), []);
        // The cut-off file says Fill is 0, so reading 1 shows that no part of it was applied. A
        // result of −1 would mean that the defaults were lost too.
        Assert.Equal(1, settings.GetDouble("Ads:Network0:Fill", -1));
        Assert.True(_log.Contains("settings file", LogLevel.Warning));
    }

    [Fact]
    public async Task A_players_file_that_is_a_pipe_is_never_opened()
    {
        if (!OperatingSystem.IsLinux())
            return;
        var defaults = Defaults("""{ "Ads": { "Network0": { "Fill": 1 } } }""");
        Assert.Equal(0, Storage.PreferencesStoreTests.MakeFifo(Path.Combine(_dir, GameSettings.FileName)));
        // Opened, a pipe would block the start for ever.
        var settings = await Task.Run(() => GameSettings.Load(defaults, _dir, new Log(_log), [])).WaitAsync(TimeSpan.FromSeconds(10));
        // The default comes through, so skipping the pipe does not upset the rest of the load.
        Assert.Equal(1, settings.GetDouble("Ads:Network0:Fill", -1));
        Assert.True(_log.Contains("not a regular file", LogLevel.Warning));
    }

    [Fact]
    public void A_value_that_does_not_parse_reads_as_its_fallback_with_a_warning_that_does_not_repeat_it()
    {
        var settings = GameSettings.FromPairs([new("A:Number", "lots-of-secret"), new("A:Flag", "maybe"), new("A:Ok", "0.5")], new Log(_log));
        Assert.Equal(7, settings.GetDouble("A:Number", 7));
        Assert.True(settings.GetBool("A:Flag", true));
        Assert.Equal(0.5, settings.GetDouble("A:Ok", 7));
        // One warning for the number and one for the flag; the value that parses adds none.
        Assert.Equal(2, _log.Entries.Count);
        Assert.DoesNotContain(_log.Entries, e => e.Message.Contains("secret", StringComparison.Ordinal));
    }

    // Every number a player may set, at and past the edges of its range: a value inside is used as it stands, one
    // outside reads as the default with one warning however often it is read.
    [Theory]
    [InlineData("Ads:Network0:PaidEventsPerShow", "1e9", 1)]
    [InlineData("Ads:Network0:PaidEventsPerShow", "-1", 1)]
    [InlineData("Ads:Network0:PaidEventsPerShow", "2.5", 1)]
    [InlineData("Ads:Network0:PaidEventsPerShow", "10", 10)]
    [InlineData("Ads:Network0:PaidEventsPerShow", "0", 0)]
    [InlineData("Ads:AdSeconds", "1e308", 5)]
    [InlineData("Ads:AdSeconds", "61", 5)]
    [InlineData("Ads:AdSeconds", "-0.5", 5)]
    [InlineData("Ads:AdSeconds", "60", 60)]
    [InlineData("Ads:Network0:Fill", "1.01", 1)]
    [InlineData("Ads:Network0:Fill", "-3", 1)]
    [InlineData("Ads:Network0:Fill", "0", 0)]
    [InlineData("Ads:Network0:ShowFailure", "2", 0)]
    [InlineData("Ads:Network0:ShowFailure", "0.5", 0.5)]
    [InlineData("Ads:Network0:LatencySeconds", "1e9", 0.3)]
    [InlineData("Ads:Network0:LatencySeconds", "-1", 0.3)]
    [InlineData("Ads:Network0:LatencySeconds", "30", 30)]
    public void Every_numeric_setting_outside_its_range_reads_as_its_default_with_one_warning(string key, string value, double expected)
    {
        var settings = GameSettings.FromPairs([new(key, value)], new Log(_log));
        // The network settings are built anew on each pass, so the memory of having warned must
        // outlive them, and three reads still give one warning.
        for (var read = 0; read < 3; read++)
        {
            var network = SimulatedNetworkSettings.From(settings, "Ads:Network0");
            // The last part of the key picks the property to compare. LatencySeconds falls to the
            // last arm, and AdSeconds is read from the shared Ads section although From is given
            // Network0.
            var got = key.Split(':')[^1] switch
            {
                "PaidEventsPerShow" => network.PaidEventsPerShow,
                "AdSeconds" => network.AdSeconds,
                "Fill" => network.Fill,
                "ShowFailure" => network.ShowFailure,
                _ => network.LoadLatencySeconds,
            };
            Assert.Equal(expected, got);
        }
        // A value counts as in range when it comes back unchanged: 60 gives 60 and no warning, 61
        // gives 5 and one. A new case outside the range must therefore not use a number equal to
        // its own default.
        var inRange = double.Parse(value, System.Globalization.CultureInfo.InvariantCulture) == expected;
        Assert.Equal(inRange ? 0 : 1, _log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains(key, StringComparison.Ordinal)));
    }
}
