using Zorvane.Engine;
using Zorvane.Game.Content;
using Zorvane.Game.Core;

namespace Zorvane.Game;

/// <summary>The game's composition root: the one way the host, the tests and the benchmarks start the game.</summary>
public static class GameBootstrap
{
    /// <summary>Parses a class name for <see cref="GameStart.Class"/>: Soldier, Engineer or Healer (case ignored).</summary>
    public static bool TryParseClass(string? text, out HeroClass heroClass)
    {
        heroClass = default;
        if (string.IsNullOrWhiteSpace(text) || !Enum.TryParse(text.Trim(), ignoreCase: true, out heroClass)) return false;
        return heroClass != HeroClass.All && Enum.IsDefined(heroClass) && !int.TryParse(text, out _);
    }

    /// <summary>Tween objects made with the scene, above the most a fight keeps running at once.</summary>
    public const int TweenReserve = 512;

    /// <summary>
    /// Makes a world for <paramref name="start"/>: its seed, preferences store and content folder, the game's layers,
    /// and the start's scene builder, which builds the scene at once (and again on every reload). The world keeps the
    /// record (<see cref="GameStart.Of"/>).
    /// </summary>
    public static World CreateWorld(GameStart start)
    {
        ArgumentNullException.ThrowIfNull(start);
        var world = new World(start.Seed);
        GameStart.Keep(world, start);
        if (start.Prefs is not null) world.Prefs = start.Prefs;
        if (start.ContentRoot is not null) world.Resources.ContentRoot = start.ContentRoot;
        if (start.ClockShift != TimeSpan.Zero) world.System<PlatformServices>().ShiftClock(start.ClockShift);
        GameLayers.Define(world.Layers);
        GameConsoleConditions.Register(world);
        world.SceneBuilder = start.Scene;
        world.BuildScene();
        // Hits flash renderers, move health bars and fade sounds all through tweens: the pool is filled for the busiest
        // fights up front, so a crowd landing more hits at once than ever before makes no tween mid-game.
        world.System<TweenSystem>().Reserve(TweenReserve);
        return world;
    }
}
