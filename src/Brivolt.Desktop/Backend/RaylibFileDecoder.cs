using Brivolt.Platform.Audio;
using Brivolt.Platform.Content;
using Brivolt.Platform.Rendering;
using Raylib_cs;
using Texture = Brivolt.Platform.Rendering.Texture;

namespace Brivolt.Desktop.Backend;

/// <summary>
/// The picture and compressed sound files raylib can read, as resources that replace generated ones: PNG, JPEG,
/// BMP, TGA and QOI as a <see cref="Texture"/> (or a whole-picture <see cref="Sprite"/>); OGG, MP3, FLAC and QOA
/// as an <see cref="AudioClip"/> of float samples. Works without a window: nothing is uploaded here.
/// </summary>
public sealed unsafe class RaylibFileDecoder : IResourceDecoder
{
    private static readonly string[] Pictures = ["png", "jpg", "jpeg", "bmp", "tga", "qoi"];
    private static readonly string[] Sounds = ["ogg", "mp3", "flac", "qoa"];

    public bool CanDecode(string extension, Type type) =>
        Pictures.Contains(extension) && (type.IsAssignableFrom(typeof(Texture)) || type == typeof(Sprite))
        || Sounds.Contains(extension) && type.IsAssignableFrom(typeof(AudioClip));

    public object Decode(string filePath, Type type)
    {
        var extension = Path.GetExtension(filePath).TrimStart('.').ToLowerInvariant();
        var name = Path.GetFileNameWithoutExtension(filePath);
        if (Sounds.Contains(extension))
            return Sound(filePath, name);
        var texture = Picture(filePath, name);
        return type == typeof(Sprite) ? new Sprite(texture) : texture;
    }

    private static Texture Picture(string path, string name)
    {
        var image = Raylib.LoadImage(path);
        if (image.Data == null || image.Width <= 0 || image.Height <= 0)
            throw new InvalidDataException($"{path} is not a picture raylib can read");
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
            return new Texture(name, image.Width, image.Height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static AudioClip Sound(string path, string name)
    {
        // raylib 5.5 counts frames (one sample per channel) in what the binding calls SampleCount.
        var wave = Raylib.LoadWave(path);
        if (wave.Data == null || wave.SampleCount == 0)
            throw new InvalidDataException($"{path} is not a sound raylib can read");
        try
        {
            var channels = (int)Math.Clamp(wave.Channels, 1u, 2u);
            if (wave.Channels != channels)
                Raylib.WaveFormat(ref wave, (int)wave.SampleRate, 32, channels);
            var samples = Raylib.LoadWaveSamples(wave);
            try
            {
                var data = new float[wave.SampleCount * channels];
                new ReadOnlySpan<float>(samples, data.Length).CopyTo(data);
                return new AudioClip(name, data, (int)wave.SampleRate, channels);
            }
            finally
            {
                Raylib.UnloadWaveSamples(samples);
            }
        }
        finally
        {
            Raylib.UnloadWave(wave);
        }
    }
}
