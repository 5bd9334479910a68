/*
 * Encodes samples as little-endian bytes and wraps them in a RIFF/WAVE container. Pcm16 and
 * Float32 convert the samples and choose the format codes; Build then writes the RIFF header, an
 * optional LIST chunk, fmt and data, and fills in the RIFF size last, when the length is known.
 */
using System.Buffers.Binary;

namespace Brivolt.Platform.Tests.Audio;

/// <summary>Builds WAV files byte by byte, the way other tools write them.</summary>
public static class WavFile
{
    public static byte[] Pcm16(int rate, int channels, short[] samples, bool extensible = false, byte[]? extraChunk = null)
    {
        var data = new byte[samples.Length * 2];
        for (var i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(i * 2), samples[i]);
        // An extensible file carries 0xFFFE as its format, and the PCM code 1 moves to the
        // sub-format.
        return Build(extensible ? (ushort)0xFFFE : (ushort)1, 1, rate, channels, 16, data, extraChunk);
    }

    public static byte[] Float32(int rate, int channels, float[] samples)
    {
        var data = new byte[samples.Length * 4];
        for (var i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteSingleLittleEndian(data.AsSpan(i * 4), samples[i]);
        return Build(3, 3, rate, channels, 32, data, null);
    }

    /// <summary>
    /// claimedDataSize changes just the size written in the data header, so a header can disagree
    /// with the bytes after it.
    /// </summary>
    public static byte[] Build(ushort format, ushort subFormat, int rate, int channels, int bits, byte[] data, byte[]? extraChunk, uint? claimedDataSize = null)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write("RIFF"u8);
        w.Write(0u); // patched below
        w.Write("WAVE"u8);
        if (extraChunk is not null)
        {
            w.Write("LIST"u8);
            w.Write((uint)extraChunk.Length);
            w.Write(extraChunk);
            // RIFF chunks start at even offsets: 3 bytes are stored with size 3 and one padding
            // byte.
            if (extraChunk.Length % 2 == 1)
                w.Write((byte)0);
        }
        var extensible = format == 0xFFFE;
        w.Write("fmt "u8);
        w.Write(extensible ? 40u : 16u);
        w.Write(format);
        w.Write((ushort)channels);
        w.Write(rate);
        // Bytes per second: 22050 Hz mono at 16 bits gives 44100.
        w.Write(rate * channels * bits / 8);
        w.Write((ushort)(channels * bits / 8));
        w.Write((ushort)bits);
        if (extensible)
        {
            // Counts the bytes that follow, 2 + 4 + 2 + 14; with 16 common bytes and this 2-byte
            // field the chunk is 40 long.
            w.Write((ushort)22);
            w.Write((ushort)bits);
            w.Write(channels == 2 ? 3u : 4u);
            w.Write(subFormat);
            w.Write(new byte[14]);
        }
        w.Write("data"u8);
        w.Write(claimedDataSize ?? (uint)data.Length);
        w.Write(data);
        w.Flush();
        var bytes = stream.ToArray();
        // The RIFF size leaves out the 8 bytes of the tag and the size field itself.
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(4), (uint)(bytes.Length - 8));
        return bytes;
    }
}
