/*
 * Pins down how ResourceStore registers, finds and hands out in-memory resources by path,
 * including lazy generators, type checks, folder queries and concurrent loads. xUnit builds a new
 * instance of the class for each test case, so each case starts with an empty store and an empty
 * log. The store reports through a Log into the MemoryLogSink, which lets a test check both what a
 * load returned and what it wrote. Tests register first and load afterwards, since a load's
 * outcome depends on what the store already holds.
 */
using Brivolt.Platform.Audio;
using Brivolt.Platform.Content;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Rendering;

namespace Brivolt.Platform.Tests.Content;

public sealed class ResourceStoreTests
{
    private readonly MemoryLogSink _log = new();
    private readonly ResourceStore _store;

    public ResourceStoreTests() => _store = new ResourceStore(new Log(_log));

    private static AudioClip Clip(string name) => new(name, new float[100]);

    [Fact]
    public void A_generator_runs_once_on_the_first_load_and_its_result_is_kept()
    {
        var runs = 0;
        _store.Register("audio/tap", () =>
        {
            // The captured counter shows when the generator runs: 0 after Register and Exists, 1
            // after the first Load, and still 1 after the second Load and LoadAll.
            runs++;
            return Clip("tap");
        });
        Assert.True(_store.Exists("audio/tap"));
        Assert.Equal(0, runs);

        var first = _store.Load<AudioClip>("audio/tap");
        var second = (AudioClip?)_store.Load("audio/tap", typeof(AudioClip));
        _store.LoadAll<AudioClip>("audio");

        Assert.NotNull(first);
        Assert.Same(first, second);
        Assert.Equal(1, runs);
        Assert.Empty(_log.Entries);
    }

    /// <summary>
    /// Each path differs from "audio/tap" by case, an extension, a missing segment or a leading
    /// slash, so lookup has to be exact and case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("audio/Tap")]
    [InlineData("Audio/tap")]
    [InlineData("audio/tap.wav")]
    [InlineData("audio")]
    [InlineData("/audio/tap")]
    public void An_unknown_path_gives_null_and_one_warning(string path)
    {
        _store.Register("audio/tap", Clip("tap"));

        Assert.False(_store.Exists(path));
        Assert.Null(_store.Load<AudioClip>(path));
        // A single entry after both calls means that Exists stays silent and only Load reports the
        // miss.
        var line = Assert.Single(_log.Entries);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Equal($"Resource not found: '{path}'", line.Message);
    }

    [Fact]
    public void A_resource_of_another_type_gives_null_and_a_warning_naming_both_types()
    {
        _store.Register("audio/tap", Clip("tap"));

        Assert.Null(_store.Load<Texture>("audio/tap"));
        Assert.Null(_store.Load("audio/tap", typeof(string)));
        // A base type is accepted, so this call succeeds and adds no third entry to the log.
        Assert.NotNull(_store.Load("audio/tap", typeof(object)));

        Assert.Collection(_log.Entries,
            e => Assert.Equal("Resource 'audio/tap' is a AudioClip, not a Texture", e.Message),
            e => Assert.Equal("Resource 'audio/tap' is a AudioClip, not a String", e.Message));
    }

    [Fact]
    public void A_throwing_generator_is_logged_yields_null_and_is_not_run_again()
    {
        var runs = 0;
        _store.Register("textures/bg/1", () =>
        {
            runs++;
            throw new InvalidOperationException("out of paint");
        });

        Assert.Null(_store.Load<Texture>("textures/bg/1"));
        // The failure is remembered: this load logs a warning instead of a second error and leaves
        // the counter at 1.
        Assert.Null(_store.Load<Texture>("textures/bg/1"));

        Assert.Equal(1, runs);
        Assert.Collection(_log.Entries,
            e =>
            {
                Assert.Equal(LogLevel.Error, e.Level);
                Assert.Contains("'textures/bg/1'", e.Message);
                Assert.Contains("out of paint", e.Message);
            },
            e => Assert.Equal(LogLevel.Warning, e.Level));
    }

    [Fact]
    public void Load_all_takes_the_folder_deeply_in_path_order_and_only_the_type_asked_for()
    {
        foreach (var path in new[] { "FadeScene/Masks/radial", "FadeScene/Masks/10", "FadeScene/Masks/2", "FadeScene/Masks/soft/a" })
            _store.Register(path, () => new Texture(path, 1, 1));
        _store.Register("FadeScene/Masks/readme", "not a texture");
        // "MasksOld" shares the leading text but not the folder, and the entry after it is the
        // folder's own path. Neither lies below "FadeScene/Masks/", so neither is returned.
        _store.Register("FadeScene/MasksOld/x", new Texture("old", 1, 1));
        _store.Register("FadeScene/Masks", new Texture("the folder itself", 1, 1));

        var masks = _store.LoadAll<Texture>("FadeScene/Masks");

        // Paths sort as text, so "10" comes before "2" and digits come before letters.
        Assert.Equal(["FadeScene/Masks/10", "FadeScene/Masks/2", "FadeScene/Masks/radial", "FadeScene/Masks/soft/a"], masks.Select(t => t.Name));
        // A folder query tolerates a trailing slash, although Register refuses one.
        Assert.Equal(masks.Select(t => t.Name), _store.LoadAll<Texture>("FadeScene/Masks/").Select(t => t.Name));
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void Load_all_of_an_empty_folder_warns()
    {
        _store.Register("audio/tap", Clip("tap"));

        Assert.Empty(_store.LoadAll<Texture>("audio"));
        Assert.Empty(_store.LoadAll<AudioClip>("music"));
        Assert.Equal(2, _log.Entries.Count(e => e.Level == LogLevel.Warning));
    }

    [Theory]
    [InlineData("")]
    [InlineData("/audio/tap")]
    [InlineData("audio/tap/")]
    [InlineData("audio//tap")]
    [InlineData("audio\\tap")]
    public void Malformed_paths_are_refused_at_registration(string path)
    {
        var error = Assert.Throws<ArgumentException>(() => _store.Register(path, Clip("x")));
        Assert.Contains($"'{path}'", error.Message);
    }

    [Fact]
    public void A_path_cannot_be_registered_twice()
    {
        _store.Register("audio/tap", Clip("first"));

        Assert.Throws<ArgumentException>(() => _store.Register("audio/tap", () => Clip("second")));
        // The refused registration leaves the first value in place.
        Assert.Equal("first", _store.Load<AudioClip>("audio/tap")!.Name);
    }

    [Fact]
    public async Task Two_threads_loading_at_once_share_one_generator_run()
    {
        var runs = 0;
        using var release = new ManualResetEventSlim();
        _store.Register("textures/big", () =>
        {
            // Generators could overlap if the store failed to share a run, and a plain increment
            // might then lose a count and hide it.
            Interlocked.Increment(ref runs);
            release.Wait();
            return new Texture("big", 4, 4);
        });

        var loads = Enumerable.Range(0, 4).Select(_ => Task.Run(() => _store.Load<Texture>("textures/big"))).ToArray();
        // Waiting until the generator has started before releasing it gives the other loads a
        // chance to arrive while the first is unfinished.
        SpinWait.SpinUntil(() => Volatile.Read(ref runs) > 0);
        release.Set();
        var results = await Task.WhenAll(loads);

        Assert.Equal(1, runs);
        Assert.NotNull(results[0]);
        Assert.All(results, r => Assert.Same(results[0], r));
    }
}
