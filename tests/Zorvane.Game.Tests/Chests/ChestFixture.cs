using quillmoor.chestsytem.runtime;
using quillmoor.itemdatabase.runtime;
using Zorvane.Engine;
using ChestContent = quillmoor.chestsytem.runtime.Content;

namespace Zorvane.Game.Tests.Chests;

/// <summary>A wall clock a test moves by hand.</summary>
internal sealed class ManualClock : TimeProvider
{
    public DateTimeOffset Now = new(2026, 3, 1, 12, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => Now;

    public void Advance(TimeSpan by) => Now += by;
}

/// <summary>
/// A chest system in a world of its own: an in-memory store (or a given one, for restarts as a new world on the same
/// store), a manual wall clock, the currency inventory with Gold and Diamond, a catalogue of four kinds and slot,
/// opening-screen and offer-screen templates in the asset catalogue. <see cref="Start"/> runs frames until the saved
/// state is loaded.
/// </summary>
internal sealed class ChestFixture
{
    public const float Frame = 1f / 60f;

    public readonly World World;
    public readonly ManualClock Clock;
    public readonly PreferencesStore Store;
    public readonly QXB_Item Gold, Diamond;
    public readonly QXB_Inventory Currency;
    public readonly QXB_ChestData Common, Rare, Instant, Bonus;
    public readonly QXB_AllChestDatas Catalogue;
    public readonly QXB_ChestsManager Manager;
    public readonly QXB_ChestDropGroup Group;
    public readonly QXB_ChestSystem System;
    public readonly QXB_ChestDropper Dropper;
    public readonly List<LogEntry> Logs = new();

    /// <summary>Draws the dropper hands out, in order (then the world's random).</summary>
    public readonly Queue<float> Draws = new();

    public ChestFixture(PreferencesStore? store = null, ManualClock? clock = null, Action<ChestFixture, QXB_ChestSystem>? setup = null,
        string name = "A")
    {
        World = new World();
        World.MakeCurrent();
        World.Log.Sink = e => Logs.Add(e);
        Store = store ?? PreferencesStore.InMemory();
        World.Prefs = Store;
        Clock = clock ?? new ManualClock();
        World.System<PlatformServices>().Clock = Clock;
        World.Resources.ContentRoot = Path.Combine(Path.GetTempPath(), "chest-tests-no-content");

        Gold = Item("Gold");
        Diamond = Item("Diamond");
        var config = new QXB_ItemDatabaseConfig { autoInitializeInventory = false };
        World.Resources.Register("Config/ItemDatabaseConfig", config);
        config.Initialize();
        QXB_Inventory.Config = config;
        World.Resources.Register("Config/ChestSystemConfig", new QXB_ChestSystemConfig());
        Currency = new QXB_Inventory { InventoryKey = "Currency" };
        Currency.Initialize();

        Common = Kind("Common", 0, QXB_ChestsManager.Rarity.Common, 5, (Gold, 60));
        Rare = Kind("Rare", 1, QXB_ChestsManager.Rarity.Rare, 30, (Gold, 150), (Diamond, 3));
        Instant = Kind("Instant", 2, QXB_ChestsManager.Rarity.Common, 0, (Gold, 10));
        Bonus = Kind("Bonus", 3, QXB_ChestsManager.Rarity.Legendary, 0, (Gold, 300), (Diamond, 15));
        Bonus.intervalNeededToOpen = 3;
        Bonus.intervalRequireRV = false;
        Manager = new QXB_ChestsManager
        {
            RewardDatas = { new RewardData { item = Gold, inventoryName = "Currency" }, new RewardData { item = Diamond, inventoryName = "Currency" } },
        };
        Catalogue = new QXB_AllChestDatas { qxbChestsManager = Manager, ChestDatas = { Common, Rare, Instant, Bonus } };
        Manager.allChestDatas = Catalogue;
        Group = new QXB_ChestDropGroup { PossibleChests = { Common } };

        World.Assets.Register("Slot", SlotTemplate("Slot"));
        World.Assets.Register("TempSlot", SlotTemplate("TempSlot"));
        World.Assets.Register("Opening", OpeningTemplate());
        World.Assets.Register("Offer", OfferTemplate());

        SceneObject root = World.CreateObject("Chests");
        root.SetActive(false);
        SceneObject slots = World.CreateObject("Slots", root.Transform);
        System = root.AddComponent<QXB_ChestSystem>();
        Dropper = root.AddComponent<QXB_ChestDropper>();
        Dropper.chestSystem = System;
        Dropper.chestDropGroup = Group;
        Dropper.RandomFloat = (min, max) => Draws.Count > 0 ? Draws.Dequeue() : min;
        System.SystemName = name;
        System.allChestDatas = Catalogue;
        System.chestsManager = Manager;
        System.chestDropper = Dropper;
        System.inventories.Add(Currency);
        System.chestSlotsParent = slots.Transform;
        System.defaultChestSlotPrefab = new AssetReference("Slot");
        System.temporaryChestSlotPrefab = new AssetReference("TempSlot");
        System.maxDefaultSlotsNumber = 3;
        System.maxTemporarySlotsNumber = 2;
        System.temporarySlotTimerInMinutes = 30;
        System.slotEnablerAnimDelay = 0f;
        System.canOpenMultipleChests = false;
        System.RVOfferScreenPrefab = new AssetReference("Offer");
        setup?.Invoke(this, System);
        root.SetActive(true);
    }

    private QXB_Item Item(string name)
    {
        var item = new QXB_Item { Name = name };
        World.Resources.Register("ItemDataBase/Items/" + name, item);
        return item;
    }

    public static QXB_ChestData Kind(string name, int id, QXB_ChestsManager.Rarity rarity, int minutes, params (QXB_Item Item, int Amount)[] contents)
    {
        var kind = new QXB_ChestData { Name = name, chestName = name, chestID = id, rarity = rarity, timerInMinutes = minutes };
        foreach ((QXB_Item item, int amount) in contents) kind.Contents.Add(new ChestContent(item, amount, ""));
        return kind;
    }

    /// <summary>A slot: the slot component with a chest picture and a countdown text.</summary>
    public static SceneObject SlotTemplate(string name)
    {
        var root = new SceneObject(name);
        root.Rect();
        QXB_ChestSlot slot = root.AddComponent<QXB_ChestSlot>();
        var picture = new SceneObject("Chest");
        picture.Transform.SetParent(root.Transform, keepWorld: false);
        picture.Rect();
        slot.chestImage = picture.AddComponent<Image>();
        var text = new SceneObject("Countdown");
        text.Transform.SetParent(root.Transform, keepWorld: false);
        text.Rect();
        slot.countdownText = text.AddComponent<Text>();
        slot.countdownTextGO = text;
        slot.useFillImageForCountdown = false;
        return root;
    }

    /// <summary>The opening screen: close/claim button, tap button, shown objects, hints, a pip template.</summary>
    public static SceneObject OpeningTemplate()
    {
        var root = new SceneObject("Opening");
        root.Rect();
        QXB_ChestUIAssigner ui = root.AddComponent<QXB_ChestUIAssigner>();
        root.AddComponent<QXB_ChestOpeningAnimControl>();
        root.AddComponent<QXB_ChestSystemAdIntegration>();
        ui._Buttons.Add(Child(root, "Close").AddComponent<Button>());
        ui._Buttons2.Add(Child(root, "Tap").AddComponent<Button>());
        for (int i = 0; i < 3; i++) ui._Objects.Add(Child(root, "Shown" + i));
        for (int i = 0; i < 2; i++) ui._Objects3.Add(Child(root, "Hint" + i));
        ui._Transforms.Add(Child(root, "Targets").Transform);
        ui._Transforms.Add(Child(root, "From").Transform);
        ui._Transforms2.Add(Child(root, "Pips").Transform);
        SceneObject pip = Child(root, "Pip");
        QXB_ChestUIAssigner pipUi = pip.AddComponent<QXB_ChestUIAssigner>();
        for (int i = 0; i < 3; i++) pipUi._Images.Add(Child(pip, "Image" + i).AddComponent<Image>());
        pip.SetActive(false);
        ui._UIAssigners.Add(pipUi);
        return root;
    }

    /// <summary>The offer screen: picture, close button, countdown group and text.</summary>
    public static SceneObject OfferTemplate()
    {
        var root = new SceneObject("Offer");
        root.Rect();
        QXB_ChestUIAssigner ui = root.AddComponent<QXB_ChestUIAssigner>();
        root.AddComponent<QXB_ChestSystemAdIntegration>();
        ui._Images.Add(Child(root, "Picture").AddComponent<Image>());
        ui._Buttons.Add(Child(root, "Close").AddComponent<Button>());
        SceneObject group = Child(root, "Countdown");
        ui._Objects.Add(group);
        ui._Texts.Add(Child(group, "Text").AddComponent<Text>());
        ui._Objects.Add(Child(root, "Claim"));
        ui._Texts.Add(Child(root, "ClaimText").AddComponent<Text>());
        ui._Transforms.Add(Child(root, "Rows").Transform);
        return root;
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, keepWorld: false);
        o.Rect();
        return o;
    }

    /// <summary>Runs frames until the system has loaded its saved state.</summary>
    public ChestFixture Start()
    {
        Assert.True(World.RunUntil(() => System.IsLoaded, 120, Frame), "the chest system never finished loading");
        Frames(2);
        return this;
    }

    public void Frames(int n) => World.StepFrames(n, Frame);

    /// <summary>Real seconds one at a time, the wall clock moving with them.</summary>
    public void Seconds(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Clock.Advance(TimeSpan.FromSeconds(1));
            World.Step(1f);
        }
    }

    /// <summary>
    /// Real seconds in frames of 1/60 s, the wall clock moving with each frame as in the window, where the clock read
    /// during a frame is a little past the frame's start (here: a frame's ticks rounded up).
    /// </summary>
    public void SecondsAt60Fps(int seconds)
    {
        for (int i = 0; i < seconds * 60; i++)
        {
            Clock.Advance(TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60 + 1));
            World.Step(Frame);
        }
    }

    public QXB_ChestSlot Slot(int i) => System.chestSlotScripts[i];

    public int Gold_ => Currency.GetQuantity("Gold");

    public int Diamonds => Currency.GetQuantity("Diamond");

    public string? CountdownText(int i) => Slot(i).countdownText?.Content;

    /// <summary>Drops <paramref name="kind"/> through the dropper into the first free slot.</summary>
    public void Drop(QXB_ChestData kind)
    {
        Group.PossibleChests.Clear();
        Group.PossibleChests.Add(kind);
        Dropper.DropChestWithIndex(0);
        Frames(2);
    }

    /// <summary>A restart: a new world on the same store and clock.</summary>
    public ChestFixture Restart(Action<ChestFixture, QXB_ChestSystem>? setup = null, string? name = null) =>
        new ChestFixture(Store, Clock, setup, name ?? System.SystemName).Start();

    public bool Logged(string part) => Logs.Exists(l => l.Message.Contains(part, StringComparison.Ordinal));

    /// <summary>The opening screen on screen, or none.</summary>
    public QXB_ChestUIAssigner? OpeningScreen => System.spawnedChestOpeningAnim is { } s && s.SceneObject.Exists ? s : null;
}
