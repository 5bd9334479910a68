namespace Brivolt.Platform.Engine;

/// <summary>
/// What a timed routine waits for, yielded from an <c>IEnumerator&lt;Wait&gt;</c>. A struct, so yielding boxes
/// nothing and a routine can wait frame after frame without allocating. <c>default</c> is
/// <see cref="NextFrame"/>.
/// </summary>
public readonly struct Wait
{
    internal readonly WaitKind Kind;
    internal readonly float Amount;
    internal readonly IRequest? Request;
    internal readonly RoutineHandle Routine;

    private Wait(WaitKind kind, float amount = 0f, IRequest? request = null, RoutineHandle routine = default)
    {
        Kind = kind;
        Amount = amount;
        Request = request;
        Routine = routine;
    }

    /// <summary>Resumes with the due routines (phase 6) of the next frame.</summary>
    public static Wait NextFrame => default;

    /// <summary>Resumes at the end of the current frame (phase 10), after it has been drawn.</summary>
    public static Wait EndOfFrame => new(WaitKind.EndOfFrame);

    /// <summary>
    /// Resumes in phase 6 of the first frame whose game time has reached now + <paramref name="gameSeconds"/>;
    /// stands still while the time scale is 0.
    /// </summary>
    public static Wait Seconds(float gameSeconds) => new(WaitKind.GameSeconds, gameSeconds);

    /// <summary>As <see cref="Seconds"/>, on real time: it runs on while the game is paused.</summary>
    public static Wait RealSeconds(float realSeconds) => new(WaitKind.RealSeconds, realSeconds);

    /// <summary>Resumes in phase 6 of the first frame in which the request reports done.</summary>
    public static Wait For(IRequest request) => new(WaitKind.Request, request: request);

    /// <summary>
    /// Resumes once the nested routine has finished or been stopped (in the same phase 6 when it ends there). When
    /// the nested routine fails, the waiting routine ends as well, with a warning.
    /// </summary>
    public static Wait For(RoutineHandle routine) => new(WaitKind.Routine, routine: routine);

    public override string ToString() => Kind switch
    {
        WaitKind.GameSeconds or WaitKind.RealSeconds => $"{Kind} {Amount}",
        _ => Kind.ToString(),
    };
}

internal enum WaitKind : byte
{
    NextFrame,
    EndOfFrame,
    GameSeconds,
    RealSeconds,
    Request,
    Routine,
}
