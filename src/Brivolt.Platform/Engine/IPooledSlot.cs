namespace Brivolt.Platform.Engine;

/// <summary>The part of a slot that <see cref="SlotPool{T}"/> manages; a struct, so reading it never boxes.</summary>
internal interface IPooledSlot
{
    /// <summary>True from <see cref="SlotPool{T}.Allocate"/> until <see cref="SlotPool{T}.End"/>.</summary>
    bool Alive { get; set; }

    /// <summary>1 for a new slot, one more each time its item ends: a handle to an ended item never matches again.</summary>
    int Generation { get; set; }
}
