using System.Numerics;
using quillmoor.audiomanager;
using quillmoor.chestsytem.runtime;
using quillmoor.itemdatabase.runtime;
using Zorvane.Engine;
using static Zorvane.Game.Content.TemplateKit;

namespace Zorvane.Game.Content;

/// <summary>
/// The chest systems of the menu: an always-active "Chests" canvas on the interface layer holding "MainChests" (three
/// slots and up to two temporary ones living 30 minutes, one countdown at a time, tap opening with three pips on the
/// opening screen with a reward fly-out, the slots folded into a thumbnail at the bottom right) and "BonusChests" (an
/// interval chest that fills one step per won chapter; two slots keeping a slotted chest for 24 hours). A canvas group
/// hides the rows while the menu is closed (<see cref="ShowRows"/>); they keep counting.
/// </summary>
/// <remarks>
/// Payment goes into the currency inventory loaded from "ItemDataBase/Inventories/Currency" (the same instance every
/// other user of that path gets). The testers' chest commands are in the tool shed (<c>Tools.ChestCommands</c>).
/// </remarks>
public static class ChestContent
{
    public const string MainName = "MainChests";
    public const string BonusName = "BonusChests";

    /// <summary>The objects <see cref="Build"/> made, for the scene builder, later flows and content checks.</summary>
    public sealed class Parts
    {
        public required QXB_ChestSystem Main;
        public required QXB_ChestSystem Bonus;
        public required CanvasGroup Rows;
        public required Transform Screens;
    }

    private sealed class Holder : WorldSystem
    {
        public Parts? Parts;
    }

    /// <summary>The chest systems of <paramref name="world"/>, once built.</summary>
    public static Parts? Of(World world) => world.TryGetSystem<Holder>()?.Parts;

    /// <summary>Builds both chest systems; their screens name rewards through <paramref name="ui"/>'s localization source.</summary>
    public static Parts Build(World world, InterfaceContent.Parts ui)
    {
        ChestTemplates.RegisterAll(world, ui.LocalizationSource);
        ResourceLibrary res = world.Resources;
        QXB_AllChestDatas? catalogue = res.Load<QXB_AllChestDatas>("Config/Chests/AllChestDatas");
        QXB_ChestsManager? manager = res.Load<QXB_ChestsManager>("Config/Chests/ChestsManager");
        QXB_ChestDropGroup? mainDrops = res.Load<QXB_ChestDropGroup>("Config/Chests/MainDrops");
        QXB_ChestDropGroup? bonusDrops = res.Load<QXB_ChestDropGroup>("Config/Chests/BonusDrops");
        if (catalogue is null || manager is null || mainDrops is null || bonusDrops is null)
        {
            world.Log.Error("Chests: the chest configuration under Config/Chests could not be read; the chest systems run without chests.");
        }
        catalogue ??= new QXB_AllChestDatas();
        manager ??= new QXB_ChestsManager();
        if (manager.allChestDatas is null) manager.allChestDatas = catalogue;
        catalogue.qxbChestsManager ??= manager;
        QXB_Inventory? currency = res.Load<QXB_Inventory>("ItemDataBase/Inventories/Currency");
        if (currency is null) world.Log.Error("Chests: no currency inventory at ItemDataBase/Inventories/Currency; chests pay nothing.");

        // ---- the menu's chest canvas: rows, then the screens above them -------------------------------------------------
        SceneObject root = world.CreateObject("Chests");
        root.Layer = world.Layers.NameToLayer(GameLayers.Interface);
        Canvas canvas = root.AddComponent<Canvas>();
        canvas.ReferenceSize = new Vector2(1920f, 1080f);
        canvas.ScreenMatch = CanvasScreenMatch.Expand;
        canvas.SortOrder = SortOrders.ChestRows;
        root.Rect();
        SceneObject rowsObj = Stretched(root, "Rows");
        CanvasGroup rows = rowsObj.AddComponent<CanvasGroup>();
        SceneObject screens = Stretched(root, "Screens");
        // The screens draw over every other screen of the menu; the rows stay under the menu's own screen.
        SortOrders.DrawApart(screens, SortOrders.ChestScreens);

        // ---- main chests: drops from the chest room and rewards ----------------------------------------------------------
        SceneObject mainObj = Stretched(rowsObj, MainName);
        mainObj.SetActive(false);
        SceneObject mainSlots = Stretched(mainObj, "Slots");
        QXB_ChestSlotsParent mainSlotsParent = mainSlots.AddComponent<QXB_ChestSlotsParent>();
        QXB_ChestSystem main = mainObj.AddComponent<QXB_ChestSystem>();
        QXB_ChestSystemSingleton singleton = mainObj.AddComponent<QXB_ChestSystemSingleton>();
        QXB_ChestDropper mainDropper = mainObj.AddComponent<QXB_ChestDropper>();
        singleton.ChestSystem = main;
        mainSlotsParent.chestSystem = main;
        mainDropper.chestSystem = main;
        mainDropper.chestsManager = manager;
        mainDropper.chestDropGroup = mainDrops;
        Common(main, MainName, catalogue, manager, mainDropper, currency, mainSlots.Transform, mainSlotsParent, screens.Transform, ui.LocalizationSource);
        main.maxDefaultSlotsNumber = 3;
        main.maxTemporarySlotsNumber = 2;
        main.temporarySlotTimerInMinutes = 30;
        main.canOpenMultipleChests = false;
        main.multipleClicksToOpen = true;
        main.constantMultipleClicksToOpen = true;
        main.constantMultipleClicksnNeeded = 3;
        main.useInternalAnimForChestOpening = true;
        main.useInternalAnimForRewards = true;
        main.rewardAnimPrefab = new AssetReference(ChestTemplates.Reward);
        main.rewardsAnimJumpAnimOptions = new JumpAnimOptions { Delay = 0.15f, Duration = 0.5f, JumpForce = 140f, JumpTimes = 1 };
        main.rewardsAnimScaleAnimOptions = new JumpAnimOptions { Duration = 0.3f };
        main.useSlotsOpenCloseAnim = true;
        main.slotsOpenCloseUIAssignerPrefab = new AssetReference(ChestTemplates.Panel);
        main.slotsOpenAnimOptions = new AnimOptions { Duration = 0.25f, Delay = 0.05f, Ease = Ease.OutBack };
        main.slotsCloseAnimOptions = new AnimOptions { Duration = 0.2f, Delay = 0.03f, Ease = Ease.InQuad };
        main.slotsOpenBGAnimOptions = new AnimOptions { Duration = 0.25f, Ease = Ease.OutQuad };
        main.slotsCloseBGAnimOptions = new AnimOptions { Duration = 0.2f };
        main.slotsOpenBGFadeAnimOptions = new AnimOptions { Duration = 0.2f };
        main.slotsCloseBGFadeAnimOptions = new AnimOptions { Duration = 0.2f };
        main.slotsOpenBGExtraLength = 20f;

        // ---- bonus chests: one step per won chapter ------------------------------------------------------------------
        SceneObject bonusObj = Stretched(rowsObj, BonusName);
        bonusObj.SetActive(false);
        SceneObject bonusSlots = Child(bonusObj, "Slots");
        bonusSlots.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(2 * ChestTemplates.SlotSize + ChestTemplates.SlotSpacing, ChestTemplates.SlotSize));
        HorizontalLayoutGroup bonusRow = bonusSlots.AddComponent<HorizontalLayoutGroup>();
        bonusRow.Spacing = ChestTemplates.SlotSpacing;
        QXB_ChestSlotsParent bonusSlotsParent = bonusSlots.AddComponent<QXB_ChestSlotsParent>();
        SceneObject slottingSpawn = Child(bonusObj, "SlottingSpawn");
        slottingSpawn.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, ChestTemplates.SlotSize));
        SceneObject infoChest = Child(bonusObj, "InfoChest");
        infoChest.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10f, 10f));
        QXB_ChestSystem bonus = bonusObj.AddComponent<QXB_ChestSystem>();
        QXB_ChestDropper bonusDropper = bonusObj.AddComponent<QXB_ChestDropper>();
        bonusSlotsParent.chestSystem = bonus;
        bonusDropper.chestSystem = bonus;
        bonusDropper.chestsManager = manager;
        bonusDropper.chestDropGroup = bonusDrops;
        Common(bonus, BonusName, catalogue, manager, bonusDropper, currency, bonusSlots.Transform, bonusSlotsParent, screens.Transform, ui.LocalizationSource);
        bonus.intervalBased = true;
        bonus.spawnIntervalChangeInfoOnNewInterval = false;
        bonus.IntervalChangeInfoPrefab = new AssetReference(ChestTemplates.IntervalInfo);
        bonus.IntervalChangeInfoParent = screens.Transform;
        bonus.IntervalChestYouWillLosePrefab = new AssetReference(ChestTemplates.IntervalLose);
        bonus.maxDefaultSlotsNumber = 2;
        bonus.maxTemporarySlotsNumber = 0;
        bonus.destroySlottedIntervalChestAfterTimeInMinutes = 1440;
        bonus.useInternalSlottingAnims = true;
        bonus.slottingAnimPrefab = new AssetReference(ChestTemplates.Slotting);
        bonus.slottingAnimSpawnParent = slottingSpawn.Transform;
        bonus.slottingAnimTargetParent = bonusSlots.Transform;
        bonus.cachedInfoPanelChestTransform = infoChest.Transform;
        bonus.chestSlottingJumpAnimOptions = new JumpAnimOptions { Duration = 0.5f, JumpForce = 160f, JumpTimes = 1 };
        bonus.chestSlottingScaleAnimOptions = new AnimOptions { Duration = 0.2f };
        bonus.useInternalAnimForChestOpening = true;

        // ---- sounds: the opening's clips and landing chests --------------------------------------------------------------
        Dictionary<string, QXB_AudioPlay> sounds = ChestSounds.Register(world);
        foreach (QXB_ChestSystem s in new[] { main, bonus })
        {
            s.ChestDroppedEvent.Wire(sounds[ChestSounds.Drop].Play);
            s.MultipleClickChestClickedEvent.Wire(sounds[ChestSounds.Turn].Play);
            s.ChestOpenedEvent.Wire(sounds[ChestSounds.Open].Play);
            s.ARewardIsSpawnedEvent.Wire(sounds[ChestSounds.Reward].Play);
            s.ChestSlottedEvent.Wire(sounds[ChestSounds.Slot].Play);
        }

        // ---- start-up: both systems set up and load their slots ---------------------------------------------------------
        mainObj.SetActive(true);
        bonusObj.SetActive(true);

        var parts = new Parts { Main = main, Bonus = bonus, Rows = rows, Screens = screens.Transform };
        world.System<Holder>().Parts = parts;
        return parts;
    }

    private static void Common(QXB_ChestSystem s, string name, QXB_AllChestDatas catalogue, QXB_ChestsManager manager, QXB_ChestDropper dropper,
        QXB_Inventory? currency, Transform slots, QXB_ChestSlotsParent slotsParent, Transform screens,
        quillmoor.localization.runtime.QXB_LocalizationSource localization)
    {
        s.SystemName = name;
        s.allChestDatas = catalogue;
        s.chestsManager = manager;
        s.chestDropper = dropper;
        if (currency is not null) s.inventories.Add(currency);
        s.defaultChestSlotPrefab = new AssetReference(ChestTemplates.Slot);
        s.temporaryChestSlotPrefab = new AssetReference(ChestTemplates.TemporarySlot);
        s.chestSlotsParent = slots;
        s.chestSlotsParentScript = slotsParent;
        s.slotEnablerAnimDelay = 0.08f;
        s.chestOpeningAnimPrefab = new AssetReference(ChestTemplates.Opening);
        s.chestOpeningAnimPrefabParent = screens;
        s.RVOfferScreenPrefab = new AssetReference(ChestTemplates.Offer);
        s.RVOfferScreenParent = screens;
        s.ChestContentPrefab = new AssetReference(ChestTemplates.ContentRow);
        s.chestRewardSelectionPrefab = new AssetReference(ChestTemplates.Selection);
        s.chooseRewardPrefab = new AssetReference(ChestTemplates.Choice);
        s.chooseRewardsParent = screens;
        s.LocalizationSource = localization;
    }

    private static SceneObject Stretched(SceneObject parent, string name)
    {
        SceneObject o = Child(parent, name);
        o.Rect().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        return o;
    }

    /// <summary>Shows or hides the chest rows (the menu calls it as it opens and closes); hidden rows take no input and
    /// keep counting.</summary>
    public static void ShowRows(World world, bool visible)
    {
        if (Of(world) is not { } p) return;
        p.Rows.Alpha = visible ? 1f : 0f;
        p.Rows.Interactable = visible;
        p.Rows.BlocksRaycasts = visible;
    }
}
