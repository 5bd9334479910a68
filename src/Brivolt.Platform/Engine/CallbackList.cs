namespace Brivolt.Platform.Engine;

/// <summary>
/// The components that receive one kind of callback, in the order they were enabled. Additions and removals
/// are queued and applied by <see cref="Flush"/> between phases, so the list never changes while it is walked;
/// a component removed mid-phase is skipped for the rest of that phase, and add-then-remove before a flush
/// cancels out.
/// </summary>
internal sealed class CallbackList(int bit)
{
    private readonly List<Component> _items = new(256);
    private readonly List<Component> _adds = new(64);
    private bool _removals;

    public int Bit { get; } = bit;

    public int Count => _items.Count;

    public Component this[int index] => _items[index];

    public void Add(Component c)
    {
        c.WantedLists |= Bit;
        if ((c.ListedLists & Bit) == 0)
            _adds.Add(c);
    }

    public void Remove(Component c)
    {
        c.WantedLists &= ~Bit;
        if ((c.ListedLists & Bit) != 0)
            _removals = true;
    }

    /// <summary>True when <paramref name="c"/> should still be called in the phase being run.</summary>
    public bool Wants(Component c) => (c.WantedLists & Bit) != 0;

    public void Flush()
    {
        if (_removals)
        {
            var kept = 0;
            for (var i = 0; i < _items.Count; i++)
            {
                var c = _items[i];
                if ((c.WantedLists & Bit) != 0)
                    _items[kept++] = c;
                else
                    c.ListedLists &= ~Bit;
            }
            _items.RemoveRange(kept, _items.Count - kept);
            _removals = false;
        }
        if (_adds.Count > 0)
        {
            foreach (var c in _adds)
            {
                if ((c.WantedLists & Bit) != 0 && (c.ListedLists & Bit) == 0)
                {
                    c.ListedLists |= Bit;
                    _items.Add(c);
                }
            }
            _adds.Clear();
        }
    }
}
