/*
 * Plays the real levels and checks that the objective panel, the console conditions and the
 * off-screen indicators follow what happens in the rooms, then checks the objective data on its
 * own. The play tests poll the running world until a state is reached or the time runs out, and
 * compare the panel as plain strings made by Shown. The data tests build a world without playing
 * it and load rooms or definitions through its assets. Centre and indicator manager are read from
 * static instances, so a world has to be built and current before they are used.
 */
using System.Numerics;
using quillmoor.objectives.runtime;
using quillmoor.uimanager.runtime;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Content;
using Zorvane.Game.Core;
using Zorvane.Game.Levels;
using Zorvane.Game.Tests.Levels;

namespace Zorvane.Game.Tests.Objectives;

/// <summary>The objectives and indicators in the real scene and data.</summary>
public class ObjectiveSceneTests
{
    /// <summary>
    /// Turns the panel into strings: descriptions first, in brackets, then one line per objective
    /// with its progress, and " done" when its underline is active. A finished first room reads
    /// "[Find the way in]", "Leave the landing zone 1/1 done". With one description shown, index 0
    /// is the description and the objectives start at index 1.
    /// </summary>
    private static string[] Shown(World world) =>
        world.FindAll<QXB_ObjectiveDesciptionUIItem>().Select(d => "[" + d.descriptionText!.Content + "]")
            .Concat(world.FindAll<QXB_ObjectiveUIItem>().Select(i => $"{i.descriptionText!.Content} {i.progressText!.Content}{(i.underline!.SceneObject.ActiveSelf ? " done" : "")}"))
            .ToArray();

    [Fact]
    public void A_run_shows_each_rooms_objectives_in_the_panel_and_counts_them_as_they_happen()
    {
        var f = new LevelFixture(autoplay: true, healthOutOfReach: true);
        var texts = new List<string>();
        // Listens before the squad spawns, so that no text of the run is missed.
        QXB_UIManagerBridge.Instance!.SpawnDefaultTextEvent.AddListener((text, _) => texts.Add(text));
        f.Spawned();
        // Two lines mean the description and one objective.
        Assert.True(f.RunUntil(() => Shown(f.World).Length == 2, 2f));
        Assert.Equal(["[Find the way in]", "Leave the landing zone 0/1"], Shown(f.World));

        // Into room 2: the landing zone is left (and with it the first room's list done), then room 2's list loads.
        Assert.True(f.RunUntil(() => f.Level.CurrentLevel == 2, 20f));
        f.Step(0.1f);
        // The level number is already 2 while the panel still holds room 1's list, now complete.
        Assert.Equal(["[Find the way in]", "Leave the landing zone 1/1 done"], Shown(f.World));
        Assert.Equal([ObjectiveContent.AllCompleteText], texts);
        // Room 1 has two lines and room 2 has three, so the length tells when the lists have
        // changed over.
        Assert.True(f.RunUntil(() => Shown(f.World).Length == 3, 10f));
        Assert.Equal(["[Clear the room]", "Defeat 8 bugs 0/8", "Blow up a barrel 0/1"], Shown(f.World));
        Assert.Equal("2", QXB_ObjectiveCenter.Instance!.levelNumber);

        // Every kill counts, up to the target.
        var counts = new List<string>();
        // The condition also samples: on each check it stores the kill line if it differs from the
        // last one stored, so counts ends up as the sequence of texts the panel went through.
        Assert.True(f.RunUntil(() =>
        {
            string line = Shown(f.World)[1];
            if (counts.Count == 0 || counts[^1] != line) counts.Add(line);
            return f.Level.CurrentLevel == 3;
        }, 60f));
        // Nine texts are expected, 0/8 to 7/8 and then 8/8 with its done mark. A number skipped or
        // shown twice with another between would break the match.
        Assert.Equal(Enumerable.Range(0, 8).Select(n => $"Defeat 8 bugs {n}/8").Append("Defeat 8 bugs 8/8 done"), counts);

        // Room 3 welds its door open.
        Assert.True(f.RunUntil(() => Shown(f.World) is [_, _, "Weld the door open 1/1 done"], 60f), string.Join(" | ", Shown(f.World)));
        Assert.Equal("[Cut through]", Shown(f.World)[0]);
        // Rooms 2 and 3 done too: room 2's barrels stand by its spawn points and one went off in the fight.
        Assert.Equal(3, texts.Count(t => t == ObjectiveContent.AllCompleteText));

        // Room 5's chest pick-up is taken before the squad moves on, and its list completes.
        Assert.True(f.RunUntil(() => Shown(f.World) is ["[Treasure room]", ..], 120f), string.Join(" | ", Shown(f.World)));
        // The second condition ends the wait once the squad has moved on, and the comparison below
        // then fails with the panel's actual lines instead of after the full 60 seconds.
        Assert.True(f.RunUntil(() => Shown(f.World) is [_, "Open the chest 1/1 done"] || f.Level.CurrentLevel > 5, 60f));
        Assert.Equal(["[Treasure room]", "Open the chest 1/1 done"], Shown(f.World));
        // One text for each of the five rooms' lists so far.
        Assert.Equal(5, texts.Count(t => t == ObjectiveContent.AllCompleteText));
    }

    [Fact]
    public void The_console_waits_for_a_room_once_its_list_shows_and_for_the_list_done_only_when_the_shown_list_completes()
    {
        var f = new LevelFixture(autoplay: true, healthOutOfReach: true).Spawned();
        ConsoleConditions conditions = f.World.System<ConsoleConditions>();
        // TryGet hands out functions, not values, so the same room2 and done can be asked again as
        // the run goes on and passed to RunUntil as they are.
        Assert.True(conditions.TryGet("room2", out Func<bool>? room2));
        Assert.True(conditions.TryGet("objectives_done", out Func<bool>? done));
        Assert.False(room2() || done());

        // The first room's list completes as the squad steps into room 2, before room 2 shows its own list.
        Assert.True(f.RunUntil(done, 30f));
        // The centre still stands at level 1 here, which shows that done spoke of the first room's
        // list.
        Assert.Equal("1", QXB_ObjectiveCenter.Instance!.levelNumber);
        Assert.False(room2());
        Assert.True(f.RunUntil(room2, 10f));
        Assert.False(done()); // room 2's list is open
        Assert.True(f.RunUntil(done, 60f));
        Assert.Equal("2", QXB_ObjectiveCenter.Instance.levelNumber);
    }

    [Fact]
    public void The_key_rooms_card_has_an_icon_while_it_waits_and_counts_when_taken_and_the_lock_room_counts_its_puzzle()
    {
        var f = new LevelFixture(autoplay: true, healthOutOfReach: true).Spawned();
        // The way through rooms 1 to 5 is not what this test checks: coarse frames get there.
        Assert.True(f.RunUntil(() => f.Level.CurrentLevel == 6 && f.Level._areaCurrent is { everyOneInside: true }, 200f, LevelFixture.CoarseDt));
        // Single throws unless exactly one key card is found. Inactive cards are not asked for
        // here, unlike in the downed bot's test.
        InteractiveObject card = f.World.FindAll<InteractiveObject>().Single(c => c.Type == InteractiveObjectType.Key);
        OffScreenIndicator indicator = card.GetComponent<OffScreenIndicator>()!;
        Assert.True(indicator.IsEnabled);
        // Gives the manager time to see the card; without an entry the lookup below would throw.
        f.Step(0.1f);
        Image icon = OffScreenIndicatorManager.instance!.indicators[indicator]; // made on first sight, shown or not

        Assert.True(f.RunUntil(() => !card.Exists, 60f), "The card was never taken.");
        // The card is gone, but the icon and the panel need a further step to follow.
        f.Step(0.1f);
        Assert.False(icon.Exists);
        Assert.Contains("Take the key card 1/1 done", Shown(f.World));

        // Room 7's lock, solved by the Engineer bot, and the end room's list (a description alone).
        Assert.True(f.RunUntil(() => Shown(f.World).Contains("Solve the lock 1/1 done"), 120f), string.Join(" | ", Shown(f.World)));
        // The one-element pattern holds only when no objective line stands beside the description.
        Assert.True(f.RunUntil(() => f.Level.CurrentLevel == 8 && Shown(f.World) is ["[Reach the ship]"], 60f), string.Join(" | ", Shown(f.World)));
    }

    [Fact]
    public void Key_cards_stand_beyond_their_rooms_midpoint_so_none_is_taken_before_the_squad_is_inside()
    {
        World world = GameBootstrap.CreateWorld(new GameStart { Prefs = PreferencesStore.InMemory() });
        world.MakeCurrent();
        int checkedPickUps = 0;
        foreach ((_, _, string[] rooms) in LevelTemplates.Areas)
        {
            foreach (string key in rooms)
            {
                // The room is placed away from the origin, so a pick-up's world position says
                // nothing by itself about how deep in the room it stands.
                AssetHandle<SceneObject> handle = world.Assets.InstantiateAsync(key, new Vector3(100f, 0f, 500f), Quaternion.Identity);
                Assert.True(world.RunUntil(() => handle.IsDone, 10, 1f / 60f));
                SceneObject room = handle.Result!;
                // Inactive ones are included because key cards wait inactive in rooms without a
                // key door.
                foreach (InteractiveObject pickUp in room.GetComponentsInChildren<InteractiveObject>(includeInactive: true))
                {
                    if (pickUp.Type is not (InteractiveObjectType.Key or InteractiveObjectType.Chest)) continue;
                    // Converts to the room's own space. With no rotation and a scale of one, a
                    // pick-up at world Z 515 stands 15 along the room.
                    float along = room.Transform.InverseTransformPoint(pickUp.Transform.Position).Z;
                    Assert.True(along > LevelTemplates.RoomLength / 2f, $"{key}: {pickUp.SceneObject.Name} stands {along} m in.");
                    checkedPickUps++;
                }
                // Clears the spot, since the next room is placed at the same position.
                room.Destroy();
            }
        }
        // Cards and chests are counted together. Without this check the test would pass if the
        // loops found no pick-up at all.
        Assert.True(checkedPickUps >= 4, "No key card was found in the rooms.");
    }

    [Fact]
    public void The_objective_data_names_only_known_definitions_and_terms_and_saves_nothing()
    {
        World world = GameBootstrap.CreateWorld(new GameStart { Prefs = PreferencesStore.InMemory() });
        world.MakeCurrent();
        QXB_ObjectiveCenter center = QXB_ObjectiveCenter.Instance!;
        Assert.True(center.saveEnabled);
        Assert.Equal(ObjectiveContent.CompletedColor, center.colorCompleted);
        Assert.NotNull(center.localizationSource);
        Assert.False(center.GetComponent<Quillmoor.Objectives.QXB_AllObjectiveCompleteListener>()!.registerOnStart);
        Assert.Same(center.SceneObject, center.GetComponent<QXB_ObjectiveCenterBridge>()!.SceneObject);

        ILocalization terms = world.System<PlatformServices>().Localization;
        string[] levels = center.database!.levelEntries.Select(e => e.level).ToArray();
        // The first chapter uses levels 1 to 8 and the second 101 to 108, in this order and with
        // no others between.
        Assert.Equal(Enumerable.Range(1, 8).Concat(Enumerable.Range(101, 8)).Select(n => n.ToString()), levels);
        foreach (QXB_LevelObjectivesEntry entry in center.database.levelEntries)
        {
            foreach (string language in new[] { "English", "French" })
            {
                terms.CurrentLanguage = language;
                Assert.False(string.IsNullOrEmpty(terms.GetTranslation(entry.objectiveDescription)), $"{entry.objectiveDescription} in {language}");
            }
            // A missing list counts as empty, so a level with a description alone passes.
            foreach (AssetReference reference in (entry.MainObjectives ?? []).Concat(entry.SideObjectives ?? []))
            {
                AssetHandle<QXB_ObjectiveDefinition> handle = world.Assets.LoadAsync<QXB_ObjectiveDefinition>(reference);
                Assert.True(world.RunUntil(() => handle.IsDone, 10, 1f / 60f));
                // IsType also fails on null, so a reference that loads nothing is caught here.
                QXB_ObjectiveDefinition definition = Assert.IsType<QXB_ObjectiveDefinition>(handle.Result);
                // Saving is switched on at the centre, so it is this flag on the definitions that
                // keeps their progress out of the save.
                Assert.False(definition.saveProgress, definition.id);
                Assert.NotNull(definition.typeDefinition);
                Assert.False(string.IsNullOrEmpty(terms.GetTranslation(definition.descriptionKey)), definition.descriptionKey);
            }
        }
        terms.CurrentLanguage = "English";
        // The kills asked for are the waves' counted enemies: two cycles of four in the first chapter.
        Assert.Equal(8, Definition(world, center, "2", "Kill_8").targetValue);
        Assert.Equal(15, Definition(world, center, "102", "Kill_15").targetValue);
    }

    /// <summary>
    /// Loads a level's main objectives one after another until the id matches. Side objectives are
    /// not searched, a reference that loads nothing is passed over, and an id that is not found
    /// throws instead of returning null.
    /// </summary>
    private static QXB_ObjectiveDefinition Definition(World world, QXB_ObjectiveCenter center, string level, string id)
    {
        QXB_LevelObjectivesEntry entry = center.database!.Find(level)!;
        foreach (AssetReference r in entry.MainObjectives!)
        {
            AssetHandle<QXB_ObjectiveDefinition> h = world.Assets.LoadAsync<QXB_ObjectiveDefinition>(r);
            world.RunUntil(() => h.IsDone, 10, 1f / 60f);
            if (h.Result?.id == id) return h.Result;
        }
        throw new InvalidOperationException($"{id} is not in level {level}.");
    }

    /// <summary>
    /// The first case is JSON cut off in the middle of an entry; with null the database file is not
    /// written at all.
    /// </summary>
    [Theory]
    [InlineData("{ \"levelEntries\": [ { \"level\": ")]
    [InlineData(null)]
    public void A_broken_or_missing_database_is_named_in_the_log_and_leaves_the_database_empty(string? content)
    {
        // The new Guid gives each case its own folder, so cases cannot disturb one another's
        // files.
        string root = Path.Combine(Path.GetTempPath(), "objectives-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Config"));
        // The definitions are copied whole, which leaves the database as the only file that is
        // broken or missing.
        File.Copy(Path.Combine(ResourceLibrary.DefaultContentRoot, "Config", "ObjectiveDefinitions.json"), Path.Combine(root, "Config", "ObjectiveDefinitions.json"));
        if (content is not null) File.WriteAllText(Path.Combine(root, "Config", "GameObjectivesDatabase.json"), content);
        try
        {
            var world = new World();
            world.MakeCurrent();
            // Has to point at the test folder before LoadData reads from it.
            world.Resources.ContentRoot = root;
            QXB_GameObjectivesDatabase database = ObjectiveContent.LoadData(world);
            Assert.Empty(database.levelEntries);
            Assert.Contains(world.Log.Entries, e => e.Message.Contains("GameObjectivesDatabase"));
        }
        finally
        {
            // Runs after a failed assertion too, so the folder does not stay behind.
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void A_downed_bot_shows_its_class_icon_until_it_is_up_and_no_icon_shows_while_indicators_are_off()
    {
        var f = new LevelFixture().Spawned();
        Bot healer = f.Heros.AllHeros.OfType<Bot>().Single(b => b.heroData!.Class == HeroClass.Healer);
        OffScreenIndicator indicator = healer.GetComponent<OffScreenIndicator>()!;
        // The icon is assigned from the start and only the flag is off while the bot is up.
        Assert.False(indicator.showIndicator);
        Assert.Same(IndicatorContent.BotIconOf(HeroClass.Healer), indicator.icon);

        f.Run("bot_down Healer");
        f.Step(0.1f);
        Assert.True(indicator.showIndicator);
        OffScreenIndicatorManager manager = OffScreenIndicatorManager.instance!;
        Image icon = manager.indicators[indicator];
        Assert.False(icon.SceneObject.ActiveSelf); // beside the squad, on screen

        f.Run("player_move 30 0"); // the camera follows the player far to the side
        f.Step(3f);
        Assert.True(icon.SceneObject.ActiveSelf, $"The icon is hidden with the bot at viewport {Camera.Main(f.World)!.WorldToViewportPoint(healer.Transform.Position)}.");
        Assert.Same(indicator.icon, icon.Sprite);
        Vector2 p = icon.RectTransform.AnchoredPosition;
        // Half the canvas less the padding is the furthest an icon goes from the centre: 1080 wide
        // with 50 of padding gives 540 - 50 = 490. Only x is compared, because y depends on where
        // the bot lies in view.
        Vector2 half = manager.canvas!.CanvasSize / 2f - IndicatorContent.ScreenPadding;
        Assert.Equal(-half.X, p.X, 1); // towards the squad: at the left edge, 50 in

        f.Run("indicators off");
        // One frame has to be enough to hide the icon.
        f.Step(1f / 60f);
        Assert.False(icon.SceneObject.ActiveSelf);
        f.Run("indicators on");
        f.Step(0.05f);
        Assert.True(icon.SceneObject.ActiveSelf);

        // Getting up must hide the icon by itself, since the bot is still out of view and
        // indicators are on.
        healer.ThisHeroUp();
        f.Step(0.05f);
        Assert.False(icon.SceneObject.ActiveSelf);

        // The key cards of rooms without a key door wait inactive, and so do their indicators.
        foreach (InteractiveObject card in f.World.FindAll<InteractiveObject>(includeInactive: true).Where(c => c.Type == InteractiveObjectType.Key))
        {
            OffScreenIndicator cardIndicator = card.GetComponent<OffScreenIndicator>()!;
            // The manager goes by the component and shows an icon even for an inactive object, so
            // a waiting card needs its indicator disabled as well.
            Assert.Equal(card.SceneObject.ActiveInHierarchy, cardIndicator.IsEnabled);
            Assert.Same(IndicatorContent.KeyCardIcon, cardIndicator.icon);
        }
    }
}
