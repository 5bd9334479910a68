/*
 * Tests that ToPcm16 gives a 16-bit copy of a clip, leaves the source clip as it was, and returns
 * the same object when called on a compact one.
 */
using Brivolt.Platform.Audio;

namespace Brivolt.Platform.Tests.Audio;

public sealed class AudioClipTests
{
    [Fact]
    public void A_compact_clip_keeps_format_and_length_and_rounds_each_sample_to_a_step_within_full_scale()
    {
        float[] samples = [0f, 0.5f, -0.5f, 1f, -1f, 1.7f, -3f, 0.25f * AudioClip.Pcm16Step];
        var clip = new AudioClip("c", samples, 22050, 2);

        var compact = clip.ToPcm16();

        Assert.Equal((clip.Name, clip.SampleRate, clip.Channels, clip.Frames, clip.Length), (compact.Name, compact.SampleRate, compact.Channels, compact.Frames, compact.Length));
        // Samples are scaled by 32767: 0.5 gives 16383.5 and rounds to 16384, 1.7 is held at
        // 32767, and a quarter step becomes 0.
        Assert.Equal(new short[] { 0, 16384, -16384, 32767, -32767, 32767, -32767, 0 }, compact.Pcm16);
        Assert.Equal(new[] { 0f, 16384 * AudioClip.Pcm16Step, -16384 * AudioClip.Pcm16Step, 1f, -1f, 1f, -1f, 0f }, compact.Samples);
        Assert.Same(compact, compact.ToPcm16());
        Assert.Null(clip.Pcm16);
    }
}
