using System.Buffers.Binary;
using Brivolt.Platform.Content;

namespace Brivolt.Platform.Audio;

/// <summary>
/// Reads RIFF WAVE files of 16-bit integer or 32-bit float samples, mono or stereo (also in the extensible
/// header form), into an <see cref="AudioClip"/> named after the file. A data chunk that claims more bytes
/// than the file holds (a recording cut short) yields the whole frames that are there.
/// </summary>
public sealed class WavDecoder : IResourceDecoder
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    public bool CanDecode(string extension, Type type) =>
        extension == "wav" && type.IsAssignableFrom(typeof(AudioClip));

    public object Decode(string filePath, Type type) =>
        Read(Path.GetFileNameWithoutExtension(filePath), Storage.SafeFile.ReadAll(filePath, ResourceStore.MaxOverrideBytes));

    /// <exception cref="InvalidDataException">Not a WAV file this reader takes; the message says why.</exception>
    public static AudioClip Read(string name, ReadOnlySpan<byte> file)
    {
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF WAVE file");
        ushort format = 0, channels = 0, bits = 0;
        var sampleRate = 0;
        var haveFormat = false;
        var at = 12;
        while (at + 8 <= file.Length)
        {
            var id = file.Slice(at, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(at + 4, 4));
            var body = at + 8;
            var available = (int)Math.Min(size, (uint)(file.Length - body));
            var chunk = file.Slice(body, available);
            if (id.SequenceEqual("fmt "u8))
            {
                if (chunk.Length < 16)
                    throw new InvalidDataException("the format chunk is too short");
                format = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
                sampleRate = BinaryPrimitives.ReadInt32LittleEndian(chunk[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
                if (format == FormatExtensible)
                {
                    if (chunk.Length < 26)
                        throw new InvalidDataException("the extensible format chunk is too short");
                    // The sub-format GUID starts with the plain format code.
                    format = BinaryPrimitives.ReadUInt16LittleEndian(chunk[24..]);
                }
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat)
                    throw new InvalidDataException("the data chunk comes before the format chunk");
                return Build(name, chunk, format, channels, sampleRate, bits);
            }
            // Chunks are padded to an even length.
            at = (int)Math.Min((long)body + size + (size & 1), file.Length);
        }
        throw new InvalidDataException(haveFormat ? "there is no data chunk" : "there is no format chunk");
    }

    private static AudioClip Build(string name, ReadOnlySpan<byte> data, ushort format, int channels, int sampleRate, int bits)
    {
        if (channels is < 1 or > 2)
            throw new InvalidDataException($"{channels} channels; only mono and stereo are supported");
        if (sampleRate <= 0)
            throw new InvalidDataException($"a sample rate of {sampleRate} Hz");
        var bytesPerSample = (format, bits) switch
        {
            (FormatPcm, 16) => 2,
            (FormatFloat, 32) => 4,
            _ => throw new InvalidDataException($"unsupported sample format {format} with {bits} bits (16-bit integer or 32-bit float only)"),
        };
        var frames = data.Length / (bytesPerSample * channels);
        var samples = new float[frames * channels];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = bytesPerSample == 2
                ? BinaryPrimitives.ReadInt16LittleEndian(data[(i * 2)..]) / 32768f
                : BinaryPrimitives.ReadSingleLittleEndian(data[(i * 4)..]);
        }
        return new AudioClip(name, samples, sampleRate, channels);
    }
}
