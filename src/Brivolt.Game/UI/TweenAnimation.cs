using System.Numerics;
using Brivolt.Platform;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Interface;
using Brivolt.Platform.Rendering;
using Brivolt.Platform.Tweening;

namespace Brivolt.Game.UI;

/// <summary>
/// Makes its object pulse, fade, change colour, drift or swing, as the scene data sets its five records. From the
/// object's first frame each enabled record waits a frame and its <c>Delay</c>, then plays passes one after the
/// other: once (then raises its finish event), again and again from <c>Min</c>, or back and forth. The records run
/// independently of each other, in real time (on through pauses) or game time, until the object goes.
/// <para>
/// Targets: scale and rotation change the object's local scale and Euler angles. Move changes the anchored position
/// of an interface element, else the local position. Fade and colour go to the object's renderer (a sprite's or a
/// shape's colour) or, on an interface element, to its first graphic (colour) and its own canvas alpha (fade,
/// which its children share); a fade keeps the r, g, b it found when the pass began. A fade or colour record on
/// an object with nothing to colour is refused by the tweens with a warning and plays no more.
/// </para>
/// </summary>
public sealed class TweenAnimation : Component
{
    public const int FadeType = 0;
    public const int ScaleType = 1;
    public const int ColorType = 2;
    public const int MoveType = 3;
    public const int RotationType = 4;

    /// <summary>Run-time: the object's sprite renderer, if any.</summary>
    public SpriteRenderer? mSr;

    /// <summary>Run-time: the object's interface graphic, if any.</summary>
    public Graphic? cvr;

    /// <summary>Run-time: the object's renderer of any kind, if any (a sprite renderer counts).</summary>
    public Renderer? rd;

    public cPingPongScale m_ScaleAnimation = new();
    public cPingPongFade m_FadeAnimation = new();
    public cPingPongColor m_ColorAnimation = new();
    public cPingPongMove m_MoveAnimation = new();
    public cPingPongRotation m_RotationAnimation = new();

    // Made once, so a pass allocates nothing.
    private Action<Vector3>? _applyScale, _applyPosition, _applyAnchored, _applyRotation;
    private Action<float>? _fadeRenderer, _fadeGraphic;
    private Action<Color>? _colorRenderer, _colorGraphic;
    private Action? _scaleLoop, _fadeLoop, _colorLoop, _moveLoop, _rotationLoop;
    private Action? _scaleDone, _fadeDone, _colorDone, _moveDone, _rotationDone;
    private Color _fadeColor;

    protected override void OnFirstFrame()
    {
        mSr = GetComponent<SpriteRenderer>();
        cvr = GetComponent<Graphic>();
        rd = GetComponent<Renderer>();
        MakeCallbacks();
        if (m_ScaleAnimation.Enable)
            StartRoutine(DelayThen(m_ScaleAnimation.Delay, m_ScaleAnimation.ignoreScaleTime, _scaleLoop!));
        if (m_FadeAnimation.Enable)
            StartRoutine(DelayThen(m_FadeAnimation.Delay, m_FadeAnimation.ignoreScaleTime, _fadeLoop!));
        if (m_ColorAnimation.Enable)
            StartRoutine(DelayThen(m_ColorAnimation.Delay, m_ColorAnimation.ignoreScaleTime, _colorLoop!));
        if (m_MoveAnimation.Enable)
            StartRoutine(DelayThen(m_MoveAnimation.Delay, m_MoveAnimation.ignoreScaleTime, _moveLoop!));
        if (m_RotationAnimation.Enable)
            StartRoutine(DelayThen(m_RotationAnimation.Delay, m_RotationAnimation.ignoreScaleTime, _rotationLoop!));
    }

    /// <summary>Raises the finish event of the record with type code <paramref name="type"/>; other codes do nothing.</summary>
    public void OnFinishEvent(int type)
    {
        var evt = type switch
        {
            FadeType => m_FadeAnimation.onFinishEvent,
            ScaleType => m_ScaleAnimation.onFinishEvent,
            ColorType => m_ColorAnimation.onFinishEvent,
            MoveType => m_MoveAnimation.onFinishEvent,
            RotationType => m_RotationAnimation.onFinishEvent,
            _ => null,
        };
        evt?.Invoke(Log, this);
    }

    /// <summary>One pass of the scale record.</summary>
    public void ScaleLoop() => Pass(m_ScaleAnimation, _applyScale, _scaleDone);

    /// <summary>One pass of the fade record.</summary>
    public void FadeLoop()
    {
        var r = m_FadeAnimation;
        var (from, to) = r.NextPass();
        Action<float>? apply = null;
        if (mSr is not null || (cvr is null && rd is not null))
        {
            _fadeColor = (mSr ?? rd)!.Color;
            apply = _fadeRenderer;
        }
        else if (cvr is not null)
            apply = _fadeGraphic;
        Settings(Tweens.Value(Object, from, to, r.Time, apply!), r, _fadeDone);
    }

    /// <summary>One pass of the colour record.</summary>
    public void ColorLoop()
    {
        var r = m_ColorAnimation;
        var (from, to) = r.NextPass();
        var apply = mSr is not null || (cvr is null && rd is not null) ? _colorRenderer : cvr is not null ? _colorGraphic : null;
        Settings(Tweens.Value(Object, from, to, r.Time, apply!), r, _colorDone);
    }

    /// <summary>One pass of the move record.</summary>
    public void MoveLoop() => Pass(m_MoveAnimation, Object.Rect is not null ? _applyAnchored : _applyPosition, _moveDone);

    /// <summary>One pass of the rotation record.</summary>
    public void RotationLoop() => Pass(m_RotationAnimation, _applyRotation, _rotationDone);

    private void Pass(PingPongRecord<Vector3> r, Action<Vector3>? apply, Action? done)
    {
        var (from, to) = r.NextPass();
        Settings(Tweens.Value(Object, from, to, r.Time, apply!), r, done);
    }

    private static void Settings<T>(TweenHandle tween, PingPongRecord<T> r, Action? done) =>
        tween.Ease(r.easeType).RealTime(r.ignoreScaleTime).OnComplete(done);

    private IEnumerator<Wait> DelayThen(float delay, bool realTime, Action pass)
    {
        yield return Wait.NextFrame;
        yield return realTime ? Wait.RealSeconds(delay) : Wait.Seconds(delay);
        pass();
    }

    private void MakeCallbacks()
    {
        if (_scaleLoop is not null)
            return;
        _applyScale = v => Object.LocalScale = v;
        _applyPosition = v => Object.LocalPosition = v;
        _applyAnchored = v => Object.MakeRect().AnchoredPosition = v;
        _applyRotation = v => Object.LocalEulerAngles = v;
        _fadeRenderer = a => (mSr ?? rd)!.Color = _fadeColor.WithAlpha(a);
        _fadeGraphic = a => Object.MakeRect().Alpha = a;
        _colorRenderer = c => (mSr ?? rd)!.Color = c;
        _colorGraphic = c => cvr!.Color = c;
        _scaleLoop = ScaleLoop;
        _fadeLoop = FadeLoop;
        _colorLoop = ColorLoop;
        _moveLoop = MoveLoop;
        _rotationLoop = RotationLoop;
        _scaleDone = () => Next(m_ScaleAnimation.loopType, _scaleLoop, ScaleType);
        _fadeDone = () => Next(m_FadeAnimation.loopType, _fadeLoop, FadeType);
        _colorDone = () => Next(m_ColorAnimation.loopType, _colorLoop, ColorType);
        _moveDone = () => Next(m_MoveAnimation.loopType, _moveLoop, MoveType);
        _rotationDone = () => Next(m_RotationAnimation.loopType, _rotationLoop, RotationType);
    }

    private void Next(LoopKind loop, Action pass, int type)
    {
        if (loop == LoopKind.None)
            OnFinishEvent(type);
        else
            pass();
    }
}
