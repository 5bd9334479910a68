using Brivolt.Platform.Engine;
using Brivolt.Platform.Rendering;

namespace Brivolt.Game.Services.Screens;

/// <summary>One overlay of a kind per engine: found among its overlays, or made and added the first time.</summary>
internal static class OverlayRegistry
{
    /// <summary>The engine's overlay of kind <typeparamref name="T"/>, or null when none has been made.</summary>
    public static T? Find<T>(GameEngine engine) where T : class, IOverlay
    {
        var overlays = engine.Render.Overlays;
        for (var i = 0; i < overlays.Count; i++)
            if (overlays[i] is T found)
                return found;
        return null;
    }

    public static T For<T>(GameEngine engine, Func<GameEngine, T> make) where T : class, IOverlay
    {
        // Indexed: a foreach over the read-only list would box its enumerator on every call.
        var overlays = engine.Render.Overlays;
        for (var i = 0; i < overlays.Count; i++)
            if (overlays[i] is T found)
                return found;
        var made = make(engine);
        engine.Render.AddOverlay(made);
        return made;
    }
}
