using quillmoor.bridge.runtime;
using Zorvane.Engine;
using Zorvane.Game;
using Zorvane.Game.Characters;
using Zorvane.Game.Levels;

namespace Zorvane.Bench;

/// <summary>
/// The real scene for the benches that play whole chapters under the autoplay: on an in-memory store, made current,
/// with each squad given a health no wave gets through (the frames measure play, not its end), stepped once.
/// </summary>
internal static class AutoplayWorlds
{
    public static (World World, LevelController Level) OutOfReach(GameStart start, float dt)
    {
        World world = GameBootstrap.CreateWorld(start with { Prefs = PreferencesStore.InMemory() });
        world.MakeCurrent();
        HerosManager.SpawnHerosCompletedEvent += static () =>
        {
            foreach (BaseHero hero in HerosManager.Instance!.AllHeros) hero.SetMaxHealth(1_000_000_000);
        };
        world.Step(dt);
        LevelController level = LevelController.Instance ?? throw new InvalidOperationException("The scene has no level controller.");
        return (world, level);
    }
}
