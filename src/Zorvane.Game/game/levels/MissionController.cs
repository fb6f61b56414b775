using System.Collections;
using System.Numerics;
using quillmoor.uimanager.runtime;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Core;

namespace Zorvane.Game.Levels;

/// <summary>
/// A room's missions. The data transfer (<see cref="TransferDataStart"/>): a progress panel under each point of
/// <see cref="dataTransferPoints"/> (and one on the screen canvas), whose bars fill together from 0 to 1 over
/// <see cref="DataTransferDuration"/> seconds while the squad holds out; at 70 % the Engineer says so once, at 100 % the
/// panels turn green, show "completed", fade and go, and <see cref="onComplete"/> is raised once. The key mission
/// (<see cref="KeyMissionStart"/>): a key pick-up placed at this object, linked to the room's door; taking it ends the
/// mission.
/// </summary>
/// <remarks>
/// <para>Idle → loading → running (paused, panels hidden, while the whole squad is down) → completed → cleaned (lists
/// emptied, ready to run again; the 70 % line is never spoken twice). The success sequence runs on the level controller
/// so it outlives this object.</para>
/// <para>Progress starts when every requested panel has loaded: empty points request none and are not counted, and a
/// panel that fails to load keeps it from starting (logged). A key that fails to load is logged and nothing else
/// happens. A mission destroyed mid-transfer (a restart) takes its panels with it, the screen's included. The
/// percentage labels are buffer-fed: a running transfer allocates nothing per frame.</para>
/// </remarks>
public sealed class MissionController : Component
{
    public const string Transfer70Line = "D_Mission_DataTransfer70";
    public const string TransferCompletedLine = "D_Mission_DataTransferCompleted";

    private static readonly Color s_green = new(0f, 1f, 0f, 1f);

    public bool TransferDataMission;
    public bool IsDataTransferCompleted;
    public float DataTransferDuration = 20f;
    public AssetReference? DataTransferPrefab;
    public List<Transform?> dataTransferPoints = new();
    public AssetReference? KeyInteractPrefab;
    public bool KeyMission;
    public SceneEvent onStart = new();
    public SceneEvent<float> onValueUpdated = new();
    public SceneEvent onComplete = new();
    public Canvas? CanvasSpawnPoint;
    /// <summary>Moves the panel shown on the screen's canvas from its place at the top centre (content keeps it clear
    /// of the in-game panel's top bar); the consoles' panels stay where they are.</summary>
    public Vector2 screenPanelOffset;
    public List<Tween> progressTween = new();
    public List<SceneObject> spawnedPrefabs = new();
    public List<Slider> slider = new();
    public List<Image> ImageBackground = new();
    public List<Image> ImageSuccess = new();
    public List<Text> percentText = new();
    public List<Text> CompletedText = new();
    public List<Text> DataText = new();
    public CanvasGroup? canvasGroup;
    public RoomCurrent? roomCurrent;
    public InteractiveObject? CacheInteractiveObject;
    public bool onceTalk;

    private Action? _pause;
    private Action? _resume;
    private int _requested;
    private int _shownPercent = -1;

    protected override void OnEnable()
    {
        _pause ??= PauseAndDisableUI;
        _resume ??= PlayAndEnableUI;
        BaseHero.OnAllHerosDied += _pause;
        BaseHero.OnAllHerosRevived += _resume;
    }

    protected override void OnDisable()
    {
        if (_pause is not null) BaseHero.OnAllHerosDied -= _pause;
        if (_resume is not null) BaseHero.OnAllHerosRevived -= _resume;
    }

    // ---- data transfer ---------------------------------------------------------------------------------------------

    public void TransferDataStart()
    {
        if (!TransferDataMission) return;
        if (CanvasSpawnPoint is null)
        {
            CanvasSpawnPoint = QXB_UIManagerBridge.Instance?.DefaultCanvas;
            if (CanvasSpawnPoint is not null) dataTransferPoints.Add(CanvasSpawnPoint.Transform);
        }
        if (DataTransferPrefab is null || !DataTransferPrefab.IsValid)
        {
            (World?.Log ?? Log.Current).Error("Failed to load DataTransferPrefab.");
            return;
        }
        _requested = 0;
        for (int i = 0; i < dataTransferPoints.Count; i++)
        {
            Transform? point = dataTransferPoints[i];
            if (!point.IsAlive()) continue;
            _requested++;
            World!.Assets.InstantiateAsync(DataTransferPrefab, point).Completed += OnPrefabSpawned;
        }
    }

    public void OnPrefabSpawned(AssetHandle<SceneObject> handle)
    {
        SceneObject? panel = handle.Result;
        if (handle.Status != AssetStatus.Succeeded || panel is null)
        {
            (World?.Log ?? Log.Current).Error("Failed to load DataTransferPrefab.");
            return;
        }
        if (!Exists)
        {
            // The room went while the panel loaded (a restart): the screen's panel must not stay behind.
            panel.Destroy();
            return;
        }
        spawnedPrefabs.Add(panel);
        if (CanvasSpawnPoint is { } screen && ReferenceEquals(panel.Transform.Parent, screen.Transform))
        {
            RectTransform rect = panel.Rect();
            rect.AnchoredPosition += screenPanelOffset;
        }
        canvasGroup = panel.GetComponent<CanvasGroup>();
        UiElement? parts = panel.GetComponent<UiElement>();
        if (parts is not null)
        {
            AddAt(parts.Sliders, 0, slider);
            AddAt(parts.Texts, 0, percentText);
            AddAt(parts.Texts, 1, CompletedText);
            AddAt(parts.Texts, 2, DataText);
            AddAt(parts.Images, 0, ImageBackground);
            AddAt(parts.Images, 1, ImageSuccess);
        }
        if (spawnedPrefabs.Count == _requested) StartProgress();
    }

    private static void AddAt<T>(List<T> from, int index, List<T> into)
    {
        if (index < from.Count && from[index] is { } item) into.Add(item);
    }

    public void StartProgress()
    {
        KillTweens();
        for (int i = 0; i < slider.Count; i++) slider[i].Value = 0f;
        // Every length the transfer shows ("0%" to "100%") is made with the panel, so the running transfer allocates nothing.
        for (int i = 0; i < percentText.Count; i++)
        {
            if (EngineObject.Alive(percentText[i])) percentText[i].ReserveLengths(4);
        }
        _shownPercent = -1;
        UpdatePercentText(0f);
        onStart.Raise();
        float duration = DataTransferDuration > 0f ? DataTransferDuration : 0f;
        for (int i = 0; i < slider.Count; i++)
        {
            Slider bar = slider[i];
            Tween t = Tween.To(bar, static o => ((Slider)o).Value, static (o, v) => ((Slider)o).Value = v, 1f, duration)
                .SetEase(Ease.Linear);
            t.OnUpdate(() =>
            {
                float v = bar.Value;
                UpdatePercentText(v);
                onValueUpdated.Raise(v);
            });
            t.OnComplete(StartSuccess);
            progressTween.Add(t);
        }
    }

    private void StartSuccess()
    {
        LevelController? level = LevelController.Instance;
        if (level is not null && level.Exists) level.StartRoutine(Success());
        else (World?.Log ?? Log.Current).Error("MissionController: no level controller runs the success sequence.");
    }

    /// <summary>Every percentage label shows value × 100 rounded (halves to even) and a percent sign; the first value of
    /// 70 % or more has the Engineer say so.</summary>
    public void UpdatePercentText(float value)
    {
        int percent = (int)MathF.Round(value * 100f, MidpointRounding.ToEven);
        if (percent >= 70 && !onceTalk)
        {
            DialogueManager.Instance?.Talk(Transfer70Line, 0f, 0.1f, 1);
            onceTalk = true;
        }
        if (percent == _shownPercent) return;
        _shownPercent = percent;
        // Buffer-fed: a running transfer allocates nothing when its labels change.
        Span<char> label = stackalloc char[16];
        percent.TryFormat(label, out int length, default, System.Globalization.CultureInfo.InvariantCulture);
        label[length++] = '%';
        for (int i = 0; i < percentText.Count; i++)
        {
            if (EngineObject.Alive(percentText[i])) percentText[i].SetCharacters(label[..length]);
        }
    }

    /// <summary>The success sequence, once per transfer (the routines of the other panels end at once).</summary>
    public IEnumerator Success()
    {
        if (IsDataTransferCompleted) yield break;
        IsDataTransferCompleted = true;
        onComplete.Raise();
        for (int i = 0; i < ImageBackground.Count; i++)
        {
            Image image = ImageBackground[i];
            if (!EngineObject.Alive(image)) continue;
            Tween.To(image, static o => ((Image)o).Color, static (o, c) => ((Image)o).Color = c, s_green, 0.5f);
        }
        yield return Wait.Seconds(1f);
        SetAll(percentText, false);
        SetAll(DataText, false);
        for (int i = 0; i < ImageSuccess.Count; i++)
        {
            if (EngineObject.Alive(ImageSuccess[i])) ImageSuccess[i].SceneObject.SetActive(true);
        }
        yield return Wait.Seconds(1f);
        SetAll(CompletedText, true);
        DialogueManager.Instance?.Talk(TransferCompletedLine, 0f, 1f, 1);
        CanvasGroup? group = canvasGroup;
        if (!EngineObject.Alive(group))
        {
            DestroyPanels();
            yield break;
        }
        Tween.To(group, static o => ((CanvasGroup)o).Alpha, static (o, a) => ((CanvasGroup)o).Alpha = a, 0f, 1f)
            .SetDelay(2f)
            .OnComplete(DestroyPanels);
    }

    private void DestroyPanels()
    {
        for (int i = 0; i < spawnedPrefabs.Count; i++)
        {
            if (spawnedPrefabs[i].Exists) spawnedPrefabs[i].Destroy();
        }
        CleanAllList();
    }

    private static void SetAll(List<Text> labels, bool on)
    {
        for (int i = 0; i < labels.Count; i++)
        {
            if (EngineObject.Alive(labels[i])) labels[i].SceneObject.SetActive(on);
        }
    }

    public void CleanAllList()
    {
        spawnedPrefabs.Clear();
        slider.Clear();
        ImageBackground.Clear();
        ImageSuccess.Clear();
        percentText.Clear();
        CompletedText.Clear();
        DataText.Clear();
        progressTween.Clear();
        IsDataTransferCompleted = false;
        _shownPercent = -1;
    }

    public void StopProgress() => KillTweens();

    private void KillTweens()
    {
        for (int i = 0; i < progressTween.Count; i++)
        {
            if (progressTween[i].IsActive) progressTween[i].Kill();
        }
        progressTween.Clear();
    }

    public void PauseAndPlayProgress(bool pause)
    {
        for (int i = 0; i < progressTween.Count; i++)
        {
            Tween t = progressTween[i];
            if (!t.IsActive) continue;
            if (pause) t.Pause();
            else t.Play();
        }
        for (int i = 0; i < spawnedPrefabs.Count; i++)
        {
            if (spawnedPrefabs[i].Exists) spawnedPrefabs[i].SetActive(!pause);
        }
    }

    public void PauseAndDisableUI() => PauseAndPlayProgress(true);

    public void PlayAndEnableUI() => PauseAndPlayProgress(false);

    /// <summary>The room goes (a restart mid-transfer): the running bars stop and the panels go too, also the one on
    /// the screen's canvas, which is not under the room.</summary>
    protected override void OnDestroy()
    {
        KillTweens();
        for (int i = 0; i < spawnedPrefabs.Count; i++)
        {
            if (spawnedPrefabs[i].Exists) spawnedPrefabs[i].Destroy();
        }
        spawnedPrefabs.Clear();
    }

    // ---- key mission -----------------------------------------------------------------------------------------------

    public void KeyMissionStart()
    {
        if (KeyMission) SpawnInteractable();
    }

    public void SpawnInteractable()
    {
        if (KeyInteractPrefab is null || !KeyInteractPrefab.IsValid)
        {
            (World?.Log ?? Log.Current).Error("Failed to load KeyInteractPrefab.");
            return;
        }
        World!.Assets.InstantiateAsync(KeyInteractPrefab, Transform).Completed += KeyLoaded;
    }

    private void KeyLoaded(AssetHandle<SceneObject> handle)
    {
        SceneObject? key = handle.Result;
        if (handle.Status != AssetStatus.Succeeded || key is null)
        {
            (World?.Log ?? Log.Current).Error("Failed to load KeyInteractPrefab.");
            return;
        }
        if (!Exists)
        {
            key.Destroy();
            return;
        }
        CacheInteractiveObject = key.GetComponent<InteractiveObject>();
        key.Transform.SetParent(Transform, keepWorld: false);
        key.Transform.LocalPosition = Vector3.Zero;
        key.Transform.LocalRotation = Quaternion.Identity;
        if (CacheInteractiveObject is null || CacheInteractiveObject.Type != InteractiveObjectType.Key) return;
        CacheInteractiveObject.ItemTaken.Wire(EndKeyMission);
        CacheInteractiveObject._doorController = EngineObject.Alive(roomCurrent) ? roomCurrent.doorController : null;
    }

    private void EndKeyMission() => SceneObject.SetActive(false);
}
