namespace Brivolt.Platform.Engine;

/// <summary>
/// Pooled slots of one engine system, listed in creation order. An item that ends stays listed until
/// <see cref="Compact"/> frees its slot, so a pass over the first <see cref="OrderCount"/> entries (counted before
/// it starts) sees each item once, in order, and none created during the pass. Allocates only to grow.
/// </summary>
internal sealed class SlotPool<T>(int capacity)
    where T : struct, IPooledSlot
{
    private T[] _slots = new T[capacity];
    private int[] _free = new int[capacity];
    private int[] _order = new int[capacity];
    private int _used;
    private int _freeCount;

    /// <summary>Items that have not ended.</summary>
    public int Live { get; private set; }

    /// <summary>Listed items: the live ones and those ended since the last compaction.</summary>
    public int OrderCount { get; private set; }

    /// <summary>The slot at <paramref name="index"/>; the reference holds until an allocation grows the arrays.</summary>
    public ref T this[int index] => ref _slots[index];

    /// <summary>Slot index of the listed item at <paramref name="position"/>.</summary>
    public int OrderAt(int position) => _order[position];

    /// <summary>Whether <paramref name="index"/> names a slot this pool has handed out.</summary>
    public bool Holds(int index) => (uint)index < (uint)_used;

    /// <summary>Whether the item a handle names by index and generation is still alive.</summary>
    public bool IsCurrent(int index, int generation) =>
        Holds(index) && _slots[index].Generation == generation && _slots[index].Alive;

    /// <summary>A live slot, listed last: a freed one with its old data and generation, or a new one at generation 1.</summary>
    public int Allocate()
    {
        int index;
        if (_freeCount > 0)
            index = _free[--_freeCount];
        else
        {
            if (_used == _slots.Length)
            {
                Array.Resize(ref _slots, _used * 2);
                Array.Resize(ref _free, _used * 2);
                Array.Resize(ref _order, _used * 2);
            }
            index = _used++;
            _slots[index].Generation = 1;
        }
        _slots[index].Alive = true;
        _order[OrderCount++] = index;
        Live++;
        return index;
    }

    /// <summary>Ends the slot's item and moves its generation on; false when it had already ended.</summary>
    public bool End(int index)
    {
        ref var s = ref _slots[index];
        if (!s.Alive)
            return false;
        s.Alive = false;
        s.Generation++;
        Live--;
        return true;
    }

    /// <summary>Unlists the ended items, keeping the order of the others, and frees their slots.</summary>
    public void Compact()
    {
        var kept = 0;
        for (var i = 0; i < OrderCount; i++)
        {
            var index = _order[i];
            if (_slots[index].Alive)
                _order[kept++] = index;
            else
                _free[_freeCount++] = index;
        }
        OrderCount = kept;
    }
}
