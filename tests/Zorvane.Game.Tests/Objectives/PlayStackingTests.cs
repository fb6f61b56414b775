using Zorvane.Engine;
using Zorvane.Game.Levels;
using Zorvane.Game.Tests.Levels;

namespace Zorvane.Game.Tests.Objectives;

/// <summary>
/// In play the screens stack as the player needs them: a downed bot's edge icon draws under the joystick and the
/// in-game panel (its top bar, objective list and skill strip), and the settings draw over all of them, so that the
/// objective list never shows over the settings and no icon over its dim.
/// </summary>
public class PlayStackingTests
{
    private static bool Under(Component? c, SceneObject root)
    {
        for (Transform? t = c?.Transform; t is not null; t = t.Parent)
        {
            if (t == root.Transform) return true;
        }
        return false;
    }

    /// <summary>The first and last items of the draw list drawn for graphics under <paramref name="root"/>.</summary>
    private static (int First, int Last) Span(IReadOnlyList<UiDrawCommand> list, SceneObject root)
    {
        int first = -1, last = -1;
        for (int i = 0; i < list.Count; i++)
        {
            Graphic? g = list[i].Kind == UiDrawKind.Image ? list[i].Image : list[i].Kind == UiDrawKind.Text ? list[i].Text : null;
            if (!Under(g, root)) continue;
            if (first < 0) first = i;
            last = i;
        }
        Assert.True(first >= 0, $"{root.Name} draws nothing.");
        return (first, last);
    }

    [Fact]
    public void A_downed_bots_icon_draws_under_the_joystick_and_the_in_game_panel_and_the_settings_over_them_all()
    {
        var f = new LevelFixture().Spawned();
        f.Run("bot_down Healer");
        f.Run("player_move 30 0");
        f.Step(3f);
        OffScreenIndicatorManager manager = OffScreenIndicatorManager.instance!;
        SceneObject icon = manager.indicators.Values.Single(i => i.SceneObject.ActiveInHierarchy).SceneObject;
        SceneObject panel = f.World.FindFirst<InGamePanelUI>()!.SceneObject;
        SceneObject joystick = f.World.FindAll<Joystick>().Single(j => j.IsActiveAndEnabled).SceneObject;
        f.Run("settings_open");
        f.Step(1f);
        SceneObject settings = f.World.Find("Settings-UI")!;

        InterfaceSystem ui = f.World.System<InterfaceSystem>();
        ui.Refresh();
        ui.BuildDrawList();
        IReadOnlyList<UiDrawCommand> list = ui.DrawList;
        (int First, int Last) iconAt = Span(list, icon), stickAt = Span(list, joystick), panelAt = Span(list, panel), settingsAt = Span(list, settings);
        Assert.True(iconAt.Last < stickAt.First, "The icon draws over the joystick.");
        Assert.True(stickAt.Last < panelAt.First, "The joystick draws over the in-game panel.");
        Assert.True(panelAt.Last < settingsAt.First, "The in-game panel (its objective list) draws over the settings.");
    }
}
