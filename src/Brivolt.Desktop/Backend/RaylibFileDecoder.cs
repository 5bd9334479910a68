using Brivolt.Platform.Audio;
using Brivolt.Platform.Content;
using Brivolt.Platform.Rendering;
using Raylib_cs;
using Texture = Brivolt.Platform.Rendering.Texture;

namespace Brivolt.Desktop.Backend;

/// <summary>
/// The picture and compressed sound files raylib can read, as resources that replace generated ones: PNG, JPEG,
/// BMP, TGA and QOI as a <see cref="Texture"/> (or a whole-picture <see cref="Sprite"/>); OGG, MP3, FLAC and QOA
/// as an <see cref="AudioClip"/> of float samples. Works without a window: nothing is uploaded here. Pictures
/// larger than <see cref="MaxPictureSide"/> on a side or <see cref="MaxPicturePixels"/> in all are refused before
/// they are decoded, so a huge picture cannot freeze the game; sound files larger than <see cref="MaxSoundBytes"/>
/// are refused unread, and sounds longer than <see cref="MaxSoundSeconds"/> before their samples are copied.
/// </summary>
internal sealed unsafe class RaylibFileDecoder : IResourceDecoder
{
    public const int MaxPictureSide = 8192;
    public const long MaxPicturePixels = 4096L * 4096;
    public const float MaxSoundSeconds = 600f;
    public const long MaxSoundBytes = 16L << 20;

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
        var bytes = Brivolt.Platform.Storage.SafeFile.ReadAll(path, ResourceStore.MaxOverrideBytes);
        var extension = Path.GetExtension(path).TrimStart('.').ToLowerInvariant();
        if (PictureSize.Read(bytes, extension) is not { } size)
            throw new InvalidDataException($"{path} is not a {extension.ToUpperInvariant()} picture whose size can be read");
        if (size.Width > MaxPictureSide || size.Height > MaxPictureSide || (long)size.Width * size.Height > MaxPicturePixels)
            throw new InvalidDataException($"{path} is {size.Width}×{size.Height} pixels, more than the {MaxPictureSide} on a side and 4096×4096 in all a picture may have");
        var image = LoadFromMemory(bytes, "." + extension);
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

    private static Image LoadFromMemory(byte[] bytes, string extension)
    {
        var type = System.Text.Encoding.ASCII.GetBytes(extension + "\0");
        fixed (byte* data = bytes)
        fixed (byte* t = type)
            return Raylib.LoadImageFromMemory((sbyte*)t, data, bytes.Length);
    }

    private static AudioClip Sound(string path, string name)
    {
        if (new FileInfo(path).Length > MaxSoundBytes)
            throw new InvalidDataException($"{path} is more than the {MaxSoundBytes >> 20} MiB a compressed sound may take");
        // raylib 5.5 counts frames (one sample per channel) in what the binding calls SampleCount.
        var wave = Raylib.LoadWave(path);
        if (wave.Data == null || wave.SampleCount == 0)
            throw new InvalidDataException($"{path} is not a sound raylib can read");
        try
        {
            // Refused before the float copy, the largest step.
            var seconds = wave.SampleRate > 0 ? wave.SampleCount / (float)wave.SampleRate : 0f;
            if (seconds > MaxSoundSeconds)
                throw new InvalidDataException($"{path} lasts {seconds:0} s, more than the {MaxSoundSeconds:0} s a sound may last");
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
