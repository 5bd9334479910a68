namespace Brivolt.Platform.Interface;

/// <summary>
/// The enabled members of one kind, in the order they were enabled. While a walk is open
/// (<see cref="BeginWalk"/>) additions and removals wait and are applied when it closes; add-then-remove
/// before that cancels out. Members removed meanwhile are still visited, so walkers test each one.
/// </summary>
internal sealed class Registry<T>(int capacity) where T : class
{
    private readonly List<T> _items = new(capacity);
    private readonly List<T> _adds = new(8);
    private readonly List<T> _removes = new(8);
    private int _walks;

    public int Count => _items.Count;

    public T this[int index] => _items[index];

    public void Add(T item)
    {
        if (_walks == 0)
            _items.Add(item);
        else if (!_removes.Remove(item))
            _adds.Add(item);
    }

    public void Remove(T item)
    {
        if (_walks == 0)
            _items.Remove(item);
        else if (!_adds.Remove(item))
            _removes.Add(item);
    }

    public void BeginWalk() => _walks++;

    public void EndWalk()
    {
        if (--_walks > 0)
            return;
        foreach (var item in _removes)
            _items.Remove(item);
        _items.AddRange(_adds);
        _removes.Clear();
        _adds.Clear();
    }

    /// <summary>Stable in-place insertion sort; only between walks.</summary>
    public void Sort(Comparison<T> comparison)
    {
        for (var i = 1; i < _items.Count; i++)
        {
            var item = _items[i];
            var j = i - 1;
            while (j >= 0 && comparison(_items[j], item) > 0)
            {
                _items[j + 1] = _items[j];
                j--;
            }
            _items[j + 1] = item;
        }
    }
}
