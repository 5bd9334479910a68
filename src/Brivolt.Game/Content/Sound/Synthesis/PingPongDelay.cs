namespace Brivolt.Game.Content.Sound.Synthesis;

/// <summary>
/// Echoes that alternate between the channels, each repeat softer and darker than the one before. Wet signal only.
/// </summary>
internal sealed class PingPongDelay : IStereoEffect
{
    private readonly float[] _lineL, _lineR;
    private readonly float _feedback;
    private readonly Biquad _toneL, _toneR;
    private int _at;

    /// <param name="feedback">0..1, the level of each repeat relative to the one before.</param>
    /// <param name="toneHz">corner of the low pass in the feedback path.</param>
    public PingPongDelay(int sampleRate, double seconds, float feedback, double toneHz)
    {
        var length = Math.Max(1, (int)Math.Round(seconds * sampleRate));
        _lineL = new float[length];
        _lineR = new float[length];
        _feedback = feedback;
        _toneL = Biquad.LowPass(sampleRate, toneHz);
        _toneR = Biquad.LowPass(sampleRate, toneHz);
    }

    public void Process(float[] inLeft, float[] inRight, float[] outLeft, float[] outRight)
    {
        for (var i = 0; i < inLeft.Length; i++)
        {
            float l = _lineL[_at], r = _lineR[_at];
            // The mono input enters on the left; each channel feeds the other, so the repeats bounce.
            _lineL[_at] = 0.5f * (inLeft[i] + inRight[i]) + _feedback * _toneR.Process(r);
            _lineR[_at] = _feedback * _toneL.Process(l);
            if (++_at == _lineL.Length)
                _at = 0;
            outLeft[i] = l;
            outRight[i] = r;
        }
    }
}
