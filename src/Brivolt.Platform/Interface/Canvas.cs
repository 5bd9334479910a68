using System.Numerics;
using Brivolt.Platform.Engine;

namespace Brivolt.Platform.Interface;

/// <summary>
/// A screen-space canvas: the interface elements below its object are laid out in canvas pixels of a
/// <see cref="ReferenceSize"/> picture scaled to fit the engine's logical screen, and drawn over the world.
/// The canvas's own rectangle fills the whole screen (on a screen of another shape than the reference, the
/// longer side gets more canvas pixels). Canvases draw in increasing <see cref="SortOrder"/> (equal orders in
/// the order they were enabled), so a higher order draws on top and takes the pointer first. A canvas below
/// another canvas's object starts a layout and a draw order of its own. Its object is expected at the root
/// with the identity transform, so that world positions of its elements are canvas pixels.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultReferenceSize = new(800, 1280);

    private Vector2 _referenceSize = DefaultReferenceSize;

    public int SortOrder;

    /// <summary>
    /// The camera whose picture this canvas is drawn into, after the world and before that camera's image
    /// effects, so a full-screen transition covers it too; null draws it over every camera's picture.
    /// </summary>
    public Rendering.Camera? RenderCamera;

    /// <summary>Breaks ties of <see cref="SortOrder"/>: canvases enabled later draw later.</summary>
    internal long EnableSequence;

    /// <summary>The picture the elements are designed for, in canvas pixels; both sides must be positive.</summary>
    public Vector2 ReferenceSize
    {
        get => _referenceSize;
        set
        {
            if (!(value.X > 0 && value.Y > 0) || float.IsInfinity(value.X) || float.IsInfinity(value.Y))
                throw new ArgumentOutOfRangeException(nameof(value), value,
                    $"ReferenceSize of {(Object is null ? "a canvas" : ToString())} must have two positive finite sides");
            _referenceSize = value;
        }
    }

    /// <summary>Screen pixels per canvas pixel; 0 while the screen has no area.</summary>
    public float Scale => ScaleFor(_referenceSize, Engine.ScreenSize);

    /// <summary>The canvas's area in canvas pixels: the screen divided by <see cref="Scale"/>.</summary>
    public Vector2 Size
    {
        get
        {
            var scale = Scale;
            return scale > 0 ? Engine.ScreenSize / scale : _referenceSize;
        }
    }

    /// <summary>The rectangle that fills this canvas.</summary>
    public UiRect Rect => Object.MakeRect();

    /// <summary>Scale that fits <paramref name="reference"/> inside <paramref name="screen"/> keeping its shape.</summary>
    public static float ScaleFor(Vector2 reference, Vector2 screen)
    {
        if (!(screen.X > 0 && screen.Y > 0))
            return 0f;
        return FloatMath.Min(screen.X / reference.X, screen.Y / reference.Y);
    }

    /// <summary>Screen point (logical pixels, y up) to canvas pixels.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        var scale = Scale;
        return scale > 0 ? screen / scale : Vector2.Zero;
    }

    protected override void OnCreated() => Object.MakeRect().OwnCanvas = this;

    protected override void OnEnabled() => Engine.Interface.AddCanvas(this);

    protected override void OnDisabled() => Engine.Interface.RemoveCanvas(this);

    protected override void OnDestroyed()
    {
        if (Object.Rect is { } rect && rect.OwnCanvas == this)
            rect.OwnCanvas = null;
    }
}
