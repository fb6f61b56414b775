using System.Numerics;
using quillmoor.chestsytem.runtime;
using Zorvane.Engine;
using Zorvane.Game.Content;
using Zorvane.Game.Tests.Menu;

namespace Zorvane.Game.Tests.Chests;

/// <summary>
/// A slot made again once the slots are loaded (the temporary slot, when its time has run out and a chest opens) takes its place in the
/// panel as it stands, in the real scene at the menu: its row while the panel is open, the folded place while it is
/// folded; never the middle of the screen.
/// </summary>
public class ChestPanelPlaceTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_slot_made_again_stands_in_its_row_of_the_open_panel_or_at_the_folded_place(bool open)
    {
        var scene = new MenuScene();
        scene.AtMenu();
        World world = scene.World;
        DebugConsole console = world.System<PlatformServices>().Console;
        QXB_ChestSystem main = ChestContent.Of(world)!.Main;
        Assert.True(scene.RunUntil(() => main.IsLoaded, 10f), "The chest slots never loaded.");
        scene.Step(0.5f);
        if (open) console.Execute("chest_panel");
        scene.Step(1f);
        QXB_ChestSlot temporary = main.chestSlotScripts[^1];

        // A chest unlocked and opened a day later, past the temporary slot's 30 minutes: the slot is made again.
        console.Execute("chest_drop");
        scene.Step(1f);
        console.Execute("chest_tap 0");
        scene.Step(1f);
        console.Execute("clock_shift 1500");
        scene.Step(2f);
        console.Execute("chest_tap 0");
        scene.Step(2f);
        Assert.NotSame(temporary, main.chestSlotScripts[^1]);
        Assert.Equal(open, main.isOpen);
        for (int i = 0; i < main.chestSlotScripts.Count; i++)
        {
            Vector3 place = open ? main.slotsOpenCloseTransforms[i].Position : main.slotsClosedTransform!.Position;
            Vector3 at = main.chestSlotScripts[i].Transform.Position;
            Assert.True(Vector3.Distance(place, at) < 1f, $"Slot {i} stands at {at}, not at {place}.");
        }
    }
}
