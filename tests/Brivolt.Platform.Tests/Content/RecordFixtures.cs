using System.Numerics;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Rendering;

namespace Brivolt.Platform.Tests.Content;

public enum LoaderEase
{
    Linear,
    InOutSine,
}

/// <summary>A record class of the kind an animator carries: defaults from its constructor, an event raised when it ends.</summary>
public sealed class LoaderPulse
{
    public bool Enable;
    public Vector3 Min = Vector3.One;
    public Vector3 Max = new(1.1f, 1.1f, 1.1f);
    public LoaderEase easeType;
    public float Time = 1f;
    public LayerMask mask;
    public SceneObject? anchor;
    public Texture? picture;
    public LoaderPulse? next;
    public LoaderEvent onFinishEvent = new();
}

/// <summary>A record struct of the kind a control's tints are: held by copy, with a constructor of its own.</summary>
public struct LoaderTints
{
    public Color Normal;
    public Color Pressed;
    public float FadeDuration;
    public SceneObject? target;

    public LoaderTints()
    {
        Normal = Color.White;
        Pressed = new Color(0.78f, 0.78f, 0.78f, 1f);
        FadeDuration = 0.1f;
    }
}

/// <summary>A record class scene data cannot make: it has no parameterless constructor.</summary>
public sealed class LoaderFixed(int size)
{
    public int Size = size;
}

/// <summary>Holds records: one made by its constructor, one left empty, a struct, and arrays of both kinds.</summary>
public sealed class LoaderAnimator : Component
{
    public LoaderPulse m_ScaleAnimation = new();
    public LoaderPulse? m_FadeAnimation;
    public LoaderTints tints = new() { FadeDuration = 0.25f };
    public List<LoaderPulse> pulses = [];
    public LoaderTints[] tintsArray = [];
    public LoaderFixed? fixedSize;

    public LoaderAnimator() => Made = m_ScaleAnimation;

    /// <summary>The scale record the constructor made, to tell it from one made later.</summary>
    public LoaderPulse Made { get; }
}
