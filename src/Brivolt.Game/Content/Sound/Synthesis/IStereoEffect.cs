namespace Brivolt.Game.Content.Sound.Synthesis;

/// <summary>A processor with memory that turns stereo input into its wet output, whole buffers at a time.</summary>
internal interface IStereoEffect
{
    /// <summary>
    /// Writes the output for the input into the output arrays (all of one length; the two input arrays may be the
    /// same). The state carries over, so a second call continues where the first ended.
    /// </summary>
    void Process(float[] inLeft, float[] inRight, float[] outLeft, float[] outRight);
}
