/*
 * Renders the game scene's loop from note tables held in code. Create lets WriteBar queue the
 * notes of each bar into five scores, renders them into a dry mix and the inputs of an echo and a
 * reverb, then brings the result to the music loudness. Noise seeds are computed from bar and
 * step, so each call renders the same notes while repeated bars still differ in their noise. The
 * chord table needs an entry for each bar, and the melody table one for each bar from the ninth
 * on.
 */
using Brivolt.Game.Content.Sound.Synthesis;
using Brivolt.Platform.Audio;

namespace Brivolt.Game.Content.Sound;

/// <summary>
/// The game scene's loop: A minor at 100 beats a minute, sixteen bars of four beats (38.4 s). A plucked arpeggio
/// in eighths, a pulsing bass, a light shaker, pad chords, and a breathy lead over the second half.
/// </summary>
internal static class PlayTheme
{
    public const double Bpm = 100;
    public const int Bars = 16;
    /// <summary>
    /// 60 / 100 gives 0.6 s a beat and 2.4 s a bar.
    /// </summary>
    private const double Beat = 60 / Bpm;
    private const double Bar = 4 * Beat;

    private static readonly Chord Am7 = new([55, 57, 60, 64], 45);
    private static readonly Chord Fmaj7 = new([53, 57, 60, 64], 41);
    private static readonly Chord Cadd9 = new([52, 55, 60, 62], 36);
    private static readonly Chord G = new([50, 55, 59, 62], 43);
    private static readonly Chord Em7 = new([52, 55, 59, 62], 40);

    private static readonly Chord[] Progression =
        [Am7, Fmaj7, Cadd9, G, Am7, Fmaj7, Cadd9, G, Fmaj7, G, Em7, Am7, Fmaj7, G, Am7, G];

    /// <summary>
    /// Positions in the four-note voicing: over Am7 the first two steps pick 55 and 60, which
    /// WriteBar raises an octave to 67 and 72.
    /// </summary>
    private static readonly int[] ArpPattern = [0, 2, 1, 3, 2, 1, 3, 1];

    // (beat, length in beats, octave up) of the bass in each bar.
    private static readonly (double Beat, double Beats, int Octave)[] BassPattern = [(0, 1.2, 0), (1.5, 0.4, 0), (2, 1.1, 0), (3.5, 0.4, 12)];

    // Bars 9–16.
    private static readonly MusicNote[][] Melody =
    [
        [new(69, 0, 1), new(72, 1, 1), new(76, 2, 2)],
        [new(74, 0, 1.5), new(71, 1.5, 0.5), new(67, 2, 2)],
        [new(76, 0, 1), new(79, 1, 1), new(76, 2, 1), new(74, 3, 1)],
        [new(72, 0, 3)],
        [new(69, 0, 1), new(72, 1, 1), new(77, 2, 1.5), new(76, 3.5, 0.5)],
        [new(74, 0, 2), new(71, 2, 1), new(74, 3, 1)],
        [new(76, 0, 1.5), new(72, 1.5, 0.5), new(69, 2, 2)],
        [new(71, 0, 2), new(74, 2, 1), new(71, 3, 1)],
    ];

    /// <summary>Length of the loop in frames (stereo, at <see cref="EffectSounds.SampleRate"/>).</summary>
    public static int Frames => (int)Math.Round(Bars * Bar * EffectSounds.SampleRate);

    public static AudioClip Create(string name)
    {
        var sr = EffectSounds.SampleRate;
        var frames = Frames;
        Score padNotes = new(), pluckNotes = new(), bassNotes = new(), shakerNotes = new(), leadNotes = new();
        for (var b = 0; b < Bars; b++)
            WriteBar(b, sr, padNotes, pluckNotes, bassNotes, shakerNotes, leadNotes);

        SampleTrack mix = new(frames, 2, true), echoes = new(frames, 2, true), sends = new(frames, 2, true);
        padNotes.RenderInto((mix, 0.9f), (sends, 0.5f));
        // Bass and shaker go to the mix alone, so they stay free of echo and reverb.
        bassNotes.RenderInto((mix, 0.6f));
        pluckNotes.RenderInto((mix, 0.75f), (echoes, 0.4f), (sends, 0.6f));
        shakerNotes.RenderInto((mix, 0.35f));
        leadNotes.RenderInto((mix, 0.6f), (echoes, 0.5f), (sends, 0.8f));
        mix.MixThrough([(new PingPongDelay(sr, 0.75 * Beat, 0.3f, 2200), echoes, 0.3f), (new Reverb(sr, 0.7f, 0.6f), sends, 0.8f)]);

        // Must follow the effects, since the gain is worked out from the loudness of the complete
        // mix.
        Dynamics.Master(mix, GameSounds.MusicLufs, GameSounds.CeilingDb);
        return mix.ToClip(name);
    }

    private static void WriteBar(int b, int sr, Score pad, Score pluck, Score bass, Score shaker, Score lead)
    {
        var chord = Progression[b];
        var t0 = b * Bar;
        // A chord is held 2.25 s and released over 1.8 s, so it sounds 1.65 s into the next bar
        // and covers the change.
        pad.Add(() => Instruments.Pad(sr, t0, Bar - 0.15, chord.Voicing, 0.42f, 900, (uint)(0x7A0 + b)));
        // Only the downbeat note gets the stronger velocity; the last one, an octave up, leads
        // into the next bar.
        foreach (var (beat, beats, octave) in BassPattern)
            bass.Add(() => Instruments.Bass(sr, t0 + beat * Beat, beats * Beat, chord.Root + octave, beat == 0 ? 0.55f : 0.38f));
        for (var k = 0; k < 8; k++)
        {
            var note = chord.Voicing[ArpPattern[k]] + 12;
            var velocity = k == 0 ? 0.75f : k % 2 == 0 ? 0.55f : 0.42f;
            var start = t0 + k * Beat / 2;
            var pan = k % 2 == 0 ? -0.4f : 0.4f;
            // Eight seeds a bar, one per step, so no two plucks of the loop start from the same
            // noise burst.
            var seed = (uint)(0x51D0 + 8 * b + k);
            // A pluck rings 1.4 s while steps come 0.3 s apart, so several overlap. The lambda
            // uses locals declared in the loop body, because k itself is shared by all passes.
            pluck.Add(() => Instruments.Pluck(sr, start, note, velocity, pan, 1.4, 0.45, seed));
            // The shaker is louder on the off-beat eighths, the opposite of the pluck's accents.
            var tick = k % 2 == 1 ? 0.5f : 0.22f;
            var tickSeed = (uint)(0x5A4E + 8 * b + k);
            shaker.Add(() => Instruments.Tick(sr, start, tick, 0.25f, tickSeed));
        }
        if (b < 8)
            return;
        foreach (var n in Melody[b - 8])
        {
            // Counts half beats within the bar: beat 3.5 adds 7. Sixteen seeds are set aside per
            // bar, so bars can't collide, but two notes in the same half beat would share one.
            var seed = (uint)(0x1EAD + b * 16 + (int)(n.Beat * 2));
            // Let go 0.05 s early, the note still fades for 0.3 s and so blends into the one after
            // it.
            lead.Add(() => Instruments.Lead(sr, t0 + n.Beat * Beat, n.Beats * Beat - 0.05, n.Pitch, 0.42f, -0.1f, seed));
        }
    }
}
