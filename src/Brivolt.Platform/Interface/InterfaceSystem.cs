using Brivolt.Platform.Engine;

namespace Brivolt.Platform.Interface;

public sealed class InterfaceSystem(GameEngine engine)
{
    internal void ProcessPointer() => _ = engine;

    internal void Update() { }

    /// <summary>Draws every canvas, in sort order, into the frame.</summary>
    internal void Draw(Rendering.DrawList draw) => _ = draw;
}
