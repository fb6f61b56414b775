using System.Numerics;
using quillmoor.uimanager.runtime;
using Zorvane.Engine;
using Zorvane.Game.Core;

namespace Zorvane.Game.Interface;

/// <summary>
/// The character selection: three class slots (buttons 0–2: Engineer, Healer, Soldier) with their highlights (scene
/// objects 0–2), SELECT (button 3) and a close cross (close button 0). It opens on slot 0; SELECT raises
/// <see cref="HeroSelectedEvent"/> with the slot's class and removes the main-menu buttons. The close cross raises
/// <see cref="ClosedEvent"/> and leaves the menu standing.
/// </summary>
public sealed class CharacterSelectionUI : Component
{
    public const int SelectButton = 3;

    public SceneEvent<HeroClass> HeroSelectedEvent = new();
    public SceneEvent StartEvent = new();
    public SceneEvent ClosedEvent = new();
    public HeroClass selectedHeroClass;
    public UIContent? uiContent;
    public int selectedSlotIndex = -1;
    /// <summary>Emptied at start; read by nothing.</summary>
    public List<Animator> animators = new();
    /// <summary>Menu models loaded so far (<see cref="SpawnDummy"/>).</summary>
    public int spawned;

    protected override void OnStart()
    {
        StartSelection();
        StartEvent.Raise();
    }

    public void StartSelection()
    {
        spawned = 0;
        uiContent = QXB_UIManagerBridge.Instance?.GetUIContent(SceneObject) ?? new UIContent();
        animators.Clear();
        SelectSlot(0);
        List<Button> buttons = uiContent.buttons;
        for (int i = 0; i < 3 && i < buttons.Count; i++)
        {
            int slot = i;
            if (EngineObject.Alive(buttons[i])) buttons[i].OnClick.AddListener(() => SelectSlot(slot));
        }
        if (SelectButton < buttons.Count && EngineObject.Alive(buttons[SelectButton])) buttons[SelectButton].OnClick.AddListener(SelectHero);
        if (uiContent.closeButtons.Count > 0 && EngineObject.Alive(uiContent.closeButtons[0])) uiContent.closeButtons[0].OnClick.AddListener(ClosedEvent.Raise);
    }

    /// <summary>Highlights slot <paramref name="index"/> alone; the slot already chosen changes nothing.</summary>
    public void SelectSlot(int index)
    {
        if (index == selectedSlotIndex) return;
        List<SceneObject> highlights = uiContent?.sceneObjects ?? new List<SceneObject>();
        for (int i = 0; i < 3 && i < highlights.Count; i++)
        {
            if (EngineObject.Alive(highlights[i])) highlights[i].SetActive(i == index);
        }
        selectedSlotIndex = index;
    }

    /// <summary>The chosen slot's class (the previous class when the slot is none of the three) is raised, and the
    /// main-menu buttons go.</summary>
    public void SelectHero()
    {
        if (selectedSlotIndex is >= 0 and <= 2) selectedHeroClass = (HeroClass)selectedSlotIndex;
        HeroSelectedEvent.Raise(selectedHeroClass);
        UISpawner.Instance?.DestroySpawnedGO(AddressableNames.MainMenuButtonsUIName);
    }

    public void UIClosed() => ClosedEvent.Raise();

    /// <summary>The menu model of class <paramref name="index"/> under <paramref name="parent"/>; after the third model
    /// <paramref name="onComplete"/> runs.</summary>
    public void SpawnDummy(int index, Transform parent, Action? onComplete)
    {
        string key = index switch
        {
            0 => AddressableNames.dummyEngineerPrefabName,
            1 => AddressableNames.dummyHealerPrefabName,
            2 => AddressableNames.dummySoldierPrefabName,
            _ => throw new ArgumentOutOfRangeException(nameof(index), index, "A class slot is 0, 1 or 2."),
        };
        World world = World!;
        world.Assets.InstantiateAsync(key, parent, keepWorld: true).Completed += handle =>
        {
            if (handle.Status != AssetStatus.Succeeded || handle.Result is not { Exists: true } model)
            {
                world.Log.Error("Failed to load bot prefab: " + key);
                return;
            }
            if (parent.SceneObject.Exists) model.Transform.Position = parent.Position;
            model.Transform.LocalScale = Vector3.One;
            model.Transform.LocalRotation = Quaternion.Identity;
            if (spawned++ == 2) onComplete?.Invoke();
        };
    }
}
