/*
 * Checks the mixer by pulling blocks of sound from it and comparing the samples and voice
 * positions with worked-out values. Each test makes its own mixer, starts voices on generated
 * clips and asks for a number of frames; every block moves the playing voices on, so frame counts
 * stand in for time and no test waits. Apart from the wave comparison, the clips hold one constant
 * value, which makes the expected output plain arithmetic on value and volume.
 */
using Brivolt.Desktop.Backend;
using Brivolt.Platform.Audio;

namespace Brivolt.Desktop.Tests;

public class AudioMixerTests
{
    /// <summary>
    /// Samples are interleaved, so a clip needs frames * channels floats.
    /// </summary>
    private static AudioClip Constant(string name, float value, int frames, int rate = AudioMixer.OutputRate, int channels = 1) =>
        new(name, Enumerable.Repeat(value, frames * channels).ToArray(), rate, channels);

    private static float[] Mix(AudioMixer mixer, int frames)
    {
        // Output is stereo, two floats per frame: 50 frames fill 100 samples.
        var buffer = new float[frames * 2];
        mixer.Mix(buffer);
        return buffer;
    }

    [Theory]
    [InlineData(1, 44100)]
    [InlineData(2, 44100)]
    [InlineData(2, 22050)]
    public void A_compact_clip_plays_as_its_float_original_to_within_a_16_bit_step(int channels, int rate)
    {
        var samples = Enumerable.Range(0, 3000 * channels).Select(i => 0.9f * FloatMath.Sin(i * 0.013f) * FloatMath.Cos(i * 0.0007f)).ToArray();
        var original = new AudioClip("wave", samples, rate, channels);
        var compact = original.ToPcm16();
        float[] heard = [], compactHeard = [];
        foreach (var (clip, into) in new[] { (original, 0), (compact, 1) })
        {
            var mixer = new AudioMixer();
            var v = mixer.CreateVoice();
            // Starting 0.01 s in is frame 441 at 44100 Hz, so 4000 output frames pass the clip's
            // end at 3000 and cover the loop seam; at 22050 Hz about 2000 clip frames pass and the
            // seam is not reached.
            mixer.Play(v, clip, 0.8f, loop: true, 0.01f);
            var output = Mix(mixer, 4000);
            if (into == 0)
                heard = output;
            else
                compactHeard = output;
        }

        Assert.Equal(original.Length, compact.Length);
        Assert.All(heard.Zip(compactHeard), p => Assert.Equal(p.First, p.Second, AudioClip.Pcm16Step));
        // Without this, two silent outputs would count as equal.
        Assert.Contains(heard, s => FloatMath.Abs(s) > 0.5f);
    }

    [Fact]
    public void Overlapping_voices_add_up_at_their_volumes_on_both_sides()
    {
        var mixer = new AudioMixer();
        var a = mixer.CreateVoice();
        var b = mixer.CreateVoice();
        mixer.Play(a, Constant("a", 0.5f, 1000), 0.5f, loop: false, 0f);
        mixer.Play(b, Constant("b", 0.2f, 100), 1f, loop: false, 0f);
        var out1 = Mix(mixer, 50);
        // 0.5 * 0.5 from a plus 0.2 * 1 from b.
        Assert.All(out1, s => Assert.Equal(0.45f, s, 1e-5f));
        var out2 = Mix(mixer, 100);
        // b ran out half way: only a is left, and b has stopped and rewound.
        Assert.Equal(0.45f, out2[0], 1e-5f);
        Assert.Equal(0.25f, out2[^1], 1e-5f);
        Assert.False(mixer.IsPlaying(b));
        Assert.Equal(0f, mixer.GetPosition(b));
        Assert.True(mixer.IsPlaying(a));
    }

    [Fact]
    public void A_looping_voice_wraps_and_a_paused_one_holds_its_place()
    {
        var mixer = new AudioMixer();
        var v = mixer.CreateVoice();
        var clip = Constant("loop", 0.1f, 441);
        mixer.Play(v, clip, 1f, loop: true, 0f);
        Mix(mixer, 441 * 3 + 100);
        Assert.True(mixer.IsPlaying(v));
        // 1423 frames are three rounds of 441 plus 100, and the position counts within the current
        // round.
        Assert.Equal(100f / AudioMixer.OutputRate, mixer.GetPosition(v), 1e-6f);
        mixer.Pause(v);
        Assert.All(Mix(mixer, 200), s => Assert.Equal(0f, s));
        Assert.Equal(100f / AudioMixer.OutputRate, mixer.GetPosition(v), 1e-6f);
        mixer.Resume(v);
        Assert.Equal(0.1f, Mix(mixer, 1)[0], 1e-6f);
    }

    [Fact]
    public void A_clip_of_another_rate_keeps_its_own_time_and_louder_sums_are_clipped()
    {
        var mixer = new AudioMixer();
        var v = mixer.CreateVoice();
        var w = mixer.CreateVoice();
        // Half the output rate: one second of output plays one second of the clip, not two.
        mixer.Play(v, Constant("slow", 0.8f, 22050 * 2, rate: 22050), 1f, loop: false, 0.5f);
        mixer.Play(w, Constant("stereo", 0.8f, 44100, channels: 2), 1f, loop: false, 0f);
        var output = Mix(mixer, 44100);
        // Started at 0.5 s, plus one second played.
        Assert.Equal(1.5f, mixer.GetPosition(v), 1e-3f);
        // The sum of 1.6 is held at 1; w's 44100 frames last exactly this block, so both voices
        // reach its final sample.
        Assert.All(output, s => Assert.Equal(1f, s));
    }
}
