using System.Numerics;
using Brivolt.Platform.Engine;

namespace Brivolt.Platform.Interface;

/// <summary>
/// The rectangle of an interface element inside its parent's: anchors and pivot in 0..1 (from the bottom-left),
/// a size added to the anchored span, and the pivot's offset from the anchor point (y up), in canvas pixels.
/// </summary>
public sealed partial class UiRect(SceneObject owner)
{
    public SceneObject Object { get; } = owner;
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 Size = new(100, 100);
    public Vector3 AnchoredPosition;

    /// <summary>Canvas alpha of this element; it multiplies down the hierarchy.</summary>
    public float Alpha = 1f;
}
