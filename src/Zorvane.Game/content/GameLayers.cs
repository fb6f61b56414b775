/*
 * Names the layer indices and turns them into bit masks, while Define enters the names for 1 to 7
 * in a world's layer table.
 */
using Zorvane.Engine;

namespace Zorvane.Game.Content;

/// <summary>The game's layers, named once; every mask is built from these.</summary>
public static class GameLayers
{
    public const int Default = 0, Ground = 1, Obstacle = 2, Hero = 3, Enemy = 4, Projectile = 5, Trigger = 6, Interface = 7;

    public static void Define(World world)
    {
        world.Layers.Define(Ground, "Ground");
        world.Layers.Define(Obstacle, "Obstacle");
        world.Layers.Define(Hero, "Hero");
        world.Layers.Define(Enemy, "Enemy");
        world.Layers.Define(Projectile, "Projectile");
        world.Layers.Define(Trigger, "Trigger");
        world.Layers.Define(Interface, "Interface");
    }

    /// <summary>
    /// Hero, index 3, gives 8. An int shift uses only the low five bits, so indices must stay
    /// within 0 to 31.
    /// </summary>
    public static int Mask(int a) => 1 << a;

    public static int Mask(int a, int b) => (1 << a) | (1 << b);
}
