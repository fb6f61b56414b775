/*
 * Plays the default chapter by autoplay until a room with a weld door comes up, then follows the
 * Engineer bot through the job. The bot's state is read from its blackboard and components twice,
 * once when the weld starts and once shortly after it finishes, so the working stance is shown to
 * be entered and left again.
 */
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Content;
using Zorvane.Game.Core;
using Zorvane.Game.Levels;

namespace Zorvane.Game.Tests.Minds;

/// <summary>The Engineer bot's objective walk in the default chapter's weld room, played by the autoplay.</summary>
public class EngineerObjectiveTests
{
    private const float Dt = 1f / 30f;

    [Fact]
    public void The_engineer_bot_works_the_weld_in_its_working_stance_with_one_line_and_fights_again_once_it_is_done()
    {
        // A folder with a fresh GUID keeps this run's preferences apart from those of other runs.
        string folder = Path.Combine(PreferencesStore.DefaultDirectory, "engineer-objective-" + Guid.NewGuid().ToString("N"));
        World world = GameBootstrap.CreateWorld(new GameStart { Class = HeroClass.Soldier, Prefs = TestStores.Answered(new PreferencesStore(folder)), Autoplay = true });
        LevelController level = null!;
        Assert.True(world.RunUntil(() => (level = LevelController.Instance!) is not null && HerosManager.Instance!.herosSpawned, 1200, Dt));
        Bot engineer = HerosManager.Instance!.Bots.Single(b => b.heroData is { Class: HeroClass.Engineer });
        Blackboard board = engineer.GetComponent<Blackboard>()!;

        DoorController? door = null;
        // The assignment inside the condition is true whenever it is reached; it just keeps the
        // matched door for later. The limit of 30 * 120 steps is 120 s of game time.
        Assert.True(world.RunUntil(() => level.CurrentRoomCurrent?.doorController is { CurrentDoorLockType: DoorLockType.Weld } d && (door = d) is not null, 30 * 120, Dt));
        bool started = false, finished = false;
        door!._WeldingStartedEvent.AddListener(() => started = true);
        door._WeldingFinishedSuccessEvent.AddListener(() => finished = true);

        Assert.True(world.RunUntil(() => started, 30 * 120, Dt), "The weld never started.");
        Assert.True(board.Get<Dictionary<string, bool>>(Bot.ObjectivesVariable)["Weld"]);
        Assert.Same(door.WeldZone!.SceneObject, board.Get<SceneObject>(quillmoor.ai.runtime.GraphSteps.ObjectiveTargetVariable));
        Assert.False(engineer.autoTargeting!.active);
        Assert.False(engineer.avoidanceController!.AvoidanceEnabled);

        Assert.True(world.RunUntil(() => finished, 30 * 120, Dt), "The weld never finished.");
        // The graph gets half a second to notice the finished weld before its stance is checked.
        world.RunFor(0.5f, Dt);
        Assert.False(board.Get<Dictionary<string, bool>>(Bot.ObjectivesVariable)["Weld"]);
        Assert.True(engineer.autoTargeting.active);
        Assert.True(engineer.avoidanceController.AvoidanceEnabled);
        Assert.Equal(1, DialogueManager.Instance!._indexDict[BotGraphs.EngineerLineKeys[0]]); // its weld line, said once
    }
}
