namespace Brivolt.Platform.Tweening;

/// <summary>
/// Refers to one value tween: slot index and generation, so a handle kept after its tween ended can never reach
/// the tween that reuses the slot. The setters return the handle for chaining; on a handle whose tween has ended
/// (or was refused) they do nothing. Settings take effect from the tween's next update.
/// </summary>
public readonly struct TweenHandle
{
    private readonly TweenSystem? _system;
    private readonly int _index;
    private readonly int _generation;

    internal TweenHandle(TweenSystem system, int index, int generation)
    {
        _system = system;
        _index = index;
        _generation = generation;
    }

    /// <summary>False once the tween has completed, been stopped, ended with its owner, or was refused.</summary>
    public bool IsRunning => _system?.IsRunning(_index, _generation) ?? false;

    /// <summary>Seconds (on the tween's clock) before the first pass begins; only the first pass waits.</summary>
    public TweenHandle Delay(float seconds)
    {
        _system?.SetDelay(_index, _generation, seconds);
        return this;
    }

    public TweenHandle Ease(EaseCurve curve)
    {
        _system?.SetCurve(_index, _generation, curve);
        return this;
    }

    public TweenHandle Loop(LoopKind loop)
    {
        _system?.SetLoop(_index, _generation, loop);
        return this;
    }

    /// <summary>Runs on real time (going on while the time scale is 0) instead of game time; the time already run is kept.</summary>
    public TweenHandle RealTime(bool unscaled = true)
    {
        _system?.SetRealTime(_index, _generation, unscaled);
        return this;
    }

    /// <summary>Called once, right after the final update, when a tween without loop reaches its end.</summary>
    public TweenHandle OnComplete(Action? onComplete)
    {
        _system?.SetOnComplete(_index, _generation, onComplete);
        return this;
    }

    /// <summary>Ends the tween where it is: no further update, no completion.</summary>
    public void Stop() => _system?.Stop(_index, _generation);
}
