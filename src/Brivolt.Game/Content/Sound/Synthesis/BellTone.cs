namespace Brivolt.Game.Content.Sound.Synthesis;

/// <summary>
/// The colour of a struck tone made by frequency modulation: a carrier, a modulator at <see cref="ModRatio"/> ×
/// the pitch whose depth starts at <see cref="Index"/> and fades with <see cref="IndexTau"/>, the level fading with
/// <see cref="Tau"/>, and an extra sine partial at <see cref="PartialRatio"/> for shimmer.
/// </summary>
internal readonly record struct BellTone(
    double ModRatio,
    double Index,
    double IndexTau,
    double Tau,
    double Length,
    double Partial = 0,
    double PartialRatio = 2.76,
    double PartialTau = 0.3)
{
    /// <summary>Warm electric-piano-like tone for arpeggios.</summary>
    public static readonly BellTone Keys = new(1.0, 1.6, 0.35, 0.9, 2.6, 0.08, 4.0, 0.25);

    /// <summary>Glassy bell for melodies and chimes.</summary>
    public static readonly BellTone Glass = new(3.5, 1.4, 0.18, 0.8, 2.6, 0.12, 2.76, 0.35);
}
