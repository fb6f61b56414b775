using System.Collections;
using System.Globalization;
using System.Numerics;
using quillmoor.localization.runtime;
using Zorvane.Engine;

namespace Zorvane.Game.Economy;

/// <summary>
/// The calendar window: one button per day popped in one after another, the current and the completed days marked,
/// each day's rewards, a day's popup with its claim buttons, the claim after a video and the skip to the next day; or,
/// in the one-button mode, a single claim button instead of the popups. Every object comes from a template through the
/// asset catalogue, and the code waits for each instance before going on. A refresh rebuilds the contents after every
/// claim and skip.
/// </summary>
/// <remarks>
/// No duplicates: opening while a window exists (or is on its way) does nothing; a refresh started during a refresh
/// ends the earlier one, and an instance that arrives for an ended refresh is destroyed, not placed; in the one-button
/// mode a refresh first removes the claim buttons of the previous one. A step whose parent is gone places nothing, and
/// a request that a close or a newer refresh made unwanted is no error. Every instance is first drawn filled: a day
/// card with its title, a reward with its amount, a claim button with its press.
/// </remarks>
public sealed partial class DailyReward
{
    /// <summary>A day title without a localization source (its placeholder is replaced by the day number).</summary>
    public const string DefaultDayTitle = "Days {[value]}";

    public const string DayPlaceholder = "{[value]}";

    /// <summary>One claim button in the window instead of the per-day popups.</summary>
    public bool OneButtonToUnlockReward;

    /// <summary>Also offer a claim after a rewarded video.</summary>
    public bool _RewardedVideo;

    /// <summary>Offer the skip on the next day's button.</summary>
    public bool _SkipDayRewarded;

    /// <summary>Skips allowed per day; 0 means unlimited.</summary>
    public int _skipDayLimitForADay;

    /// <summary>Seconds of game time between two day buttons.</summary>
    public float OffsetOpenAnimation = 0.15f;

    /// <summary>Seconds of a day button's pop-in.</summary>
    public float SpeedAnimation = 0.3f;

    public List<SetDifferentSize> _SetDifferentSize = new();

    /// <summary>Cell-size factors per additional reward of a day.</summary>
    public float MultiRewardImageScaleX = 0.7f;
    public float MultiRewardImageScaleY = 0.7f;

    /// <summary>Scale of the rewards in a popup; used when either is above 0.</summary>
    public float WindowRewardScaleX;
    public float WindowRewardScaleY;

    public string CompletedText = "Completed";
    public string DayKey = "DR_Day";
    public string XToReward = "X";

    public AssetReference? AR_DailyRewardWindow;
    public Transform? DailyRewardWindow;
    public AssetReference? AR_DailyButtonPrefab;
    public AssetReference? AR_RewardWindowPrefab;
    public AssetReference? AR_ClaimButton;
    public AssetReference? AR_ClaimRVButton;
    public AssetReference? AR_Rewards;
    public Transform? WindowSpawnPoint;
    public AssetReference? AR_SkipDayButton;
    public QXB_LocalizationSource? LocalizationSource;

    /// <summary>The open window, or none.</summary>
    public SceneObject? AR_DailyRewardWindowTemp;

    /// <summary>The day buttons of the last build, in day order.</summary>
    public List<SceneObject> _DailyButtonList = new();

    /// <summary>The skip mark of the last build.</summary>
    public SceneObject? SkipButtonCache;

    private readonly List<SceneObject> _oneButtonClaims = new();
    private AssetHandle<SceneObject>? _windowComing;
    private int _refresh;

    /// <summary>True while a window is open or being made.</summary>
    public bool IsWindowOpen => _windowComing is not null || EngineObject.Alive(AR_DailyRewardWindowTemp);

    // ---- open, close, refresh ---------------------------------------------------------------------------------------

    /// <summary>Makes the window under <see cref="DailyRewardWindow"/>, then refreshes it and sends the opened events;
    /// does nothing while a window exists or is being made.</summary>
    public void OpenDailyRewardWindow()
    {
        if (IsWindowOpen) return;
        if (AR_DailyRewardWindow is not { IsValid: true })
        {
            Log.Current.Error($"Daily reward '{_RewardSystemName}' has no window template; the window cannot open.");
            return;
        }
        AssetHandle<SceneObject> handle = World!.Assets.InstantiateAsync(AR_DailyRewardWindow, Alive(DailyRewardWindow));
        _windowComing = handle;
        if (StartRoutine(OpenWindow(handle)) is null) CancelComingWindow();
    }

    private IEnumerator OpenWindow(AssetHandle<SceneObject> handle)
    {
        yield return handle.Task;
        if (_windowComing != handle) yield break; // closed (or the calendar switched off) before it arrived
        _windowComing = null;
        if (handle.Status != AssetStatus.Succeeded || handle.Result is not { Exists: true } window)
        {
            Log.Current.Error($"Daily reward: the window '{handle.Key}' could not be made: {handle.Error ?? "cancelled"}.");
            yield break;
        }
        AR_DailyRewardWindowTemp = window;
        Log.Current.Info("Before on OnInitialize");
        OnInitialize();
        DailyRewardOpenedAnalytics();
    }

    /// <summary>A window still on its way is not made: the request is cancelled.</summary>
    private void CancelComingWindow()
    {
        if (_windowComing is null) return;
        World?.Assets.Release(_windowComing);
        _windowComing = null;
    }

    /// <summary>Routines stop with the object, so a window on its way would never be placed: it is cancelled.</summary>
    protected override void OnDisable() => CancelComingWindow();

    /// <summary>Releases the window, removes the skip mark and sends the closed events; nothing without a window.</summary>
    public void CloseDailyRewardWindow()
    {
        CancelComingWindow();
        SceneObject? window = AR_DailyRewardWindowTemp;
        if (!EngineObject.Alive(window)) return;
        _refresh++;
        AR_DailyRewardWindowTemp = null;
        if (!World!.Assets.ReleaseInstance(window)) window.Destroy();
        if (EngineObject.Alive(SkipButtonCache)) SkipButtonCache.Destroy();
        SkipButtonCache = null;
        DailyRewardClosedAnalytics();
    }

    /// <summary>Starts a refresh (ending one in progress).</summary>
    public void OnInitialize()
    {
        int version = ++_refresh;
        StartRoutine(OnInitializeDelay(version));
    }

    /// <summary>The refresh: the day advance (without the skip-count reset), the old buttons gone, then one day button
    /// per step while a window exists.</summary>
    private IEnumerator OnInitializeDelay(int version)
    {
        Log.Current.Info("After on OnInitialize");
        DayAdvance(resetSkips: false);
        ClearOldButtons();
        DailyRewardUiManager? windowUi = EngineObject.Alive(AR_DailyRewardWindowTemp) ? AR_DailyRewardWindowTemp.GetComponent<DailyRewardUiManager>() : null;
        if (windowUi is null) yield break;
        Transform? daysParent = DailyRewardUiManager.At(windowUi._Transforms, 0);
        var arrived = new Arrival();

        for (int i = 0; i < _Days.Length; i++)
        {
            int day = i + 1;
            yield return Spawn(AR_DailyButtonPrefab, daysParent, version, arrived);
            if (arrived.Object is not { } dayObject) yield break;
            Vector3 scale = dayObject.Transform.LocalScale;
            dayObject.Transform.TweenScale(scale, SpeedAnimation).From(Vector3.Zero).SetEase(Ease.OutBack);
            _DailyButtonList.Add(dayObject);
            Button? button = dayObject.GetComponent<Button>();
            DailyRewardUiManager? ui = DailyRewardUiManager.Of(dayObject);
            bool claimed = IsClaimed(day);
            bool current = day == dayCount;
            // The title is filled before the card's first draw; its rewards arrive in the frames after.
            SetDayTitle(ui is null ? null : DailyRewardUiManager.At(ui._Texts, 0), day);

            if (current && !claimed)
            {
                NotificationStatus(true);
                Show(ui is null ? null : DailyRewardUiManager.At(ui._Objects, 0));
            }

            Transform? rewardsParent = ui is null ? null : DailyRewardUiManager.At(ui._Transforms, 0);
            if (day < dayCount || (current && claimed))
            {
                yield return Spawn(AR_Rewards, rewardsParent, version, arrived);
                if (arrived.Object is not { } completed) yield break;
                DailyRewardUiManager? rewardUi = DailyRewardUiManager.Of(completed);
                if (rewardUi is not null)
                {
                    rewardUi.SceneObject.SetActive(false);
                    SetText(DailyRewardUiManager.At(rewardUi._Texts, 0), CompletedText);
                }
                Show(ui is null ? null : DailyRewardUiManager.At(ui._Objects, 1));
            }
            else
            {
                List<DailyRewardData> rewards = _Days[i]?.DailyRewardData ?? new List<DailyRewardData>();
                for (int k = 0; k < rewards.Count; k++)
                {
                    DailyRewardData reward = rewards[k];
                    if (reward.CustomWindow is not null)
                    {
                        if (rewardsParent is null || !rewardsParent.SceneObject.Exists) yield break;
                        SceneObject custom = World!.Instantiate(reward.CustomWindow, rewardsParent);
                        ApplyCustomSize(reward, custom);
                        continue;
                    }
                    yield return Spawn(AR_Rewards, rewardsParent, version, arrived);
                    if (arrived.Object is not { } element) yield break;
                    if (k >= 1 && rewardsParent!.SceneObject.GetComponent<GridLayoutGroup>() is { } grid)
                        grid.CellSize *= new Vector2(MultiRewardImageScaleX, MultiRewardImageScaleY);
                    ApplyCustomSize(reward, element);
                    DailyRewardUiManager? rewardUi = DailyRewardUiManager.Of(element);
                    if (rewardUi is null) continue;
                    SetSprite(DailyRewardUiManager.At(rewardUi._Images, 0), reward._IsLocked ? reward._LockedSprite : reward.RewardSprite);
                    Text? amount = DailyRewardUiManager.At(rewardUi._Texts, 0);
                    if (amount is not null)
                    {
                        amount.SceneObject.SetActive(reward.Reward != 0);
                        amount.Content = reward.Reward != 0 ? XToReward + reward.Reward.ToString(CultureInfo.InvariantCulture) : "";
                    }
                    SetText(DailyRewardUiManager.At(rewardUi._Texts, 1), reward.RewardDescription);
                }
            }

            if (button is not null)
            {
                if (OneButtonToUnlockReward) button.IsEnabled = false;
                else button.Interactable = current && !claimed;
            }

            if (!OneButtonToUnlockReward && button is not null)
            {
                int position = i;
                button.OnClick.AddListener(() => RewardWindow(day, position));
                if (day == dayCount + 1 && _SkipDayRewarded && (SkipDayLimitForADay < _skipDayLimitForADay || _skipDayLimitForADay == 0))
                {
                    button.OnClick.RemoveAllListeners();
                    button.OnClick.AddListener(SkipDayRewardButtonClick);
                    button.Interactable = true;
                    yield return Spawn(AR_SkipDayButton, ui is null ? null : DailyRewardUiManager.At(ui._Transforms, 1), version, arrived);
                    if (arrived.Object is not { } skipMark) yield break;
                    SkipButtonCache = skipMark;
                }
            }

            yield return Wait.Seconds(OffsetOpenAnimation);
            if (version != _refresh) yield break;
        }

        foreach (SetDifferentSize entry in _SetDifferentSize)
        {
            if (entry is null || entry.SelectIndex < 0 || entry.SelectIndex >= _DailyButtonList.Count || Alive(entry._SpawnPoint) is null) continue;
            SceneObject moved = _DailyButtonList[entry.SelectIndex];
            if (!moved.Exists) continue;
            moved.Transform.SetParent(entry._SpawnPoint!, keepWorld: false);
            moved.Transform.LocalPosition = Vector3.Zero;
            moved.Transform.LocalScale = new Vector3(entry._size.X, entry._size.Y, 1f);
        }

        if (OneButtonToUnlockReward) yield return CreateOneUnlockRewardButton(windowUi, version, arrived);
    }

    /// <summary>Destroys the day buttons of the last build and, in the one-button mode, the claim buttons of the last
    /// refresh.</summary>
    private void ClearOldButtons()
    {
        foreach (SceneObject old in _DailyButtonList)
        {
            if (EngineObject.Alive(old)) old.Destroy();
        }
        _DailyButtonList.Clear();
        foreach (SceneObject old in _oneButtonClaims)
        {
            if (EngineObject.Alive(old)) old.Destroy();
        }
        _oneButtonClaims.Clear();
    }

    // ---- a day's popup and the claim buttons -------------------------------------------------------------------------

    /// <summary>Opens the popup of day <paramref name="day"/> (its rewards at <paramref name="position"/>).</summary>
    internal void RewardWindow(int day, int position) => StartRoutine(RewardWindowRoutine(day, position));

    private IEnumerator RewardWindowRoutine(int day, int position)
    {
        var arrived = new Arrival();
        yield return Spawn(AR_RewardWindowPrefab, WindowSpawnPoint, NoRefresh, arrived);
        if (arrived.Object is not { } popup) yield break;
        DailyRewardUiManager? popupUi = DailyRewardUiManager.Of(popup);
        if (popupUi is null) yield break;
        DailyRewardUiManager.At(popupUi._Buttons, 0)?.OnClick.AddListener(() => popup.Destroy());
        Transform? claimParent = DailyRewardUiManager.At(popupUi._Transforms, 0);

        yield return Spawn(AR_ClaimButton, claimParent, NoRefresh, arrived);
        if (arrived.Object is not { } claim) yield break;

        DailyRewardManager? rewards = position >= 0 && position < _Days.Length ? _Days[position] : null;
        Transform? rewardsParent = DailyRewardUiManager.At(popupUi._Transforms, 1);
        if (rewards is not null)
        {
            foreach (DailyRewardData reward in rewards.DailyRewardData)
            {
                yield return Spawn(AR_Rewards, rewardsParent, NoRefresh, arrived);
                if (arrived.Object is not { } element) yield break;
                DailyRewardUiManager? rewardUi = DailyRewardUiManager.Of(element);
                if (rewardUi is null) continue;
                SetSprite(DailyRewardUiManager.At(rewardUi._Images, 0), reward.RewardSprite);
                SetText(DailyRewardUiManager.At(rewardUi._Texts, 0), reward.Reward != 0 ? reward.Reward.ToString(CultureInfo.InvariantCulture) : "");
                SetText(DailyRewardUiManager.At(rewardUi._Texts, 1), reward.RewardDescription);
                if (WindowRewardScaleX > 0f || WindowRewardScaleY > 0f)
                    rewardUi.Transform.LocalScale = new Vector3(WindowRewardScaleX, WindowRewardScaleY, 1f);
            }
        }

        Button? claimButton = claim.GetComponentInChildren<Button>();
        claimButton?.OnClick.AddListener(() =>
        {
            ClaimReward(day, claimButton, rewards, false);
            if (popup.Exists) popup.Destroy();
        });
        if (_RewardedVideo && claimParent is not null) yield return CreateRewardedButton(claimParent, position, NoRefresh, arrived);
    }

    /// <summary>The claim after a video under <paramref name="parent"/>: its label reads the multiplier, and its press keeps
    /// the claim (the current day, the rewards at <paramref name="position"/>, multiplied) for the video's payout, which
    /// claims and removes <paramref name="parent"/>.</summary>
    private IEnumerator CreateRewardedButton(Transform parent, int position, int version, Arrival arrived)
    {
        yield return Spawn(AR_ClaimRVButton, parent, version, arrived);
        if (arrived.Object is not { } rv) yield break;
        if (version != NoRefresh) _oneButtonClaims.Add(rv);
        DailyRewardUiManager? ui = DailyRewardUiManager.Of(rv);
        SetText(ui is null ? null : DailyRewardUiManager.At(ui._Texts, 0),
            string.Format(CultureInfo.InvariantCulture, "{0}X ", MultiplierForRewardedVideo));
        Button? button = rv.GetComponentInChildren<Button>();
        DailyRewardManager? rewards = position >= 0 && position < _Days.Length ? _Days[position] : null;
        button?.OnClick.AddListener(() => RewardedButtonClick(dayCount, button, parent.SceneObject, rewards, true));
    }

    /// <summary>The one-button mode's claim under the window's second transform (and the video claim beside it).</summary>
    private IEnumerator CreateOneUnlockRewardButton(DailyRewardUiManager windowUi, int version, Arrival arrived)
    {
        Transform? parent = DailyRewardUiManager.At(windowUi._Transforms, 1);
        yield return Spawn(AR_ClaimButton, parent, version, arrived);
        if (arrived.Object is not { } claim) yield break;
        _oneButtonClaims.Add(claim);
        Button? button = claim.GetComponent<Button>();
        button?.OnClick.AddListener(() =>
        {
            if (dayCount < 1 || dayCount > _Days.Length || IsClaimed(dayCount)) Log.Current.Warning(InvalidClaimMessage);
            else ClaimReward(dayCount, button, _Days[dayCount - 1], false);
        });
        if (_RewardedVideo && parent is not null && dayCount >= 1 && dayCount <= _Days.Length)
            yield return CreateRewardedButton(parent, dayCount - 1, version, arrived);
    }

    // ---- helpers ------------------------------------------------------------------------------------------------------

    /// <summary>No refresh owns the request (popups): only a vanished parent discards what arrives.</summary>
    private const int NoRefresh = -1;

    /// <summary>What the last <see cref="Spawn"/> delivered, or none.</summary>
    private sealed class Arrival
    {
        public SceneObject? Object;
    }

    /// <summary>
    /// Instantiates <paramref name="template"/> under <paramref name="parent"/> and waits for it. What arrives is kept in
    /// <paramref name="arrived"/> only while its parent still exists and (for a refresh's request) the refresh
    /// <paramref name="version"/> is still the latest; otherwise it is destroyed and none is kept. A failed request is
    /// logged unless it was no longer wanted (its parent gone or its refresh ended: a window closed or rebuilt).
    /// </summary>
    /// <remarks>
    /// The instance is made in the frame's main-thread phase and this routine goes on only in the next frame's routine
    /// phase, so the instance is held inactive in between: it is first drawn (and can first be pressed) once the caller
    /// has filled it, in the same frame as it is shown here.
    /// </remarks>
    private IEnumerator Spawn(AssetReference? template, Transform? parent, int version, Arrival arrived)
    {
        arrived.Object = null;
        if (parent is null || !parent.SceneObject.Exists || (version != NoRefresh && version != _refresh)) yield break;
        if (template is not { IsValid: true })
        {
            Log.Current.Error($"Daily reward '{_RewardSystemName}' is missing a template; the window cannot be built.");
            yield break;
        }
        AssetHandle<SceneObject> handle = World!.Assets.InstantiateAsync(template, parent);
        if (!handle.IsDone) handle.Completed += s_holdUntilFilled;
        yield return handle.Task;
        bool wanted = parent.SceneObject.Exists && (version == NoRefresh || version == _refresh);
        SceneObject? obj = handle.Status == AssetStatus.Succeeded ? handle.Result : null;
        if (obj is null)
        {
            if (handle.Status == AssetStatus.Failed && wanted) Log.Current.Error($"Daily reward: '{handle.Key}' could not be made: {handle.Error}.");
            yield break;
        }
        if (!wanted)
        {
            if (!World!.Assets.ReleaseInstance(obj) && obj.Exists) obj.Destroy();
            yield break;
        }
        if (obj.Exists) obj.SetActive(true);
        arrived.Object = obj;
    }

    /// <summary>Holds a new instance inactive until its routine has filled it (see <see cref="Spawn"/>).</summary>
    private static readonly Action<AssetHandle<SceneObject>> s_holdUntilFilled = handle =>
    {
        if (handle.Status == AssetStatus.Succeeded && EngineObject.Alive(handle.Result)) handle.Result.SetActive(false);
    };

    private void SetDayTitle(Text? title, int day)
    {
        if (title is null) return;
        string dayText = day.ToString(CultureInfo.InvariantCulture);
        string text = DefaultDayTitle;
        if (EngineObject.Alive(LocalizationSource))
        {
            // The localize component keeps the title in the current language with the day filled in.
            LocalizeParameters parameters = title.SceneObject.GetComponent<LocalizeParameters>() ?? title.SceneObject.AddComponent<LocalizeParameters>();
            parameters.SetParameterValue("value", dayText, localizeValue: false);
            string translated = LocalizationSource.GetLocalizedValueAndAddLocalizeComponent(DayKey, title, null);
            if (translated.Length > 0) text = translated;
        }
        title.Content = text.Replace(DayPlaceholder, dayText, StringComparison.Ordinal);
    }

    private static void ApplyCustomSize(DailyRewardData reward, SceneObject instance)
    {
        if (!reward.CustomSize) return;
        instance.Transform.LocalScale = new Vector3(reward._size.X, reward._size.Y, 0f);
        if (reward._IconWH == Vector2.Zero) return;
        if (instance.Transform.Parent?.SceneObject.GetComponent<GridLayoutGroup>() is { } grid) grid.IsEnabled = false;
        RectTransform rect = instance.Rect();
        rect.SizeDelta = reward._IconWH;
        rect.AnchorMin = new Vector2(0.5f, 0.5f);
        rect.AnchorMax = new Vector2(0.5f, 0.5f);
    }

    private static Transform? Alive(Transform? t) => t is not null && t.SceneObject.Exists ? t : null;

    private static void Show(SceneObject? obj)
    {
        if (EngineObject.Alive(obj)) obj.SetActive(true);
    }

    private static void SetText(Text? text, string? value)
    {
        if (EngineObject.Alive(text)) text.Content = value ?? "";
    }

    private static void SetSprite(Image? image, Sprite? sprite)
    {
        if (EngineObject.Alive(image)) image.Sprite = sprite;
    }
}
