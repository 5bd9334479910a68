/*
 * Shares generated clips among the sound tests, because synthesis is slow enough to be worth doing
 * once. Get and TimeOf both go through Entry, so whichever comes first triggers the generation and
 * the other reuses its result.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Brivolt.Game.Content.Sound;
using Brivolt.Platform.Audio;

namespace Brivolt.Game.Tests.Content;

/// <summary>Each clip generated once for all sound tests, with the wall time its first generation took.</summary>
internal static class GeneratedClips
{
    private static readonly ConcurrentDictionary<string, Lazy<(AudioClip Clip, TimeSpan Took)>> Cache = new();

    public static AudioClip Get(string name) => Entry(name).Clip;

    public static TimeSpan TimeOf(string name) => Entry(name).Took;

    /// <summary>
    /// GetOrAdd may run its factory twice when threads race, but it keeps one Lazy, and that runs
    /// the synthesis once. A failure is kept as well and thrown again at each later request.
    /// </summary>
    private static (AudioClip Clip, TimeSpan Took) Entry(string name) =>
        Cache.GetOrAdd(name, n => new Lazy<(AudioClip, TimeSpan)>(() =>
        {
            var watch = Stopwatch.StartNew();
            var clip = GameSounds.Create(n);
            return (clip, watch.Elapsed);
        })).Value;

    public static TheoryData<string> AllNames() => new(GameSounds.All);

    public static TheoryData<string> EffectNames() => new(GameSounds.Effects);

    public static TheoryData<string> MusicNames() => new(GameSounds.Music);

    /// <summary>The clip's channels as separate arrays.</summary>
    public static float[][] Channels(AudioClip clip) => Brivolt.Game.Content.Sound.Synthesis.Loudness.Deinterleave(clip.Samples, clip.Channels);

    /// <summary>The mean of the channels.</summary>
    public static float[] Mono(AudioClip clip)
    {
        // There must be at least one channel, as the first sets the length. Samples of 0.4 and 0.2
        // in two channels give 0.3.
        var channels = Channels(clip);
        var mono = new float[channels[0].Length];
        foreach (var channel in channels)
        {
            for (var i = 0; i < mono.Length; i++)
                mono[i] += channel[i] / channels.Length;
        }
        return mono;
    }
}
