/*
 * Checks RaylibFileDecoder against files that raylib itself has just written. One test exports a
 * small picture and reads it back as a texture and as a sprite, another does the same with a
 * compressed tone, and the last feeds in text under a picture's name. xUnit builds a new instance
 * for each test, so each works in a temporary folder of its own, which Dispose removes.
 */
using Brivolt.Desktop.Backend;
using Brivolt.Platform.Audio;
using Brivolt.Platform.Rendering;
using Raylib_cs;
using Texture = Brivolt.Platform.Rendering.Texture;

namespace Brivolt.Desktop.Tests;

public sealed unsafe class RaylibFileDecoderTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("brivolt-decode-").FullName;

    public RaylibFileDecoderTests() => Raylib.SetTraceLogLevel(TraceLogLevel.Warning);

    [Fact]
    public void A_picture_file_becomes_a_texture_with_rows_top_down()
    {
        var path = Path.Combine(_folder, "bg.png");
        var image = Raylib.GenImageColor(3, 2, new Raylib_cs.Color(10, 20, 30, 255));
        // One odd pixel at the right end of the top row makes a flipped or mirrored result show
        // up.
        Raylib.ImageDrawPixel(ref image, 2, 0, new Raylib_cs.Color(200, 100, 50, 128));
        Assert.True(Raylib.ExportImage(image, path));
        Raylib.UnloadImage(image);

        var decoder = new RaylibFileDecoder();
        // A request for plain object also counts as a picture for this extension.
        Assert.True(decoder.CanDecode("png", typeof(Texture)) && decoder.CanDecode("png", typeof(Sprite)) && decoder.CanDecode("png", typeof(object)));
        Assert.False(decoder.CanDecode("png", typeof(AudioClip)));
        var texture = Assert.IsType<Texture>(decoder.Decode(path, typeof(Texture)));
        Assert.Equal((3, 2), (texture.Width, texture.Height));
        // Four bytes per pixel: pixel 2 of the top row starts at byte 8, and the second row at 3 *
        // 4 = 12. Stored bottom-up, the odd pixel would be at byte 20 instead.
        Assert.Equal(new byte[] { 200, 100, 50, 128 }, texture.Pixels[8..12]);
        Assert.Equal(new byte[] { 10, 20, 30, 255 }, texture.Pixels[12..16]);
        var sprite = Assert.IsType<Sprite>(decoder.Decode(path, typeof(Sprite)));
        Assert.Equal(new System.Numerics.Vector4(0, 0, 3, 2), sprite.Region);
    }

    [Fact]
    public void A_compressed_sound_file_becomes_a_clip_of_its_rate_and_length()
    {
        var path = Path.Combine(_folder, "tap.qoa");
        const int rate = 22050;
        // Half a second of mono sound, 11025 samples.
        var samples = new short[rate / 2];
        for (var i = 0; i < samples.Length; i++)
            samples[i] = (short)(FloatMath.Sin(FloatMath.Tau * 440f * i / rate) * 16000f);
        // The wave holds a raw pointer, so the array must stay pinned until the export has
        // returned.
        fixed (short* p = samples)
        {
            var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = rate, SampleSize = 16, Channels = 1, Data = p };
            Assert.True(Raylib.ExportWave(wave, path));
        }

        var decoder = new RaylibFileDecoder();
        Assert.True(decoder.CanDecode("qoa", typeof(AudioClip)));
        Assert.False(decoder.CanDecode("qoa", typeof(Texture)));
        var clip = Assert.IsType<AudioClip>(decoder.Decode(path, typeof(AudioClip)));
        Assert.Equal((rate, 1), (clip.SampleRate, clip.Channels));
        Assert.Equal(0.5f, clip.Length, 0.01f);
        // The tone's amplitude is 16000 of 32768, about 0.49 once scaled to floats; the range
        // leaves room for lossy compression.
        var peak = clip.Samples.Max(FloatMath.Abs);
        Assert.InRange(peak, 0.4f, 0.55f);
    }

    [Fact]
    public void A_file_that_is_not_what_it_says_is_refused()
    {
        var path = Path.Combine(_folder, "broken.png");
        File.WriteAllText(path, "not a picture");
        Assert.Throws<InvalidDataException>(() => new RaylibFileDecoder().Decode(path, typeof(Texture)));
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
