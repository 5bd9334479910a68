namespace Brivolt.Platform.Storage;

/// <summary>
/// A copy of the store's contents taken at the end of a frame, for the writer thread to serialise. Its arrays
/// grow to the largest store seen and are reused, so taking a snapshot allocates nothing in steady play; the
/// keys and section texts are immutable strings shared with the store.
/// </summary>
internal sealed class PreferencesSnapshot
{
    private static readonly Comparison<KeyValuePair<string, int>> ByIntKey = (a, b) => string.CompareOrdinal(a.Key, b.Key);
    private static readonly Comparison<KeyValuePair<string, float>> ByFloatKey = (a, b) => string.CompareOrdinal(a.Key, b.Key);
    private static readonly Comparison<KeyValuePair<string, string>> ByOtherKey = (a, b) => string.CompareOrdinal(a.Key, b.Key);

    private KeyValuePair<string, int>[] _ints = new KeyValuePair<string, int>[64];
    private KeyValuePair<string, float>[] _floats = new KeyValuePair<string, float>[16];
    private KeyValuePair<string, string>[] _others = new KeyValuePair<string, string>[4];
    private int _intCount;
    private int _floatCount;
    private int _otherCount;

    /// <summary>Which change of the store this copy holds (rising with every snapshot taken).</summary>
    public long Generation { get; private set; }

    public ReadOnlySpan<KeyValuePair<string, int>> Ints => _ints.AsSpan(0, _intCount);

    public ReadOnlySpan<KeyValuePair<string, float>> Floats => _floats.AsSpan(0, _floatCount);

    public ReadOnlySpan<KeyValuePair<string, string>> Others => _others.AsSpan(0, _otherCount);

    public void Fill(Dictionary<string, int> ints, Dictionary<string, float> floats, Dictionary<string, string> others, long generation)
    {
        Generation = generation;
        _intCount = Copy(ints, ref _ints);
        _floatCount = Copy(floats, ref _floats);
        _otherCount = Copy(others, ref _others);
    }

    /// <summary>Puts every part in ordinal key order, so the file reads the same whatever order keys were set in.</summary>
    public void Sort()
    {
        _ints.AsSpan(0, _intCount).Sort(ByIntKey);
        _floats.AsSpan(0, _floatCount).Sort(ByFloatKey);
        _others.AsSpan(0, _otherCount).Sort(ByOtherKey);
    }

    private static int Copy<T>(Dictionary<string, T> from, ref KeyValuePair<string, T>[] into)
    {
        if (into.Length < from.Count)
            into = new KeyValuePair<string, T>[Math.Max(from.Count, into.Length * 2)];
        var n = 0;
        foreach (var pair in from)
            into[n++] = pair;
        return n;
    }
}
