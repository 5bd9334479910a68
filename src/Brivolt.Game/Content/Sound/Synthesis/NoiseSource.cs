namespace Brivolt.Game.Content.Sound.Synthesis;

/// <summary>Seeded white noise (xorshift32): the same seed gives the same samples on every run.</summary>
internal struct NoiseSource(uint seed)
{
    private uint _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>Uniform in [−1, 1).</summary>
    public float Next() => NextUnit() * 2f - 1f;

    /// <summary>Uniform in [0, 1).</summary>
    public float NextUnit()
    {
        var x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (x >> 8) * (1f / (1 << 24));
    }
}
