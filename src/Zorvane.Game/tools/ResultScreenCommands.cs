using Zorvane.Engine;

namespace Zorvane.Game.Levels;

/// <summary>
/// The console's way to the result screens' buttons ("level_continue", "level_menu", "squad_revive"): each presses the
/// open screen's button as a tap would (refused, logged, when no such screen is open or the button is off).
/// </summary>
public static class ResultScreenCommands
{
    /// <summary>Registers "level_continue", "level_menu" and "squad_revive" in <paramref name="world"/>'s console.</summary>
    public static void Register(World world)
    {
        DebugConsole console = world.System<PlatformServices>().Console;
        console.Register("level_continue", () => Continue(world),
            "presses CONTINUE on the win screen: pays the rewards and moves on to the next chapter");
        console.Register("level_menu", () => Menu(world),
            "presses MAIN MENU on the fail screen: pays the fail rewards and goes back to the menu");
        // The fail screen's revive, through the button's guard.
        console.Register("squad_revive", () => Revive(world),
            "presses REVIVE on the fail screen (only while the whole squad is down and the run's revive is unused)");
    }

    /// <summary>The win screen's CONTINUE.</summary>
    public static bool Continue(World world)
    {
        WinUI? win = Open<WinUI>(world);
        if (win?.ButtonAt(0) is { } button && button.Click()) return true;
        Log.Current.Info(win is null ? "level_continue: the win screen is not open." : "level_continue: CONTINUE is off.");
        return false;
    }

    /// <summary>The fail screen's MAIN MENU.</summary>
    public static bool Menu(World world)
    {
        FailUI? fail = Open<FailUI>(world);
        if (fail?.ButtonAt(0) is { } button && button.Click()) return true;
        Log.Current.Info(fail is null ? "level_menu: the fail screen is not open." : "level_menu: MAIN MENU is off.");
        return false;
    }

    /// <summary>The fail screen's revive, through its guard (which logs why a revive is refused).</summary>
    public static bool Revive(World world)
    {
        FailUI? fail = Open<FailUI>(world);
        if (fail is null)
        {
            Log.Current.Info("squad_revive: the fail screen is not open.");
            return false;
        }
        bool before = fail.Pressed;
        fail.RvSuccesful();
        return !before && fail.Pressed;
    }

    private static T? Open<T>(World world) where T : Component
    {
        foreach (T screen in world.FindAll<T>())
        {
            if (screen.SceneObject.ActiveInHierarchy) return screen;
        }
        return null;
    }
}
