using System.Numerics;
using Brivolt.Platform.Engine;

namespace Brivolt.Platform.Interface;

/// <summary>
/// The rectangle of an interface element inside its parent's: anchors and pivot in 0..1 (from the bottom-left),
/// a size added to the anchored span, and the pivot's offset from the anchor point (y up), in canvas pixels.
/// The object's <see cref="SceneObject.LocalScale"/> (and z rotation) apply about the pivot and carry down to the
/// children. The layout itself is in UiRect.Layout.cs; every setter here only marks it stale.
/// </summary>
public sealed partial class UiRect
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _size = new(100, 100);
    private Vector3 _anchoredPosition;
    private int _version;

    public UiRect(SceneObject owner) => Object = owner;

    public SceneObject Object { get; }

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Set(ref _anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Set(ref _anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => Set(ref _pivot, value);
    }

    /// <summary>Added to the span between the anchors; with both anchors on one point it is the whole size.</summary>
    public Vector2 Size
    {
        get => _size;
        set => Set(ref _size, value);
    }

    /// <summary>Offset of the pivot from its anchor point, y up; z is kept on the object's position but not laid out.</summary>
    public Vector3 AnchoredPosition
    {
        get => _anchoredPosition;
        set
        {
            if (_anchoredPosition == value)
                return;
            _anchoredPosition = value;
            _version++;
        }
    }

    /// <summary>Canvas alpha of this element; it multiplies down the hierarchy and does not change hit-testing.</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>Product of <see cref="Alpha"/> over this rectangle and every rectangle above it.</summary>
    public float EffectiveAlpha
    {
        get
        {
            var a = 1f;
            for (var o = Object; o is not null; o = o.Parent)
                if (o.Rect is { } r)
                    a *= r.Alpha;
            return a;
        }
    }

    /// <summary>Sets both anchors at once.</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        AnchorMin = min;
        AnchorMax = max;
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value)
            return;
        field = value;
        _version++;
    }

    public override string ToString() => $"rect of '{Object.Path}'";
}
