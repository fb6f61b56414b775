/*
 * Lets the player earn chest openings, slot unlocks and doubled rewards by watching a video. An
 * offer method caches its target, then SpawnRVOfferScreen shows a screen if asked and CacheRVType
 * stores the matching handler in cachedRVSuccesful. When the advert layer reports a watched video,
 * RVSuccesful invokes that handler. The chest, slot and open-all handlers check that their target
 * is still in the state that was offered, pay nothing for one that is not, and then clear the
 * cached offer. One handler is pending at a time, so a later offer replaces an earlier one.
 */
using quillmoor.itemdatabase.runtime;
using System.Collections;
using System.Globalization;
using Zorvane.Engine;

namespace quillmoor.chestsytem.runtime;

public sealed partial class QXB_ChestSystem
{
    // ---- video settings ------------------------------------------------------------------------------------------
    public AssetReference? RVOfferScreenPrefab;
    public Transform? RVOfferScreenParent;
    public string ClaimAmountKey = "QXB_CS_ClaimAmount";
    public bool multipleSelection;
    public int maxSelectAmount = 3;
    public bool offerOpenAllOnSelectionExhaust = true;
    public bool resetAndOfferNewOnEnable = true;

    // ---- pending video -------------------------------------------------------------------------------------------
    public Action? cachedRVSuccesful;
    public QXB_ChestData? CachedRVChestData;
    /// <summary>
    /// -2 means no chest offer is pending, any other negative value means a chest offered without a
    /// slot, and 0 or more is the slot's index. On success the slot is found through _offerSlot,
    /// not through this index.
    /// </summary>
    public int CachedRVChestSlotIndex = -2;
    public Action? chestRVOnSuccess;
    /// <summary>
    /// -1 means no slot unlock is pending; TemporarySlotRVSuccesful then does nothing but close the
    /// screen and drop the handler.
    /// </summary>
    public int cachedRVTemporarySlotIndex = -1;
    public List<QXB_ChestData> cachedRVSelectionChests = new();
    public List<int> cachedRVSelectionChestIndex = new();
    public List<Content>? cachedChestContent;
    public Transform? cachedRewardsTransform;
    public SceneObject? SpawndeRVOfferScreen;
    public QXB_ChestUIAssigner? SpawndeRVOfferScreenUIAssigner;
    public int currentSelectAmount;
    public bool selectionChestsSpawned;

    // The slot an offer is about, held as a reference with the chest's assignment number, so a success can tell
    // whether the slot still holds that very chest.
    private QXB_ChestSlot? _offerSlot;
    /// <summary>
    /// Needed beside the chest reference: if the same chest data object returns to the slot under
    /// another number, the references still match but the numbers differ, and the offer is refused.
    /// </summary>
    private int _offerAssignment;
    private QXB_ChestSlot? _offerTemporarySlot;
    /// <summary>
    /// Runs parallel to _offerSelectionAssignments, cachedRVSelectionChests and
    /// cachedRVSelectionChestIndex: entry i of each describes the same chest, so the four must be
    /// filled and cleared together.
    /// </summary>
    private readonly List<QXB_ChestSlot> _offerSelectionSlots = new();
    private readonly List<int> _offerSelectionAssignments = new();
    /// <summary>
    /// RVMultiplyRewards pays through this record only while its Paid is false, which keeps one
    /// opening from being paid twice.
    /// </summary>
    private ChestPayment? _doublingPayment;
    private Routine? _offerCountdown;
    private static readonly Wait s_gameSecond = Wait.Seconds(1f);
    private readonly char[] _offerChars = new char[16];

    public void OfferChestOpenRV(QXB_ChestData chest, int slotIndex, Action? onSuccess, bool useRVOfferScreen)
    {
        chestRVOnSuccess = onSuccess;
        CachedRVChestSlotIndex = slotIndex;
        CachedRVChestData = chest;
        // An index outside the list gives no slot. For a negative index that is expected, as the
        // chest then opens directly; for one past the end, the success handler finds no slot and
        // pays nothing.
        _offerSlot = slotIndex >= 0 && slotIndex < chestSlotScripts.Count ? chestSlotScripts[slotIndex] : null;
        _offerAssignment = _offerSlot?.assignment ?? 0;
        RVSuggestEvent.Raise("OpenChestSuggested");
        OpenChestRVOfferEvent.Raise();
        // Comes after the caching above because the screen's arrival callback reads the cached
        // chest, index and slot.
        SpawnRVOfferScreen(CachedRvType.Chest, chest.StateSprite(2), chest.Contents, useRVOfferScreen);
    }

    public void OfferTemporarySlotRV(int index)
    {
        QXB_ChestSlot? slot = index >= 0 && index < chestSlotScripts.Count ? chestSlotScripts[index] : null;
        SpawnRVOfferScreen(CachedRvType.TemporarySlot, slot?.activeTemporarySlotSprite, null, true);
        cachedRVTemporarySlotIndex = index;
        _offerTemporarySlot = slot;
        RVSuggestEvent.Raise("UnlockSlotSuggested");
        UnlockSlotRVOfferEvent.Raise();
    }

    public void SelectionChestOfferOpenAllRV()
    {
        // The lists are emptied before anything else, so when no slot is occupied no chest of an
        // earlier offer stays behind.
        cachedRVSelectionChests.Clear();
        cachedRVSelectionChestIndex.Clear();
        _offerSelectionSlots.Clear();
        _offerSelectionAssignments.Clear();
        for (int i = 0; i < chestSlotScripts.Count; i++)
        {
            QXB_ChestSlot s = chestSlotScripts[i];
            if (!s.isOccupied || s.ChestData is null) continue;
            cachedRVSelectionChestIndex.Add(i);
            cachedRVSelectionChests.Add(s.ChestData);
            _offerSelectionSlots.Add(s);
            _offerSelectionAssignments.Add(s.assignment);
        }
        if (cachedRVSelectionChests.Count == 0) return;
        // Shows the picture of one drawn chest; without a dropper it is the first one's.
        Sprite? picture = cachedRVSelectionChests[chestDropper?.DrawInt(0, cachedRVSelectionChests.Count) ?? 0].StateSprite(2);
        SpawnRVOfferScreen(CachedRvType.SelectionChest, picture, MergeContents(cachedRVSelectionChests), true);
        RVSuggestEvent.Raise("OpenAllSuggested");
        OpenAllRVOfferEvent.Raise();
    }

    /// <summary>Contents of several chests merged by item name, in the order names first appear.</summary>
    public static List<Content> MergeContents(List<QXB_ChestData> chests)
    {
        var merged = new List<Content>();
        foreach (QXB_ChestData chest in chests)
        {
            foreach (Content c in chest.Contents)
            {
                Content? same = merged.Find(m => m.Name == c.Name);
                // The first occurrence is copied into a new Content, so the additions below change
                // the copy and not the chest's own record. Chests with 10 Gold, then 5 Gold and 1
                // Gem, give 15 Gold and 1 Gem.
                if (same is null) merged.Add(new Content(c.Item, c.Amount, c.InventoryName));
                else same.Amount += c.Amount;
            }
        }
        return merged;
    }

    public void SpawnRVOfferScreen(CachedRvType kind, Sprite? sprite, List<Content>? contents, bool spawnUI)
    {
        // Without a valid prefab, or when the caller wants no screen, only the handler is cached,
        // and a watched video still pays the offer.
        if (spawnUI && RVOfferScreenPrefab is { IsValid: true })
        {
            DestroySpawnedRVOfferScreen();
            SpawnScreen(RVOfferScreenPrefab, RVOfferScreenParent, obj => OfferScreenArrived(obj, sprite, contents));
        }
        CacheRVType(kind);
    }

    /// <summary>
    /// Fills the spawned screen from the cached offer as it stands when the screen arrives. Widgets
    /// are looked up by position in the assigner's lists, and a missing one is skipped, so the
    /// prefab's list order matters.
    /// </summary>
    private void OfferScreenArrived(SceneObject obj, Sprite? sprite, List<Content>? contents)
    {
        SpawndeRVOfferScreen = obj;
        SpawndeRVOfferScreenUIAssigner = obj.GetComponent<QXB_ChestUIAssigner>() ?? obj.GetComponentInChildren<QXB_ChestUIAssigner>(true);
        QXB_ChestSystemAdIntegration? ads = obj.GetComponentInChildren<QXB_ChestSystemAdIntegration>(true);
        ads?.Initialize(this);
        if (ads?.offerLabel is { } label)
        {
            // Comparing by reference works because CacheRVType creates each handler delegate once
            // and reuses it; a freshly made delegate would not match.
            bool slot = ReferenceEquals(cachedRVSuccesful, _slotHandler);
            string term = slot ? "QXB_CS_WatchToUnlock" : "QXB_CS_WatchToOpen";
            label.Content = slot ? "Watch to unlock" : "Watch to open now";
            if (label.GetComponent<Localize>() is { } loc) loc.Term = term;
        }
        QXB_ChestUIAssigner? ui = SpawndeRVOfferScreenUIAssigner;
        if (ui is null) return;
        if (At(ui._Images, 0) is { } img) img.Sprite = sprite;
        At(ui._Buttons, 0)?.OnClick.AddListener(DestroySpawnedRVOfferScreen);
        bool chestOffer = ReferenceEquals(cachedRVSuccesful, _chestHandler) && CachedRVChestData is not null;
        // A countdown makes sense only for a chest that sits in a slot and needs time to open; in
        // other cases its object is hidden.
        if (chestOffer && CachedRVChestData!.intervalNeededToOpen > 0 && CachedRVChestSlotIndex >= 0)
        {
            At(ui._Objects, 0)?.SetActive(true);
            _offerCountdown = StartRoutine(OfferCountdown(At(ui._Texts, 0)));
        }
        else
        {
            At(ui._Objects, 0)?.SetActive(false);
        }
        if (contents is not null)
        {
            foreach (Content c in contents) CreateChestContentUI(c, c.DropChance, At(ui._Transforms, 0));
        }
        // The claim line appears when fewer rewards are paid than the chest lists: 2 of 5 shows
        // it, 5 of 5 hides it, and so does a negative amount.
        if (contentDropRates && chestOffer && CachedRVChestData!.contentOpenAmount >= 0
            && CachedRVChestData.contentOpenAmount < CachedRVChestData.Contents.Count)
        {
            At(ui._Objects, 1)?.SetActive(true);
            string amount = CachedRVChestData.contentOpenAmount.ToString(CultureInfo.InvariantCulture);
            Text? t = At(ui._Texts, 1);
            string text = Localize(ClaimAmountKey, t, "Claim Now And Get " + amount + " Of These Rewards", amount);
            // The text is written here only when there is no LocalizationSource.
            if (t is not null && LocalizationSource is null) t.Content = text;
        }
        else
        {
            At(ui._Objects, 1)?.SetActive(false);
        }
    }

    /// <summary>The offer screen's countdown: the offered slot's remaining chest time, each second of game time.</summary>
    private IEnumerator OfferCountdown(Text? text)
    {
        // Has no end of its own; DestroySpawnedRVOfferScreen stops it. Once the offer is cleared
        // or the slot is gone, it merely stops writing.
        while (true)
        {
            if (text is not null && _offerSlot is { } slot && EngineObject.Alive(slot))
            {
                int n = CountdownFormat.Write(slot.chestTimeSpan, _offerChars);
                text.SetCharacters(_offerChars.AsSpan(0, n));
            }
            yield return s_gameSecond;
        }
    }

    private Action? _chestHandler, _slotHandler, _selectionHandler, _multiplyHandler;

    /// <summary>
    /// Creates the four delegates on first use and keeps them, so they can be compared by reference
    /// later. A kind not listed here leaves no handler pending.
    /// </summary>
    public void CacheRVType(CachedRvType kind)
    {
        _chestHandler ??= ChestOpenRVSuccesful;
        _slotHandler ??= TemporarySlotRVSuccesful;
        _selectionHandler ??= SelectionChestOpenAllRVSuccesful;
        _multiplyHandler ??= RVMultiplyRewards;
        cachedRVSuccesful = kind switch
        {
            CachedRvType.Chest => _chestHandler,
            CachedRvType.TemporarySlot => _slotHandler,
            CachedRvType.SelectionChest => _selectionHandler,
            CachedRvType.MultiplyRewards => _multiplyHandler,
            _ => null,
        };
    }

    /// <summary>
    /// Removes the screen and its countdown but leaves the cached offer alone, which lets the slot
    /// and open-all handlers call it first and read their offer afterwards. Calling it with no
    /// screen present is harmless.
    /// </summary>
    public void DestroySpawnedRVOfferScreen()
    {
        // The screen may have been destroyed elsewhere while the reference was still held, hence
        // the check that it exists.
        if (SpawndeRVOfferScreen is { } screen && screen.Exists) screen.Destroy();
        SpawndeRVOfferScreen = null;
        if (_offerCountdown is { IsDone: false } r) StopRoutine(r);
        _offerCountdown = null;
    }

    /// <summary>The advert layer reports a watched video: the pending offer acts (once).</summary>
    public void RVSuccesful() => cachedRVSuccesful?.Invoke();

    /// <summary>Asks the platform's advert layer for a video whose reward is the pending offer (a watch button).</summary>
    public void RequestRewardedVideo(string placement)
    {
        if (World is not { } world) return;
        // Passes RVSuccesful rather than the cached handler, so the handler is looked up when the
        // video completes, not when it is requested.
        world.System<PlatformServices>().Adverts.Request(placement, RVSuccesful);
    }

    private void ClearChestOffer()
    {
        chestRVOnSuccess = null;
        CachedRVChestSlotIndex = -2;
        CachedRVChestData = null;
        cachedRVSuccesful = null;
        _offerSlot = null;
    }

    /// <summary>
    /// Opens the offered chest, either through its slot or directly when it was offered without
    /// one. The screen is destroyed last, because the direct opening takes the transform of the
    /// screen's picture.
    /// </summary>
    public void ChestOpenRVSuccesful()
    {
        if (CachedRVChestSlotIndex != -2 && CachedRVChestData is { } chest)
        {
            if (CachedRVChestSlotIndex >= 0)
            {
                QXB_ChestSlot? slot = _offerSlot;
                // The slot must still be alive, listed and occupied by the same chest under the
                // same assignment. A chest opened or replaced during the video fails one of these
                // tests.
                if (slot is null || !EngineObject.Alive(slot) || !chestSlotScripts.Contains(slot) || !slot.isOccupied
                    || !ReferenceEquals(slot.ChestData, chest) || slot.assignment != _offerAssignment)
                {
                    Log.Current.Warning($"Chest system '{SystemName}': the video's chest has left its slot; the offer pays nothing.");
                    ClearChestOffer();
                    DestroySpawnedRVOfferScreen();
                    return;
                }
                slot.OpenChest(chest);
            }
            else
            {
                using (PrefsRoute.Batch()) Open(chest, At(SpawndeRVOfferScreenUIAssigner?._Images, 0)?.Transform);
            }
            // Taken out before ClearChestOffer sets the field to null, and invoked after it, so an
            // offer made inside the callback does not have its cached values wiped.
            Action? extra = chestRVOnSuccess;
            ClearChestOffer();
            extra?.Invoke();
        }
        DestroySpawnedRVOfferScreen();
    }

    public void TemporarySlotRVSuccesful()
    {
        DestroySpawnedRVOfferScreen();
        if (cachedRVTemporarySlotIndex != -1)
        {
            QXB_ChestSlot? slot = _offerTemporarySlot;
            // A slot that became active during the video, or that is a default slot, has nothing
            // left to unlock.
            if (slot is null || !EngineObject.Alive(slot) || !chestSlotScripts.Contains(slot) || slot.isActive || slot.isDefaultSlot)
            {
                Log.Current.Warning($"Chest system '{SystemName}': the video's slot is no longer locked; the offer pays nothing.");
            }
            else
            {
                using (PrefsRoute.Batch())
                {
                    // The index is looked up again, since the slot may have moved in the list
                    // after the offer was made.
                    int index = chestSlotScripts.IndexOf(slot);
                    slot.slotTimeSpan = TimeSpan.Zero;
                    InitTemporarySlot(index);
                    slot.ChangeChestSprite();
                    slot.TimerVisualControl(true);
                    CreateTemporarySlot();
                    Save(false);
                }
            }
            // Reset on refusal as well as on success, so one offer cannot act twice.
            cachedRVTemporarySlotIndex = -1;
            _offerTemporarySlot = null;
        }
        cachedRVSuccesful = null;
    }

    public void SelectionChestOpenAllRVSuccesful()
    {
        DestroySpawnedRVOfferScreen();
        selectionChestsSpawned = false;
        for (int i = 0; i < cachedRVSelectionChests.Count; i++)
        {
            QXB_ChestSlot s = _offerSelectionSlots[i];
            QXB_ChestData chest = cachedRVSelectionChests[i];
            // Each chest is checked by itself, so one that has left its slot is skipped while the
            // rest still open.
            if (!EngineObject.Alive(s) || !s.isOccupied || !ReferenceEquals(s.ChestData, chest) || s.assignment != _offerSelectionAssignments[i])
            {
                Log.Current.Warning($"Chest system '{SystemName}': a chest of the open-all video has left its slot; it is skipped.");
                continue;
            }
            // Set back before each chest so that a count left by one opening does not carry into
            // the next.
            currentSelectAmount = 0;
            s.ReadyToOpenChestClicked(chest);
        }
        currentSelectAmount = 0;
        cachedRVSelectionChests.Clear();
        cachedRVSelectionChestIndex.Clear();
        _offerSelectionSlots.Clear();
        _offerSelectionAssignments.Clear();
        OpenAllSuccesfulEvent.Raise();
        cachedRVSuccesful = null;
    }

    /// <summary>The doubling video: pays the opened chest's contents at twice their amounts, unless something has paid
    /// it already; the kind's own records keep their amounts.</summary>
    public void RVMultiplyRewards()
    {
        if (cachedChestContent is null || cachedRewardsTransform is null) return;
        // Builds a new list with scaled copies, so 50 coins become 100 there.
        List<Content> doubled = cachedChestContent.ConvertAll(c => Scaled(c, 2));
        if (_doublingPayment is { Paid: false } p)
        {
            if (chooseRewards && p.Chest.contentOpenAmount > 0) ChooseRewardsOver(p, doubled);
            else Pay(p, doubled, 1);
        }
        cachedChestContent = null;
        cachedRewardsTransform = null;
        _doublingPayment = null;
        cachedRVSuccesful = null;
        if (OpeningScreenExists)
        {
            // Cleared before the opening screen is destroyed, so code that runs during the
            // destruction finds no opening payment.
            _openingPayment = null;
            spawnedChestOpeningAnim!.SceneObject.Destroy();
        }
    }

    /// <summary>A choice over other contents (the doubled ones) that still pays the opening's one payment.</summary>
    private void ChooseRewardsOver(ChestPayment payment, List<Content> contents)
    {
        // The number of picks cannot exceed what is on offer: 3 picks over 2 contents become 2.
        var choice = new RewardChoice(this, payment, contents, Math.Min(payment.Chest.contentOpenAmount, contents.Count));
        CurrentChoice = choice;
        SpawnScreen(chestRewardSelectionPrefab, chooseRewardsParent, obj => choice.ScreenArrived(obj));
    }

    public void ResetMultipleSelectionChest()
    {
        DestroySpawnedRVOfferScreen();
        // Iterates over a copy, so the loop survives a RemoveChest call that changes the slot
        // list.
        foreach (QXB_ChestSlot s in chestSlotScripts.ToArray())
        {
            if (s.isOccupied && s.ChestData is { } c) s.RemoveChest(c);
        }
        currentSelectAmount = 0;
        selectionChestsSpawned = false;
    }
}
