namespace Brivolt.Game.Content.Sound;

/// <summary>One bar's harmony: the pad's voicing (MIDI notes, low to high) and the bass root.</summary>
internal readonly record struct Chord(int[] Voicing, int Root);
