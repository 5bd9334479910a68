using System.Diagnostics;
using Brivolt.Desktop.Backend;
using Brivolt.Platform.Audio;

namespace Brivolt.Bench;

/// <summary>
/// What the software mixer costs: one stereo buffer of the sound device mixed from a looping music voice and
/// overlapping effect voices (one of them at another sample rate), as a share of the buffer's playing time.
/// </summary>
public static class MixerCost
{
    public static void Print(int voices = 8)
    {
        var mixer = new AudioMixer();
        var music = new AudioClip("music", Noise(AudioMixer.OutputRate * 4 * 2), AudioMixer.OutputRate, 2);
        var effect = new AudioClip("effect", Noise(22050), 22050, 1);
        var m = mixer.CreateVoice();
        mixer.Play(m, music, 0.6f, loop: true, 0f);
        for (var i = 1; i < voices; i++)
        {
            var v = mixer.CreateVoice();
            mixer.Play(v, effect, 0.5f, loop: true, i * 0.1f);
        }
        var buffer = new float[RaylibAudioDevice.BufferFrames * 2];
        var times = new List<double>();
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < 400; i++)
        {
            var start = clock.Elapsed.TotalMicroseconds;
            mixer.Mix(buffer);
            if (i >= 50)
                times.Add(clock.Elapsed.TotalMicroseconds - start);
        }
        times.Sort();
        var median = times[times.Count / 2];
        var playing = RaylibAudioDevice.BufferFrames * 1e6 / AudioMixer.OutputRate;
        Console.WriteLine($"  mixer, {voices} voices, {RaylibAudioDevice.BufferFrames}-frame buffer: {median:0} us per buffer, {median / playing:P2} of its playing time");
    }

    private static float[] Noise(int n)
    {
        var random = new Random(7);
        var samples = new float[n];
        for (var i = 0; i < n; i++)
            samples[i] = (float)(random.NextDouble() * 2 - 1);
        return samples;
    }
}
