using System.Numerics;
using System.Runtime.CompilerServices;
using Brivolt.Platform.Engine;

namespace Brivolt.Platform.Physics;

/// <summary>
/// A shape the world's queries can find. It takes part while it is enabled on an object active in the hierarchy:
/// registered with <see cref="PhysicsWorld"/> when enabled, gone when disabled or destroyed (at the end of the frame
/// that destroys it). It is found through the layer of its object. The shape is given in the object's local space,
/// shifted by <see cref="Offset"/>, and follows the object's world position, rotation about z and scale. The world
/// shape is rebuilt only when the object (or an ancestor) has moved or a shape field has changed, so a still
/// collider is free to query again.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Shift of the shape in the object's local space (scaled and rotated with the object).</summary>
    public Vector2 Offset;

    private bool _built;
    private int _builtVersion;
    private Vector2 _builtOffset;
    private WorldBounds _bounds;

    private protected Collider() { }

    /// <summary>True while the collider is registered with its engine's world.</summary>
    internal bool IsRegistered;

    /// <summary>The world rectangle around the shape as it is now.</summary>
    public WorldBounds Bounds
    {
        get
        {
            Refresh();
            return _bounds;
        }
    }

    /// <summary>Whether the collider's object carries <paramref name="tag"/> (exact, case-sensitive).</summary>
    public bool CompareTag(string tag) => Object.Tag == tag;

    protected sealed override void OnEnabled()
    {
        Engine.Physics.Register(this);
        // Registered first so that a collider fixed later takes part; the throw reports the bad field at load.
        Validate();
    }

    protected sealed override void OnDisabled() => Engine.Physics.Unregister(this);

    /// <summary>Brings the cached world shape and bounds up to date; throws on invalid shape fields.</summary>
    internal void Refresh() => Refresh(Object.TransformVersion);

    /// <summary>
    /// <see cref="Refresh()"/> with the object's current <see cref="SceneObject.TransformVersion"/> read by the
    /// caller. Inlined: the check runs for every collider a query passes, and a still one must cost next to nothing.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void Refresh(int transformVersion)
    {
        if (!_built || transformVersion != _builtVersion || Offset != _builtOffset || ShapeFieldsChanged())
            Rebuild(transformVersion);
    }

    private void Rebuild(int transformVersion)
    {
        _built = false;
        Validate();
        _bounds = Build(ColliderTransform.Of(Object));
        _builtVersion = transformVersion;
        _builtOffset = Offset;
        _built = true;
    }

    /// <summary>The cached bounds; valid right after <see cref="Refresh"/>.</summary>
    internal ref readonly WorldBounds CachedBounds => ref _bounds;

    /// <summary>Throws when a shape field cannot describe a shape.</summary>
    internal void Validate()
    {
        if (!ShapeMath.IsFinite(Offset))
            throw Invalid($"Offset must be finite, not {Offset}");
        ValidateShape();
    }

    private protected ArgumentException Invalid(string what) => new($"{this}: {what}");

    /// <summary>True when the kind's own shape fields differ from those of the last build.</summary>
    private protected abstract bool ShapeFieldsChanged();

    /// <summary>Throws (through <see cref="Invalid"/>) on a shape field that cannot describe a shape.</summary>
    private protected abstract void ValidateShape();

    /// <summary>Builds the world shape, remembers the shape fields it used and returns its bounds.</summary>
    private protected abstract WorldBounds Build(in ColliderTransform transform);

    /// <summary>Squared distance from a world point to the built shape; 0 on or inside it.</summary>
    internal abstract float DistanceSquaredTo(Vector2 point);

    /// <summary>
    /// Where a ray with a unit <paramref name="direction"/> enters the built shape, within
    /// <paramref name="maxDistance"/>; 0 with the reversed direction as normal when it starts inside.
    /// </summary>
    internal abstract bool CastRay(Vector2 origin, Vector2 direction, float maxDistance, out float distance, out Vector2 normal);
}
