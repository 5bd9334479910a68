using System.Numerics;

namespace Brivolt.Platform.Engine;

public sealed partial class SceneObject
{
    private Vector3 _localPosition;
    private Vector3 _localScale = Vector3.One;
    private Vector3 _localEuler;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private bool _worldDirty = true;

    /// <summary>Changes whenever this object's world transform may have changed.</summary>
    public int TransformVersion { get; private set; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkTransformDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkTransformDirty();
        }
    }

    /// <summary>Rotation as Euler angles in degrees, applied z, then x, then y.</summary>
    public Vector3 LocalEulerAngles
    {
        get => _localEuler;
        set
        {
            _localEuler = value;
            MarkTransformDirty();
        }
    }

    /// <summary>Local-to-world matrix (row vectors: world = local × this).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_worldDirty)
            {
                var local = LocalMatrix();
                _world = Parent is null ? local : local * Parent.LocalToWorld;
                _worldDirty = false;
            }
            return _world;
        }
    }

    public Vector3 WorldPosition
    {
        get => LocalToWorld.Translation;
        set
        {
            if (Parent is null)
            {
                LocalPosition = value;
                return;
            }
            Matrix4x4.Invert(Parent.LocalToWorld, out var inverse);
            LocalPosition = Vector3.Transform(value, inverse);
        }
    }

    /// <summary>Sum of the z rotations of this object and its ancestors, in degrees.</summary>
    public float WorldRotationZ
    {
        get
        {
            var z = 0f;
            for (var o = this; o is not null; o = o.Parent)
                z += o._localEuler.Z;
            return z;
        }
    }

    /// <summary>Product of the local scales up the hierarchy (exact when no ancestor is rotated off-axis).</summary>
    public Vector3 WorldScale
    {
        get
        {
            var s = Vector3.One;
            for (var o = this; o is not null; o = o.Parent)
                s *= o._localScale;
            return s;
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    private Matrix4x4 LocalMatrix()
    {
        const float deg = FloatMath.PI / 180f;
        var m = Matrix4x4.CreateScale(_localScale);
        if (_localEuler != Vector3.Zero)
            m *= Matrix4x4.CreateFromYawPitchRoll(_localEuler.Y * deg, _localEuler.X * deg, _localEuler.Z * deg);
        m.Translation += _localPosition;
        return m;
    }

    internal void MarkTransformDirty()
    {
        TransformVersion++;
        // A dirty node's descendants are dirty already, and their versions moved on when they became so.
        if (_worldDirty)
            return;
        _worldDirty = true;
        foreach (var child in _children)
            child.MarkTransformDirty();
    }
}
