namespace Brivolt.Game.Content.Sound.Synthesis;

/// <summary>
/// One rendered note waiting to be mixed: its samples from frame <see cref="First"/> on, either a mono block placed
/// with channel gains, or a stereo pair (<see cref="Right"/> set, gains 1).
/// </summary>
internal sealed record NoteBlock(int First, float[] Left, float[]? Right, float GainLeft = 1f, float GainRight = 1f);
