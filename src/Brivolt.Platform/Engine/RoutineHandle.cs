namespace Brivolt.Platform.Engine;

/// <summary>
/// Refers to one timed routine: slot index and generation, so a handle kept after its routine ended never
/// reaches the routine that reuses the slot. <c>default</c> refers to no routine.
/// </summary>
public readonly record struct RoutineHandle
{
    internal RoutineHandle(int index, int generation)
    {
        Index = index;
        Generation = generation;
    }

    internal int Index { get; }

    internal int Generation { get; }

    /// <summary>False for <c>default</c> (a routine that was refused); says nothing about whether it still runs.</summary>
    public bool IsValid => Generation != 0;
}
