using System.Numerics;
using Brivolt.Platform;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Rendering;

namespace Brivolt.Bench;

/// <summary>Moves and turns its shape on a path of its own, so every frame's picture differs.</summary>
public sealed class BenchMover : Component
{
    public int Index;

    protected override void OnFrame()
    {
        var t = (float)Clock.Time;
        var i = Index;
        Object.LocalPosition = new Vector3(FloatMath.Sin(i * 1.3f + t * 0.3f) * 3.5f, FloatMath.Cos(i * 0.9f + t * 0.2f) * 6f, 0f);
        Object.LocalEulerAngles = new Vector3(0f, 0f, (t * 0.5f + i * 0.7f) * 180f / FloatMath.PI);
    }
}
