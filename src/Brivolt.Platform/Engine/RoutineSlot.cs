namespace Brivolt.Platform.Engine;

/// <summary>One pooled timed routine and the wait it is suspended on.</summary>
internal struct RoutineSlot : IPooledSlot
{
    public int Generation { get; set; }
    public bool Alive { get; set; }

    // Inside its own MoveNext: a stop asked for now disposes the body once the step returns.
    public bool Stepping;
    public WaitKind Kind;

    public long Frame;
    public double Deadline;

    // Clock reading when the deadline was last brought up to date; held time moves the deadline on.
    public double Mark;
    public Component? Owner;
    public IEnumerator<Wait>? Body;
    public IRequest? Request;
    public RoutineHandle Child;

    // The first routine waiting on this one; woken in the same pass when this one ends.
    public RoutineHandle Waiter;

    // Generation of the routine that last failed in this slot: tells a waiting routine its nested one threw.
    public int FailedGeneration;
}
