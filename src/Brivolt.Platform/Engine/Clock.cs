namespace Brivolt.Platform.Engine;

/// <summary>
/// The engine's time. Game time runs at <see cref="TimeScale"/> times real time; real time never stops.
/// Deltas are those of the frame being run; inside a physics step <see cref="DeltaTime"/> is the fixed step.
/// </summary>
public sealed class Clock
{
    /// <summary>Length of one physics step in seconds of game time.</summary>
    public const float PhysicsStep = 0.02f;

    /// <summary>Longest real frame the clock accepts; a longer stall is counted as this.</summary>
    public const float MaxRealDelta = 0.1f;

    private float _timeScale = 1f;
    private float _frameDelta;

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be a finite number ≥ 0");
            _timeScale = value;
        }
    }

    /// <summary>Game seconds since start-up (scaled).</summary>
    public double Time { get; private set; }

    /// <summary>Game seconds of this frame, or <see cref="PhysicsStep"/> while a physics step runs.</summary>
    public float DeltaTime => InPhysicsStep ? PhysicsStep : _frameDelta;

    /// <summary>Real seconds since start-up.</summary>
    public double RealTime { get; private set; }

    /// <summary>Real seconds of this frame, after clamping.</summary>
    public float RealDeltaTime { get; private set; }

    /// <summary>Frames the backend should aim for per second; 0 or less means as fast as it can.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Number of frames begun since start-up (the first frame is 1).</summary>
    public long FrameCount { get; private set; }

    public bool InPhysicsStep { get; internal set; }

    internal double PhysicsAccumulator;

    internal void Advance(double realDelta)
    {
        if (double.IsNaN(realDelta) || realDelta < 0)
            realDelta = 0;
        var real = (float)Math.Min(realDelta, MaxRealDelta);
        FrameCount++;
        RealDeltaTime = real;
        RealTime += real;
        _frameDelta = real * _timeScale;
        Time += _frameDelta;
        PhysicsAccumulator += _frameDelta;
    }
}
