using Brivolt.Platform.Content;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Rendering;

namespace Brivolt.Game.Content;

/// <summary>
/// Everything the game brings to an engine, registered once at start-up: its generated art, sound and shader
/// (<see cref="GameContent"/>), fonts, physics layers, component types and scenes.
/// </summary>
public static class GameScenes
{
    public const string MainMenu = "MainMenu";
    public const string PlayGame = "PlayGame";

    /// <summary>The scene the game opens with.</summary>
    public const string First = MainMenu;

    /// <summary>The content folder shipped beside the game's assemblies.</summary>
    public static string DefaultContentDirectory => Path.Combine(AppContext.BaseDirectory, "Content");

    /// <summary>The physics layers the levels use.</summary>
    public static readonly (int Index, string Name)[] GameLayers = [(8, "Wall"), (9, "Finish"), (10, "Tap"), (11, "Player")];

    public static void Register(GameEngine engine, string? contentDirectory = null)
    {
        GameContent.Register(engine);
        ComponentTypes.Register(typeof(GameScenes).Assembly);
        foreach (var (index, name) in GameLayers)
            Layers.Define(index, name);
        engine.Resources.Register("fonts/regular", Font.Regular);
        engine.Resources.Register("fonts/bold", Font.BoldFace);
        engine.Scenes.ContentDirectory = contentDirectory ?? DefaultContentDirectory;
        engine.Scenes.Register(MainMenu, "scenes/MainMenu.json");
        engine.Scenes.Register(PlayGame, "scenes/PlayGame.json");
    }
}
