namespace Brivolt.Platform.Engine;

/// <summary>One pooled delayed call: a component's method, due at a moment of game time.</summary>
internal struct DelayedCallSlot : IPooledSlot
{
    // Kept by the pool; delayed calls hand out no handles, so nothing reads it.
    public int Generation { get; set; }
    public bool Alive { get; set; }

    public double Due;

    // Game time when <see cref="Due"/> was last brought up to date; time held moves it on.
    public double Mark;
    public Component? Target;
    public string? Name;
    public Action<Component>? Call;
}
