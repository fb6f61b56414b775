using Zorvane.Engine;
using Zorvane.Game.Content;

namespace Zorvane.Game;

/// <summary>The game's composition root: makes a world with the game's layers and builds the game scene in it.</summary>
public static class GameBootstrap
{
    public static World CreateWorld(int seed = 12345)
    {
        var world = new World(seed);
        GameLayers.Define(world.Layers);
        world.SceneBuilder = GameScene.Build;
        world.BuildScene();
        return world;
    }
}
