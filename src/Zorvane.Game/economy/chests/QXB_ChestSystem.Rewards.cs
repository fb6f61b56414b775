/*
 * Decides what an opened chest gives, keeps the opening on record until it is paid, and pays it.
 * BeginPayment picks the contents and saves a pending record, then GiveRewards sends the payment
 * to the fly-out, to a RewardChoice or straight to Pay. Pay adds the items and drops the record,
 * and the Paid flag on the shared ChestPayment stops a second claim of the same opening.
 * RewardChoice tracks what the player toggles and comes back through ConfirmChoice. Records left
 * by an earlier run are paid from their saved text by PayPendingAtStart, which the end of the load
 * calls.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using quillmoor.itemdatabase.runtime;
using Zorvane.Engine;

namespace quillmoor.chestsytem.runtime;

/// <summary>One opened chest on its way to the inventories: the contents picked for it, paid exactly once.</summary>
public sealed class ChestPayment
{
    /// <summary>
    /// The contents list is kept by reference, and its Content objects may be the chest's own, so a
    /// change to one of them here also shows in the chest's data.
    /// </summary>
    internal ChestPayment(QXB_ChestData chest, List<Content> contents, bool choice)
    {
        Chest = chest;
        Contents = contents;
        Choice = choice;
    }

    public QXB_ChestData Chest { get; }

    /// <summary>The picked contents (with a choice to make: the candidates).</summary>
    public List<Content> Contents { get; }

    /// <summary>The player still chooses among <see cref="Contents"/>.</summary>
    public bool Choice { get; }

    /// <summary>
    /// Lives in memory only. In the store, an opening counts as unpaid for as long as its line
    /// stands in the pending record.
    /// </summary>
    public bool Paid { get; internal set; }

    /// <summary>What is paid when no choice is confirmed: every picked content, or the first of the candidates.</summary>
    public List<Content> DefaultShare =>
        Choice ? Contents.GetRange(0, Math.Min(Math.Max(Chest.contentOpenAmount, 0), Contents.Count)) : Contents;
}

public sealed partial class QXB_ChestSystem
{
    // ---- reward settings -----------------------------------------------------------------------------------------
    public bool contentDropRates;
    /// <summary>
    /// Read when a chest is opened and again when its rewards are handed on. It takes effect only
    /// for a chest whose contentOpenAmount is above 0; others pay without asking.
    /// </summary>
    public bool chooseRewards;
    public AssetReference? chestRewardSelectionPrefab;
    public AssetReference? chooseRewardPrefab;
    public Transform? chooseRewardsParent;
    public bool useInternalAnimForRewards;
    public AssetReference? rewardAnimPrefab;
    public RectTransform? rewardsAnimTargetArea;
    public JumpAnimOptions rewardsAnimJumpAnimOptions = new();
    public JumpAnimOptions rewardsAnimScaleAnimOptions = new();
    public bool moveCameraAfterRewardAnim;
    public Vector3 cameraMoveDirection = new(0f, 0f, 1f);
    public AnimOptions cameraMoveAnimOptions = new();
    public Vector3 chestRawImageMoveDirection = new(0f, -1f, 0f);
    public AnimOptions chestRawImageMoveAnimOptions = new();
    public Vector3 rewardsScale = new(1.1f, 1.1f, 1.1f);
    public AnimOptions rewardsScaleAnimOptions = new();
    public AssetReference? ChestContentPrefab;
    public string PercentageKey = "QXB_CS_Percentage";

    /// <summary>
    /// Counts rewards whose landing animation has ended, not objects made. GiveRewards sets it back
    /// to 0 for each opening.
    /// </summary>
    public int spawnedRewardCount;

    /// <summary>
    /// The saved record is rewritten from this whole list, so each add or remove must be followed
    /// by WritePending. Openings found at start are paid from the text and never enter it.
    /// </summary>
    private readonly List<ChestPayment> _pendingPayments = new();
    /// <summary>
    /// Set by CheckPaymentRoute. GiveRewards then skips the fly-out and the choice and pays
    /// DefaultShare.
    /// </summary>
    private bool _payDirectly;

    /// <summary>
    /// Built from SystemName, so renaming a system leaves the openings saved under the old name
    /// unread.
    /// </summary>
    private string PendingKey => SystemName + " Pending Chest Openings";

    /// <summary>Openings recorded and not paid yet.</summary>
    public IReadOnlyList<ChestPayment> PendingPayments => _pendingPayments;

    /// <summary>Settings whose openings nothing would pay are reported once, and such openings pay at once.</summary>
    private void CheckPaymentRoute()
    {
        // True when opening is left wholly to listeners of ChestContentsForExternalAnim. Enabled
        // runs this check once, at first set-up, so a listener added later is not counted and the
        // chests go on paying directly.
        bool outside = !multipleClicksToOpen && !useInternalAnimForChestOpening && useExternalAnimForChestOpening;
        if (outside && ChestContentsForExternalAnim.WiredCount + ChestContentsForExternalAnim.ListenerCount == 0)
        {
            Log.Current.Error($"Chest system '{SystemName}': the outside opening has no listener; chests are paid when they open.");
            _payDirectly = true;
        }
        else if (useInternalAnimForRewards && !useInternalAnimForChestOpening && !useExternalAnimForChestOpening)
        {
            // RewardAnimation wires the claim button only when useInternalAnimForChestOpening is
            // on. Without it the rewards would fly but no click could reach Pay.
            Log.Current.Error($"Chest system '{SystemName}': the reward fly-out needs the internal opening screen to be claimed; chests are paid when they open.");
            _payDirectly = true;
        }
    }

    /// <summary>Picks the contents of an opened chest and records the opening as pending (saved at once).</summary>
    private ChestPayment BeginPayment(QXB_ChestData chest)
    {
        // The weighted draw runs only for an amount from 0 to one below the number of contents.
        // With 5 contents, 3 draws three and 0 draws none, while 5 or -1 takes all five. The list
        // is copied so that later work on it leaves chest.Contents as it is.
        List<Content> picked = contentDropRates && chest.contentOpenAmount >= 0 && chest.contentOpenAmount < chest.Contents.Count
            ? GetRandomContent(chest)
            : new List<Content>(chest.Contents);
        // The same test on contentOpenAmount opens ChooseRewards, so a payment marked as a choice
        // is also one that can be offered.
        var payment = new ChestPayment(chest, picked, chooseRewards && chest.contentOpenAmount > 0);
        _pendingPayments.Add(payment);
        WritePending();
        return payment;
    }

    /// <summary>Pays a payment once (the first caller wins): the contents times <paramref name="factor"/>, and the
    /// pending record's deletion, in one store write.</summary>
    private bool Pay(ChestPayment payment, List<Content> contents, int factor)
    {
        // The claim button, a confirmed choice and other holders of the payment may all arrive
        // here; those after the first get false and change nothing.
        if (payment.Paid) return false;
        // Set before any item is added, so a call that comes back in from an inventory's reaction
        // already finds the payment paid.
        payment.Paid = true;
        using (PrefsRoute.Batch())
        {
            // Factor 1 passes the list on as it is. Another factor pays scaled copies: an amount
            // of 20 with factor 2 adds 40, and the picked Content keeps 20.
            GiveItemsToInventories(factor == 1 ? contents : contents.ConvertAll(c => Scaled(c, factor)));
            _pendingPayments.Remove(payment);
            WritePending();
        }
        // Cleared only when it still points to this payment, since another opening may have taken
        // its place.
        if (ReferenceEquals(_openingPayment, payment)) _openingPayment = null;
        return true;
    }

    /// <summary>
    /// Makes a new Content because the picked one may belong to the chest's data; scaling it in
    /// place would raise the amounts of later openings too.
    /// </summary>
    private static Content Scaled(Content c, int factor) =>
        new(c.Item, c.Amount * factor, c.InventoryName) { DropRate = c.DropRate, DropChance = c.DropChance };

    /// <summary>The pending openings, one a line: the chest id, "choice" or "picked", then name=amount pairs.</summary>
    private void WritePending()
    {
        // In these modes the pending openings live in memory only, and PayPendingAtStart skips
        // them by the same test.
        if (turnOffSaveLoad || multipleSelection) return;
        if (_pendingPayments.Count == 0)
        {
            // With nothing pending the key goes away altogether, so the HasKey test at the next
            // start ends the work there.
            DeleteIfPresent(PendingKey);
            return;
        }
        var sb = new StringBuilder();
        foreach (ChestPayment p in _pendingPayments)
        {
            if (sb.Length > 0) sb.Append('\n');
            // Chest 7 with two picked contents gives "7", "picked", "Gold=50", "Gem=3", parted by
            // tabs. Tabs and line breaks divide the record, so a content name must hold neither.
            // Numbers are written and read in the invariant culture, so a changed device language
            // does not matter.
            sb.Append(p.Chest.chestID.ToString(CultureInfo.InvariantCulture)).Append('\t').Append(p.Choice ? "choice" : "picked");
            foreach (Content c in p.Contents) sb.Append('\t').Append(c.Name).Append('=').Append(c.Amount.ToString(CultureInfo.InvariantCulture));
        }
        SetString(PendingKey, sb.ToString());
    }

    /// <summary>Openings a quit interrupted are paid once at start, each logged.</summary>
    private void PayPendingAtStart()
    {
        // LoadActionRest calls this inside a batch, so the items added here and the deletion of
        // the record go into one store write.
        if (turnOffSaveLoad || multipleSelection || !HasKey(PendingKey)) return;
        string text = GetString(PendingKey, "");
        bool damaged = false;
        foreach (string line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] parts = line.Split('\t');
            // A line whose id is not a number, or is not in the catalogue, is skipped by itself;
            // the other lines are still paid.
            if (!int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int id)
                || allChestDatas?.ChestDatas.Find(c => c.chestID == id) is not { } kind)
            {
                Log.Current.Error($"Chest system '{SystemName}': a pending opening '{line}' names no chest of the catalogue; it is dropped.");
                damaged = true;
                continue;
            }
            // A line without a second field is read as picked, so its whole contents are paid.
            bool choice = parts.Length > 1 && parts[1] == "choice";
            var contents = new List<Content>();
            for (int i = 2; i < parts.Length; i++)
            {
                // The last '=' parts name from amount, so a name may hold '=' itself: "A=B=5"
                // reads as "A=B" and 5. A pair with no name, or whose amount is not a number, is
                // passed over.
                int eq = parts[i].LastIndexOf('=');
                if (eq <= 0 || !int.TryParse(parts[i].AsSpan(eq + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out int amount)) continue;
                if (amount < 0)
                {
                    // An opening only ever adds: a negative amount is damage and pays nothing (it never takes away).
                    damaged = true;
                    Log.Current.Error($"Chest system '{SystemName}': a pending opening of chest {id.ToString(CultureInfo.InvariantCulture)} holds '{parts[i]}', "
                                      + "an amount below 0; that content is not paid.");
                    continue;
                }
                string name = parts[i][..eq];
                // The amount comes from the record, while item and inventory come from the chest
                // as it is now. A content the chest no longer holds is still paid, through an item
                // that carries only its name, and GiveItemsToInventories then looks up its
                // inventory.
                Content? source = kind.Contents.Find(c => c.Name == name);
                contents.Add(new Content(source?.Item ?? new QXB_Item { Name = name }, amount, source?.InventoryName));
            }
            if (contents.Count == 0)
            {
                // No content could be read from the line, so the chest is drawn afresh by the rule
                // BeginPayment uses. The result may differ from the first draw.
                contents = contentDropRates && kind.contentOpenAmount >= 0 && kind.contentOpenAmount < kind.Contents.Count
                    ? GetRandomContent(kind)
                    : new List<Content>(kind.Contents);
            }
            // Made only to work out DefaultShare. An interrupted choice is not offered again: with
            // 4 candidates and a contentOpenAmount of 1, the first candidate is paid. The amount
            // is held between 0 and the number of candidates, so 9 of 4 pays all four.
            var payment = new ChestPayment(kind, contents, choice);
            List<Content> share = payment.DefaultShare;
            Log.Current.Info($"Chest system '{SystemName}': an opening of '{kind.chestName}' left unpaid is paid now: "
                             + string.Join(", ", share.ConvertAll(c => c.Name + " " + c.Amount.ToString(CultureInfo.InvariantCulture))) + ".");
            GiveItemsToInventories(share);
        }
        // A damaged record is kept aside as it was saved before it goes.
        if (damaged) PrefsRoute.KeepRawCopy(PendingKey);
        // One deletion covers all the lines, so it must stay after the loop, and after the raw
        // copy, which needs the value still in place.
        DeleteIfPresent(PendingKey);
    }

    // ---- paying ----------------------------------------------------------------------------------------------------

    /// <summary>Hands an opened chest's picked contents on: the fly-out, the choice, or straight payment.</summary>
    private void GiveRewards(ChestPayment payment, Transform? chestTransform)
    {
        // The public overload passes through here as well, so it too can start a fly-out or a
        // choice, depending on the settings.
        spawnedRewardCount = 0;
        if (_payDirectly)
        {
            Pay(payment, payment.DefaultShare, 1);
            return;
        }
        // The fly-out goes before the choice: with both on, the rewards fly first and the claim
        // button then opens the choice.
        if (useInternalAnimForRewards) StartRoutine(RewardAnimation(payment, chestTransform));
        else if (chooseRewards) ChooseRewards(payment, payment.Contents);
        else Pay(payment, payment.Contents, 1);
    }

    /// <summary>Pays a chest's contents at once (no screen, no pending opening of its own).</summary>
    public void GiveRewards(QXB_ChestData chest, Transform? chestTransform) => GiveRewards(BeginPayment(chest), chestTransform);

    /// <summary>A random share by weight: <see cref="QXB_ChestData.contentOpenAmount"/> contents, none twice, in the
    /// order picked.</summary>
    public List<Content> GetRandomContent(QXB_ChestData chest)
    {
        var result = new List<Content>();
        // Picks are taken out of this copy, which keeps the chest's own list whole and rules out
        // drawing a content twice.
        var left = new List<Content>(chest.Contents);
        for (int n = 0; n < chest.contentOpenAmount && left.Count > 0; n++)
        {
            // The total is summed anew each round because the last pick took its weight with it.
            // Rates 50, 30 and 20 give 100; a draw of 65 passes 50 and stops at 80, the second
            // content, and the next round draws from 70.
            float total = 0f;
            foreach (Content c in left) total += c.DropRate;
            // Without a dropper the draw is 0, which takes the first content left, so the contents
            // come out in list order.
            float r = chestDropper?.DrawFloat(0f, total) ?? 0f;
            float running = 0f;
            // Stays on the first content left if the draw lies above every running sum, so each
            // round still yields a pick.
            int pick = 0;
            for (int i = 0; i < left.Count; i++)
            {
                running += left[i].DropRate;
                if (r <= running)
                {
                    pick = i;
                    break;
                }
            }
            result.Add(left[pick]);
            left.RemoveAt(pick);
        }
        return result;
    }

    /// <summary>Pays contents into the inventories; a content whose inventory is unknown is reported and skipped.</summary>
    public void GiveItemsToInventories(List<Content> contents)
    {
        using (PrefsRoute.Batch())
        {
            foreach (Content c in contents)
            {
                // The name found is stored on the Content, which may be shared with the chest, so
                // later payments of it skip the lookup.
                if (string.IsNullOrEmpty(c.InventoryName)) c.InventoryName = chestsManager?.GetInventoryName(c.Name) ?? "";
                // Keys are compared ordinally, so upper and lower case matter, and empty places in
                // the list are passed over.
                QXB_Inventory? inventory = inventories.Find(i => i is not null && string.Equals(i.InventoryKey, c.InventoryName, StringComparison.Ordinal));
                if (inventory is null)
                {
                    Log.Current.Error("Inventory not found for item: " + c.Name);
                    continue;
                }
                inventory.AddItem(c.Name, c.Amount);
            }
        }
    }

    // ---- choosing --------------------------------------------------------------------------------------------------

    /// <summary>The selection in progress (for tests and the selection screen).</summary>
    public RewardChoice? CurrentChoice { get; private set; }

    /// <summary>
    /// Records a new opening of its own, so it must not be used for a chest that already has a
    /// payment. The screen offers the list passed in, while the record holds what BeginPayment
    /// picked.
    /// </summary>
    public void ChooseRewards(QXB_ChestData chest, List<Content> contents) => ChooseRewards(BeginPayment(chest), contents);

    private void ChooseRewards(ChestPayment payment, List<Content> contents)
    {
        if (payment.Chest.contentOpenAmount <= 0)
        {
            Pay(payment, contents, 1);
            return;
        }
        // Capped at what is on offer: 3 to choose among 2 contents becomes 2, otherwise Confirm
        // could never be reached.
        var choice = new RewardChoice(this, payment, contents, Math.Min(payment.Chest.contentOpenAmount, contents.Count));
        // Set before the screen is requested, because the screen arrives later; until then the
        // choice can already be toggled and confirmed through this property.
        CurrentChoice = choice;
        SpawnScreen(chestRewardSelectionPrefab, chooseRewardsParent, obj => choice.ScreenArrived(obj));
    }

    internal void ConfirmChoice(RewardChoice choice, List<Content> chosen)
    {
        Pay(choice.Payment, chosen, 1);
        // A newer choice may have replaced this one while it was open, and that one must stay.
        if (ReferenceEquals(CurrentChoice, choice)) CurrentChoice = null;
    }

    // ---- fly-out -------------------------------------------------------------------------------------------------

    private IEnumerator RewardAnimation(ChestPayment payment, Transform? chestTransform)
    {
        List<Content> contents = payment.Contents;
        Transform? spawnPoint = chestTransform;
        QXB_ChestUIAssigner? ui = OpeningScreenExists ? spawnedChestOpeningAnim : null;
        if (useInternalAnimForChestOpening && ui is not null)
        {
            // The opening screen's first transform takes over as landing area, and the field keeps
            // it afterwards. Without a RectTransform there, the area set before stays in use.
            rewardsAnimTargetArea = At(ui._Transforms, 0)?.SceneObject.GetComponent<RectTransform>() ?? rewardsAnimTargetArea;
            spawnPoint = At(ui._Transforms, 1) ?? spawnPoint;
            // Wired before the first reward is spawned, so a claim does not wait for the
            // animation. Payment hangs on this click, not on the rewards landing.
            At(ui._Buttons, 0)?.OnClick.AddListener(() =>
            {
                // A payment already paid must not open a choice; it goes on to Pay, which turns it
                // away.
                if (chooseRewards && !payment.Paid) ChooseRewards(payment, payment.Contents);
                else Pay(payment, payment.Contents, 1);
            });
            ui.GetComponent<QXB_ChestSystemAdIntegration>()?.Initialize(this);
            cachedChestContent = contents;
            cachedRewardsTransform = At(ui._Buttons, 0)?.Transform;
            // This is the same ChestPayment the claim button holds, so its Paid flag lets only one
            // of the two through Pay.
            _doublingPayment = payment;
            CacheRVType(CachedRvType.MultiplyRewards);
        }
        var targets = new List<Transform>(contents.Count);
        if (rewardsAnimTargetArea is { } area)
        {
            // One empty child per content marks where its reward lands, in the order of the
            // contents.
            for (int i = 0; i < contents.Count; i++)
            {
                SceneObject t = World!.CreateObject("Target" + i.ToString(CultureInfo.InvariantCulture), area.Transform);
                t.AddComponent<RectTransform>();
                targets.Add(t.Transform);
            }
        }
        // The targets' positions are read only after this frame has ended, which gives a layout on
        // the area time to place the new children.
        yield return Wait.EndOfFrame;
        for (int i = 0; i < contents.Count; i++)
        {
            // Declared inside the loop so that each callback, which runs on a later frame, keeps
            // its own content and target.
            Content content = contents[i];
            Transform? target = i < targets.Count ? targets[i] : null;
            SpawnObject(rewardAnimPrefab, spawnPoint, obj =>
            {
                // A reward that could not be made raises no event and is not counted, so
                // spawnedRewardCount can end below the number of contents. The payment is not
                // affected.
                if (obj is null) return;
                obj.GetComponentInChildren<QXB_ChestContentUI>(true)?.SetContent(content.Name, content.Amount, content.Sprite);
                Vector3 end = target is null ? Vector3.Zero : new Vector3(target.LocalPosition.X, target.LocalPosition.Y, 0f);
                JumpAnimOptions j = rewardsAnimJumpAnimOptions;
                // Raised for each reward as its jump begins, not once for the opening.
                RewardsGivenStartEvent.Raise();
                obj.Transform.TweenLocalJump(end, j.JumpForce, j.JumpTimes, j.Duration).SetUnscaled().OnComplete(() =>
                {
                    JumpAnimOptions s = rewardsAnimScaleAnimOptions;
                    obj.Transform.TweenPunchScale(Vector3.One / 3f, s.Duration, 10, 1f).SetEase(s.Ease).SetDelay(s.Delay).SetUnscaled()
                        .OnComplete(() =>
                        {
                            // Raised before the counter moves, so a listener that reads
                            // spawnedRewardCount sees 0 for the first reward landed.
                            ARewardIsSpawnedEvent.Raise();
                            spawnedRewardCount++;
                        });
                });
            });
            // Spaces out the starts: 4 rewards with a delay of 0.2 are requested over about 0.6
            // seconds. At 0 they are all requested in the same frame.
            if (rewardsAnimJumpAnimOptions.Delay > 0f) yield return Wait.RealSeconds(rewardsAnimJumpAnimOptions.Delay);
        }
    }

    public void HandleCameraAfterRewards()
    {
        // OpeningScreenExists is what allows spawnedChestOpeningAnim to be used without a null
        // test below.
        if (!moveCameraAfterRewardAnim || !OpeningScreenExists) return;
        QXB_ChestUIAssigner ui = spawnedChestOpeningAnim!;
        // Each of the three parts is optional and handled by itself. The camera and the picture
        // move relative to where they stand, so a second call moves them further, while the scale
        // goes to a fixed value.
        if (At(ui._Transforms2, 1) is { } cam)
        {
            cam.TweenLocalMove(cam.LocalPosition + cameraMoveDirection, cameraMoveAnimOptions.Duration).SetEase(cameraMoveAnimOptions.Ease)
                .SetDelay(cameraMoveAnimOptions.Delay).SetUnscaled();
        }
        if (At(ui._Transforms2, 2) is { } pic)
        {
            pic.TweenLocalMove(pic.LocalPosition + chestRawImageMoveDirection, chestRawImageMoveAnimOptions.Duration)
                .SetEase(chestRawImageMoveAnimOptions.Ease).SetDelay(chestRawImageMoveAnimOptions.Delay).SetUnscaled();
        }
        if (At(ui._Transforms2, 3) is { } root)
        {
            root.TweenScale(rewardsScale, rewardsScaleAnimOptions.Duration).SetEase(rewardsScaleAnimOptions.Ease)
                .SetDelay(rewardsScaleAnimOptions.Delay).SetUnscaled();
        }
    }

    /// <summary>Spawns one content row under <paramref name="parent"/>.</summary>
    public void CreateChestContentUI(Content content, int dropChance, Transform? parent)
    {
        SpawnObject(ChestContentPrefab, parent, obj =>
        {
            QXB_ChestContentUI? row = obj?.GetComponentInChildren<QXB_ChestContentUI>(true);
            if (row is null) return;
            row.SetContent(content.Name, content.Amount, content.Sprite);
            // Without drop rates BeginPayment takes every content, so a row has no chance to show.
            if (contentDropRates) row.SetDropChance(dropChance, PercentageKey);
        });
    }
}

/// <summary>A choice among an opened chest's contents: toggles up to the number to choose, confirmed at that number.</summary>
public sealed class RewardChoice
{
    private readonly QXB_ChestSystem _system;
    /// <summary>
    /// Runs parallel to Contents; an entry is null until its element has arrived, and the list is
    /// empty until the screen has.
    /// </summary>
    private readonly List<QXB_ChestUIAssigner?> _elements = new();
    private QXB_ChestUIAssigner? _screen;

    internal RewardChoice(QXB_ChestSystem system, ChestPayment payment, List<Content> contents, int toChoose)
    {
        _system = system;
        Payment = payment;
        Contents = contents;
        ToChoose = toChoose;
        Chosen = new bool[contents.Count];
    }

    internal ChestPayment Payment { get; }

    public List<Content> Contents { get; }

    public int ToChoose { get; }

    /// <summary>
    /// Change it through Toggle only: ChosenCount and _order must agree with it, and writing to the
    /// array directly leaves them behind.
    /// </summary>
    public bool[] Chosen { get; }

    public int ChosenCount { get; private set; }

    /// <summary>Contents in the order they were first chosen.</summary>
    private readonly List<int> _order = new();

    internal void ScreenArrived(SceneObject obj)
    {
        _screen = obj.GetComponent<QXB_ChestUIAssigner>() ?? obj.GetComponentInChildren<QXB_ChestUIAssigner>(true);
        // Without an assigner nothing is wired, and the payment stays pending until Confirm is
        // called or the next start pays it.
        if (_screen is null) return;
        if (ToChoose > 1)
        {
            if (QXB_ChestSystem.At(_screen._Texts, 0) is { } a) a.Content = ToChoose.ToString(CultureInfo.InvariantCulture);
            ShowCount();
        }
        else
        {
            for (int i = 0; i < 3; i++) QXB_ChestSystem.At(_screen._Objects, i)?.SetActive(false);
        }
        for (int i = 0; i < Contents.Count; i++)
        {
            // The callbacks run after the loop has moved on, when i would have the same value for
            // all of them.
            int index = i;
            // The place is held before the spawn, so elements may arrive in any order and still
            // land at their own index.
            _elements.Add(null);
            _system.SpawnObject(_system.chooseRewardPrefab, QXB_ChestSystem.At(_screen._Transforms, 0), e =>
            {
                QXB_ChestUIAssigner? el = e?.GetComponent<QXB_ChestUIAssigner>();
                if (el is null) return;
                _elements[index] = el;
                Content c = Contents[index];
                QXB_ChestSystem.At(el._ChestContentUIs, 0)?.SetContent(c.Name, c.Item?.Description ?? "", c.Amount, c.Sprite);
                // Toggle may have run before this element arrived, so it takes its mark from
                // Chosen instead of starting unmarked.
                QXB_ChestSystem.At(el._Objects, 0)?.SetActive(Chosen[index]);
                QXB_ChestSystem.At(el._Buttons, 0)?.OnClick.AddListener(() => Toggle(index));
            });
        }
        QXB_ChestSystem.At(_screen._Buttons, 0)?.OnClick.AddListener(() => Confirm());
    }

    private void ShowCount()
    {
        if (_screen is not null && QXB_ChestSystem.At(_screen._Texts, 1) is { } b) b.Content = ChosenCount.ToString(CultureInfo.InvariantCulture);
    }

    private void Mark(int index, bool on)
    {
        Chosen[index] = on;
        // Chosen is set in any case; the mark on screen follows only where the element is there,
        // and otherwise when it arrives.
        if (index < _elements.Count && _elements[index] is { } el) QXB_ChestSystem.At(el._Objects, 0)?.SetActive(on);
    }

    public void Toggle(int index)
    {
        if (index < 0 || index >= Contents.Count) return;
        if (ToChoose > 1)
        {
            if (Chosen[index])
            {
                if (ChosenCount == 0) return;
                Mark(index, false);
                ChosenCount--;
                _order.Remove(index);
            }
            else
            {
                // At the limit a further pick is ignored, not swapped in: with 2 to choose and 0
                // and 1 chosen, a click on 2 does nothing until one of them is dropped.
                if (ChosenCount >= ToChoose) return;
                Mark(index, true);
                ChosenCount++;
                // A content dropped and chosen again goes to the end: 2, 0, drop 2, then 2 again
                // gives the order 0, 2. Confirm pays in this order.
                _order.Add(index);
            }
            ShowCount();
            return;
        }
        // With a single pick the toggles act as radio buttons. Clicking the chosen one keeps it,
        // and with 0 chosen a click on 2 clears 0 and leaves 2 as the only entry.
        if (Chosen[index]) return;
        for (int i = 0; i < Chosen.Length; i++) Mark(i, false);
        _order.Clear();
        Mark(index, true);
        _order.Add(index);
        ChosenCount = 1;
    }

    /// <summary>Pays the chosen contents when exactly the number to choose is chosen; true when it paid.</summary>
    public bool Confirm()
    {
        // With 3 to choose, 2 chosen are refused and the screen stays open. The test against 1
        // also refuses an empty choice when ToChoose is 0.
        if (ChosenCount < 1 || ChosenCount < ToChoose) return false;
        _system.ConfirmChoice(this, _order.ConvertAll(i => Contents[i]));
        // The screen may never have arrived, or may already be closed, so it is tested before it
        // is destroyed.
        if (_screen is not null && _screen.SceneObject.Exists) _screen.SceneObject.Destroy();
        return true;
    }
}
