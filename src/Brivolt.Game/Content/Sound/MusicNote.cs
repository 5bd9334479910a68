namespace Brivolt.Game.Content.Sound;

/// <summary>A melody note inside a bar: MIDI pitch, start and length in beats from the bar's downbeat.</summary>
internal readonly record struct MusicNote(int Pitch, double Beat, double Beats);
