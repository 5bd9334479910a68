/*
 * Checks the disk cache for generated clips and pictures: what it reads back, when it makes an
 * entry anew, and which files it must leave alone. Each test has a temporary folder of its own and
 * builds a new ContentCache for each request, as separate runs of the game would. The makers count
 * their calls in _made, which is how a test tells an entry that was read from one that was made.
 * The memory log shows whether the cache warned about what it found.
 */
using Brivolt.Game.Content;
using Brivolt.Game.Content.Masks;
using Brivolt.Game.Content.Sound;
using Brivolt.Platform.Audio;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Hosting;
using Brivolt.Platform.Rendering;

namespace Brivolt.Game.Tests.Content;

public sealed class ContentCacheTests : IDisposable
{
    private const string ClipPath = "audio/click";
    /// <summary>
    /// The slashes become folders in the cache: this entry is the file blinds.bin under
    /// FadeScene/Masks.
    /// </summary>
    private const string MaskPath = "FadeScene/Masks/blinds";
    private readonly string _folder = Directory.CreateTempSubdirectory("brivolt-cache-test-").FullName;
    private readonly MemoryLogSink _log = new();
    /// <summary>
    /// Starts at zero in each test case, because xUnit builds a new instance of the class for each
    /// one.
    /// </summary>
    private int _made;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The version is part of what makes an entry valid: one written under v1 is not used when
    /// asked for under v2.
    /// </summary>
    private ContentCache Cache(string version = "v1", string? folder = null) => new(folder ?? _folder, version, new Log(_log));

    private AudioClip MakeClip()
    {
        _made++;
        return GameSounds.Create(GameSounds.Click);
    }

    private Texture MakeMask()
    {
        _made++;
        return TransitionMasks.Create(TransitionMasks.Blinds);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_second_run_reads_the_same_clip_and_picture_instead_of_making_them(bool compact)
    {
        // The compact case stores a 16-bit clip, yet the later request passes the plain maker, so
        // matching Pcm16 data shows that the stored form was read back.
        var clip = Cache().Clip(ClipPath, compact ? () => MakeClip().ToPcm16() : MakeClip);
        var mask = Cache().Texture(MaskPath, MakeMask);

        var again = Cache().Clip(ClipPath, MakeClip);
        var maskAgain = Cache().Texture(MaskPath, MakeMask);

        // One clip and one mask from the first pair of requests; a miss in the second pair would
        // make it 3 or 4.
        Assert.Equal(2, _made);
        Assert.Equal((clip.Name, clip.SampleRate, clip.Channels), (again.Name, again.SampleRate, again.Channels));
        Assert.Equal(clip.Pcm16, again.Pcm16);
        Assert.Equal(clip.Samples, again.Samples);
        Assert.Equal((mask.Name, mask.Width, mask.Height, mask.Smooth), (maskAgain.Name, maskAgain.Width, maskAgain.Height, maskAgain.Smooth));
        Assert.Equal(mask.Pixels, maskAgain.Pixels);
    }

    /// <summary>
    /// Each name picks a case in the switch below, except "other generators", which falls to the
    /// default and leaves the file as it is.
    /// </summary>
    public static TheoryData<string> Damage() => new("cut short", "one payload byte changed", "checksum changed", "bytes added", "empty", "not an entry", "other generators", "earlier layout");

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_or_stale_entry_is_made_anew_and_written_again(string damage)
    {
        var fresh = Cache().Clip(ClipPath, MakeClip);
        var file = Cache().FileOf(ClipPath);
        var bytes = File.ReadAllBytes(file);
        var version = "v1";
        switch (damage)
        {
            case "cut short":
                File.WriteAllBytes(file, bytes[..(bytes.Length / 2)]);
                break;
            case "one payload byte changed":
                // Flips a single bit and keeps the length, so only a check of the content can
                // notice.
                bytes[bytes.Length / 2] ^= 0x40;
                File.WriteAllBytes(file, bytes);
                break;
            case "checksum changed":
                // The payload stays whole here; it is the stored checksum that no longer matches.
                bytes[^1] ^= 1;
                File.WriteAllBytes(file, bytes);
                break;
            case "bytes added":
                // The entry itself is intact and only the file's length is wrong.
                File.WriteAllBytes(file, [.. bytes, 0, 0, 0, 0]);
                break;
            case "empty":
                File.WriteAllBytes(file, []);
                break;
            case "not an entry":
                File.WriteAllText(file, "{\"hello\": 1}");
                break;
            case "earlier layout":
                // The layout number follows the header's length and the magic; layout 1 had another checksum.
                Assert.Equal(2, BitConverter.ToInt32(bytes, 12));
                // Overwrites the number in place. The assertion before it fails if the header ever
                // moves, instead of letting this damage some other field.
                BitConverter.TryWriteBytes(bytes.AsSpan(12), 1);
                File.WriteAllBytes(file, bytes);
                break;
            default:
                // The file is good but is asked for under another version.
                version = "v2";
                break;
        }

        var remade = Cache(version).Clip(ClipPath, MakeClip);
        // Has to be a hit on the rewritten file, so the total stays at 2: the fresh clip and the
        // remade one.
        var read = Cache(version).Clip(ClipPath, MakeClip);

        Assert.Equal(2, _made);
        Assert.Equal(fresh.Samples, remade.Samples);
        Assert.Equal(fresh.Samples, read.Samples);
        // A stale entry is expected after an update, so it is no warning; a damaged one is.
        var stale = damage is "other generators" or "earlier layout";
        Assert.Equal(!stale, _log.Contains($"Cached '{ClipPath}'", LogLevel.Warning));
    }

    [Fact]
    public void A_cache_folder_that_cannot_be_made_costs_only_the_making()
    {
        var blocked = Path.Combine(_folder, "file");
        // A plain file stands where the folder should be, so no directory can be created there.
        File.WriteAllText(blocked, "not a folder");

        var first = Cache(folder: blocked).Texture(MaskPath, MakeMask);
        var second = Cache(folder: blocked).Texture(MaskPath, MakeMask);

        // Nothing could be kept, so both requests make the picture, and both still get it.
        Assert.Equal(2, _made);
        Assert.Equal(first.Pixels, second.Pixels);
        Assert.True(_log.Contains("could not be kept in the cache", LogLevel.Warning));
    }

    [Fact]
    public void Writing_an_entry_clears_what_killed_runs_left_half_written_and_spares_a_write_under_way()
    {
        var file = Cache().FileOf(ClipPath);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        string abandoned = file + ".111.4.tmp", underWay = file + ".222.4.tmp";
        File.WriteAllText(abandoned, "half");
        // One minute past the limit, while the other file has just been written. Age is the only
        // difference that matters between the two.
        File.SetLastWriteTimeUtc(abandoned, DateTime.UtcNow - ContentCache.Abandoned - TimeSpan.FromMinutes(1));
        File.WriteAllText(underWay, "half");

        // Storing the clip is what triggers the clearing; no sweep is called here.
        Cache().Clip(ClipPath, MakeClip);

        Assert.False(File.Exists(abandoned));
        Assert.True(File.Exists(underWay));
        Assert.True(File.Exists(file));
    }

    [Fact]
    public void At_start_every_abandoned_temporary_file_is_cleared_whichever_entry_it_belongs_to()
    {
        var other = Cache().FileOf(MaskPath);
        Directory.CreateDirectory(Path.GetDirectoryName(other)!);
        string abandoned = other + ".111-0f.tmp", underWay = other + ".222-0f.tmp";
        File.WriteAllText(abandoned, "half");
        File.SetLastWriteTimeUtc(abandoned, DateTime.UtcNow - TimeSpan.FromHours(1));
        File.WriteAllText(underWay, "half");
        // A link in the cache to a folder elsewhere is not the cache's: nothing in that folder is the sweep's.
        var outside = Directory.CreateTempSubdirectory("brivolt-outside-").FullName;
        var foreign = Path.Combine(outside, "work.111-0f.tmp");
        File.WriteAllText(foreign, "someone else's");
        // Old enough and named like a temporary file, so only its place behind the link spares it.
        File.SetLastWriteTimeUtc(foreign, DateTime.UtcNow - TimeSpan.FromHours(1));
        Directory.CreateSymbolicLink(Path.Combine(_folder, "elsewhere"), outside);
        try
        {
            // No entry is written in this test, so the sweep alone has to remove the file.
            Cache().RemoveAbandonedTemps();

            Assert.False(File.Exists(abandoned));
            Assert.True(File.Exists(underWay));
            Assert.True(File.Exists(foreign));
        }
        finally
        {
            // This folder lies outside _folder, so Dispose would not remove it.
            Directory.Delete(outside, recursive: true);
        }
    }

    // An entry's place taken by a pipe (no writer ever comes) or a link to a file outside: the read never waits, the
    // entry is made anew and written in place of the pipe or the link itself, and the file outside stays as it was.
    [Theory]
    [InlineData("fifo")]
    [InlineData("link")]
    public async Task An_entry_that_is_a_pipe_or_a_link_never_blocks_and_never_writes_outside(string what)
    {
        // On other systems the test passes without checking anything, as mkfifo is called from
        // libc.
        if (!OperatingSystem.IsLinux())
            return;
        var file = Cache().FileOf(ClipPath);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        var outside = Path.Combine(Directory.CreateTempSubdirectory("brivolt-outside-").FullName, "target");
        try
        {
            File.WriteAllText(outside, "kept");
            if (what == "fifo")
                Assert.Equal(0, MakeFifo(file, 0x1B6));
            else
                File.CreateSymbolicLink(file, outside);

            // Opening a pipe to read can wait forever for a writer. Running on another thread with
            // a 10 s limit turns such a hang into a failure.
            await Task.Run(() => Cache().Clip(ClipPath, MakeClip)).WaitAsync(TimeSpan.FromSeconds(10));

            Assert.Equal(1, _made);
            Assert.Equal("kept", File.ReadAllText(outside));
            Assert.Null(new FileInfo(file).LinkTarget);
            // A second request must find a readable entry in the place of the pipe or link, so the
            // count stays at 1.
            Cache().Clip(ClipPath, MakeClip);
            Assert.Equal(1, _made);
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(outside)!, recursive: true);
        }
    }

    // The cache folder itself may be the player's link to another disk and is followed; a link planted in the place
    // of a folder inside it is moved aside, and the entry written into a real folder there.
    [Fact]
    public void A_link_to_the_cache_is_followed_but_a_link_planted_inside_it_is_not()
    {
        if (!OperatingSystem.IsLinux())
            return;
        var disk = Directory.CreateDirectory(Path.Combine(_folder, "other disk")).FullName;
        var outside = Directory.CreateDirectory(Path.Combine(_folder, "outside")).FullName;
        var cache = Path.Combine(_folder, "cache");
        // Two links are in play: this one is the cache folder itself and is to be followed, while
        // the one named Masks inside it is to be refused.
        Directory.CreateSymbolicLink(cache, disk);
        Directory.CreateDirectory(Path.Combine(disk, "FadeScene"));
        Directory.CreateSymbolicLink(Path.Combine(disk, "FadeScene", "Masks"), outside);

        Cache(folder: cache).Texture(MaskPath, MakeMask);

        Assert.Empty(Directory.GetFileSystemEntries(outside));
        Assert.True(File.Exists(Path.Combine(disk, "FadeScene", "Masks", "blinds.bin")));
        Assert.Null(new DirectoryInfo(Path.Combine(disk, "FadeScene", "Masks")).LinkTarget);
        // The planted link is not deleted but kept beside the new folder under another name.
        Assert.Single(Directory.GetFileSystemEntries(Path.Combine(disk, "FadeScene"), "Masks.aside-*"));
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("was a link, not a folder", StringComparison.Ordinal));
        Cache(folder: cache).Texture(MaskPath, MakeMask);
        Assert.Equal(1, _made);
    }

    /// <summary>
    /// Returns 0 on success. The mode 0x1B6 is octal 666, read and write for everyone before the
    /// umask applies.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo(string path, int mode);

    [Fact]
    public void The_games_masks_go_through_the_cache_and_effects_do_not()
    {
        using var host = new HeadlessHost();
        GameSetup.Register(host.Engine, cache: Cache());

        host.Engine.Resources.Load<Texture>(MaskPath);
        host.Engine.Resources.Load<AudioClip>(ClipPath);

        Assert.True(File.Exists(Cache().FileOf(MaskPath)));
        // The click was loaded as well, but as an effect it leaves no file.
        Assert.False(File.Exists(Cache().FileOf(ClipPath)));
        Assert.True(GameSounds.Music.All(name => !File.Exists(Cache().FileOf(GameSounds.PathOf(name)))), "music is made only when loaded");
    }

    /// <summary>
    /// An absolute XDG_CACHE_HOME wins, a relative one is ignored in favour of .cache under HOME,
    /// and with neither set there is no folder at all.
    /// </summary>
    [Theory]
    [InlineData("/xdg", "/home/ann", "/xdg/brivolt")]
    [InlineData("relative/xdg", "/home/ann", "/home/ann/.cache/brivolt")]
    [InlineData(null, "/home/ann", "/home/ann/.cache/brivolt")]
    [InlineData(null, null, null)]
    public void The_cache_folder_follows_the_desktop_rules(string? xdg, string? home, string? expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_CACHE_HOME"] = xdg, ["HOME"] = home };

        // The variables come through a lookup function, so the test neither reads nor changes the
        // real environment.
        Assert.Equal(expected, ContentCache.DefaultDirectory(k => env.GetValueOrDefault(k)));
    }
}
