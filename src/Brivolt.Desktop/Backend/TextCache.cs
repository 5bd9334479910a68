using Brivolt.Platform.Rendering;

namespace Brivolt.Desktop.Backend;

/// <summary>
/// Laid-out labels by text, atlas, size, box and alignment, so a label that does not change is laid out once.
/// Entries not drawn for <see cref="MaxIdleFrames"/> frames are dropped (a counter that changes every second
/// leaves a trail of old strings behind).
/// </summary>
internal sealed class TextCache
{
    public const int MaxIdleFrames = 600;
    private readonly Dictionary<Key, Entry> _entries = [];
    private readonly List<GlyphQuad> _scratch = [];
    private readonly List<Key> _stale = [];
    private readonly TextLayout _layout = new();
    private long _lastTrim;

    public int Count => _entries.Count;

    public GlyphQuad[] Get(string text, FontAtlas atlas, float size, float width, float height, TextAlignment alignment, bool wrap, long frame)
    {
        var key = new Key(text, atlas, size, width, height, alignment, wrap);
        if (!_entries.TryGetValue(key, out var entry))
        {
            _layout.Layout(text, atlas, size, width, height, alignment, wrap, _scratch);
            entry = new Entry([.. _scratch]);
            _entries[key] = entry;
        }
        entry.LastUsed = frame;
        return entry.Quads;
    }

    /// <summary>Drops entries idle for too long; scans at most once every <see cref="MaxIdleFrames"/> frames.</summary>
    public void Trim(long frame)
    {
        if (frame - _lastTrim < MaxIdleFrames)
            return;
        _lastTrim = frame;
        foreach (var (key, entry) in _entries)
            if (frame - entry.LastUsed >= MaxIdleFrames)
                _stale.Add(key);
        foreach (var key in _stale)
            _entries.Remove(key);
        _stale.Clear();
    }

    private readonly record struct Key(string Text, FontAtlas Atlas, float Size, float Width, float Height, TextAlignment Alignment, bool Wrap);

    private sealed class Entry(GlyphQuad[] quads)
    {
        public GlyphQuad[] Quads { get; } = quads;
        public long LastUsed { get; set; }
    }
}
