/*
 * Drives the item window and the character upgrade screen in a real game world and checks what the
 * player sees and pays. The nested scene builder steps the world once, loads the inventories,
 * finds the window's controller and counts level-up successes and failures. Tests then open a
 * screen, raise button events, let simulated time pass, and read texts, visible groups and wallet
 * amounts. Panel parts are addressed by index, so the order of texts, buttons, sprites and groups
 * in the panel template is part of what is tested. Inventories are reached through a static
 * instance, so a scene must exist before they are used.
 */
using System.Numerics;
using quillmoor.itemdatabase.runtime;
using quillmoor.uimanager.runtime;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Content;

namespace Zorvane.Game.Tests.Economy;

public class UpgradeScreenTests
{
    /// <summary>
    /// Fixed frame length: half a simulated second is about 30 steps, whatever the speed of the
    /// machine running the test.
    /// </summary>
    private const float Dt = 1f / 60f;

    /// <summary>The real scene without a class, its inventories loaded, the window's controller and the bridges.</summary>
    private sealed class Scene
    {
        public readonly World World = GameBootstrap.CreateWorld(new GameStart { Prefs = PreferencesStore.InMemory() });
        public readonly QXB_InventoryUIController Items;
        public readonly InventoryBridge Currency;
        public readonly InventoryBridge Item;
        public readonly QXB_InventoryManager ItemManager;
        /// <summary>
        /// Counted from the manager's own events, so a test can tell a refused level-up from a
        /// click that reached nothing.
        /// </summary>
        public int Succeeded, Failed;

        /// <summary>
        /// Order matters: the look-ups below are null-forgiven, so the world is stepped and the
        /// inventories are initialized first, and currency is added only once its inventory is
        /// loaded. An amount of 0 skips the call and leaves the wallet as loaded.
        /// </summary>
        public Scene(int gold = 0, int diamond = 0)
        {
            World.Step(Dt);
            Inventories.Instance!.InitializeAll();
            Items = World.FindFirst<QXB_InventoryUIController>()!;
            Currency = Inventories.Instance.CurrencyInventory!;
            Item = Inventories.Instance.ItemInventory!;
            ItemManager = Items.inventoryManager!;
            ItemManager.LevelUpSuccesfulEvent.AddListener(() => Succeeded++);
            ItemManager.LevelUpFailedEvent.AddListener(() => Failed++);
            if (gold > 0) Currency.AddItem("Gold", gold);
            if (diamond > 0) Currency.AddItem("Diamond", diamond);
            World.System<RewardedAdvertStandIn>().Mode = AdvertAutoMode.AutoSucceed;
        }

        /// <summary>
        /// Read from the controller on each use. It is null while no details are open, so a test
        /// opens the screen or clicks a tile first.
        /// </summary>
        public QXB_UIElement Panel => Items.currentItemDetailsUi!;
        public int Level => Item.GetItemCurrentLevel("Character");
        public int Gold => Currency.GetItemAmount("Gold");
        /// <summary>
        /// Group meanings as the tests pin them down: 2 is progress within a level, 3 the paid
        /// upgrade button, 4 the video offer, 5 the state at max level. Groups 3 and 4 swap when a
        /// cost can't be met and the video is allowed.
        /// </summary>
        public bool Shown(int group) => Panel.gameObjects[group].ActiveSelf;

        public void RunFor(float seconds) => World.RunFor(seconds, Dt);

        public void OpenUpgrade()
        {
            Inventories.Instance!.OpenCharacterUpgradeUI();
            RunFor(0.5f);
        }
    }

    [Fact]
    public void The_upgrade_screen_is_characters_own_panel_with_its_stats_level_and_costs()
    {
        var s = new Scene(gold: 1000, diamond: 100);
        s.OpenUpgrade();
        QXB_UIElement panel = s.Panel;
        Assert.Equal(EconomyScreenTemplates.CharacterDetailsKey, panel.Name);
        Assert.Equal("Character", panel.texts[0].Content);
        Assert.Equal(("1", "30"), (panel.texts[2].Content, panel.texts[3].Content));
        Assert.True(s.Shown(0) && s.Shown(1) && s.Shown(3));
        Assert.False(s.Shown(2) || s.Shown(4) || s.Shown(5)); // one upgrade per level: no progress; no video; not at max
        Assert.Equal(3, panel.transforms[0].ChildCount);
        // A cost row reads cost first, then the amount held: 100 gold needed of 1000, 5 diamonds
        // needed of 100.
        Assert.Equal(new[] { "100/1000", "5/100" }, s.Items.CurrentPanel!.Costs.Select(c => c.Text!.Content));
        Assert.Same(panel.sprites[0], panel.buttons[0].GetComponent<Image>()!.Sprite);
    }

    [Fact]
    public void Each_number_of_a_stat_row_has_its_caption_above_its_column_and_the_numbers_keep_their_formats()
    {
        var s = new Scene(gold: 1000, diamond: 100);
        s.OpenUpgrade();
        InterfaceSystem ui = s.World.System<InterfaceSystem>();
        ui.Refresh();
        QXB_UIElement health = s.Panel.transforms[0].GetChild(0).SceneObject.GetComponent<QXB_UIElement>()!;
        // Three formats side by side: the current value with one decimal, the maximum with none,
        // the next gain signed. The first text is skipped because it is not one of the numbers.
        Assert.Equal(new[] { "100.0", "2300", "+75.9" }, health.texts.Skip(1).Select(t => t.Content));
        // Texts under the rows' own parent are left out, so a row can't supply its own caption,
        // and hidden texts can't satisfy the check.
        var captions = s.Panel.SceneObject.GetComponentsInChildren<Text>()
            .Where(t => t.SceneObject.ActiveInHierarchy && !t.Transform.IsChildOf(s.Panel.transforms[0]))
            .Select(t => (t.Content, Box: Interface.ScreenLook.OnScreen(ui, t.SceneObject.Rect()))).ToList();
        (string Column, int Text)[] columns = [("Now", 1), ("Max", 2), ("Next", 3)];
        foreach ((string column, int index) in columns)
        {
            (Vector2 min, Vector2 max) = Interface.ScreenLook.OnScreen(ui, health.texts[index].SceneObject.Rect());
            // One caption stands right above the number and within its column.
            Assert.Single(captions, c => c.Content == column && c.Box.Max.Y <= min.Y + 1f && min.Y - c.Box.Max.Y < 20f
                && Math.Min(c.Box.Max.X, max.X) - Math.Max(c.Box.Min.X, min.X) > 0.8f * Math.Min(max.X - min.X, c.Box.Max.X - c.Box.Min.X));
        }
        Assert.Empty(Interface.ScreenLook.Faults(s.World, s.Panel.SceneObject));
    }

    [Fact]
    public void Level_up_pays_the_costs_raises_the_level_and_refreshes_the_rows()
    {
        var s = new Scene(gold: 1000, diamond: 100);
        s.OpenUpgrade();
        s.Panel.buttons[0].OnClick.Raise();
        s.RunFor(0.6f);
        Assert.Equal(2, s.Level);
        // The level 1 costs are taken exactly once: 1000 - 100 = 900 gold here, and 100 - 5 = 95
        // diamonds below.
        Assert.Equal(900, s.Gold);
        Assert.Equal(95, s.Currency.GetItemAmount("Diamond"));
        Assert.Equal(1, s.Succeeded);
        Assert.Equal("2", s.Panel.texts[2].Content);
        // The costs of the next level reach the rows.
        Assert.Equal("115/900", s.Items.CurrentPanel!.Costs[0].Text!.Content);
    }

    [Fact]
    public void A_level_up_shows_each_stat_counting_to_its_new_value_then_the_box_goes()
    {
        var s = new Scene(gold: 1000, diamond: 100);
        s.OpenUpgrade();
        s.Panel.buttons[0].OnClick.Raise();
        // The box is caught after a few frames, its finished count at about 0.45 seconds, and its
        // removal at about 1.95. Changing the animation's timing means moving these waits with it.
        s.RunFor(0.05f);
        QXB_UIElement box = Assert.Single(s.World.FindAll<QXB_UIElement>(), e => e.Name == EconomyScreenTemplates.LevelledUpKey);
        s.RunFor(0.4f);
        var rows = s.World.FindAll<QXB_UIElement>().Where(e => e.Name == EconomyScreenTemplates.LevelledUpStatKey).ToList();
        Assert.Equal(3, rows.Count);
        // The count ends on the old value plus the gain: 100.0 + 75.9 = 175.9.
        Assert.Contains(rows, r => r.texts[0].Content == "175.9" && r.texts[1].Content == "+75.9");
        s.RunFor(1.5f);
        Assert.False(box.Exists);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Too_little_currency_offers_the_video_or_refuses_with_the_not_enough_message(bool videoAllowed)
    {
        // 50 gold is below the cost of 100 while diamonds suffice, so one short currency is enough
        // to block the upgrade. The video flag is set on the item's data before the screen opens,
        // so the first display already reflects it.
        var s = new Scene(gold: 50, diamond: 100);
        ((QXB_StatItem)s.ItemManager.inventory!.Items["Character"].qxbItem).levelUpData!.canLevelupWithRv = videoAllowed;
        s.OpenUpgrade();
        Assert.Equal(videoAllowed, s.Shown(4));
        Assert.Equal(!videoAllowed, s.Shown(3));
        Assert.Contains("<color=red>100</color>/50", s.Items.CurrentPanel!.Costs[0].Text!.Content);
        if (videoAllowed)
        {
            s.Panel.buttons[1].OnClick.Raise();
            s.RunFor(0.2f);
            Assert.Equal(2, s.Level);
            Assert.Equal(50, s.Gold); // the video pays instead
            Assert.Equal(1, s.Succeeded);
        }
        else
        {
            // Without a video offer the button stays visible and clickable but wears the second
            // sprite; pressing it must take the failure path rather than do nothing.
            Assert.Same(s.Panel.sprites[1], s.Panel.buttons[0].GetComponent<Image>()!.Sprite);
            s.Panel.buttons[0].OnClick.Raise();
            s.RunFor(0.2f);
            Assert.Equal(1, s.Level);
            Assert.Equal(1, s.Failed);
            Assert.Contains(s.World.FindAll<Text>(), t => t.Content == "Not Enough Currency" && t.SceneObject.ActiveInHierarchy);
        }
    }

    [Fact]
    public void A_cost_row_turns_red_when_the_wallet_drops_below_and_back_refreshing_the_button()
    {
        var s = new Scene(gold: 1000, diamond: 100);
        s.OpenUpgrade();
        Text gold = s.Items.CurrentPanel!.Costs[0].Text!;
        // No time is run between the wallet change and the checks: the row and the button groups
        // must refresh within the call itself. 1000 - 950 leaves 50, under the cost of 100.
        s.Currency.RemoveItem("Gold", 950);
        Assert.Equal("<color=red>100</color>/50", gold.Content);
        Assert.True(s.Shown(4)); // the video offer takes the button's place
        s.Currency.AddItem("Gold", 950);
        Assert.Equal("100/1000", gold.Content);
        Assert.True(s.Shown(3));
        Assert.False(s.Shown(4));
    }

    [Fact]
    public void A_video_pressed_then_closed_pays_nothing_late_and_a_closed_panel_hears_no_wallet()
    {
        var s = new Scene(gold: 50, diamond: 100);
        // Replaces the scene's auto-succeed mode, so the advert stays pending and the cached
        // action can be seen before the panel is closed.
        s.World.System<RewardedAdvertStandIn>().Mode = AdvertAutoMode.Show;
        s.OpenUpgrade();
        QXB_UIElement panel = s.Panel;
        // The text is held directly because it is read again after its panel has closed, when the
        // controller can no longer be relied on to lead to it.
        Text gold = s.Items.CurrentPanel!.Costs[0].Text!;
        panel.buttons[1].OnClick.Raise();
        Assert.NotNull(s.Items.cachedRvAction);
        panel.closeButtons[0].OnClick.Raise();
        s.RunFor(0.5f);
        Assert.Null(s.Items.cachedRvAction);

        s.ItemManager.UpgradeRvSuccesful(); // a late payout
        s.RunFor(4f);
        Assert.Equal(1, s.Level);
        Assert.Equal(0, s.Succeeded);
        string before = gold.Content;
        // Were the closed panel still listening to the wallet, this would rewrite its cost text
        // with the new amount.
        s.Currency.AddItem("Gold", 500);
        Assert.Equal(before, gold.Content);
    }

    [Fact]
    public void The_window_opens_once_with_a_tile_per_item_in_a_cascade_and_keeps_details_requests_out_while_open()
    {
        var s = new Scene();
        s.Item.OpenInventoryUI();
        // Repeated in the same frame, then again half a second later, to cover a request during
        // opening as well as one on an open window. One window must result.
        s.Item.OpenInventoryUI();
        s.RunFor(0.5f);
        s.Item.OpenInventoryUI();
        s.RunFor(0.5f);
        Assert.True(s.Items.isOpen);
        Assert.Single(s.World.FindAll<QXB_UIElement>(), e => e.Name == EconomyScreenTemplates.WindowKey);
        var tiles = s.World.FindAll<QXB_UIElement>().Where(e => e.Name == EconomyScreenTemplates.TileKey).ToList();
        Assert.Equal(s.ItemManager.inventory!.Items.Count, tiles.Count);
        // Delays are 0, 0.1, 0.2 and so on, one step per tile. They are sorted first, so the order
        // in which the world lists the tiles doesn't matter.
        Assert.Equal(Enumerable.Range(0, tiles.Count).Select(i => 0.1f * i), tiles.Select(t => t.OpenAnimation.delay).Order(), new FloatNear());

        Inventories.Instance!.OpenCharacterUpgradeUI();
        s.RunFor(0.5f);
        Assert.Null(s.Items.currentItemDetailsUi);

        // A tile opens its item's details inside the window.
        tiles[0].buttons[0].OnClick.Raise();
        s.RunFor(0.5f);
        Assert.Equal(EconomyScreenTemplates.DetailsKey, s.Items.currentItemDetailsUi!.Name);
        s.Item.CloseInventoryUI();
        s.RunFor(0.5f);
        Assert.False(s.Items.isOpen);
        Assert.DoesNotContain(s.World.FindAll<QXB_UIElement>(), e => e.Name == EconomyScreenTemplates.WindowKey);
    }

    [Theory]
    [InlineData(1280, 720, "English")]
    [InlineData(800, 600, "French")]
    public void The_upgrade_screen_fits_the_screen_with_readable_texts_that_fit_their_boxes(int width, int height, string language)
    {
        var s = new Scene(gold: 1000, diamond: 100);
        // Size and language are set before opening, so the panel is built for them.
        s.World.System<InterfaceSystem>().ScreenSize = new System.Numerics.Vector2(width, height);
        s.World.System<PlatformServices>().Localization.CurrentLanguage = language;
        s.OpenUpgrade();
        RectTransform panel = s.Panel.AnimationObjectRect!;
        RectTransform canvas = s.World.Find("InterfaceCanvas")!.Rect();
        var screen = Bounds(canvas);
        var box = Bounds(panel);
        Assert.True(box.Min.X >= screen.Min.X && box.Max.X <= screen.Max.X && box.Min.Y >= screen.Min.Y && box.Max.Y <= screen.Max.Y, $"{box} in {screen}");
        int texts = 0;
        foreach (Text text in s.Panel.SceneObject.GetComponentsInChildren<Text>())
        {
            // Hidden and blank texts have nothing to read, so they are neither measured nor
            // counted.
            if (!text.SceneObject.ActiveInHierarchy || text.Content.Length == 0) continue;
            texts++;
            Assert.True(text.FontSize >= 24f, $"'{text.Content}' at {text.FontSize}");
            System.Numerics.Vector2 size = text.SceneObject.Rect().Size;
            // Layout must run first, since PreferredSize is read from it; the fallback measurer
            // keeps the result independent of a loaded font.
            text.Layout(size, FallbackTextMeasurer.Instance);
            Assert.True(text.PreferredSize.X <= size.X + 1f && text.PreferredSize.Y <= size.Y + 1f, $"'{text.Content}' needs {text.PreferredSize} in {size}");
        }
        // Keeps the loop from passing emptily if the texts are hidden or missing.
        Assert.True(texts >= 15, $"only {texts} texts");
        Assert.True(s.Panel.buttons[0].SceneObject.Rect().SizeDelta is { X: >= 480f, Y: >= 120f });
        Assert.True(s.Panel.closeButtons[0].SceneObject.Rect().SizeDelta is { X: >= 64f, Y: >= 64f });
    }

    private static (System.Numerics.Vector2 Min, System.Numerics.Vector2 Max) Bounds(RectTransform rect)
    {
        Span<System.Numerics.Vector3> c = stackalloc System.Numerics.Vector3[4];
        // Corners 0 and 2 are diagonal opposites, enough for an unrotated rectangle; taking the
        // minimum and maximum per axis works whichever of them is lower.
        rect.GetWorldCorners(c);
        return (new(MathF.Min(c[0].X, c[2].X), MathF.Min(c[0].Y, c[2].Y)), new(MathF.Max(c[0].X, c[2].X), MathF.Max(c[0].Y, c[2].Y)));
    }

    private sealed class FloatNear : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-4f;
        /// <summary>
        /// Nearly equal floats must share a hash code, which no hash of the value could ensure, so
        /// one constant serves for all.
        /// </summary>
        public int GetHashCode(float v) => 0;
    }
}
