/*
 * Runs the currency bars in the real scene: opening and closing them, rolling their numbers after
 * a change, their plus buttons, their memory use and their place on screen. Requests and changes
 * go through the currency bridge, and the results are read from the bars' controller. The nested
 * Scene class does the shared set-up and gives each test a world of its own. Opening and rolling
 * take time, so tests run the world for a while before they look, and sometimes deliberately look
 * or act too early.
 */
using System.Numerics;
using quillmoor.itemdatabase.runtime;
using quillmoor.uimanager.runtime;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Content;
using Zorvane.Game.Core;

namespace Zorvane.Game.Tests.Economy;

public class CurrencyBarsTests
{
    private const float Dt = 1f / 60f;

    /// <summary>The real scene without a class, its inventories loaded, the bars' controller and the currency bridge.</summary>
    private sealed class Scene
    {
        public readonly World World = GameBootstrap.CreateWorld(new GameStart { Prefs = PreferencesStore.InMemory() });
        public readonly QXB_CurrencyInventoryUIController Bars;
        public readonly InventoryBridge Currency;

        /// <summary>
        /// Order matters: the first step comes before the inventories' shared instance is used, and
        /// the inventories are initialized before a test can open bars on them.
        /// </summary>
        public Scene()
        {
            World.Step(Dt);
            Inventories.Instance!.InitializeAll();
            Bars = World.FindFirst<QXB_CurrencyInventoryUIController>()!;
            Currency = Inventories.Instance.CurrencyInventory!;
        }

        public void RunFor(float seconds) => World.RunFor(seconds, Dt);

        /// <summary>
        /// Single makes this fail when the currency has no bar or more than one, so a shown value
        /// is never read from a duplicate.
        /// </summary>
        public string Shown(string item) => Bars.Bars.Single(b => b.ItemName == item).Element.texts[0].Content;

        public void Open()
        {
            // The bars arrive some time after the request; half a second is enough for them to be
            // ready to read.
            Currency.OpenInventoryUI();
            RunFor(0.5f);
        }
    }

    [Fact]
    public void The_bridges_open_request_shows_one_bar_per_currency_once_however_often_it_is_asked()
    {
        var s = new Scene();
        s.Currency.OpenInventoryUI();
        s.Currency.OpenInventoryUI(); // before the group arrives
        s.RunFor(0.5f);
        s.Currency.OpenInventoryUI(); // after
        s.RunFor(0.5f);

        Assert.Single(s.World.FindAll<QXB_UIElement>(), e => e.Name == EconomyScreenTemplates.CurrencyGroupKey);
        Assert.Equal(new[] { "Diamond", "Gold" }, s.Bars.Bars.Select(b => b.ItemName).Order()); // in the inventory's order
        Assert.All(s.Bars.Bars, b => Assert.Equal("0", b.Element.texts[0].Content)); // a bar for every entry, 0 included
        Assert.Equal("Icon_Gold", s.Bars.Bars.Single(b => b.ItemName == "Gold").Element.images[0].Sprite!.Name);
        Assert.Same(s.Bars.root!.transforms[0], s.Bars.Bars[0].Element.Transform.Parent);
    }

    [Fact]
    public void A_change_rolls_only_its_own_bar_from_the_count_it_last_showed()
    {
        var s = new Scene();
        s.Open();
        Text diamond = s.Bars.Bars.Single(b => b.ItemName == "Diamond").Element.texts[0];
        // Kept to compare after Gold has rolled: an unchanged version shows that Diamond's text
        // was left alone, which an unchanged "0" could not show by itself.
        int diamondVersion = diamond.Version;

        s.Currency.AddItem("Gold", 1000);
        s.RunFor(0.2f);
        int mid = int.Parse(s.Shown("Gold"));
        // At 0.2 seconds the roll must be under way but not finished, so neither 0 nor 1000 will
        // do. This also makes sure that the next change really lands in the middle of a roll.
        Assert.InRange(mid, 1, 999);

        // A second change mid-roll goes on from the count on screen, never back to where the bar started.
        s.Currency.AddItem("Gold", 1000);
        s.World.Step(Dt);
        Assert.True(int.Parse(s.Shown("Gold")) >= mid);
        s.RunFor(0.6f);
        Assert.Equal("2000", s.Shown("Gold"));
        Assert.Equal(diamondVersion, diamond.Version);
        Assert.Equal("0", diamond.Content);

        s.Currency.RemoveItem("Gold", 500);
        s.RunFor(0.6f);
        Assert.Equal("1500", s.Shown("Gold"));
    }

    [Fact]
    public void Removed_bars_hear_no_later_change_and_a_new_open_builds_a_fresh_set()
    {
        var s = new Scene();
        s.Open();
        QXB_UIElement oldGold = s.Bars.Bars[1].Element;
        s.Currency.CloseInventoryUI();
        s.World.Step(Dt);
        Assert.False(s.Bars.spawned);
        Assert.Empty(s.Bars.itemUIs);
        Assert.False(oldGold.Exists);

        // Changes the count while no bars exist. The fresh set must then show 40, so a new bar
        // takes its number from the inventory and not from what an old bar last displayed.
        s.Currency.AddItem("Gold", 40);
        s.RunFor(0.6f);
        s.Open();
        Assert.Equal("40", s.Shown("Gold"));
        Assert.Equal(2, s.Bars.Bars.Count);

        // A close before the bars arrive leaves none behind when they do.
        s.Currency.CloseInventoryUI();
        s.Currency.OpenInventoryUI();
        s.Currency.CloseInventoryUI();
        // Waits as long as a normal opening takes, so a late arrival would have happened by the
        // time the scene is searched.
        s.RunFor(0.5f);
        Assert.DoesNotContain(s.World.FindAll<QXB_UIElement>(), e => e.Name is EconomyScreenTemplates.CurrencyGroupKey or EconomyScreenTemplates.CurrencyBarKey);
    }

    [Fact]
    public void The_plus_says_coming_soon_and_a_class_choice_removes_the_bars()
    {
        var s = new Scene();
        s.Open();
        string? pressed = null;
        s.Bars.AddMoreClickedEvent.AddListener(key => pressed = key);
        // Raises the button's event directly, without a pointer. The listener must receive the
        // bar's own item key, and the message is searched for only after 0.3 seconds.
        s.Bars.Bars.Single(b => b.ItemName == "Gold").Element.buttons[0].OnClick.Raise();
        Assert.Equal("Gold", pressed);
        s.RunFor(0.3f);
        Assert.Contains(s.World.FindAll<Text>(), t => t.Content == "Coming Soon" && t.SceneObject.ActiveInHierarchy);

        HerosManager.Instance!.ClassSelected(HeroClass.Healer);
        s.World.Step(Dt);
        Assert.False(s.Bars.spawned);
    }

    [Fact]
    public void A_rolling_bar_whose_numbers_were_shown_before_allocates_nothing()
    {
        var s = new Scene();
        s.Open();
        s.RunFor(3f); // the scene's own start-up work (pools, popups, offline fetches) settles first
        // A warm-up roll from 0 to 300 and back, so the numbers have been on screen once before
        // anything is measured.
        s.Currency.AddItem("Gold", 300);
        s.RunFor(0.6f);
        s.Currency.RemoveItem("Gold", 300);
        s.RunFor(0.6f);

        // A per-frame allocation of the roll would show in every roll; work of the scene's own (offline fetches
        // completing on the main loop) can land in any one window, so the quietest of three rolls must be clean.
        long quietest = long.MaxValue;
        for (int roll = 0; roll < 3; roll++)
        {
            s.Currency.AddItem("Gold", 300);
            // One step goes by before the first reading, which keeps the cost of the change itself
            // and its first frame out of the measurement.
            s.World.Step(Dt);
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Twenty steps are a third of a second, measured while the bar rolls; the half second
            // afterwards lets it settle before the count goes back to 0.
            for (int i = 0; i < 20; i++) s.World.Step(Dt);
            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
            s.RunFor(0.5f);
            s.Currency.RemoveItem("Gold", 300);
            s.RunFor(0.6f);
        }
        Assert.Equal(0, quietest);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void The_bars_sit_inside_the_screen_top_right_and_leave_the_gears_corner_free(int width, int height)
    {
        var s = new Scene();
        // Set before opening, so the bars are laid out for the size under test.
        s.World.System<InterfaceSystem>().ScreenSize = new Vector2(width, height);
        s.Open();

        RectTransform canvas = s.Bars.uiParent!.Parent!.SceneObject.Rect();
        var screen = Bounds(canvas);
        // World units per canvas unit. If a canvas 1920 units wide spanned 1280, the scale would
        // be two thirds and the 96 units kept free for the gear would come to 64.
        float scale = (screen.Max.X - screen.Min.X) / canvas.Size.X;
        var bars = s.Bars.Bars.Select(b => Bounds(b.Element.SceneObject.Rect())).ToList();
        var gear = Bounds(s.World.Find("SettingsGear")!.Rect());
        foreach (var bar in bars)
        {
            // The right edge must stop short of the gear's strip, with half a unit of tolerance
            // for rounding.
            Assert.True(bar.Min.X >= screen.Min.X && bar.Max.X <= screen.Max.X - 96f * scale + 0.5f, $"bar {bar} in {screen}");
            Assert.True(bar.Min.Y >= screen.Min.Y - 0.5f && bar.Max.Y <= screen.Max.Y + 0.5f);
            Assert.False(Overlap(bar, gear), $"bar {bar} covers the gear {gear}");
            Assert.True(bar.Min.X > (screen.Min.X + screen.Max.X) / 2f, "the bars sit on the right half");
        }
        Assert.False(Overlap(bars[0], bars[1]));
        Assert.All(s.Bars.Bars, b => Assert.True(b.Element.texts[0].FontSize >= 24f));
        // The plus button needs at least 64 by 64 canvas units, whatever the screen size.
        Assert.True(s.Bars.Bars[0].Element.buttons[0].SceneObject.Rect().SizeDelta is { X: >= 64f, Y: >= 64f });
    }

    /// <summary>
    /// Turns a rectangle into an upright box in world units. Corners 0 and 2 are taken as opposite
    /// ends, and the min and max make the result independent of which one is lower or further left.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Bounds(RectTransform rect)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rect.GetWorldCorners(c);
        return (new Vector2(MathF.Min(c[0].X, c[2].X), MathF.Min(c[0].Y, c[2].Y)), new Vector2(MathF.Max(c[0].X, c[2].X), MathF.Max(c[0].Y, c[2].Y)));
    }

    /// <summary>
    /// Boxes overlap only if they do so on both axes. The comparisons are strict, so boxes that
    /// merely touch, such as 0 to 10 beside 10 to 20, count as apart.
    /// </summary>
    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;
}
