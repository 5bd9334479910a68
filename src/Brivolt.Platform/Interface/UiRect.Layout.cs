using System.Numerics;

namespace Brivolt.Platform.Interface;

/// <summary>
/// Layout of one rectangle, computed on demand and kept until something it depends on changes: its own values,
/// its object's transform version (scale, rotation), which rectangle it is laid out in and that rectangle's
/// computed version, the canvas on its own object and the canvas size. A still layout therefore costs a handful
/// of comparisons per element.
/// <para>
/// Coordinates: an element's local space has its origin at its pivot, before its scale; canvas pixels have
/// their origin at the canvas's bottom-left, y up. The rectangle an element is laid out in is the rectangle of
/// its nearest ancestor that has one; objects without a rectangle in between do not move it. The layout writes
/// the object's <see cref="Engine.SceneObject.LocalPosition"/> so that its world position is its pivot in canvas
/// pixels; the layout owns that position, anything else written there is overwritten.
/// </para>
/// </summary>
public sealed partial class UiRect
{
    private const float Degrees = FloatMath.PI / 180f;

    /// <summary>The canvas on this rectangle's own object, if any: such a rectangle fills the canvas.</summary>
    internal Canvas? OwnCanvas;

    private UiRect? _parent;
    private Canvas? _canvas;
    private UiRect? _seenParentRect;
    private Canvas? _seenOwnCanvas;
    private int _seenVersion = -1;
    private int _seenTransform = -1;
    private int _seenParent = -1;
    private Vector2 _seenCanvasSize;
    private int _computed;

    private Vector4 _local;
    private Matrix3x2 _toCanvas = Matrix3x2.Identity;
    private Matrix3x2 _fromCanvas = Matrix3x2.Identity;
    private Matrix3x2 _unitToCanvas = Matrix3x2.Identity;
    private bool _invertible;
    private Vector4 _bounds;

    /// <summary>The canvas this element belongs to, or null when no canvas is above it.</summary>
    public Canvas? Canvas
    {
        get
        {
            Refresh(false);
            return _canvas;
        }
    }

    /// <summary>Width and height before any scale.</summary>
    public Vector2 ComputedSize
    {
        get
        {
            Refresh(false);
            return new Vector2(_local.Z, _local.W);
        }
    }

    /// <summary>Axis-aligned bounds (x, y, width, height) in canvas pixels, after the scales of the whole chain.</summary>
    public Vector4 CanvasRect
    {
        get
        {
            Refresh(false);
            return _bounds;
        }
    }

    /// <summary>The pivot in canvas pixels; also the object's world position.</summary>
    public Vector2 PivotPosition
    {
        get
        {
            Refresh(false);
            return _toCanvas.Translation;
        }
    }

    /// <summary>Maps this element's local space (origin at the pivot) to canvas pixels.</summary>
    public Matrix3x2 LocalToCanvas
    {
        get
        {
            Refresh(false);
            return _toCanvas;
        }
    }

    /// <summary>Maps the unit square (0,0)-(1,1) onto the element's rectangle in canvas pixels.</summary>
    internal Matrix3x2 UnitToCanvas => _unitToCanvas;

    /// <summary>The rectangle in local space (x, y, width, height), origin at the pivot.</summary>
    internal Vector4 LocalRect => _local;

    /// <summary>Length of the local y axis in canvas pixels: how much text on this element is scaled.</summary>
    internal float VerticalScale => FloatMath.Sqrt(_toCanvas.M21 * _toCanvas.M21 + _toCanvas.M22 * _toCanvas.M22);

    /// <summary>False when a scale of zero has collapsed the element: nothing of it can be seen or hit.</summary>
    internal bool IsVisible => _invertible && _local.Z > 0 && _local.W > 0;

    /// <summary>Whether a point in canvas pixels lies inside the rectangle (edges included).</summary>
    public bool ContainsCanvasPoint(Vector2 point)
    {
        Refresh(false);
        if (!_invertible)
            return false;
        var p = Vector2.Transform(point, _fromCanvas);
        return p.X >= _local.X && p.X <= _local.X + _local.Z && p.Y >= _local.Y && p.Y <= _local.Y + _local.W;
    }

    /// <summary>
    /// Brings the layout up to date. <paramref name="parentFresh"/> says the caller has just refreshed the
    /// rectangle this one is laid out in (a walk from the canvas down), so the chain above need not be checked.
    /// </summary>
    internal void Refresh(bool parentFresh)
    {
        // Usually one step: the direct parent has a rectangle. Looking every time keeps re-parenting, templates
        // attached after being built and rectangles added in between from leaving a stale place behind.
        FindPlace();
        var parentComputed = 0;
        if (_parent is not null)
        {
            if (!parentFresh)
                _parent.Refresh(false);
            parentComputed = _parent._computed;
            _canvas = _parent._canvas;
        }
        else
            _canvas = OwnCanvas;
        var canvasSize = OwnCanvas?.Size ?? default;
        if (_parent == _seenParentRect && parentComputed == _seenParent && OwnCanvas == _seenOwnCanvas
            && _version == _seenVersion && Object.TransformVersion == _seenTransform && canvasSize == _seenCanvasSize)
            return;
        Compute(canvasSize);
        _seenParentRect = _parent;
        _seenParent = parentComputed;
        _seenOwnCanvas = OwnCanvas;
        _seenVersion = _version;
        _seenCanvasSize = canvasSize;
        _seenTransform = Object.TransformVersion;
        _computed++;
    }

    private void FindPlace()
    {
        _parent = null;
        if (OwnCanvas is not null)
            return;
        for (var p = Object.Parent; p is not null; p = p.Parent)
        {
            if (p.Rect is { } r)
            {
                _parent = r;
                return;
            }
        }
    }

    private void Compute(Vector2 canvasSize)
    {
        Vector2 size;
        if (OwnCanvas is not null)
        {
            // A canvas fills the screen; its object's own scale is not used.
            size = canvasSize;
            _toCanvas = Matrix3x2.CreateTranslation(_pivot * size);
        }
        else
        {
            var parent = _parent?._local ?? default;
            var origin = new Vector2(parent.X, parent.Y);
            var span = new Vector2(parent.Z, parent.W);
            var anchorMin = origin + _anchorMin * span;
            var anchorMax = origin + _anchorMax * span;
            size = anchorMax - anchorMin + _size;
            var pivot = anchorMin + (anchorMax - anchorMin) * _pivot
                + new Vector2(_anchoredPosition.X, _anchoredPosition.Y);
            var scale = Object.LocalScale;
            var m = Matrix3x2.CreateScale(scale.X, scale.Y);
            var rotation = Object.LocalEulerAngles.Z;
            if (rotation != 0f)
                m *= Matrix3x2.CreateRotation(rotation * Degrees);
            m *= Matrix3x2.CreateTranslation(pivot);
            _toCanvas = _parent is null ? m : m * _parent._toCanvas;
        }
        _local = new Vector4(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        _unitToCanvas = Matrix3x2.CreateScale(size) * Matrix3x2.CreateTranslation(_local.X, _local.Y) * _toCanvas;
        _invertible = Matrix3x2.Invert(_toCanvas, out _fromCanvas);
        _bounds = Bounds(_unitToCanvas);
        WritePosition();
    }

    private void WritePosition()
    {
        // An element outside any canvas is not laid out: its transform stays its own.
        if (_canvas is null)
            return;
        var pivot = _toCanvas.Translation;
        var world = new Vector3(pivot.X, pivot.Y, _anchoredPosition.Z);
        var local = world;
        if (Object.Parent is { } parent)
        {
            // A parent collapsed to a point puts every child on that point whatever its local position.
            if (!Matrix4x4.Invert(parent.LocalToWorld, out var inverse))
                return;
            local = Vector3.Transform(world, inverse);
        }
        if (local != Object.LocalPosition)
            Object.LocalPosition = local;
    }

    private static Vector4 Bounds(in Matrix3x2 unit)
    {
        var a = Vector2.Transform(Vector2.Zero, unit);
        var b = Vector2.Transform(Vector2.UnitX, unit);
        var c = Vector2.Transform(new Vector2(0f, 1f), unit);
        var d = Vector2.Transform(Vector2.One, unit);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new Vector4(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}
