/*
 * Runs the chest scene as the game builds it, through GameBootstrap, instead of the small fixture
 * used for single rules. Scene creates the world, waits until the main and the bonus system have
 * loaded and returns both with the collected log. The tests then drop chests, tap slots or send
 * console commands, and check the shipped wiring, pictures, weights and texts. Two further tests
 * need no scene: the panel height formula and the fallback texts of a content row.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using quillmoor.chestsytem.runtime;
using Zorvane.Engine;
using Zorvane.Game.Content;
using State = quillmoor.chestsytem.runtime.QXB_ChestSlot.ChestState;

namespace Zorvane.Game.Tests.Chests;

public class ChestContentTests
{
    /// <summary>
    /// Uses an in-memory store unless one is given, so runs do not share saved chests. The sink is
    /// attached once the world exists, so the list holds what is logged from then on. Ten more
    /// frames after loading let the start-up settle before a test acts.
    /// </summary>
    private static (World World, ChestContent.Parts Parts, List<LogEntry> Logs) Scene(PreferencesStore? store = null)
    {
        var logs = new List<LogEntry>();
        World world = GameBootstrap.CreateWorld(new GameStart { Prefs = store ?? PreferencesStore.InMemory() });
        world.Log.Sink = logs.Add;
        ChestContent.Parts parts = ChestContent.Of(world)!;
        Assert.True(world.RunUntil(() => parts.Main.IsLoaded && parts.Bonus.IsLoaded, 240), "the chest systems never loaded");
        world.StepFrames(10);
        return (world, parts, logs);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Drops_past_the_free_slots_replace_the_offer_screen_without_an_error(int framesBetween)
    {
        (World world, ChestContent.Parts p, List<LogEntry> logs) = Scene();
        // The main system has four slots, at least one of them locked, so at most three chests fit
        // and three or more of the six drops end in an offer. With one or two frames between them,
        // a new offer comes while the previous one has barely been made.
        for (int i = 0; i < 6; i++)
        {
            p.Main.DropAChest();
            world.StepFrames(framesBetween);
        }
        world.StepFrames(10);
        Assert.NotNull(p.Main.SpawndeRVOfferScreen);
        // (The headless world is offline: the privacy fetches' errors are not the chests'.)
        Assert.DoesNotContain(logs, l => l.Level == LogLevel.Error && l.Message.Contains("Chest", StringComparison.Ordinal));
    }

    [Fact]
    public void The_unlock_slot_offer_shows_a_picture_of_the_slot_not_a_plain_square()
    {
        (World world, ChestContent.Parts p, _) = Scene();
        // A slot that is neither default nor active is a temporary one still to be unlocked;
        // tapping it brings up the offer.
        QXB_ChestSlot locked = p.Main.chestSlotScripts.Find(s => !s.isDefaultSlot && !s.isActive)!;
        locked.ButtonClicked();
        world.StepFrames(10);
        Image picture = p.Main.SpawndeRVOfferScreenUIAssigner!._Images[0];
        Sprite sprite = Assert.IsType<Sprite>(picture.Sprite);
        // Drawn as it comes (untinted), the picture must hold more than one colour.
        var colours = new HashSet<Color>();
        // Part colour times image tint is what gets drawn. A sprite of one flat colour, or a black
        // tint over any sprite, leaves a single entry in the set.
        foreach (SpritePart part in sprite.Parts) colours.Add(part.Color * picture.Color);
        Assert.True(colours.Count >= 2, $"'{sprite.Name}' draws {colours.Count} colour(s)");
    }

    [Fact]
    public void The_scene_has_both_systems_wired_with_unique_ids_three_pictures_per_kind_and_a_table_row_per_item()
    {
        (World world, ChestContent.Parts p, List<LogEntry> logs) = Scene();
        Assert.DoesNotContain(logs, l => l.Level == LogLevel.Error && l.Message.Contains("Chest", StringComparison.Ordinal));
        QXB_ChestSystem main = p.Main;
        Assert.Equal(4, main.chestSlotScripts.Count);
        Assert.Equal(2, p.Bonus.chestSlotScripts.Count);
        Assert.Same(main, QXB_ChestSystemSingleton.Instance!.ChestSystem);
        Assert.Equal("Currency", Assert.Single(main.inventories).InventoryKey);
        Assert.True(main.Config.useQxbSecurity);

        List<QXB_ChestData> kinds = main.allChestDatas!.ChestDatas;
        Assert.Equal(["Common", "Rare", "Epic", "Bonus"], kinds.ConvertAll(k => k.chestName));
        // Saved slots name their chest by chestID, so two kinds with the same ID could not be told
        // apart after a restart.
        Assert.Equal(kinds.Count, kinds.ConvertAll(k => k.chestID).Distinct().Count());
        foreach (QXB_ChestData k in kinds)
        {
            // Three is a complete picture set; the manager's lookup passes over a shorter one.
            Assert.Equal(3, k.chestStateSprites!.Count);
            Assert.All(k.chestStateSprites, s => Assert.NotNull(s));
            Assert.Equal(-1, k.contentOpenAmount);
            foreach (ChestContentRef c in k.Contents.ConvertAll(c => new ChestContentRef(c.Name)))
            {
                // Each item a chest can hold must resolve to an inventory, since that is where its
                // reward is paid in.
                Assert.Equal("Currency", main.chestsManager!.GetInventoryName(c.Name));
            }
        }
        // Each kind's chance is its rarity's share of the shipped weights.
        JsonArray weights = JsonNode.Parse(File.ReadAllText(Path.Combine(ResourceLibrary.DefaultContentRoot, "Config", "Chests", "ChestsManager.json")))!["RarityDropWeights"]!.AsArray();
        List<QXB_ChestData> offered = main.chestDropper!.chestDropGroup!.PossibleChests;
        // A share is the rarity's weight over the sum of the offered weights; weights 1, 1 and 2
        // would give 25, 25 and 50. First throws if a rarity has no row in the file, which fails
        // the test as well.
        float[] shares = offered.Select(k => weights.First(w => w!["rarity"]!.GetValue<string>() == k.rarity.ToString())!["weight"]!.GetValue<float>()).ToArray();
        Assert.Equal(["Common", "Rare", "Epic"], offered.ConvertAll(k => k.rarity.ToString()));
        Assert.Equal(shares.Select(s => s / shares.Sum() * 100f), offered.Select(k => k.dropChance), (a, b) => MathF.Abs(a - b) < 1e-3f);
        Assert.Equal("Bonus", Assert.Single(p.Bonus.chestDropper!.chestDropGroup!.PossibleChests).chestName);

        DebugConsole console = world.System<PlatformServices>().Console;
        foreach (string c in new[] { "chest_drop", "chest_interval", "chest_panel", "chest_tap", "clock_shift" }) Assert.Contains(c, console.CommandNames);
        foreach (string key in new[] { ChestTemplates.Slot, ChestTemplates.TemporarySlot, ChestTemplates.Opening, ChestTemplates.Offer,
                     ChestTemplates.IntervalInfo, ChestTemplates.IntervalLose, ChestTemplates.Slotting, ChestTemplates.Panel, ChestTemplates.Reward,
                     ChestTemplates.ContentRow, ChestTemplates.Selection, ChestTemplates.Choice })
        {
            // The key is passed as the message, so a failure names the template that is missing.
            Assert.True(world.Assets.Contains(key), key);
        }
        Assert.NotNull(main.spawnedSlotsOpenCloseUIAssigner);
        foreach (string clip in new[] { ChestSounds.Drop, ChestSounds.Turn, ChestSounds.Open, ChestSounds.Reward, ChestSounds.Slot })
        {
            Assert.NotNull(world.System<AudioClipCatalogue>().Find(clip));
        }
        // Exactly one wired reaction per event: none would leave a drop without its effects, two
        // would run them twice.
        Assert.Equal(1, main.ChestDroppedEvent.WiredCount);
        Assert.Equal(1, main.ChestSlottedEvent.WiredCount);
    }

    private readonly record struct ChestContentRef(string Name);

    [Fact]
    public void A_dropped_chest_shows_in_the_thumbnail_and_the_open_panel_spreads_the_slots()
    {
        (World world, ChestContent.Parts p, _) = Scene();
        DebugConsole console = world.System<PlatformServices>().Console;
        console.Execute("chest_drop");
        world.StepFrames(10);
        QXB_ChestSystem main = p.Main;
        Assert.Equal(State.Idle, main.chestSlotScripts[0].chestState);
        Image thumb = main.spawnedSlotsOpenCloseUIAssigner!._UIAssigners[0]._Images[2];
        Assert.True(thumb.IsEnabled);
        Assert.Same(main.chestSlotScripts[0].ChestData!.StateSprite(0), thumb.Sprite);
        console.Execute("chest_panel");
        // One second gives the panel time to finish opening; slot positions read earlier could
        // still be on the move.
        world.RunFor(1f);
        Assert.True(main.isOpen);
        Vector3 first = main.chestSlotScripts[0].Transform.Position;
        Vector3 second = main.chestSlotScripts[1].Transform.Position;
        // More than 100 units between neighbours shows the slots laid out in a column and not
        // stacked on one spot.
        Assert.True(second.Y > first.Y + 100f);
    }

    [Fact]
    public void A_drop_before_the_slots_exist_waits_for_them_and_a_run_in_french_localizes_the_rows()
    {
        // Built by hand because Scene returns only after loading, and here the drop has to come
        // first.
        World world = GameBootstrap.CreateWorld(new GameStart { Prefs = PreferencesStore.InMemory() });
        world.System<PlatformServices>().Localization.CurrentLanguage = "French";
        ChestContent.Parts p = ChestContent.Of(world)!;
        // No frame has run yet, so there is no slot to take the chest; the request must be held
        // until the slots are there.
        world.System<PlatformServices>().Console.Execute("chest_drop");
        // The condition registered as "chests" tells when the systems are ready; it is polled
        // below in place of the IsLoaded flags.
        Assert.True(world.System<ConsoleConditions>().TryGet("chests", out Func<bool>? ready));
        Assert.True(world.RunUntil(ready, 240));
        world.StepFrames(5);
        Assert.True(p.Main.chestSlotScripts[0].isOccupied);
        Assert.Equal(-2, p.Main.CachedRVChestSlotIndex);
        QXB_ChestData kind = p.Main.chestSlotScripts[0].ChestData!;
        p.Main.CreateChestContentUI(kind.Contents[0], 40, p.Screens);
        world.StepFrames(3);
        // Skips inactive rows and rows without an amount, so only the one just filled can match.
        QXB_ChestContentUI row = world.FindAll<QXB_ChestContentUI>().Find(r => r.SceneObject.ActiveInHierarchy && r.Amount?.Content.Length > 0)!;
        Assert.Equal("Or", row.Name!.Content);
        Assert.StartsWith("x", row.Amount!.Content);
    }

    /// <summary>
    /// Each row counts its cell and its spacing, the last one too: 5 * (100 + 10) + 20 = 570.
    /// Without slots only the extra 20 remains.
    /// </summary>
    [Theory]
    [InlineData(5, 100f, 10f, 20f, 570f)]
    [InlineData(0, 100f, 10f, 20f, 20f)]
    public void The_open_panel_is_as_high_as_its_rows(int slots, float cell, float spacing, float extra, float height) =>
        Assert.Equal(height, QXB_ChestSystem.OpenPanelHeight(slots, cell, spacing, extra));

    [Fact]
    public void Content_rows_fall_back_to_the_name_the_amount_and_a_percent()
    {
        // A bare world without the game's texts, so the row finds no translation and must show the
        // plain name, the bare number and "25%".
        var world = new World();
        world.MakeCurrent();
        QXB_ChestContentUI row = ChestTemplates.ContentRowTemplate().GetComponent<QXB_ChestContentUI>()!;
        row.SetContent("Gold", 250, null);
        Assert.Equal(("Gold", "250"), (row.Name!.Content, row.Amount!.Content));
        row.SetDropChance(25, "QXB_CS_Percentage");
        Assert.Equal("25%", row.dropchancesText!.Content);
        Assert.True(row.dropChancesRoot!.ActiveSelf);
        world.Step(0.1f);
    }
}
