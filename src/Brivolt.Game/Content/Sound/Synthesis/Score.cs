namespace Brivolt.Game.Content.Sound.Synthesis;

/// <summary>
/// Notes of one part, written down first and rendered together. Notes render in parallel, each into its own
/// block, a batch at a time, and are mixed in the order they were written, so the result is the same bytes as a
/// serial render while only one batch of blocks is held at once.
/// </summary>
internal sealed class Score
{
    private readonly List<Func<NoteBlock>> _notes = [];

    public void Add(Func<NoteBlock> note) => _notes.Add(note);

    /// <summary>Renders every note and adds each, times the target's gain, to every target.</summary>
    public void RenderInto(params (SampleTrack Track, float Gain)[] targets)
    {
        var batch = new NoteBlock[Math.Min(BatchSize, _notes.Count)];
        for (var from = 0; from < _notes.Count; from += batch.Length)
        {
            var count = Math.Min(batch.Length, _notes.Count - from);
            Parallel.For(0, count, Workers, i => batch[i] = _notes[from + i]());
            // Each track still receives its notes in the order written.
            foreach (var (track, gain) in targets)
            {
                for (var i = 0; i < count; i++)
                    track.Add(batch[i], gain);
            }
            Array.Clear(batch);
        }
    }

    /// <summary>Notes rendered at once: enough to keep the workers busy, few enough that their blocks stay small.</summary>
    private static int BatchSize => Math.Max(4, Environment.ProcessorCount / 2);

    /// <summary>
    /// Half the cores: the music is made while the game (and whatever else the machine runs) goes on, and its
    /// frames and its sound must not wait for a core.
    /// </summary>
    private static readonly ParallelOptions Workers = new() { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) };
}
