/*
 * Covers the arithmetic and lookups behind chest drops: content percentages, rarity weights,
 * weighted and sequential picks, countdown texts, state pictures and test variants. The content
 * and countdown checks call their code directly, while the others start a ChestFixture and change
 * its manager, drop group or catalogue before making the call under test. Weighted draws are
 * scripted through the fixture's Draws queue, so no result depends on chance.
 */
using quillmoor.chestsytem.runtime;
using Zorvane.Engine;
using ChestContent = quillmoor.chestsytem.runtime.Content;

namespace Zorvane.Game.Tests.Chests;

public class ChestChanceTests
{
    /// <summary>
    /// The later entries get their whole percent and the first gets what is left of 100. Rates 70,
    /// 20, 5 sum to 95: the last two give 21 and 5, so the first gets 100 - 26 = 74. A sum of zero
    /// must not divide and leaves all 100 to the first.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 1, 1 }, new[] { 34, 33, 33 })]
    [InlineData(new[] { 70, 20, 5 }, new[] { 74, 21, 5 })]
    [InlineData(new[] { 0, 0, 0 }, new[] { 100, 0, 0 })]
    public void Content_chances_are_whole_percent_with_the_remainder_on_the_first(int[] rates, int[] chances)
    {
        var kind = new QXB_ChestData();
        foreach (int r in rates) kind.Contents.Add(new ChestContent(null, 1, "") { DropRate = r });
        kind.CalculateContentDropChances();
        Assert.Equal(chances, kind.Contents.ConvertAll(c => c.DropChance));
    }

    [Fact]
    public void Rarity_weights_become_drop_chances_of_the_group()
    {
        var fx = new ChestFixture().Start();
        // Epic weighs 2 while Common and Rare, given no weight here, count 1 each: 1/4, 1/4 and
        // 2/4 of 100.
        fx.Manager.RarityDropWeights.Add(new RarityDropWeight { rarity = QXB_ChestsManager.Rarity.Epic, weight = 2f });
        var epic = ChestFixture.Kind("Epic", 9, QXB_ChestsManager.Rarity.Epic, 1);
        fx.Group.PossibleChests.Clear();
        fx.Group.PossibleChests.AddRange([fx.Common, fx.Rare, epic]);
        fx.Dropper.CalculateDropChances();
        Assert.Equal([25f, 25f, 50f], fx.Group.PossibleChests.ConvertAll(k => k.dropChance));
    }

    // drop chances, scripted draw → position chosen (-1: the fall-through)
    [Theory]
    [InlineData(new[] { 0f, 50f, 50f }, 0f, 0)]
    [InlineData(new[] { 0f, 50f, 50f }, 50f, 1)]
    [InlineData(new[] { 0f, 50f, 50f }, 50.01f, 2)]
    [InlineData(new[] { 30f, 30f, 40f }, 101f, -1)]
    public void Weighted_draws_walk_the_running_sum_and_fall_back_to_the_first(float[] chances, float draw, int expected)
    {
        var fx = new ChestFixture().Start();
        var kinds = new List<QXB_ChestData>();
        for (int i = 0; i < chances.Length; i++) kinds.Add(new QXB_ChestData { chestID = i, dropChance = chances[i] });
        fx.Group.PossibleChests.Clear();
        fx.Group.PossibleChests.AddRange(kinds);
        // The fixture's RandomFloat hands this out whatever range is asked for, which is how 101
        // gets past a sum of 100. A sum equal to the draw already matches: with chances 0, 50, 50
        // a draw of 0 takes position 0, 50 takes 1 and 50.01 takes 2.
        fx.Draws.Enqueue(draw);
        QXB_ChestData? got = fx.Dropper.RequestWeightedChest();
        // The fall-through case, -1, expects the first kind, along with a raised defaulted count
        // and a log entry.
        Assert.Same(kinds[Math.Max(expected, 0)], got);
        Assert.Equal(expected < 0 ? 1 : 0, fx.Dropper.defaulted);
        Assert.Equal(expected < 0, fx.Logged("Failed to get a weighted chest after. Returning the first chest in the list."));
    }

    /// <summary>
    /// With three kinds, 7 wraps to 7 % 3 = 1 and 2 stays as it is. A negative index does not wrap
    /// and yields null.
    /// </summary>
    [Theory]
    [InlineData(7, 1)]
    [InlineData(2, 2)]
    [InlineData(-1, -1)]
    public void Sequential_index_wraps_by_the_group_size(int index, int expected)
    {
        var fx = new ChestFixture().Start();
        fx.Group.PossibleChests.Clear();
        fx.Group.PossibleChests.AddRange([fx.Common, fx.Rare, fx.Instant]);
        QXB_ChestData? got = fx.Dropper.RequestSequentialIntervalChest(index);
        Assert.Same(expected < 0 ? null : fx.Group.PossibleChests[expected], got);
    }

    /// <summary>
    /// Hours are not cut at a day: 25 hours read 25:00:00, where a plain hours component of
    /// TimeSpan would give 01.
    /// </summary>
    [Theory]
    [InlineData(5 * 60, "00:05:00")]
    [InlineData(90 * 60, "01:30:00")]
    [InlineData(25 * 3600, "25:00:00")]
    [InlineData(24 * 3600, "24:00:00")]
    [InlineData(100 * 3600 + 61, "100:01:01")]
    public void Countdown_texts_show_total_hours(int seconds, string text) =>
        Assert.Equal(text, CountdownFormat.Text(TimeSpan.FromSeconds(seconds)));

    [Fact]
    public void State_pictures_take_a_complete_id_set_else_the_rarity_set()
    {
        var fx = new ChestFixture().Start();
        SpriteCatalogue sprites = fx.World.System<SpriteCatalogue>();
        foreach (string n in new[] { "c0", "c1", "c2", "i0", "i1" }) sprites.Register(Sprite.Rectangle(n));
        fx.Manager.DefaultChestStateSprites.Add(new RarityAndSprites { rarity = QXB_ChestsManager.Rarity.Common, spriteNames = { "c0", "c1", "c2" } });
        fx.Manager.IDChestStateSprites.Add(new ChestStateSprites { chestID = 0, spriteNames = { "i0", "i1" } });
        // The set for ID 0 has two pictures instead of three, so it is passed over for the one of
        // the chest's rarity.
        Assert.Equal("c0", fx.Manager.GetStateSprites(0)![0]!.Name);
        // A second row for the same ID, this time complete. It is found although the incomplete
        // row stands before it.
        fx.Manager.IDChestStateSprites.Add(new ChestStateSprites { chestID = 0, spriteNames = { "i0", "i1", "c2" } });
        Assert.Equal("i0", fx.Manager.GetStateSprites(0)![0]!.Name);
        Assert.Null(fx.Manager.GetStateSprites(77));
    }

    [Fact]
    public void A_variant_applies_by_position_shares_its_contents_and_too_few_variants_are_reported()
    {
        var fx = new ChestFixture().Start();
        var contents = new List<ChestContent> { new(fx.Gold, 7, "") { DropRate = 1 }, new(fx.Diamond, 1, "") { DropRate = 3 } };
        // One row for four kinds: it goes by position to Common, the first, while Rare keeps its
        // 30 minutes and the shortage is logged.
        fx.Catalogue.PossibleChestDatas.Add(new PossibleChestData
        {
            possibleChestValues = { new PossibleChestValues(), new PossibleChestValues { timerInMinutes = 9, rarity = QXB_ChestsManager.Rarity.Epic, Contents = contents } },
        });
        fx.Catalogue.AssignABTestValue(1);
        Assert.Equal(9, fx.Common.timerInMinutes);
        Assert.Equal(QXB_ChestsManager.Rarity.Epic, fx.Common.rarity);
        Assert.Same(contents, fx.Common.Contents);
        // Rates 1 and 3 make 25 and 75 percent, worked out on the shared list itself and not on a
        // copy.
        Assert.Equal([25, 75], contents.ConvertAll(c => c.DropChance));
        Assert.Equal(0, fx.Common.contentOpenAmount);
        Assert.Equal(30, fx.Rare.timerInMinutes);
        Assert.True(fx.Logged(" has more data than the PossibleChestDatas"));
    }
}
