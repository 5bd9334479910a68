/*
 * Tests WavDecoder.Read on files that WavFile builds in memory: the sample formats it reads, the
 * scale of the resulting floats, a file cut short, and the reason given in the
 * InvalidDataException for files it refuses.
 */
using Brivolt.Platform.Audio;

namespace Brivolt.Platform.Tests.Audio;

public sealed class WavDecoderTests
{
    [Fact]
    public void Sixteen_bit_stereo_after_an_odd_sized_chunk_is_read_as_interleaved_floats()
    {
        // RIFF pads an odd-sized chunk with one byte, so skipping just these three would look for
        // the next chunk a byte too early.
        var file = WavFile.Pcm16(44100, 2, [32767, -32768, 0, 8192], extraChunk: [1, 2, 3]);

        var clip = WavDecoder.Read("tap", file);

        Assert.Equal("tap", clip.Name);
        Assert.Equal(2, clip.Channels);
        Assert.Equal(44100, clip.SampleRate);
        // Division by 32768 makes -32768 exactly -1, leaves 32767 just under 1 and turns 8192 into
        // 0.25.
        Assert.Equal([32767 / 32768f, -1f, 0f, 0.25f], clip.Samples);
        Assert.Equal(2f / 44100, clip.Length, 1e-9f);
    }

    [Fact]
    public void Float_and_extensible_headers_are_read()
    {
        Assert.Equal([0.25f, -0.75f], WavDecoder.Read("f", WavFile.Float32(48000, 1, [0.25f, -0.75f])).Samples);
        Assert.Equal([0.5f], WavDecoder.Read("e", WavFile.Pcm16(8000, 1, [16384], extensible: true)).Samples);
    }

    [Fact]
    public void A_data_chunk_cut_short_gives_the_whole_frames_that_are_there()
    {
        // Two full stereo frames and half of a third; the header claims far more.
        var data = new byte[10];
        // The low byte comes first, so 00 40 is 0x4000, or 16384, which reads as 0.5.
        data[0] = 0x00;
        data[1] = 0x40;
        var file = WavFile.Build(1, 1, 22050, 2, 16, data, null, claimedDataSize: 100_000);

        var clip = WavDecoder.Read("cut", file);

        // At four bytes a stereo frame, ten bytes hold two whole frames, hence four samples; the
        // last two bytes are dropped.
        Assert.Equal(4, clip.Samples.Length);
        Assert.Equal(0.5f, clip.Samples[0]);
    }

    [Theory]
    [InlineData("no riff", "not a RIFF WAVE file")]
    [InlineData("24-bit", "unsupported sample format 1 with 24 bits")]
    [InlineData("8-bit", "unsupported sample format 1 with 8 bits")]
    [InlineData("compressed", "unsupported sample format 2")]
    [InlineData("six channels", "6 channels")]
    [InlineData("no data", "no data chunk")]
    public void Files_it_cannot_take_are_refused_with_the_reason(string fault, string reason)
    {
        // The last arm serves "no data": 36 bytes keep the 12-byte RIFF header and the 24-byte
        // format chunk and stop where the data chunk would begin.
        var file = fault switch
        {
            "no riff" => "ID3\u0004 some mp3"u8.ToArray(),
            "24-bit" => WavFile.Build(1, 1, 44100, 1, 24, new byte[6], null),
            "8-bit" => WavFile.Build(1, 1, 44100, 1, 8, new byte[6], null),
            "compressed" => WavFile.Build(2, 2, 44100, 1, 4, new byte[6], null),
            "six channels" => WavFile.Build(1, 1, 44100, 6, 16, new byte[24], null),
            _ => WavFile.Pcm16(44100, 1, [1])[..36],
        };

        var error = Assert.Throws<InvalidDataException>(() => WavDecoder.Read("bad", file));
        Assert.Contains(reason, error.Message);
    }
}
