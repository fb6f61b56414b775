using System.Numerics;
using quillmoor.uimanager.runtime;
using Zorvane.Engine;

namespace Zorvane.Game.Core;

/// <summary>
/// The game's screen spawner: opens screens by their keys through the UI manager bridge. Holds the in-game panel it
/// opened (for <see cref="DestroyInGamePanel"/>) and whether the fail screen is open (the fail screen clears it when it
/// closes, through <see cref="FailScreenClosed"/>). The first spawner of a world is kept across scene loads; a later
/// one goes with its whole object.
/// </summary>
public sealed class UISpawner : Component
{
    private static readonly WorldSingleton<UISpawner> s_instance = new();

    public SceneObject? inGamePanel;
    public bool failScreenSpawned;

    public static UISpawner? Instance => s_instance.Instance;

    protected override void OnCreate() => s_instance.Claim(this, DuplicateRemoval.WholeObject, keepAcrossLoads: true);

    protected override void OnDestroy() => s_instance.Release(this);

    private static QXB_UIManagerBridge? Bridge
    {
        get
        {
            QXB_UIManagerBridge? bridge = QXB_UIManagerBridge.Instance;
            if (bridge is null) Log.Current.Error("UISpawner: there is no QXB_UIManagerBridge in the scene.");
            return bridge;
        }
    }

    public void SpawnCharacterSelection() => Bridge?.SpawnPopupWithName(AddressableNames.characterSelectionUIName);

    public void SpawnMainMenuButtons() => Bridge?.SpawnPopupWithName(AddressableNames.MainMenuButtonsUIName);

    public void DialogSpawn() => Bridge?.SpawnPopupWithName(AddressableNames.OpenDialogUIName);

    public void SpawnInGamePanel() => Bridge?.SpawnPopupWithName(AddressableNames.InGamePanelUIName, panel => inGamePanel = panel);

    public void DestroyInGamePanel()
    {
        if (inGamePanel is not null && inGamePanel.Exists) inGamePanel.Destroy();
        inGamePanel = null;
    }

    public void SpawnFailScreen(string failText)
    {
        if (failScreenSpawned) return;
        QXB_UIManagerBridge? bridge = Bridge;
        if (bridge is null) return;
        failScreenSpawned = true;
        bridge.SpawnPopupWithName(new UISpawnInfo(AddressableNames.failUIName, null, Vector3.Zero, true),
            new PopupContent(new List<string> { failText }, null, null));
    }

    public void FailScreenClosed() => failScreenSpawned = false;

    public void SpawnWinScreen() => Bridge?.SpawnPopupWithName(AddressableNames.winUIName);

    public void SpawnBoosterIcon(Transform? parent, Sprite? picture, Action<SceneObject>? onSpawned)
    {
        var sprites = new List<Sprite>();
        if (picture is not null) sprites.Add(picture);
        Bridge?.SpawnPopupWithName(AddressableNames.BoosterIconName, parent, Vector3.Zero, true, new List<string>(), sprites, new List<Action>(), onSpawned);
    }

    public void SpawnSkillButtonUI(Transform? parent, List<Sprite> pictures, List<Action> actions, Action<SceneObject>? onSpawned) =>
        Bridge?.SpawnPopupWithName(AddressableNames.skillButtonUIName, parent, Vector3.Zero, true, new List<string>(), pictures, actions, onSpawned);

    public void SpawnRequestSkillButtonUI(Transform? parent, List<Sprite> pictures, List<Action> actions, Action<SceneObject>? onSpawned) =>
        Bridge?.SpawnPopupWithName(AddressableNames.skillRequestButtonUIName, parent, Vector3.Zero, true, new List<string>(), pictures, actions, onSpawned);

    public void SpawnSkillCooldownUI(Transform? spawnPoint, Action<SceneObject>? onSpawned) =>
        Bridge?.SpawnPopupWithName(AddressableNames.skillCooldownUIName, spawnPoint, Vector3.Zero, true, new List<string>(), new List<Sprite>(), new List<Action>(), onSpawned);

    /// <summary>Asks the UI manager to destroy the spawned screen of that key.</summary>
    public void DestroySpawnedGO(string key) => Bridge?.DestroySpawnedGO(key);
}
