/*
 * Exercises PreferencesStore against a real temporary folder: round trips, the shape of
 * prefs.json, damaged or foreign files, and writes that fail and are retried. A test usually
 * prepares the file on disk, opens a store, changes it and saves, then opens a second store on the
 * same folder to see what a restart would load. All stores opened through the helper share one
 * in-memory log, so checks on its entries cover the whole test. Making a folder at the file's path
 * is the way write failures are provoked.
 */
using System.Text.Json;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Storage;

namespace Brivolt.Platform.Tests.Storage;

public sealed class PreferencesStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the folder and the log start
    /// fresh and no case sees files left by another.
    /// </summary>
    private readonly TempDataFolder _folder = new();
    private readonly MemoryLogSink _log = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Loading happens while the store is built, so a test must put its file in place before
    /// calling this. A second call does not disturb a store opened earlier.
    /// </summary>
    private PreferencesStore Open() => new(new Log(_log), _folder.Path);

    private string PrefsPath => _folder.File(PreferencesStore.FileName);

    /// <summary>
    /// The extremes of int and float, a fraction binary cannot hold exactly (0.1f) and the smallest
    /// positive float. They are compared without tolerance, so the text form must carry enough
    /// digits to give back the same bits.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(int.MaxValue, 0.1f)]
    [InlineData(int.MinValue, -1.5e-7f)]
    [InlineData(-3, float.MaxValue)]
    [InlineData(7, float.Epsilon)]
    public void Values_survive_a_save_and_a_reopen_exactly(int number, float fraction)
    {
        var store = Open();
        store.SetInt("CurrentLIVE_0", number);
        store.SetFloat("MusicVolume", fraction);
        store.Save();

        var reopened = Open();
        Assert.Equal(number, reopened.GetInt("CurrentLIVE_0", 42));
        Assert.Equal(fraction, reopened.GetFloat("MusicVolume", 42f));
        // Keys are case-sensitive: the lower-case spelling finds nothing, so the caller's default
        // of 42 comes back.
        Assert.Equal(42, reopened.GetInt("currentlive_0", 42));
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void Save_reports_a_write_that_failed_and_succeeds_once_the_file_can_be_written()
    {
        var store = Open();
        store.SetInt("CurrentLevel_0", 4);
        Assert.True(store.Save());

        // A folder where the file should be: the replacing rename fails however privileged the user is.
        File.Delete(PrefsPath);
        Directory.CreateDirectory(PrefsPath);
        store.SetInt("CurrentLevel_0", 5);
        Assert.False(store.Save());
        // A failed save must leave the store dirty, because the next Save runs without a new
        // SetInt and has only this flag to tell it that 5 is still unwritten.
        Assert.True(store.IsDirty);

        Directory.Delete(PrefsPath);
        Assert.True(store.Save());
        Assert.Equal(5, Open().GetInt("CurrentLevel_0", 0));
    }

    [Fact]
    public void The_file_has_the_fixed_shape()
    {
        var store = Open();
        store.SetInt("b", 2);
        store.SetInt("a", 1);
        store.SetFloat("SoundVolume", 0.5f);
        store.Save();

        using var doc = JsonDocument.Parse(File.ReadAllBytes(PrefsPath));
        var root = doc.RootElement;
        // Property order is part of the shape: "ints" comes before "floats", and keys inside a
        // section are sorted, so "a" precedes "b" although "b" was set first.
        Assert.Equal(["ints", "floats"], root.EnumerateObject().Select(p => p.Name));
        Assert.Equal([("a", 1), ("b", 2)], root.GetProperty("ints").EnumerateObject().Select(p => (p.Name, p.Value.GetInt32())));
        Assert.Equal(0.5f, root.GetProperty("floats").GetProperty("SoundVolume").GetSingle());
    }

    [Fact]
    public void A_key_holds_one_kind_and_deletions_persist()
    {
        var store = Open();
        store.SetInt("x", 5);
        store.SetFloat("x", 0.25f);
        Assert.True(store.HasKey("x"));
        // Setting the float removed the int of the same name, so the int lookup falls back to -1.
        // Without this, one key could answer with two different values.
        Assert.Equal(-1, store.GetInt("x", -1));
        Assert.Equal(0.25f, store.GetFloat("x", -1f));

        store.SetInt("kept", 1);
        store.SetFloat("gone", 1f);
        store.DeleteKey("gone");
        store.Save();
        var reopened = Open();
        Assert.False(reopened.HasKey("gone"));
        Assert.Equal(0.25f, reopened.GetFloat("x"));
        Assert.Equal(1, reopened.GetInt("kept"));

        // Deleting everything must reach the disk as well. If an emptied store were not treated as
        // changed, the old keys would return at the next open.
        reopened.DeleteAll();
        reopened.Save();
        var empty = Open();
        Assert.False(empty.HasKey("x"));
        Assert.False(empty.HasKey("kept"));
    }

    [Fact]
    public void A_float_the_file_cannot_hold_is_refused_and_the_old_value_kept()
    {
        var store = Open();
        store.SetFloat("MusicVolume", 0.5f);
        // JSON has no number for NaN or infinity. The refusal comes before the stored value is
        // touched, which is why 0.5 is what gets saved afterwards.
        Assert.Throws<ArgumentOutOfRangeException>(() => store.SetFloat("MusicVolume", float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => store.SetFloat("MusicVolume", float.PositiveInfinity));
        store.Save();
        Assert.Equal(0.5f, Open().GetFloat("MusicVolume"));
    }

    /// <summary>
    /// A single bad entry rejects the whole file. 3000000000 is above int.MaxValue (2147483647) and
    /// 1e39 is above the float limit of about 3.4e38. In the case with "floats": null the valid
    /// "a": 1 is dropped too, so the lookup below gives its default of 3.
    /// </summary>
    [Theory]
    [InlineData("not json at all", "not JSON")]
    [InlineData("", "not JSON")]
    [InlineData("""{"ints": {"a": 1}""", "not JSON")]
    [InlineData("[1, 2]", "top level is an array")]
    [InlineData("""{"ints": [1]}""", "\"ints\" is an array")]
    [InlineData("""{"ints": {"a": "1"}}""", "\"ints\".\"a\"")]
    [InlineData("""{"ints": {"a": 1.5}}""", "\"ints\".\"a\"")]
    [InlineData("""{"ints": {"a": 3000000000}}""", "\"ints\".\"a\"")]
    [InlineData("""{"floats": {"v": true}}""", "\"floats\".\"v\"")]
    [InlineData("""{"floats": {"v": 1e39}}""", "\"floats\".\"v\"")]
    [InlineData("""{"ints": {"a": 1}, "floats": null}""", "\"floats\" is null")]
    [InlineData("""{"name": "some other program", "version": 3}""", "neither \"ints\" nor \"floats\"")]
    public void A_corrupt_or_foreign_file_is_kept_aside_and_defaults_are_used(string contents, string reason)
    {
        File.WriteAllText(PrefsPath, contents);

        var store = Open();

        Assert.Equal(3, store.GetInt("a", 3));
        Assert.False(store.HasKey("v"));
        // The copy's name ends in eight digits, a dash and six digits. The contents must match the
        // original exactly, so a player's damaged save can still be recovered by hand.
        var aside = Assert.Single(_folder.Files(), f => f.StartsWith("prefs.json.corrupt-", StringComparison.Ordinal));
        Assert.Matches(@"^prefs\.json\.corrupt-\d{8}-\d{6}$", aside);
        Assert.Equal(contents, File.ReadAllText(_folder.File(aside)));
        // Exactly one entry is expected, naming the original path, the copy and the reason, so
        // that one line of the log tells the whole story.
        var warning = Assert.Single(_log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(PrefsPath, warning.Message);
        Assert.Contains(_folder.File(aside), warning.Message);
        Assert.Contains(reason, warning.Message);

        // The next write makes a good file and leaves the kept copy alone.
        store.SetInt("a", 9);
        store.Save();
        Assert.Equal(9, Open().GetInt("a"));
        Assert.Equal(contents, File.ReadAllText(_folder.File(aside)));
    }

    public static TheoryData<byte[], string> BadTexts => new()
    {
        // A lone surrogate escape in a key or in a carried-along section, and raw bytes that are not UTF-8.
        { """{"ints":{"\ud800":1},"floats":{}}"""u8.ToArray(), "not valid" },
        { """{"ints":{},"floats":{"\udc00x":0.5}}"""u8.ToArray(), "not valid" },
        { [.. """{"ints":{"a"""u8, 0xFF, .. "\":1}}"u8], "not UTF-8" },
        { [.. """{"ints":{"a":1},"floats":{}} """u8, 0xC3], "not UTF-8" },
    };

    [Theory]
    [MemberData(nameof(BadTexts))]
    public void Invalid_text_is_kept_aside_and_never_ends_the_process(byte[] contents, string reason)
    {
        // Written as bytes because a string would not carry 0xFF or a lone 0xC3 to the disk
        // unchanged. The 0xC3 case follows the closing brace, so text after the end of the JSON is
        // checked too.
        File.WriteAllBytes(PrefsPath, contents);

        var store = Open();

        Assert.False(store.HasKey("a"));
        var aside = Assert.Single(_folder.Files(), f => f.StartsWith("prefs.json.corrupt-", StringComparison.Ordinal));
        Assert.Equal(contents, File.ReadAllBytes(_folder.File(aside)));
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(reason, StringComparison.Ordinal));
    }

    /// <summary>
    /// An int may be written in any form whose value is whole: 7.0 is 7 and 1e1 is 10, whereas 1.5
    /// is rejected in the corrupt cases. A leading byte order mark is also accepted.
    /// </summary>
    [Theory]
    [InlineData("\uFEFF{\"ints\": {\"CurrentLevel_0\": 7}, \"floats\": {}}", 7)]
    [InlineData("{\"ints\": {\"CurrentLevel_0\": 7.0}, \"floats\": {}}", 7)]
    [InlineData("{\"ints\": {\"CurrentLevel_0\": -2.000}}", -2)]
    [InlineData("{\"ints\": {\"CurrentLevel_0\": 1e1}}", 10)]
    public void Hand_edits_that_keep_the_meaning_load(string contents, int level)
    {
        File.WriteAllText(PrefsPath, contents, new System.Text.UTF8Encoding(false));

        Assert.Equal(level, Open().GetInt("CurrentLevel_0"));
        Assert.DoesNotContain(_folder.Files(), f => f.Contains("corrupt", StringComparison.Ordinal));
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void A_file_too_large_for_a_save_is_kept_aside_unread()
    {
        // Valid, but no save is this big: rewriting it at every click would stall every write.
        var big = new System.Text.StringBuilder("{\"ints\": {");
        // The shift binds tighter than the comparison, so this loops until the text reaches
        // 2097152 characters. They are all ASCII, one byte each, which makes the file at least
        // twice the limit of 1048576.
        for (var i = 0; big.Length < 2 << 20; i++)
            big.Append(i == 0 ? "" : ", ").Append($"\"key{i}\": {i}");
        File.WriteAllText(PrefsPath, big.Append("}}").ToString());

        Assert.False(Open().HasKey("key1"));
        Assert.Single(_folder.Files(), f => f.StartsWith("prefs.json.corrupt-", StringComparison.Ordinal));
        Assert.Contains(_log.Entries, e => e.Message.Contains("more than the 1048576 allowed", StringComparison.Ordinal));
    }

    /// <summary>
    /// The open runs on a pool thread with a ten-second limit, so a store that blocked on a FIFO
    /// fails the test rather than hanging the run. For the device cases the kind is also the target
    /// of the symbolic link.
    /// </summary>
    [Theory]
    [InlineData("fifo")]
    [InlineData("/dev/zero")]
    [InlineData("/dev/urandom")]
    [InlineData("/dev/null")]
    [InlineData("folder")]
    public async Task A_special_file_is_never_opened_but_kept_aside(string kind)
    {
        if (!OperatingSystem.IsLinux())
            return;
        if (kind == "fifo")
            Assert.Equal(0, MakeFifo(PrefsPath));
        else if (kind == "folder")
            Directory.CreateDirectory(PrefsPath);
        else
            File.CreateSymbolicLink(PrefsPath, kind);

        // A FIFO would block the open for ever, an endless device would be read until memory ran out.
        var store = await Task.Run(Open).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.DoesNotContain(_log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains(_log.Entries, e => e.Message.Contains(kind == "folder" ? "is a folder" : "not a regular file", StringComparison.Ordinal));
        // This lists folders as well as files, which the folder case needs, since there the entry
        // moved aside is itself a folder.
        Assert.Single(Directory.GetFileSystemEntries(_folder.Path), f => Path.GetFileName(f).StartsWith("prefs.json.corrupt-", StringComparison.Ordinal));
        // The name must be free again after the move, otherwise the save that follows could not
        // put a regular file there.
        Assert.False(SafeFile.Exists(PrefsPath));
        store.SetInt("a", 1);
        store.Save();
        Assert.Equal(1, Open().GetInt("a"));
    }

    [Fact]
    public void The_change_trace_never_writes_through_a_link_in_its_place()
    {
        if (!OperatingSystem.IsLinux())
            return;
        var outside = _folder.File("outside.txt");
        File.WriteAllText(outside, "theirs\n");
        var trace = _folder.File("trace.txt");
        File.CreateSymbolicLink(trace, outside);

        var store = Open();
        store.TraceChangesTo(trace);
        store.SetInt("a", 1);

        // The link is replaced by a file of its own and the change is recorded there. Had the
        // trace been opened through the link, "a=1" would have landed in the outside file.
        Assert.Equal("theirs\n", File.ReadAllText(outside));
        Assert.Null(new FileInfo(trace).LinkTarget);
        Assert.Equal("a=1\n", File.ReadAllText(trace));
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("was a link", StringComparison.Ordinal));
    }

    /// <summary>
    /// .NET has no call of its own for making a FIFO. The default mode is octal 600, read and write
    /// for the owner, written in hex because C# has no octal literals.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    internal static extern int MakeFifo(string path, int mode = 0x180);

    /// <summary>
    /// The time in a copy's name is only as fine as a second, so two opens in quick succession
    /// would ask for the same name. The second must choose another one, or the first copy would be
    /// lost.
    /// </summary>
    [Fact]
    public void A_second_bad_file_in_the_same_second_does_not_replace_the_first_copy()
    {
        File.WriteAllText(PrefsPath, "first");
        Open();
        File.WriteAllText(PrefsPath, "second");
        Open();

        var copies = _folder.Files().Where(f => f.Contains("corrupt", StringComparison.Ordinal)).ToArray();
        Assert.Equal(2, copies.Length);
        // Sorted before comparing, because a folder listing promises no order.
        Assert.Equal(["first", "second"], copies.Select(c => File.ReadAllText(_folder.File(c))).Order());
    }

    /// <summary>
    /// Unknown top-level entries are reported in one warning and carried into the next write,
    /// whether they are objects or plain numbers. The file still loads because it has the sections
    /// this store knows.
    /// </summary>
    [Fact]
    public void Sections_of_another_version_are_kept_through_writes()
    {
        File.WriteAllText(PrefsPath, """{"ints": {"CurrentLevel_0": 4}, "floats": {}, "strings": {"name": "Ann"}, "format": 2}""");

        var store = Open();
        Assert.Equal(4, store.GetInt("CurrentLevel_0"));
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("strings, format", StringComparison.Ordinal));
        store.SetInt("CurrentLevel_0", 5);
        store.Save();

        using var doc = JsonDocument.Parse(File.ReadAllBytes(PrefsPath));
        Assert.Equal("Ann", doc.RootElement.GetProperty("strings").GetProperty("name").GetString());
        Assert.Equal(2, doc.RootElement.GetProperty("format").GetInt32());
        Assert.Equal(5, doc.RootElement.GetProperty("ints").GetProperty("CurrentLevel_0").GetInt32());
        Assert.DoesNotContain(_folder.Files(), f => f.Contains("corrupt", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_data_folder_nothing_touches_the_disk()
    {
        // A null folder makes the store memory-only. Save still clears the dirty flag, so callers
        // need no special case, and nothing is logged because this is not a failure.
        var store = new PreferencesStore(new Log(_log), null);
        store.SetInt("a", 1);
        store.FlushIfDirty();
        store.Save();

        Assert.Null(store.FilePath);
        Assert.Equal(1, store.GetInt("a"));
        Assert.False(store.IsDirty);
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void A_failed_write_is_logged_once_and_nothing_is_lost()
    {
        // A folder made where the file should be, once the store is open, makes every rename fail.
        var store = Open();
        Directory.CreateDirectory(PrefsPath);
        store.SetInt("TotalScore_0", 120);
        store.Save();
        store.SetInt("TotalScore_0", 130);
        store.Save();
        store.FlushIfDirty();

        Assert.True(store.IsDirty);
        Assert.Equal(130, store.GetInt("TotalScore_0"));
        // Two failed saves produce one error entry, so a disk that stays unwritable does not fill
        // the log. The latest value, 130, stays in memory meanwhile.
        Assert.Single(_log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(PrefsPath, StringComparison.Ordinal));
        // A failed rename must also remove the temporary file it was going to move, or one would
        // pile up with each attempt.
        Assert.DoesNotContain(_folder.Files(), f => f.EndsWith(".tmp", StringComparison.Ordinal));

        Directory.Delete(PrefsPath);
        store.Save();
        Assert.False(store.IsDirty);
        Assert.Equal(130, Open().GetInt("TotalScore_0"));
    }

    [Fact]
    public void While_changes_keep_coming_a_failed_write_is_still_retried_on_time()
    {
        var store = Open();
        Directory.CreateDirectory(PrefsPath);
        store.SetInt("CurrentClicks_0", 1);
        store.FlushIfDirty();
        // True here means the writer has finished its attempt, not that the data reached the disk;
        // the dirty flag checked next tells the two apart.
        Assert.True(store.WaitForWrites(TimeSpan.FromSeconds(10)));
        Assert.True(store.IsDirty);
        Directory.Delete(PrefsPath);

        // A change every 100 ms, as clicks in play: each wakes the writer, none may push the retry back.
        var clicks = 1;
        // The six seconds must cover the writer's retry delay. If each change restarted that
        // delay, the steady 100 ms stream would postpone the retry past this limit and the file
        // would never appear.
        var until = DateTime.UtcNow.AddSeconds(6);
        while (!File.Exists(PrefsPath) && DateTime.UtcNow < until)
        {
            store.SetInt("CurrentClicks_0", ++clicks);
            store.FlushIfDirty();
            Thread.Sleep(100);
        }

        Assert.True(File.Exists(PrefsPath), $"no retry in 6 s of changes ({clicks} of them)");
        // The retry may have picked up any change made during the loop, and later ones can still
        // be waiting, so a range is checked and not the last count.
        Assert.InRange(Open().GetInt("CurrentClicks_0"), 2, clicks);
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Info && e.Message.Contains("written again", StringComparison.Ordinal));
    }

    [Fact]
    public void Temporary_files_abandoned_by_a_killed_writer_are_cleared_but_fresh_ones_are_left()
    {
        // Both names have the same form, so age alone decides. The recent file might belong to
        // another process that is still writing, and deleting it would break that write.
        var abandoned = _folder.File("prefs.json.4711-0123456789abcdef.tmp");
        var fresh = _folder.File("prefs.json.4712-fedcba9876543210.tmp");
        File.WriteAllText(abandoned, "{");
        File.WriteAllText(fresh, "{");
        // Backdated by an hour to look abandoned; the other file keeps the time of its creation
        // just now.
        File.SetLastWriteTimeUtc(abandoned, DateTime.UtcNow.AddHours(-1));

        Open();

        Assert.False(File.Exists(abandoned));
        Assert.True(File.Exists(fresh));
    }
}
