/*
 * Checks that the game's content builds the hazard and mission rooms with the right parts,
 * settings and event wiring. Load starts a whole game world, waits for the heroes, then
 * instantiates one room by its key and hands back its RoomCurrent. The tests read the room as
 * built, without sending the squad in; the barricade test also sets blend shape weights to see the
 * planks move.
 */
using System.Numerics;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Content;
using Zorvane.Game.Core;
using Zorvane.Game.Levels;

namespace Zorvane.Game.Tests.Hazards;

/// <summary>The rooms' hazards and missions as the content builds them.</summary>
public sealed class HazardContentTests
{
    private const float Dt = 1f / 30f;

    /// <summary>
    /// Boots the game first because the room's components and some assertions use the heroes and
    /// shared managers. The room is placed 60 units below the origin, and the last 0.2 s lets its
    /// components start before they are read.
    /// </summary>
    private static (World World, RoomCurrent Room) Load(string key)
    {
        // A new GUID gives each world its own preferences folder, so no run reads settings left by
        // another.
        string folder = Path.Combine(PreferencesStore.DefaultDirectory, "hazard-content-" + Guid.NewGuid().ToString("N"));
        World world = GameBootstrap.CreateWorld(new GameStart { Class = HeroClass.Engineer, Prefs = TestStores.Answered(new PreferencesStore(folder)) });
        Assert.True(world.RunUntil(() => HerosManager.Instance is { herosSpawned: true }, 1200, Dt));
        AssetHandle<SceneObject> handle = world.Assets.InstantiateAsync(new AssetReference(key), new Vector3(0f, -60f, 0f), Quaternion.Identity);
        // Instantiation is asynchronous; Result is read only after IsDone.
        Assert.True(world.RunUntil(() => handle.IsDone, 30, Dt));
        world.RunFor(0.2f, Dt);
        return (world, handle.Result!.GetComponent<RoomCurrent>()!);
    }

    [Fact]
    public void The_barrel_room_has_two_shootable_barrels_by_its_spawn_points_one_fused_and_the_heroes_aim_at_them()
    {
        (World world, RoomCurrent room) = Load(LevelTemplates.RoomBarrels);
        ExplosiveBarrel[] barrels = room.SceneObject.GetComponentsInChildren<ExplosiveBarrel>();
        Assert.Equal(2, barrels.Length);
        Assert.Equal(1, barrels.Count(b => b.explodeAfterDelay));
        List<Transform> points = room.GetTransforms();
        foreach (ExplosiveBarrel b in barrels)
        {
            Assert.Equal(ExplosiveBarrel.BarrelTag, b.SceneObject.Tag);
            Assert.Equal(world.Layers.NameToLayer(GameLayers.Enemy), b.SceneObject.Layer);
            // Measures to the nearest spawn point, so a barrel needs just one of them within 4
            // units.
            Assert.InRange(points.Min(p => Vector3.Distance(p.Position, b.Transform.Position)), 0f, 4f);
            Assert.Equal(5f, b.explosionRadius);
            Assert.Equal(5, b.hitsToDestroy);
            // Bug02 has its own entry of 35; Bug01 has none and gets the barrel's general 50.
            Assert.Equal(35f, b.PercentageFor(EnemyClass.Bug02));
            Assert.Equal(50f, b.PercentageFor(EnemyClass.Bug01));
            Assert.NotNull(b.health!.Difficulty);
            // Compared with the current fight flag instead of a fixed value, because the collider
            // follows that flag.
            Assert.Equal(b.Collider!.IsEnabled, Player.RoomEnemiesActive);
        }
        AutoTargeting aim = HerosManager.Instance!.Player!.GetComponentInChildren<AutoTargeting>()!;
        Assert.Contains(ExplosiveBarrel.BarrelTag, aim.targetTags);
        // NameToLayer gives an index, so it is shifted into a bit to test it against the mask. The
        // heroes need both this layer and the tag above to aim at a barrel.
        Assert.NotEqual(0, aim.searchLayers & (1 << world.Layers.NameToLayer(GameLayers.Enemy)));
    }

    [Fact]
    public void The_barricade_room_spawns_behind_planks_that_the_squad_coming_in_starts_forcing_and_its_graph_covers_the_alcove()
    {
        (World world, RoomCurrent room) = Load(LevelTemplates.RoomBarricade);
        DoorDestroy barricade = room.SceneObject.GetComponentInChildren<DoorDestroy>()!;
        Assert.Same(room, barricade.roomCurrent);
        // This wiring is what starts the forcing when the squad comes in; without it the planks
        // would stay up and the enemies behind them.
        Assert.Contains(barricade, room.playersEnteredEvent.WiredTargets);
        Assert.Equal(2f, barricade.interval);
        Assert.Equal(5, barricade.destroyStep);
        Assert.NotEmpty(barricade.skinnedMeshRenderer);
        Collider block = Assert.Single(barricade.collider);
        Assert.Equal(world.Layers.NameToLayer(GameLayers.Obstacle), block.SceneObject.Layer);
        // The alcove lies on the greater X side of the barricade, so every spawn point must have a
        // larger X than this.
        float wall = barricade.Transform.Position.X;
        Bounds graph = room.ScanBounds!.Bounds;
        foreach (Transform point in room.GetTransforms())
        {
            Assert.True(point.Position.X > wall, point.SceneObject.Name + " is not behind the barricade.");
            // The point is lifted by 0.5 so that the spot tested is above the floor and not on the
            // lower edge of the bounds.
            Assert.True(graph.Contains(point.Position + new Vector3(0f, 0.5f, 0f)), point.SceneObject.Name + " is outside the rebuilt graph.");
        }

        // The planks move with their weights: bowed by shape 0, thrown further by shape 1.
        PlankBlendShapes plank = barricade.GetComponentInChildren<PlankBlendShapes>()!;
        // Taken before a weight changes, since both distances below are measured from this
        // position.
        Vector3 rest = plank.Transform.LocalPosition;
        plank.mesh!.SetBlendShapeWeight(0, 100f);
        world.Step(Dt);
        float bowed = Vector3.Distance(rest, plank.Transform.LocalPosition);
        Assert.InRange(bowed, plank.bowDistance * 0.9f, plank.bowDistance * 1.1f);
        // Shape 0 stays at 100, so the scatter comes on top of the bow and the distance has to
        // grow by nearly the whole scatterDistance.
        plank.mesh.SetBlendShapeWeight(1, 100f);
        world.Step(Dt);
        Assert.True(Vector3.Distance(rest, plank.Transform.LocalPosition) > bowed + plank.scatterDistance * 0.9f);
    }

    [Theory]
    [InlineData(LevelTemplates.RoomMission)]
    [InlineData(LevelTemplates.RoomMissionKey)]
    public void A_mission_room_wires_its_mission_to_the_squad_coming_in_and_its_door(string key)
    {
        (World world, RoomCurrent room) = Load(key);
        MissionController mission = room.mission!;
        Assert.Same(room, mission.roomCurrent);
        // The two rooms share the MissionController type and differ in its flags, so each key gets
        // its own checks.
        if (key == LevelTemplates.RoomMission)
        {
            Assert.True(mission.TransferDataMission);
            Assert.Equal(20f, mission.DataTransferDuration);
            Assert.Equal(2, mission.dataTransferPoints.Count);
            Assert.All(mission.dataTransferPoints, p => Assert.Equal(CanvasMode.WorldSpace, p!.SceneObject.GetComponent<Canvas>()!.Mode));
            Assert.Contains(mission, room.playersEnteredEvent.WiredTargets);
            Assert.Contains(room.doorController!, mission.onComplete.WiredTargets);
            // The exact count catches a listener that is missing as well as one wired twice, which
            // Contains alone would not.
            Assert.Equal(3, mission.onComplete.WiredCount);     // the door, the wave's stop and the room's objective
            Assert.Contains(room.SceneObject.GetComponent<GameEventRaiser>()!, mission.onComplete.WiredTargets);
        }
        else
        {
            Assert.True(mission.KeyMission);
            Assert.False(mission.TransferDataMission);
            Assert.Contains(mission, room.playersEnteredEvent.WiredTargets);
            // The prefab is just a reference here and is not loaded, so the test asks whether the
            // assets know it.
            Assert.True(world.Assets.Contains(mission.KeyInteractPrefab!));
        }
    }
}
