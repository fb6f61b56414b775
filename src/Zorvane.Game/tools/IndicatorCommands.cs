/*
 * Turns typed console lines into calls on the running game, so that the off-screen indicators can
 * be tested by hand. Register binds each command to a private handler, which checks its input
 * first and logs a warning instead of acting when the word, class or hero can't be used. The squad
 * and the player are looked up through HerosManager at each call, so the handlers keep no state.
 */
using System.Numerics;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Content;
using Zorvane.Game.Core;
using Zorvane.Game.Levels;

namespace Zorvane.Game.Tools;

/// <summary>
/// The off-screen indicators' console commands, with the two that make something for them to show: "indicators on|off"
/// switches every indicator, "bot_down CLASS" downs the squad's bot of that class, "player_move DX DZ" moves the
/// player's hero.
/// </summary>
public static class IndicatorCommands
{
    /// <summary>Registers the commands, switching the indicators through <paramref name="bridge"/>.</summary>
    public static void Register(DebugConsole console, IndicatorBridge bridge)
    {
        console.Register<string>("indicators", value => SwitchIndicators(bridge, value),
            "indicators on|off: shows or hides every off-screen indicator");
        console.Register<string>("bot_down", BotDown, "bot_down CLASS: the squad's bot of that class goes down");
        console.Register<float, float>("player_move", PlayerMove, "player_move DX DZ: moves the player's hero by DX, DZ metres");
    }

    private static void SwitchIndicators(IndicatorBridge bridge, string value)
    {
        // Case and outer spaces don't matter, so " ON " gives true; null marks a word that is
        // neither, which must not reach the bridge.
        bool? on = value.Trim().ToLowerInvariant() switch
        {
            "on" or "1" or "true" => true,
            "off" or "0" or "false" => false,
            _ => null,
        };
        if (on is null)
        {
            Log.Current.Warning($"indicators: '{value}' is neither on nor off.");
            return;
        }
        bridge.SetIndicatorStatusAsGlobal(on.Value);
    }

    private static void BotDown(string className)
    {
        if (!Enum.TryParse(className.Trim(), ignoreCase: true, out HeroClass heroClass))
        {
            Log.Current.Warning($"bot_down: '{className}' is not a class (Soldier, Engineer, Healer).");
            return;
        }
        List<BaseHero>? squad = HerosManager.Instance?.AllHeros;
        if (squad is not null)
        {
            foreach (BaseHero hero in squad)
            {
                if (hero is not Bot bot || !bot.Exists || bot.heroData?.Class != heroClass) continue;
                // A matching bot without a living health component ends the search, and the
                // warning below answers.
                if (!EngineObject.Alive(bot.HealthComponent)) break;
                bot.canTakeDamage = true;
                // Ten times the maximum health, and at least 10: a maximum of 150 gives 1500, a
                // maximum of 0 gives 10.
                bot.TakeDamage(Math.Max(1, bot.HealthComponent.Max) * 10);
                return;
            }
        }
        Log.Current.Warning($"bot_down: the squad has no {heroClass} bot.");
    }

    private static void PlayerMove(float dx, float dz)
    {
        Player? player = HerosManager.Instance?.Player;
        if (!EngineObject.Alive(player))
        {
            Log.Current.Warning("player_move: there is no player hero.");
            return;
        }
        // The move is relative to where the hero stands, and its height stays as it is.
        player.Teleport(player.Transform.Position + new Vector3(dx, 0f, dz), 0f, null);
    }
}
