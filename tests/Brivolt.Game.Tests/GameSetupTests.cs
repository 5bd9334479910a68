using Brivolt.Platform.Content;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Hosting;

namespace Brivolt.Game.Tests;

public sealed class GameSetupTests
{
    [Fact]
    public void Every_component_class_of_the_game_can_be_named_in_a_scene_file()
    {
        using var host = new HeadlessHost();
        GameSetup.Register(host.Engine);
        var components = GameSetup.Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(Component)) && !t.IsAbstract)
            .ToList();
        Assert.NotEmpty(components);

        // A class the loader cannot find (not public, or without a parameterless constructor) is a scene file
        // error waiting for whoever first names it.
        Assert.All(components, type => Assert.True(host.Engine.ComponentTypes.Find(type.Name) == type || host.Engine.ComponentTypes.Find(type.FullName!) == type,
            $"{type.FullName} cannot be named in a scene file: component classes are public with a public parameterless constructor"));
    }
}
