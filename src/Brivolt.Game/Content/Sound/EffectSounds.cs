using Brivolt.Game.Content.Sound.Synthesis;
using Brivolt.Platform.Audio;

namespace Brivolt.Game.Content.Sound;

/// <summary>
/// The game's sound effects, mono at 44.1 kHz. Each is brought to <see cref="TargetLufs"/> over its loudest 400 ms
/// (or its whole length when shorter), a few dB above the music so it sits on top, and then held under the
/// ceiling, which takes a few tenths of a dB off the two shortest.
/// </summary>
internal static class EffectSounds
{
    public const int SampleRate = 44100;

    /// <summary>Loudness of every effect, LUFS over its loudest window of up to 400 ms.</summary>
    public const double TargetLufs = -12;

    public const double CeilingDb = GameSounds.CeilingDb;

    // Each effect's length; a silent stand-in (a run without a sound device) keeps it without making the sound.
    private const double ClickSeconds = 0.07, TapSeconds = 0.15, MoveSeconds = 0.75, DieSeconds = 0.9, WinSeconds = 1.3,
        GameOverSeconds = 1.9, HitFinishSeconds = 1.5;

    /// <summary>The frames of the effect called <paramref name="name"/>, as its making gives them, without making it.</summary>
    public static int FramesOf(string name) => (int)Math.Round(SampleRate * name switch
    {
        GameSounds.Click => ClickSeconds,
        GameSounds.Tap => TapSeconds,
        GameSounds.Move => MoveSeconds,
        GameSounds.Die => DieSeconds,
        GameSounds.Win => WinSeconds,
        GameSounds.GameOver => GameOverSeconds,
        GameSounds.HitFinish => HitFinishSeconds,
        _ => throw new ArgumentException($"no effect called '{name}'", nameof(name)),
    });

    /// <summary>A crisp, high button tick.</summary>
    public static AudioClip Click()
    {
        var t = SampleTrack.ForSeconds(ClickSeconds, 1, false);
        var noise = new NoiseSource(0xC11C);
        var air = Biquad.HighPass(SampleRate, 4000, 0.7);
        double phase = 0;
        for (var i = 0; i < t.Frames; i++)
        {
            var s = (double)i / SampleRate;
            phase += 2100 * (1 - 0.06 * Math.Min(s / 0.02, 1)) / SampleRate;
            var body = Wave.Sine(phase) + 0.35f * Wave.Sine(1.5 * phase);
            var burst = s < 0.004 ? air.Process(noise.Next()) * (float)Math.Sin(Math.PI * s / 0.004) : air.Process(0);
            t.Add(i, (float)(body * Envelope.Strike(s, 0.0006, 0.011, 0.07)) + 0.3f * burst);
        }
        return Finish(t, "click");
    }

    /// <summary>A round, rising "bloop" for a tap on the level.</summary>
    public static AudioClip Tap()
    {
        var t = SampleTrack.ForSeconds(TapSeconds, 1, false);
        double phase = 0, thump = 0;
        for (var i = 0; i < t.Frames; i++)
        {
            var s = (double)i / SampleRate;
            phase += 420 * Math.Pow(760.0 / 420, Math.Min(s / 0.05, 1)) / SampleRate;
            thump += 180.0 / SampleRate;
            var tone = (Wave.Sine(phase) + 0.25f * Wave.Sine(2 * phase)) * Envelope.Strike(s, 0.002, 0.035, 0.15);
            var low = 0.3f * Wave.Sine(thump) * Envelope.Strike(s, 0.001, 0.02, 0.15);
            t.Add(i, (float)(tone + low));
        }
        return Finish(t, "tap");
    }

    /// <summary>An airy swish that rises and settles while the piece glides, with a soft fifth beneath.</summary>
    public static AudioClip Move()
    {
        const double length = MoveSeconds, peak = 0.3;
        var t = SampleTrack.ForSeconds(length, 1, false);
        var noise = new NoiseSource(0x0A0E);
        var band = Biquad.BandPass(SampleRate, 500, 1.2);
        double phase = 0;
        for (var i = 0; i < t.Frames; i++)
        {
            var s = (double)i / SampleRate;
            if (i % 16 == 0)
                band.SetBandPass(s < peak ? 500 * Math.Pow(2600.0 / 500, s / peak) : 2600 * Math.Pow(1200.0 / 2600, (s - peak) / (length - peak)), 1.2);
            var swell = s < peak ? Math.Pow(Math.Sin(0.5 * Math.PI * s / peak), 2) : Math.Pow(Math.Cos(0.5 * Math.PI * (s - peak) / (length - peak)), 2);
            phase += 330 * Math.Pow(1.5, Math.Min(s / peak, 1)) / SampleRate;
            t.Add(i, (float)(swell * (band.Process(noise.Next()) + 0.22 * Wave.Triangle(phase))));
        }
        return Finish(t, "move");
    }

    /// <summary>A falling, darkening buzz with a crackle at its start: the piece is lost.</summary>
    public static AudioClip Die()
    {
        const double length = DieSeconds;
        var t = SampleTrack.ForSeconds(length, 1, false);
        var noise = new NoiseSource(0xD1E);
        var tone = Biquad.LowPass(SampleRate, 3500, 0.9);
        var crackle = Biquad.LowPass(SampleRate, 2000, 0.7);
        double phase = 0, sub = 0;
        for (var i = 0; i < t.Frames; i++)
        {
            var s = (double)i / SampleRate;
            var hz = 392 * Math.Pow(2, -2.2 * Math.Min(s / 0.7, 1));
            if (i % 16 == 0)
                tone.SetLowPass(3500 * Math.Pow(350.0 / 3500, Math.Min(s / 0.7, 1)), 0.9);
            phase += hz / SampleRate;
            sub += 0.5 * hz / SampleRate;
            var wobble = 1 - 0.25 * (0.5 + 0.5 * Wave.Sine(12 * s));
            var body = (tone.Process(Wave.Saw(phase, hz / SampleRate)) + 0.4f * Wave.Sine(sub)) * wobble * Envelope.Strike(s, 0.004, 0.3, length);
            var crack = s < 0.12 ? crackle.Process(noise.Next()) * Math.Min(s / 0.003, 1) * (1 - s / 0.12) : crackle.Process(0);
            t.Add(i, (float)(body + 0.35 * crack));
        }
        return Finish(t, "die");
    }

    /// <summary>A bright rising arpeggio of keys, C E G C, with a touch of room: the level is done.</summary>
    public static AudioClip Win()
    {
        var dry = SampleTrack.ForSeconds(WinSeconds, 1, false);
        int[] notes = [72, 76, 79, 84];
        for (var k = 0; k < notes.Length; k++)
        {
            var tone = k == notes.Length - 1 ? BellTone.Keys with { Tau = 0.45, Length = 1.0 } : BellTone.Keys with { Tau = 0.2, Length = 0.6 };
            dry.Add(Instruments.Bell(SampleRate, 0.09 * k, notes[k], k == notes.Length - 1 ? 1f : 0.8f, 0f, tone));
            dry.Add(Instruments.Bell(SampleRate, 0.09 * k, notes[k] + 12, 0.18f, 0f, BellTone.Glass with { Tau = 0.25, Length = 0.8 }));
        }
        return FinishWithRoom(dry, "win", 0.35f);
    }

    /// <summary>Four soft reed notes falling to the home note of C minor, the last one long and wavering: the run is over.</summary>
    public static AudioClip GameOver()
    {
        var t = SampleTrack.ForSeconds(GameOverSeconds, 1, false);
        (double Start, double Gate, int Note)[] notes = [(0.0, 0.26, 67), (0.32, 0.26, 63), (0.64, 0.26, 62), (0.96, 0.7, 60)];
        var env = new Envelope(0.02, 0.25, 0.75, 0.18);
        foreach (var (start, gate, note) in notes)
        {
            var filter = Biquad.LowPass(SampleRate, 1400, 0.8);
            var first = t.FrameAt(start);
            var frames = (int)(env.Length(gate) * SampleRate);
            var last = note == notes[^1].Note;
            double phase = 0;
            for (var i = 0; i < frames; i++)
            {
                var s = (double)i / SampleRate;
                var bend = last ? 0.3 * Math.Clamp((s - 0.15) / 0.6, 0, 1) * Wave.Sine(5.5 * s) - 0.4 * Math.Clamp((s - 0.3) / 0.6, 0, 1) : 0;
                var step = Wave.NoteHz(note + bend) / SampleRate;
                phase += step;
                var reed = 0.55f * Wave.Square(phase, step) + 0.45f * Wave.Triangle(phase);
                t.Add(first + i, filter.Process(reed) * (float)env.Level(s, gate));
            }
        }
        return Finish(t, "gameover");
    }

    /// <summary>
    /// A quick glitter of high notes running up into a glowing, gently beating chord: the piece reaches the ring.
    /// </summary>
    public static AudioClip HitFinish()
    {
        var dry = SampleTrack.ForSeconds(HitFinishSeconds, 1, false);
        int[] sparkle = [84, 86, 88, 91, 93, 96];
        for (var k = 0; k < sparkle.Length; k++)
            dry.Add(Instruments.Bell(SampleRate, 0.035 * k, sparkle[k], 0.35f, 0f, BellTone.Glass with { Tau = 0.12, Length = 0.4 }));
        int[] chord = [79, 84, 88];
        var glow = SampleTrack.ForSeconds(HitFinishSeconds, 1, false);
        foreach (var note in chord)
        {
            var first = glow.FrameAt(0.2);
            double a = 0, b = 0;
            for (var i = 0; first + i < glow.Frames; i++)
            {
                var s = (double)i / SampleRate;
                a += Wave.NoteHz(note) / SampleRate;
                b += Wave.NoteHz(note + 0.1) / SampleRate;
                glow.Add(first + i, (float)((Wave.Sine(a) + Wave.Sine(b)) * Envelope.Strike(s, 0.03, 0.55, 1.3) / chord.Length));
            }
        }
        dry.Mix(glow, 0.9f);
        return FinishWithRoom(dry, "hitfinish", 0.4f);
    }

    private static AudioClip FinishWithRoom(SampleTrack dry, string name, float wet)
    {
        var mix = new SampleTrack(dry.Frames, 1, false);
        mix.Mix(dry, 1f);
        mix.MixThrough([(new Reverb(SampleRate, 0.45f, 0.5f), dry, wet)]);
        mix.FadeOut(0.2);
        return Finish(mix, name);
    }

    private static AudioClip Finish(SampleTrack t, string name)
    {
        t.FadeOut(Math.Min(0.01, t.Frames / 10.0 / SampleRate));
        Dynamics.Master(t, TargetLufs, CeilingDb, 0.4);
        return t.ToClip(name);
    }
}
