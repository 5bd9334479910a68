namespace Brivolt.Game.Content.Sound.Synthesis;

/// <summary>
/// Notes of one part, written down first and rendered together. Notes render in parallel, each into its own
/// block, and are mixed in the order they were written, so the result is the same bytes as a serial render.
/// </summary>
internal sealed class Score
{
    private readonly List<Func<NoteBlock>> _notes = [];

    public void Add(Func<NoteBlock> note) => _notes.Add(note);

    /// <summary>Renders every note and adds each, times the target's gain, to every target.</summary>
    public void RenderInto(params (SampleTrack Track, float Gain)[] targets)
    {
        var blocks = new NoteBlock[_notes.Count];
        Parallel.For(0, blocks.Length, i => blocks[i] = _notes[i]());
        foreach (var (track, gain) in targets)
        {
            foreach (var block in blocks)
                track.Add(block, gain);
        }
    }
}
