using System.Globalization;
using quillmoor.chestsytem.runtime;
using Zorvane.Engine;
using Zorvane.Game.Content;
using Zorvane.Game.Economy;

namespace Zorvane.Game.Tools;

/// <summary>
/// The chests' console commands: "chest_drop" drops a main chest, "chest_interval" reports one interval and shows its
/// screen, "chest_panel" opens or folds the main slots, "chest_tap N" taps main slot N, "chest_found" is the chest
/// room's pick-up, "chest_continue", "chest_open_free", "chest_open_tap", "chest_claim" and "chest_watch" press the
/// chest screens' buttons, "clock_shift MINUTES" moves the wall clock; the condition "chests" holds once both chest
/// systems have loaded their slots.
/// </summary>
public static class ChestCommands
{
    /// <summary>Registers the chest commands and the "chests" condition for the chest systems <paramref name="p"/>.</summary>
    public static void Register(World world, ChestContent.Parts p)
    {
        PlatformServices services = world.System<PlatformServices>();
        world.System<ConsoleConditions>().Register("chests", () => p.Main.IsLoaded && p.Bonus.IsLoaded);
        DebugConsole console = services.Console;
        console.Register("chest_drop", p.Main.DropAChest, "drops a main chest into the first free slot (an offer when none is free)");
        console.Register("chest_interval", () =>
        {
            p.Bonus.IncreaseChestInterval();
            p.Bonus.InitializeIntervalBasedChest();
        }, "reports one won interval to the bonus chest and shows its screen");
        console.Register("chest_panel", p.Main.TogglePanel, "opens or folds the main chest slots");
        console.Register<int>("chest_tap", i =>
        {
            if (i >= 0 && i < p.Main.chestSlotScripts.Count) p.Main.chestSlotScripts[i].ButtonClicked();
        }, "taps main chest slot N");
        console.Register("chest_found", () => ChestPickUpReward.ChestFound(world), "the chest room's pick-up: \"Chest found!\" and a chest into a slot");
        console.Register("chest_continue", () =>
        {
            if (p.Bonus.SpawnedIntervalChangeInfo?.GetComponent<QXB_ChestUIAssigner>() is { _Buttons.Count: > 0 } info) info._Buttons[0].OnClick.Raise();
        }, "presses Continue on the bonus chest's screen");
        console.Register("chest_open_free", () =>
        {
            if (p.Bonus.SpawnedIntervalChangeInfo?.GetComponent<QXB_ChestUIAssigner>() is { _Buttons2.Count: > 1 } info) info._Buttons2[1].OnClick.Raise();
        }, "presses Open on the bonus chest's screen");
        console.Register("chest_open_tap", () => TapOpening(p), "taps the chest on the opening screen");
        console.Register("chest_claim", () => Claim(p), "presses Claim on the opening screen");
        console.Register("chest_watch", () =>
        {
            if (p.Main.cachedRVSuccesful is not null) p.Main.RequestRewardedVideo("chest");
            else if (p.Bonus.cachedRVSuccesful is not null) p.Bonus.RequestRewardedVideo("chest");
        }, "presses the watch button of the pending chest offer (the video stand-in plays)");
        console.Register<int>("clock_shift", minutes =>
        {
            services.ShiftClock(TimeSpan.FromMinutes(minutes));
            world.Log.Info("Wall clock shifted by " + minutes.ToString(CultureInfo.InvariantCulture) + " min (total "
                           + services.ClockShift.TotalMinutes.ToString(CultureInfo.InvariantCulture) + " min).");
        }, "moves the wall clock by MINUTES (negative: back)");
    }

    /// <summary>Taps the chest on the opening screen now shown (the console's stand-in for a finger).</summary>
    private static void TapOpening(ChestContent.Parts p)
    {
        foreach (QXB_ChestSystem s in new[] { p.Main, p.Bonus })
        {
            if (s.spawnedChestOpeningAnim is { } ui && ui.SceneObject.Exists && ui._Buttons2.Count > 0) ui._Buttons2[0].OnClick.Raise();
        }
    }

    /// <summary>Presses the claim button of the opening screen now shown.</summary>
    private static void Claim(ChestContent.Parts p)
    {
        foreach (QXB_ChestSystem s in new[] { p.Main, p.Bonus })
        {
            if (s.spawnedChestOpeningAnim is { } ui && ui.SceneObject.Exists && ui._Buttons.Count > 0) ui._Buttons[0].OnClick.Raise();
        }
    }
}
