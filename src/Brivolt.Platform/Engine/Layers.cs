namespace Brivolt.Platform.Engine;

/// <summary>
/// An engine's 32 named layers (<c>engine.Layers</c>). Layer 0 is "Default" and layer 5 "Interface"; the game
/// names the others it uses when it registers. Each engine has its own, so two engines in one process never see
/// each other's names.
/// </summary>
public sealed class Layers
{
    private readonly string?[] _names = new string?[32];
    private readonly Lock _gate = new();

    public Layers()
    {
        _names[0] = "Default";
        _names[5] = "Interface";
    }

    /// <summary>Gives layer <paramref name="index"/> a name (the same name twice is harmless).</summary>
    public void Define(int index, string name)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(index, 31);
        lock (_gate)
        {
            var existing = Array.IndexOf(_names, name);
            if (existing >= 0 && existing != index)
                throw new InvalidOperationException($"layer name '{name}' is already layer {existing}");
            _names[index] = name;
        }
    }

    /// <summary>The layer called <paramref name="name"/>, or −1.</summary>
    public int IndexOf(string name)
    {
        lock (_gate)
            return Array.IndexOf(_names, name);
    }

    public string? NameOf(int index)
    {
        if (index is < 0 or >= 32)
            return null;
        lock (_gate)
            return _names[index];
    }

    /// <summary>The mask of the named layers; throws on a name no layer has.</summary>
    public LayerMask Mask(params string[] names)
    {
        var bits = 0;
        foreach (var name in names)
        {
            var i = IndexOf(name);
            if (i < 0)
                throw new ArgumentException($"no layer is called '{name}'");
            bits |= 1 << i;
        }
        return new LayerMask(bits);
    }
}

/// <summary>A set of layers, one bit each.</summary>
public readonly record struct LayerMask(int Bits)
{
    public static readonly LayerMask Everything = new(-1);
    public static readonly LayerMask Nothing = new(0);

    public bool Contains(int layer) => (Bits & (1 << layer)) != 0;
}
