using Brivolt.Platform.Engine;
using Brivolt.Platform.Rendering;

namespace Brivolt.Platform.Interface;

/// <summary>
/// Something drawn in an element's rectangle. It is drawn with <see cref="Color"/> × the tint a selectable
/// control puts on it × the element's canvas alpha. A graphic with <see cref="RaycastTarget"/> takes the pointer
/// (and blocks what lies under it, also while fully transparent). Adding a graphic gives its object a rectangle.
/// </summary>
public abstract class Graphic : Component
{
    private Color _tintFrom = Color.White;
    private Color _tintTo = Color.White;
    private double _tintStart;
    private float _tintDuration;

    public Color Color = Color.White;

    public bool RaycastTarget = true;

    /// <summary>The element's rectangle.</summary>
    public UiRect Rect => Object.MakeRect();

    /// <summary>The tint of the moment: a cross-fade runs on real time, so it goes on while the game is paused.</summary>
    public Color CurrentTint
    {
        get
        {
            if (_tintDuration <= 0f || Object is null)
                return _tintTo;
            var t = (Object.Engine.Clock.RealTime - _tintStart) / _tintDuration;
            return t >= 1.0 ? _tintTo : Color.Lerp(_tintFrom, _tintTo, (float)Math.Max(t, 0.0));
        }
    }

    /// <summary>Fades the tint from its current value to <paramref name="target"/> over real seconds (0: at once).</summary>
    internal void CrossFadeTint(Color target, float duration)
    {
        _tintFrom = CurrentTint;
        _tintTo = target;
        _tintStart = Object.Engine.Clock.RealTime;
        _tintDuration = duration > 0f ? duration : 0f;
    }

    /// <summary>The colour to draw with under canvas alpha <paramref name="alpha"/>.</summary>
    protected Color DrawColor(float alpha)
    {
        var c = Color * CurrentTint;
        return c.WithAlpha(c.A * alpha);
    }

    /// <summary>False when nothing of this graphic can be seen: a collapsed rectangle or a fully clear colour.</summary>
    protected bool Shows(float alpha, out UiRect rect, out Color color)
    {
        rect = Rect;
        color = DrawColor(alpha);
        return rect.IsVisible && color.A > 0f;
    }

    /// <summary>Emits this graphic's commands; <paramref name="scale"/> is screen pixels per canvas pixel.</summary>
    internal abstract void Draw(DrawList draw, float scale, float alpha);

    protected override void OnCreated() => Object.MakeRect();
}
