/*
 * Runs the default chapter under autoplay until the squad is inside a room whose door takes a weld
 * lock, then follows that weld from its start to its end and on into the next room. The two cases
 * differ in the player's class and in the expected weld time: 5 s for the Engineer, 6.5 s for the
 * Soldier. Two listeners write the world's time into locals that start at -1, so a value of zero
 * or more means the event was raised.
 */
using System.Numerics;
using quillmoor.bridge;
using quillmoor.bridge.runtime;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Content;
using Zorvane.Game.Core;
using Zorvane.Game.Levels;

namespace Zorvane.Game.Tests.Levels;

/// <summary>The default chapter's weld room in the real scene, played by the autoplay.</summary>
public class WeldRunTests
{
    private const float Dt = 1f / 30f;

    [Theory]
    [InlineData(HeroClass.Engineer, 5f)]
    [InlineData(HeroClass.Soldier, 6.5f)]
    public void The_engineer_player_or_bot_welds_the_weld_door_open_and_the_squad_goes_on(HeroClass heroClass, float weldSeconds)
    {
        // The random folder name gives each case its own stored preferences, so neither run starts
        // from the other's saved progress.
        string folder = Path.Combine(PreferencesStore.DefaultDirectory, "weld-run-" + Guid.NewGuid().ToString("N"));
        World world = GameBootstrap.CreateWorld(new GameStart { Class = heroClass, Prefs = TestStores.Answered(new PreferencesStore(folder)), Autoplay = true });
        LevelController level = null!;
        Assert.True(world.RunUntil(() => (level = LevelController.Instance!) is not null && HerosManager.Instance!.herosSpawned, 1200, Dt));

        DoorController? door = null;
        // The pattern also assigns door as a side effect, so the door under test is the one that
        // matched when the wait ended. Waiting for everyOneInside as well keeps the weld from
        // being judged with part of the squad still outside.
        Assert.True(world.RunUntil(() => level.CurrentRoomCurrent?.doorController is { CurrentDoorLockType: DoorLockType.Weld } d && (door = d) is not null
            && level._areaCurrent is { everyOneInside: true }, 30 * 120, Dt));
        Assert.True(door!._IsDoorLocked);
        float started = -1f, finished = -1f;
        door._WeldingStartedEvent.AddListener(() => started = world.Time.Time);
        door._WeldingFinishedSuccessEvent.AddListener(() => finished = world.Time.Time);

        // While welding, the beam runs from 0.6 m above the Engineer to the sparks climbing the seam.
        Assert.True(world.RunUntil(() => started >= 0f, 30 * 120, Dt), "The weld never started.");
        // Thirty steps of 1/30 s are one second, which falls inside even the 5 s weld, so the beam
        // and seam are inspected while welding is under way.
        for (int i = 0; i < 30; i++) world.Step(Dt);
        QXB_LineRenderer beam = Assert.IsType<QXB_LineRenderer>(door.lineRenderer);
        Assert.True(beam.SceneObject.ActiveInHierarchy);
        // Looked up by class and not by player, because in the Soldier case the Engineer is
        // another squad member.
        BaseHero engineer = HerosManager.Instance!.AllHeros.First(h => h.heroData is { Class: HeroClass.Engineer });
        Assert.True(Vector3.Distance(engineer.Transform.Position + new Vector3(0f, 0.6f, 0f), beam.line!.GetPosition(0)) < 0.5f);
        Assert.True(Vector3.Distance(door.WeldParticle!.Transform.Position, beam.line.GetPosition(1)) < 0.1f);
        MeshRenderer seam = door._DoorLeft!.Find("Seam")!.SceneObject.GetComponent<MeshRenderer>()!;
        Assert.NotEqual(Color.Black, seam.RenderMaterial.GetColor(Material.EmissionColorProperty));

        Assert.True(world.RunUntil(() => finished >= 0f, 30 * 120, Dt), "The weld never finished.");
        Assert.False(beam.SceneObject.ActiveSelf);
        Assert.Equal(Color.Black, seam.RenderMaterial.GetColor(Material.EmissionColorProperty));
        // Both times are read on step boundaries, so the 0.1 s tolerance leaves about three steps
        // of slack either way.
        Assert.InRange(finished - started, weldSeconds - 0.1f, weldSeconds + 0.1f);
        Assert.False(door._IsDoorLocked);
        Assert.True(door._isOpen);

        // The squad walks on into the next room.
        int weldRoom = level.CurrentLevel;
        Assert.True(world.RunUntil(() => level.CurrentLevel > weldRoom, 30 * 60, Dt));
    }
}
