using Zorvane.Engine;
using Zorvane.Game.Content;

namespace Zorvane.Game;

/// <summary>The game's composition root: makes a world with the game's layers and builds the game scene in it.</summary>
public static class GameBootstrap
{
    /// <summary>
    /// The hero class chosen on the command line ("--class Soldier|Engineer|Healer", until the selection screen
    /// exists); null keeps the walking stand-in. Read when the scene is built.
    /// </summary>
    public static Zorvane.Game.Core.HeroClass? StartClass { get; set; }

    /// <summary>Parses a class name for <see cref="StartClass"/>: Soldier, Engineer or Healer (case ignored).</summary>
    public static bool TryParseClass(string? text, out Zorvane.Game.Core.HeroClass heroClass)
    {
        heroClass = default;
        if (string.IsNullOrWhiteSpace(text) || !Enum.TryParse(text.Trim(), ignoreCase: true, out heroClass)) return false;
        return heroClass != Zorvane.Game.Core.HeroClass.All && Enum.IsDefined(heroClass) && !int.TryParse(text, out _);
    }

    public static World CreateWorld(int seed = 12345)
    {
        var world = new World(seed);
        GameLayers.Define(world.Layers);
        world.SceneBuilder = GameScene.Build;
        world.BuildScene();
        return world;
    }
}
