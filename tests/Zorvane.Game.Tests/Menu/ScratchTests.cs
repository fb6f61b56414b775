/*
 * Opens the character selection from the menu and writes the scale and rectangle of its buttons to
 * the test output, for reading by eye; the one assertion is that the first menu button accepts the
 * click.
 */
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
        World world = GameBootstrap.CreateWorld(new GameStart { Prefs = PreferencesStore.InMemory() });
        // At most 900 steps of 1/30 second, which is 30 seconds of game time.
        world.RunUntil(() => MainMenuLinks.Instance is { Stands: true }, 900, 1f / 30f);
        world.RunFor(1f, 1f / 30f);
        Assert.True(MainMenuLinks.Instance!.Menu!.uiContent!.buttons[0].Click());
        world.RunFor(1f, 1f / 30f);
        var sel = world.FindFirst<CharacterSelectionUI>()!;
        foreach (var b in sel.uiContent!.buttons) output.WriteLine($"{b.Name} scale={b.Transform.LocalScale} size={b.SceneObject.Rect().Rect}");
        var t = sel.uiContent.buttons[3].Transform;
        // Scales multiply down the hierarchy, so the fourth button's parents are listed up to the
        // top.
        while (t is not null) { output.WriteLine($"  {t.SceneObject.Name} {t.LocalScale}"); t = t.Parent; }
    }
}
