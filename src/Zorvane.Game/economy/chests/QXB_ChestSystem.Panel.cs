/*
 * Folds the chest slots into one closed place and spreads them out again with tweens, along with a
 * background and a thumbnail. SpawnSlotsPanel wires the buttons to an open and a close action,
 * which OpenPanel and ClosePanel also run, falling back to OpenSlots and CloseSlots while no panel
 * exists. Requests made before loading are held in _openAfterLoad, and CloseFirstTime honours them
 * after the first fold. OpenSlots and CloseSlots do nothing unless useSlotsOpenCloseAnim is set.
 */
using System.Collections;
using System.Numerics;
using Zorvane.Engine;

namespace quillmoor.chestsytem.runtime;

public sealed partial class QXB_ChestSystem
{
    // ---- slots panel settings ------------------------------------------------------------------------------------
    public bool useSlotsOpenCloseAnim;
    public AssetReference? slotsOpenCloseUIAssignerPrefab;
    public AnimOptions slotsOpenAnimOptions = new();
    public AnimOptions slotsCloseAnimOptions = new();
    public float slotsOpenBGExtraLength;
    public AnimOptions slotsOpenBGAnimOptions = new();
    public AnimOptions slotsCloseBGAnimOptions = new();
    public bool useSlotsCloseBGFadeAnim = true;
    public AnimOptions slotsOpenBGFadeAnimOptions = new();
    public AnimOptions slotsCloseBGFadeAnimOptions = new();

    // ---- slots panel state ---------------------------------------------------------------------------------------
    public QXB_ChestUIAssigner? spawnedSlotsOpenCloseUIAssigner;
    public Transform? slotsClosedTransform;
    /// <summary>
    /// Open positions by slot index; a slot beyond the end of this list stays where it is.
    /// </summary>
    public List<Transform> slotsOpenCloseTransforms = new();
    public GridLayoutGroup? chestOpenCloseLayoutGroup;
    /// <summary>
    /// OpenSlots and CloseSlots change this when their last slot arrives, or at once when there are
    /// no slots; OpenAndCloseButtonClicked flips it before the movement starts.
    /// </summary>
    public bool isOpen;
    public List<ChestSlotAndImages> ChestSlotAndImagesList = new();
    /// <summary>
    /// Kept so that a fold can detach the completion callbacks of an opening still under way;
    /// closeTweens serves the other direction.
    /// </summary>
    public List<Tween> openTweens = new();
    public List<Tween> closeTweens = new();

    /// <summary>
    /// Both stay null until the panel has been spawned with a UI assigner.
    /// </summary>
    private Action? _panelOpenAction, _panelCloseAction;
    private bool _openAfterLoad;

    private void SpawnSlotsPanel()
    {
        SpawnObject(slotsOpenCloseUIAssignerPrefab, null, obj =>
        {
            if (obj is null) return;
            QXB_ChestUIAssigner? ui = obj.GetComponent<QXB_ChestUIAssigner>();
            if (ui is null) return;
            spawnedSlotsOpenCloseUIAssigner = ui;
            // Spawned without a parent: it joins this system's transform with its own layout, at the slotting target
            // when there is one.
            obj.Transform.SetParent(Transform, keepWorld: false);
            if (slottingAnimTargetParent is not null) obj.Transform.Position = slottingAnimTargetParent.Position;
            // The background is moved out of the panel to be its sibling and placed first in
            // order. It therefore no longer follows the panel's own active state, set by the two
            // listeners below.
            if (At(ui._Images, 0) is { } bg)
            {
                bg.Transform.SetParent(obj.Transform.Parent, keepWorld: true);
                bg.Transform.SetAsFirstSibling();
            }
            chestOpenCloseLayoutGroup = At(ui._Objects3, 0)?.GetComponent<GridLayoutGroup>();
            chestSlotsParentScript?.OnEnableEvent.AddListener(() => obj.SetActive(true));
            chestSlotsParentScript?.OnDisableEvent.AddListener(() => obj.SetActive(false));
            // The slots parent's index counts only when it is a direct child of this transform;
            // otherwise 0 is used.
            int p = chestSlotsParent is not null && ReferenceEquals(chestSlotsParent.Parent, Transform) ? chestSlotsParent.SiblingIndex : 0;
            // Places the panel just after the slots parent, held to the last valid index. With 5
            // children, p = 2 gives 3, while p = 4 gives 4 instead of 5.
            obj.Transform.SiblingIndex = Math.Min(p + 1, Transform.ChildCount - 1);
            if (At(ui._Objects2, 0) is { } beside)
            {
                beside.Transform.SetParent(Transform, keepWorld: true);
                beside.Transform.SiblingIndex = Math.Min(p, Transform.ChildCount - 1);
            }
            slotsClosedTransform = At(ui._Objects3, 1)?.Transform;
            slotsOpenCloseTransforms = ui._Transforms;
            // The panel starts folded, so the objects that belong to the open state are hidden.
            foreach (SceneObject o in ui._Objects2) o.SetActive(false);
            _panelOpenAction = () =>
            {
                OpenSlots();
                foreach (SceneObject o in ui._Objects) o.SetActive(false);
                foreach (SceneObject o in ui._Objects2) o.SetActive(true);
                ChestsOpenCloseThumbnail(true);
            };
            _panelCloseAction = () =>
            {
                CloseSlots(true);
                foreach (SceneObject o in ui._Objects) o.SetActive(true);
                foreach (SceneObject o in ui._Objects2) o.SetActive(false);
                ChestsOpenCloseThumbnail(false);
            };
            At(ui._Buttons, 0)?.OnClick.AddListener(_panelOpenAction);
            At(ui._Buttons2, 0)?.OnClick.AddListener(_panelCloseAction);
            At(ui._Buttons2, 1)?.OnClick.AddListener(_panelCloseAction);
            ChestsOpenCloseThumbnail(false);
        });
    }

    /// <summary>Opens the folded panel (what its open button does): the seam a menu calls.</summary>
    public void OpenPanel()
    {
        if (!_loaded)
        {
            // Before the slots are loaded the panel opens once they have been folded in.
            _openAfterLoad = true;
            return;
        }
        if (_panelOpenAction is not null) _panelOpenAction();
        else OpenSlots();
    }

    /// <summary>Folds the panel to its thumbnail (what its close buttons do).</summary>
    public void ClosePanel()
    {
        if (!_loaded)
        {
            // Cancels an open request made before loading; there is nothing to fold yet.
            _openAfterLoad = false;
            return;
        }
        if (_panelCloseAction is not null) _panelCloseAction();
        else CloseSlots(true);
    }

    /// <summary>Opens the panel when folded, folds it when open.</summary>
    public void TogglePanel()
    {
        // Before loading, the remembered request stands in for isOpen, so two early toggles cancel
        // each other.
        if (!_loaded ? _openAfterLoad : isOpen) ClosePanel();
        else OpenPanel();
    }

    /// <summary>Height of the open background for <paramref name="slots"/> slots.</summary>
    public static float OpenPanelHeight(int slots, float cellHeight, float spacing, float extra) => extra + slots * cellHeight + slots * spacing;

    /// <summary>
    /// Puts the slots into the folded state at once, without tweens: visuals off, timer text off
    /// and position at the closed place, if there is one.
    /// </summary>
    private void PrepareClosedPanel()
    {
        ChestsOpenCloseThumbnail(false);
        ChestSlotAndImagesList.Clear();
        for (int i = 0; i < chestSlotScripts.Count; i++)
        {
            QXB_ChestSlot s = chestSlotScripts[i];
            s.SlotVisualControl(true);
            ChestSlotAndImagesList.Add(new ChestSlotAndImages { slot = i, images = new List<Image>(s.SlotVisualControl(false)) });
            s.TempTimerTextControl(false);
            if (slotsClosedTransform is not null) s.Transform.Position = slotsClosedTransform.Position;
        }
    }

    public void OpenSlots()
    {
        if (!useSlotsOpenCloseAnim) return;
        ChestSlotAndImagesList.Clear();
        openTweens.Clear();
        // Detaches the callbacks of an unfinished fold. Otherwise a late one could hide a slot's
        // images or set isOpen to false after opening has begun.
        foreach (Tween t in closeTweens) t.OnComplete(null);
        int counter = 0;
        int n = chestSlotScripts.Count;
        for (int i = 0; i < n; i++)
        {
            QXB_ChestSlot slot = chestSlotScripts[i];
            Vector3 target = i < slotsOpenCloseTransforms.Count ? slotsOpenCloseTransforms[i].Position : slot.Transform.Position;
            // The delay grows with the index, so slots leave one after another: at 0.1 seconds,
            // slot 3 starts after 0.3. Unscaled time keeps the movement independent of the game's
            // time scale.
            Tween t = slot.Transform.TweenMove(target, slotsOpenAnimOptions.Duration).SetEase(slotsOpenAnimOptions.Ease)
                .SetDelay(slotsOpenAnimOptions.Delay * i).SetUnscaled();
            t.OnComplete(() =>
            {
                slot.TempTimerTextControl(true);
                // The counter belongs to this one call, and the panel counts as open when all n
                // slots have arrived.
                counter++;
                if (counter == n) isOpen = true;
            });
            openTweens.Add(t);
            // Visuals come on before the slot moves, whereas a fold hides them only on arrival, so
            // the slots are visible in both directions.
            slot.SlotVisualControl(true);
        }
        // With no slots there is no tween to complete, so the state is set here.
        if (n == 0) isOpen = true;
        if (At(spawnedSlotsOpenCloseUIAssigner?._Images, 0) is { } bg)
        {
            if (useSlotsCloseBGFadeAnim) bg.TweenFade(1f, slotsOpenBGFadeAnimOptions.Duration).SetEase(slotsOpenBGFadeAnimOptions.Ease).SetDelay(slotsOpenBGFadeAnimOptions.Delay).SetUnscaled();
            if (bg.SceneObject.GetComponent<RectTransform>() is { } rect)
            {
                float cell = chestOpenCloseLayoutGroup?.CellSize.Y ?? 0f;
                float spacing = chestOpenCloseLayoutGroup?.Spacing.Y ?? 0f;
                // Keeps the width and changes the height: 4 slots of 100 with spacing 10 and 20
                // extra give 20 + 400 + 40 = 460. Without a layout group, cell and spacing count
                // as 0.
                var size = new Vector2(rect.SizeDelta.X, OpenPanelHeight(n, cell, spacing, slotsOpenBGExtraLength));
                Tween.To(rect, () => rect.SizeDelta, v => rect.SizeDelta = v, size, slotsOpenBGAnimOptions.Duration)
                    .SetEase(slotsOpenBGAnimOptions.Ease).SetDelay(slotsOpenBGAnimOptions.Delay).SetUnscaled();
            }
        }
    }

    public void CloseSlots(bool imageControl)
    {
        if (!useSlotsOpenCloseAnim) return;
        closeTweens.Clear();
        // Detaches the callbacks of an unfinished opening, so they cannot set isOpen to true or
        // show timer texts during the fold.
        foreach (Tween t in openTweens) t.OnComplete(null);
        int counter = 0;
        int n = chestSlotScripts.Count;
        for (int i = 0; i < n; i++)
        {
            QXB_ChestSlot slot = chestSlotScripts[i];
            // A copy is needed because the loop variable is shared by all the callbacks, which run
            // after the loop and would then read n.
            int index = i;
            // Without a closed place the slots fold where they stand.
            Vector3 target = slotsClosedTransform?.Position ?? slot.Transform.Position;
            Tween t = slot.Transform.TweenMove(target, slotsCloseAnimOptions.Duration).SetEase(slotsCloseAnimOptions.Ease)
                .SetDelay(slotsCloseAnimOptions.Delay * i).SetUnscaled();
            t.OnComplete(() =>
            {
                slot.TempTimerTextControl(false);
                counter++;
                if (counter == n) isOpen = false;
                if (imageControl) ChestSlotAndImagesList.Add(new ChestSlotAndImages { slot = index, images = new List<Image>(slot.SlotVisualControl(false)) });
            });
            closeTweens.Add(t);
        }
        if (n == 0) isOpen = false;
        if (At(spawnedSlotsOpenCloseUIAssigner?._Images, 0) is { } bg)
        {
            if (useSlotsCloseBGFadeAnim) bg.TweenFade(0f, slotsCloseBGFadeAnimOptions.Duration).SetEase(slotsCloseBGFadeAnimOptions.Ease).SetDelay(slotsCloseBGFadeAnimOptions.Delay).SetUnscaled();
            if (bg.SceneObject.GetComponent<RectTransform>() is { } rect)
            {
                // The background shrinks to zero height and keeps its width.
                var size = new Vector2(rect.SizeDelta.X, 0f);
                Tween.To(rect, () => rect.SizeDelta, v => rect.SizeDelta = v, size, slotsCloseBGAnimOptions.Duration)
                    .SetEase(slotsCloseBGAnimOptions.Ease).SetDelay(slotsCloseBGAnimOptions.Delay).SetUnscaled();
            }
        }
    }

    public void OpenAndCloseButtonClicked()
    {
        if (!useSlotsOpenCloseAnim) return;
        bool was = isOpen;
        // Flipped at once, so a second click during the animation reverses the direction; the old
        // value is saved above to choose it.
        isOpen = !isOpen;
        if (was) CloseSlots(true);
        else OpenSlots();
    }

    public void ChestsOpenCloseThumbnail(bool open)
    {
        QXB_ChestUIAssigner? thumb = At(spawnedSlotsOpenCloseUIAssigner?._UIAssigners, 0);
        if (thumb is null) return;
        if (open)
        {
            At(thumb._Objects, 0)?.SetActive(false);
            return;
        }
        At(thumb._Objects, 0)?.SetActive(true);
        if (At(thumb._Images, 2) is not { } picture) return;
        // The folded thumbnail shows the first occupied slot's chest; when all slots are empty the
        // picture is disabled and its sprite cleared.
        QXB_ChestSlot? first = chestSlotScripts.Find(s => s.isOccupied && s.ChestData is not null);
        picture.IsEnabled = first is not null;
        picture.Sprite = first?.ChestData?.StateSprite(0);
    }

    /// <summary>Closes the panel five frames after it is started (slots arriving late reach the closed place too).</summary>
    public void CloseSlotsFirstTime() => StartRoutine(CloseFirstTime());

    private IEnumerator CloseFirstTime()
    {
        for (int i = 0; i < 5; i++) yield return Wait.EndOfFrame;
        CloseSlots(true);
        // The held request runs only after the fold has started, one frame later. OpenSlots then
        // detaches the fold's callbacks and sends the slots to their open places.
        if (_openAfterLoad)
        {
            _openAfterLoad = false;
            yield return Wait.EndOfFrame;
            OpenPanel();
        }
    }
}
