/*
 * Renders the menu loop from note tables held in code. Create has WriteBar queue each bar into
 * four scores, one per voice, then renders those into a dry mix and two effect inputs, runs the
 * effects and sets the final level. Note times are seconds from the loop's start, worked out from
 * the bar number, so no bar depends on the one before. The chord and melody tables are indexed by
 * bar and must change together with the bar count.
 */
using Brivolt.Game.Content.Sound.Synthesis;
using Brivolt.Platform.Audio;

namespace Brivolt.Game.Content.Sound;

/// <summary>
/// The main menu's loop: C major at 80 beats a minute, twelve bars of four beats (36 s). Soft pad chords, a round
/// bass, an arpeggio of keys throughout and a glass-bell melody over the last eight bars, in one room.
/// </summary>
internal static class MenuTheme
{
    public const double Bpm = 80;
    public const int Bars = 12;
    /// <summary>
    /// In seconds: 60 / 80 gives 0.75 a beat, and so 3 a bar.
    /// </summary>
    private const double Beat = 60 / Bpm;
    private const double Bar = 4 * Beat;

    private static readonly Chord Cmaj7 = new([55, 59, 60, 64], 36);
    private static readonly Chord Am7 = new([55, 57, 60, 64], 45);
    private static readonly Chord Fmaj7 = new([53, 57, 60, 64], 41);
    private static readonly Chord G6 = new([55, 59, 62, 64], 43);
    private static readonly Chord Em7 = new([55, 59, 62, 64], 40);
    private static readonly Chord Dm7 = new([53, 57, 60, 62], 38);
    private static readonly Chord G7sus = new([53, 55, 60, 62], 43);

    private static readonly Chord[] Progression = [Cmaj7, Am7, Fmaj7, G6, Cmaj7, Em7, Fmaj7, G6, Am7, Fmaj7, Dm7, G7sus];

    /// <summary>
    /// Indices into a chord's voicing, one per eighth note, so each voicing needs at least four
    /// pitches.
    /// </summary>
    private static readonly int[] ArpPattern = [0, 1, 2, 3, 2, 1, 3, 2];

    // Bars 5–12; the last bar's notes ring on into the first bar of the next time round.
    private static readonly MusicNote[][] Melody =
    [
        [new(76, 0, 1.5), new(74, 1.5, 0.5), new(72, 2, 1), new(67, 3, 1)],
        [new(71, 0, 2), new(74, 2, 1), new(76, 3, 1)],
        [new(72, 0, 1.5), new(69, 1.5, 0.5), new(72, 2, 1), new(76, 3, 1)],
        [new(74, 0, 3)],
        [new(76, 0, 1.5), new(79, 1.5, 0.5), new(76, 2, 1), new(72, 3, 1)],
        [new(69, 0, 2), new(72, 2, 1), new(76, 3, 1)],
        [new(77, 0, 1.5), new(76, 1.5, 0.5), new(74, 2, 1), new(72, 3, 1)],
        [new(74, 0, 2), new(67, 2, 2)],
    ];

    /// <summary>Length of the loop in frames (stereo, at <see cref="EffectSounds.SampleRate"/>).</summary>
    public static int Frames => (int)Math.Round(Bars * Bar * EffectSounds.SampleRate);

    public static AudioClip Create(string name)
    {
        var sr = EffectSounds.SampleRate;
        var frames = Frames;
        Score padNotes = new(), keysNotes = new(), bellNotes = new(), bassNotes = new();
        for (var b = 0; b < Bars; b++)
            WriteBar(b, sr, padNotes, keysNotes, bellNotes, bassNotes);

        SampleTrack mix = new(frames, 2, true), echoes = new(frames, 2, true), sends = new(frames, 2, true);
        padNotes.RenderInto((mix, 1f), (sends, 0.6f));
        bassNotes.RenderInto((mix, 0.6f));
        keysNotes.RenderInto((mix, 0.5f), (echoes, 0.5f), (sends, 0.6f));
        bellNotes.RenderInto((mix, 0.55f), (echoes, 0.6f), (sends, 0.8f));
        // The effects take echoes and sends as input, so the voices must be rendered before this.
        // The delay of 0.75 beat (0.5625 s) keeps the repeats on the sixteenth-note grid.
        mix.MixThrough([(new PingPongDelay(sr, 0.75 * Beat, 0.35f, 2500), echoes, 0.35f), (new Reverb(sr, 0.8f, 0.55f), sends, 0.9f)]);

        // Loudness is measured on the mix with its echo and reverb in, so anything added later
        // would miss the target and the ceiling.
        Dynamics.Master(mix, GameSounds.MusicLufs, GameSounds.CeilingDb);
        return mix.ToClip(name);
    }

    private static void WriteBar(int b, int sr, Score pad, Score keys, Score bell, Score bass)
    {
        var chord = Progression[b];
        var t0 = b * Bar;
        // Held 2.8 s plus the pad's 1.8 s release, a chord overlaps the next by 1.6 s. The cutoff
        // steps through 1000, 1150, 1300 and 1450 Hz, then starts over.
        pad.Add(() => Instruments.Pad(sr, t0, Bar - 0.2, chord.Voicing, 0.5f, 1000 + 150 * (b % 4), (uint)(0x9AD0 + b)));
        bass.Add(() => Instruments.Bass(sr, t0, 2 * Beat - 0.1, chord.Root, 0.55f));
        // A fifth above the root in even bars, an octave in odd ones. Start 1.875 s, 0.975 s held
        // and 0.15 s release end right at the 3 s bar line.
        bass.Add(() => Instruments.Bass(sr, t0 + 2.5 * Beat, 1.3 * Beat, chord.Root + (b % 2 == 0 ? 7 : 12), 0.4f));
        for (var k = 0; k < 8; k++)
        {
            var note = chord.Voicing[ArpPattern[k]] + 12;
            var velocity = (k == 0 ? 0.8f : k % 2 == 0 ? 0.6f : 0.48f) * (b < 4 ? 0.85f : 1f);
            var start = t0 + k * Beat / 2;
            var pan = k % 2 == 0 ? -0.35f : 0.35f;
            keys.Add(() => Instruments.Bell(sr, start, note, velocity, pan, BellTone.Keys with { Tau = 0.6, Length = 1.6 }));
        }
        if (b < 4)
            return;
        foreach (var n in Melody[b - 4])
        {
            // The fall follows the written length but not below 0.5 s: a half-beat note (0.375 s)
            // gets 0.5, a two-beat note 1.5.
            var tone = BellTone.Glass with { Tau = Math.Max(0.5, n.Beats * Beat), Length = 2.4 };
            bell.Add(() => Instruments.Bell(sr, t0 + n.Beat * Beat, n.Pitch, 0.55f, 0.1f, tone));
        }
    }
}
