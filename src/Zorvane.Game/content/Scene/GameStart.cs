using Zorvane.Engine;
using Zorvane.Game.Content;
using Zorvane.Game.Core;

namespace Zorvane.Game;

/// <summary>
/// How one game is started: the record that <see cref="GameBootstrap.CreateWorld"/> builds a world from and that the
/// world keeps for as long as it lives (<see cref="Of"/>), so the scene and later flows read the start from their world
/// and nothing process-wide carries it.
/// </summary>
public sealed record GameStart
{
    /// <summary>The seed of the world's random generator.</summary>
    public int Seed { get; init; } = World.DefaultSeed;

    /// <summary>The hero class the squad starts with; none: the game opens on the main menu, where the player chooses.</summary>
    public HeroClass? Class { get; init; }

    /// <summary>The chapter to play, counted from 1 as the in-game panel shows it: written (less one) as the saved current
    /// chapter before the first run, since runs read the chapter only from there. A number beyond the chapters plays
    /// chapter 1 (logged). None: the saved chapter.</summary>
    public int? Chapter { get; init; }

    /// <summary>Scripted input plays the chapter road in place of the joystick.</summary>
    public bool Autoplay { get; init; }

    /// <summary>With the autoplay: the result screens are answered too (CONTINUE after a win; see
    /// <see cref="AutoplayFail"/>).</summary>
    public bool AutoplayScreens { get; init; }

    /// <summary>With the autoplay's screens: the squad holds its fire and takes heavy damage, so the run fails; the fail
    /// screen's revive is pressed once, MAIN MENU the next time.</summary>
    public bool AutoplayFail { get; init; }

    /// <summary>The scene holds a run start (<see cref="Levels.RunStartStandIn"/>) for runs started without the menu:
    /// the chapter bench and tests that replay a chapter.</summary>
    public bool RunStart { get; init; }

    /// <summary>The preferences store the world saves to; its folder is the world's data folder (the key file and the
    /// analytics record lie beside it). None: the process's store in the player's data folder.</summary>
    public PreferencesStore? Prefs { get; init; }

    /// <summary>The folder content is read from (configuration assets by path); none: the shipped content folder.</summary>
    public string? ContentRoot { get; init; }

    /// <summary>How far the world's wall clock is moved from the system's before the scene is built (a tester's jump
    /// in time; negative goes back).</summary>
    public TimeSpan ClockShift { get; init; }

    /// <summary>Builds the scene, on creation and on every reload.</summary>
    public Action<World> Scene { get; init; } = GameScene.Build;

    private static readonly GameStart s_default = new();

    /// <summary>The record <paramref name="world"/> was started with; a default start for a world made otherwise.</summary>
    public static GameStart Of(World world) => world.TryGetSystem<Slot>()?.Start ?? s_default;

    /// <summary>Keeps the record in its world.</summary>
    internal static void Keep(World world, GameStart start) => world.System<Slot>().Start = start;

    /// <summary>The world's slot for its start record (a world system holds one value per world and lives with it).</summary>
    private sealed class Slot : WorldSystem
    {
        public GameStart? Start;
    }
}
