using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Core;
using Zorvane.Game.Interface;
using Xunit.Abstractions;

namespace Zorvane.Game.Tests.Menu;

public class ScratchTests(ITestOutputHelper output)
{
    [Fact]
    public void Scratch()
    {
        World world = GameBootstrap.CreateWorld(new GameStart { Class = HeroClass.Soldier, Prefs = PreferencesStore.InMemory() });
        float t = 0;
        for (int i = 0; i < 1200; i++)
        {
            world.Step(1f / 30f); t += 1f / 30f;
            if (i % 30 == 0) output.WriteLine($"{t:F1} links={MainMenuLinks.Instance is not null} stands={MainMenuLinks.Instance?.Stands} menu={world.FindFirst<MainMenuButtonsUI>() is not null} sel={world.FindFirst<CharacterSelectionUI>() is not null} auto={world.FindFirst<MenuAutoStart>()?.Done} spawned={HerosManager.Instance?.herosSpawned}");
            if (HerosManager.Instance is { herosSpawned: true }) break;
        }
        foreach (var e in world.Log.Entries) if (e.Level >= LogLevel.Warning) output.WriteLine(e.Level + " " + e.Message);
    }
}
