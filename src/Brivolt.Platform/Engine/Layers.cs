namespace Brivolt.Platform.Engine;

/// <summary>The 32 named layers. Layer 0 is "Default"; the game names the others it uses.</summary>
public static class Layers
{
    private static readonly string?[] Names = new string?[32];
    private static readonly Lock Gate = new();

    static Layers()
    {
        Names[0] = "Default";
        Names[5] = "Interface";
    }

    /// <summary>Gives layer <paramref name="index"/> a name (the same name twice is harmless).</summary>
    public static void Define(int index, string name)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(index, 31);
        lock (Gate)
        {
            var existing = Array.IndexOf(Names, name);
            if (existing >= 0 && existing != index)
                throw new InvalidOperationException($"layer name '{name}' is already layer {existing}");
            Names[index] = name;
        }
    }

    /// <summary>The layer called <paramref name="name"/>, or −1.</summary>
    public static int IndexOf(string name)
    {
        lock (Gate)
            return Array.IndexOf(Names, name);
    }

    public static string? NameOf(int index) => index is >= 0 and < 32 ? Names[index] : null;
}

/// <summary>A set of layers, one bit each.</summary>
public readonly record struct LayerMask(int Bits)
{
    public static readonly LayerMask Everything = new(-1);
    public static readonly LayerMask Nothing = new(0);

    public bool Contains(int layer) => (Bits & (1 << layer)) != 0;

    /// <summary>The mask of the named layers; throws on a name no layer has.</summary>
    public static LayerMask Of(params string[] names)
    {
        var bits = 0;
        foreach (var name in names)
        {
            var i = Layers.IndexOf(name);
            if (i < 0)
                throw new ArgumentException($"no layer is called '{name}'");
            bits |= 1 << i;
        }
        return new LayerMask(bits);
    }
}
