using System.Numerics;
using quillmoor.uimanager.runtime;
using Zorvane.Engine;

namespace Zorvane.Game.Core;

/// <summary>
/// How scene code reaches the UI manager: every operation raises one wired event (wired in the scene to the manager),
/// and the manager's spawned and content events are wired back to <see cref="PopupSpawned"/>,
/// <see cref="TextBoxSpawned"/> and <see cref="SetUIContent(quillmoor.uimanager.runtime.UIContent)"/>. Spawns return nothing; the manager completes them later.
/// </summary>
public sealed class QXB_UIManagerBridge : Component
{
    private static readonly WorldSingleton<QXB_UIManagerBridge> s_instance = new();

    public SceneObject? spawnedPopup;
    public SceneObject? spawnedTextBox;
    public Canvas? DefaultCanvas;
    public Canvas? LoadingScreenCanvas;
    public SceneEvent<UISpawnInfo, PopupContent, PopupActions> SpawnPopupWithNameEvent = new();
    public SceneEvent<UISpawnInfo, TextBoxContent, float> SpawnTextboxWithNameEvent = new();
    public SceneEvent<SceneObject> GetUIContentEvent = new();
    public SceneEvent<string, float> SpawnDefaultTextEvent = new();
    public SceneEvent<string> DestroyEvent = new();
    public UIContent? uiContent;
    public Action<SceneObject>? onPopupSpawned;

    public static QXB_UIManagerBridge? Instance
    {
        get => s_instance.Instance;
        set => s_instance.Instance = value;
    }

    protected override void OnCreate() => s_instance.Claim(this, DuplicateRemoval.WholeObject, keepAcrossLoads: true);

    protected override void OnDestroy() => s_instance.Release(this);

    // ---- popups ----------------------------------------------------------------------------------------------------

    public void SpawnPopupWithName(UISpawnInfo info, PopupContent content, Action<SceneObject>? onSpawned, Action? onClosed) =>
        SpawnPopupWithNameEvent.Raise(info, content, new PopupActions(onSpawned, onClosed));

    public void SpawnPopupWithName(UISpawnInfo info, PopupContent content) =>
        SpawnPopupWithNameEvent.Raise(info, content, new PopupActions());

    public void SpawnPopupWithName(string name, Transform? parent, Vector3 position, bool open, List<string> texts, List<Sprite> sprites, List<Action> actions) =>
        SpawnPopupWithNameEvent.Raise(new UISpawnInfo(name, parent, position, open), new PopupContent(texts, sprites, actions), new PopupActions());

    public void SpawnPopupWithName(string name, Transform? parent, Vector3 position, bool open, List<string> texts, List<Sprite> sprites, List<Action> actions,
        Action<SceneObject>? onSpawned) =>
        SpawnPopupWithNameEvent.Raise(new UISpawnInfo(name, parent, position, open), new PopupContent(texts, sprites, actions), new PopupActions(onSpawned));

    public void SpawnPopupWithName(string name) => SpawnPopupWithName(name, null, (Action<SceneObject>?)null);

    public void SpawnPopupWithName(string name, Transform? parent) => SpawnPopupWithName(name, parent, (Action<SceneObject>?)null);

    public void SpawnPopupWithName(string name, Action<SceneObject>? onSpawned) => SpawnPopupWithName(name, null, onSpawned);

    public void SpawnPopupWithName(string name, Transform? parent, Action<SceneObject>? onSpawned) =>
        SpawnPopupWithNameEvent.Raise(new UISpawnInfo(name, parent, Vector3.Zero, true), new PopupContent(), new PopupActions(onSpawned));

    // ---- text boxes and the rest -----------------------------------------------------------------------------------

    public void SpawnTextboxWithName(UISpawnInfo info, List<string> texts, List<Sprite> sprites, float time) =>
        SpawnTextboxWithNameEvent.Raise(info, new TextBoxContent(texts, sprites), time);

    public void SpawnTextboxWithName(string name, Transform? parent, Vector3 position, bool open, List<string> texts, List<Sprite> sprites, float time) =>
        SpawnTextboxWithNameEvent.Raise(new UISpawnInfo(name, parent, position, open), new TextBoxContent(texts, sprites), time);

    /// <summary>A short message in the default text box, such as "Coming Soon" for 2 seconds.</summary>
    public void SpawnDefaultText(string text, float time) => SpawnDefaultTextEvent.Raise(text, time);

    public void DestroySpawnedGO(string name) => DestroyEvent.Raise(name);

    /// <summary>The content lists of a screen's root element, as the manager answers within the raise; none when
    /// nothing answered (the stored answer is cleared first). The copy shares the element's lists.</summary>
    public UIContent? GetUIContent(SceneObject element)
    {
        uiContent = null;
        GetUIContentEvent.Raise(element);
        return uiContent?.Copy();
    }

    public void SetUIContent(UIContent content) => uiContent = content;

    public void SetUIContent(List<Text> texts, List<Image> images, List<Button> buttons, List<Button> closeButtons,
        List<SceneObject> sceneObjects, List<Transform> transforms, List<Sprite> sprites, List<Slider> sliders) =>
        uiContent = new UIContent(texts, images, buttons, closeButtons, sceneObjects, transforms, sprites, sliders);

    public void PopupSpawned(SceneObject popup)
    {
        spawnedPopup = popup;
        onPopupSpawned?.Invoke(popup);
    }

    public void TextBoxSpawned(SceneObject textBox) => spawnedTextBox = textBox;
}
