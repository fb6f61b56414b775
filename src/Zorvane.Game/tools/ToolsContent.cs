using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Content;
using Zorvane.Game.Core;
using Zorvane.Game.Interface;
using Zorvane.Game.Levels;

namespace Zorvane.Game.Tools;

/// <summary>
/// The testers' tools, registered last by the scene builder: every console command and wait condition the scene
/// offers (one file per capability in this folder), the game's own debug commands (<see cref="QXB_ConsoleBride"/>)
/// entered into the console, and the pilots the start record asks for: the autoplay with its result-screen pilot, the
/// class shortcut through the menu, and the run start for runs begun without the menu. The world's own conditions
/// ("squad", "menu") are registered when the world is made (<see cref="GameConsoleConditions"/>).
/// </summary>
/// <remarks>
/// Commands whose scene part is kept across loads are registered once per world (a reload finds them in place);
/// the others are registered again with each build, for that build's objects.
/// </remarks>
public static class ToolsContent
{
    /// <summary>The scene's parts the tools reach.</summary>
    public sealed class Scene
    {
        public required EconomyContent.Parts Economy;
        public required ChestContent.Parts Chests;
        public required SquadContent.Parts Squad;
        public required LevelContent.Parts Level;
        public required ObjectiveContent.Parts Objectives;
        public required IndicatorContent.Parts Indicators;
        public required PreviewContent.Parts Previews;
        public required DebugContent.Parts Debug;
        public required MenuContent.Parts Menu;
        /// <summary>None after a reload (the kept settings screen serves on).</summary>
        public SettingsContent.Parts? Settings;
        public required DailyRewardContent.Parts Daily;
        public required EconomyScreensContent.Parts EconomyScreens;
    }

    /// <summary>The pilots <see cref="Build"/> made, each only when the start record asks for it.</summary>
    public sealed class Parts
    {
        /// <summary>The run start (<see cref="GameStart.RunStart"/>).</summary>
        public RunStartStandIn? RunStart;
        /// <summary>The scripted input (<see cref="GameStart.Autoplay"/>).</summary>
        public Autopilot? Autopilot;
        /// <summary>The class shortcut through the menu (<see cref="GameStart.Class"/>).</summary>
        public MenuAutoStart? AutoStart;
    }

    public static Parts Build(World world, GameStart start, Scene scene)
    {
        DebugConsole console = world.System<PlatformServices>().Console;

        // ---- console commands and wait conditions, capability by capability --------------------------------------
        InterfaceCommands.Register(world);
        ServicesCommands.Register(console);
        ChestCommands.Register(world, scene.Chests);
        ResultScreenCommands.Register(world);
        SquadCommands.Register(console, scene.Squad.Heros);
        SkillCommands.Register(world);
        EconomyContent.Parts economy = scene.Economy;
        InventoryCommands.Register(world, economy.CurrencyManager, economy.ItemManager, economy.TemporaryManager);
        LevelCommands.Register(world, scene.Level.Spawner, scene.Level.Level);
        ObjectiveCommands.Register(world, scene.Objectives);
        IndicatorCommands.Register(console, scene.Indicators.Bridge);
        PreviewCommands.Register(world, scene.Previews);
        // The game's own debug commands, offered by name.
        console.RegisterMethods(scene.Debug.Commands);
        if (scene.Settings is not null) SettingsCommands.Register(world);
        if (!console.IsRegistered(DailyRewardCommands.OpenCommand)) DailyRewardCommands.Register(console, world);
        if (!console.IsRegistered("ui_currency")) EconomyScreenCommands.Register(console);
        MenuCommands.Register(world);

        // ---- pilots: only those the start record asks for -------------------------------------------------------
        var parts = new Parts();
        if (start.RunStart)
        {
            // Runs started without the menu (the chapter bench, tests); the game's runs start from the menu's selection.
            parts.RunStart = world.CreateObject("Run Start").AddComponent<RunStartStandIn>();
            parts.RunStart.heroClass = start.Class;
            parts.RunStart.herosBridge = scene.Squad.HerosBridge;
            parts.RunStart.level = scene.Level.Level;
        }
        if (start.Autoplay)
        {
            parts.Autopilot = world.CreateObject("Autopilot").AddComponent<Autopilot>();
            // The result screens are answered as a player would.
            if (start.AutoplayScreens || start.AutoplayFail) parts.Autopilot.AddComponent<ResultScreenPilot>().fail = start.AutoplayFail;
        }
        if (start.Class is HeroClass chosen)
        {
            // The chosen class plays the menu each time it comes back.
            parts.AutoStart = scene.Menu.Links.SceneObject.AddComponent<MenuAutoStart>();
            parts.AutoStart.heroClass = chosen;
            // The autoplay's walk follows the upgrade tutorials when they show.
            parts.AutoStart.followsUpgradeTutorials = start.Autoplay;
        }
        return parts;
    }
}
