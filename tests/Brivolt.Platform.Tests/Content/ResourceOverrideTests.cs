/*
 * Checks when ResourceStore takes a file from the content folder in place of a registered
 * resource. The constructor registers a clip generator that counts its runs and a fixed text; each
 * test then puts files into a temporary folder, loads by resource path and looks at the result,
 * the counter or the log. Files are written before the first Load of their path.
 */
using Brivolt.Platform.Audio;
using Brivolt.Platform.Content;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Rendering;
using Brivolt.Platform.Tests.Audio;
using Brivolt.Platform.Tests.Storage;

namespace Brivolt.Platform.Tests.Content;

/// <summary>Files under the content folder that replace generated resources.</summary>
public sealed class ResourceOverrideTests : IDisposable
{
    private readonly TempDataFolder _content = new();
    private readonly MemoryLogSink _log = new();
    private readonly ResourceStore _store;
    /// <summary>
    /// Stays 0 as long as a file is used instead of the generator. xUnit creates a new instance of
    /// the class for each test case, so the count starts afresh.
    /// </summary>
    private int _generated;

    public ResourceOverrideTests()
    {
        _store = new ResourceStore(new Log(_log)) { ContentDirectory = _content.Path };
        // Registered as a function, so the clip is made on loading. Its 10 samples set it apart
        // from the clips the tests write, which have 1 or 3.
        _store.Register("audio/tap", () =>
        {
            _generated++;
            return new AudioClip("tap", new float[10]);
        });
        _store.Register("text/credits", "generated credits");
    }

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Creates missing parent folders and returns the full path, which tests look for in log
    /// messages.
    /// </summary>
    private string Put(string relative, byte[] bytes)
    {
        var file = Path.Combine(_content.Path, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
        return file;
    }

    [Fact]
    public void A_wav_file_replaces_the_generated_clip_without_running_the_generator()
    {
        var file = Put("audio/tap.wav", WavFile.Pcm16(22050, 1, [0, 16384, -32768]));

        var clip = _store.Load<AudioClip>("audio/tap");

        Assert.NotNull(clip);
        Assert.Equal(22050, clip.SampleRate);
        // 16-bit samples are divided by 32768: 16384 becomes 0.5 and -32768 becomes -1.
        Assert.Equal([0f, 0.5f, -1f], clip.Samples);
        Assert.Equal(0, _generated);
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Info && e.Message.Contains(file, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("credits.txt")]
    [InlineData("credits.json")]
    public void A_text_file_replaces_a_registered_string(string name)
    {
        Put("text/" + name, "from the artist\n"u8.ToArray());

        Assert.Equal("from the artist\n", _store.Load<string>("text/credits"));
    }

    [Theory]
    [InlineData("audio/Tap.wav")] // paths are case-sensitive
    [InlineData("audio/tap.x.wav")]
    [InlineData("audio/tap2.wav")]
    [InlineData("tap.wav")]
    public void Files_of_other_names_are_not_taken(string relative)
    {
        // The file is a valid clip with one sample, so finding 10 samples below means its name was
        // rejected, not its content.
        Put(relative, WavFile.Pcm16(22050, 1, [1]));

        Assert.Equal(10, _store.Load<AudioClip>("audio/tap")!.Samples.Length);
        Assert.Equal(1, _generated);
    }

    [Fact]
    public void A_bad_file_is_logged_and_the_generated_resource_is_used()
    {
        // Starts like a WAV file but has no usable chunks, so the name matches and the decoding
        // fails.
        var file = Put("audio/tap.wav", "RIFF....WAVEjunk"u8.ToArray());

        var clip = _store.Load<AudioClip>("audio/tap");

        Assert.Equal(10, clip!.Samples.Length);
        // Single also shows that falling back to the generator adds no entry of its own.
        var warning = Assert.Single(_log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("'audio/tap'", warning.Message);
        Assert.Contains(file, warning.Message);
    }

    [Fact]
    public void A_file_no_decoder_reads_is_logged_and_the_generated_resource_is_used()
    {
        _store.Register("textures/bg/1", () => new Texture("generated", 2, 2));
        // No decoder for png has been added in this test, so the content of the file does not
        // matter.
        var file = Put("textures/bg/1.png", [0x89, 0x50, 0x4E, 0x47]);

        Assert.Equal("generated", _store.Load<Texture>("textures/bg/1")!.Name);
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(file, StringComparison.Ordinal));
    }

    private sealed class PictureDecoder : IResourceDecoder
    {
        /// <summary>
        /// Expects the extension in lower case and without a dot. The type test accepts Texture and
        /// its base types, such as object.
        /// </summary>
        public bool CanDecode(string extension, Type type) => extension == "png" && type.IsAssignableFrom(typeof(Texture));

        /// <summary>
        /// Does not read the file; the file name becomes the texture's name, so the test can tell
        /// where it came from.
        /// </summary>
        public object Decode(string filePath, Type type) => new Texture(Path.GetFileName(filePath), 1, 1);
    }

    private sealed class SilentWavDecoder : IResourceDecoder
    {
        /// <summary>
        /// Claims wav files, which the store can already read by itself, so the order of decoders
        /// decides whose clip is returned.
        /// </summary>
        public bool CanDecode(string extension, Type type) => extension == "wav";

        public object Decode(string filePath, Type type) => new AudioClip("from the backend", new float[1]);
    }

    [Fact]
    public void Decoders_added_by_the_backend_are_used_and_come_before_the_built_in_ones()
    {
        _store.AddDecoder(new PictureDecoder());
        _store.AddDecoder(new SilentWavDecoder());
        _store.Register("textures/bg/1", () => new Texture("generated", 2, 2));
        // The upper-case extension must still reach PictureDecoder, which compares with "png"; so
        // the case of extensions does not count, unlike that of the path.
        Put("textures/bg/1.PNG", [0]);
        Put("audio/tap.wav", WavFile.Pcm16(22050, 1, [1]));

        Assert.Equal("1.PNG", _store.Load<Texture>("textures/bg/1")!.Name);
        Assert.Equal("from the backend", _store.Load<AudioClip>("audio/tap")!.Name);
    }
}
