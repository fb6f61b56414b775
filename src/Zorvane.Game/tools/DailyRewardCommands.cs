using Zorvane.Engine;
using Zorvane.Game.Economy;

namespace Zorvane.Game.Tools;

/// <summary>The daily reward's console commands: "daily_menu" acts as the main menu appearing, "daily_open" opens the
/// window.</summary>
public static class DailyRewardCommands
{
    public const string OpenCommand = "daily_open";

    /// <summary>Registers the daily reward's commands in <paramref name="console"/>, for the calendar of
    /// <paramref name="world"/>.</summary>
    public static void Register(DebugConsole console, World world)
    {
        console.Register(OpenCommand, () => world.FindFirst<DailyReward>()?.OpenDailyRewardWindow(), "opens the daily reward window");
        console.Register("daily_menu", () => world.FindFirst<DailyRewardMenuEntry>()?.MainMenuOpened(),
            "acts as the main menu appearing: the entry button shows and, the first time, the daily reward window opens by itself");
    }
}
