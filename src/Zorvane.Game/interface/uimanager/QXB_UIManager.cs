using System.Numerics;
using quillmoor.localization.runtime;
using Zorvane.Engine;

namespace quillmoor.uimanager.runtime;

/// <summary>
/// The one component through which every managed screen is created, registered, filled, looked up and destroyed. It
/// spawns screens by catalogue key (or resources path), by asset reference or from a template, places each under a
/// parent, registers it in a list per tag, applies its stacking order, fills its texts, sprites and button actions,
/// opens it, and closes and disposes of it on request. Packages call it through <see cref="Instance"/>; scene code
/// through the UI bridge's wired events.
/// </summary>
/// <remarks>
/// Callbacks of a spawn run on the main loop in this order: the completion step (content filled, buttons bound, the
/// spawned event raised), the caller's spawned callback, then the caller's closed callback is attached to the
/// element's post-close event and runs after every finished close. A failed load calls nothing and registers nothing.
///
/// The manager initializes when it is created, so spawns made before its first frame keep their registration.
/// Disposal releases a catalogue instance through the catalogue and destroys anything else; an element that is not
/// open is disposed of at once (a close would do nothing for it).
///
/// An element's <c>order</c> is its sibling position under its parent, applied each time an element joins its tag; a
/// negative order puts it last among its siblings, on top of them.
/// </remarks>
public sealed partial class QXB_UIManager : Component
{
    private static readonly WorldSingleton<QXB_UIManager> s_instance = new();

    public bool spawnWithAddressables;
    public Transform? defaultPopupParent;
    public Transform? defaultTextBoxParent;
    public Transform? defaultSettingsParent;
    public QXB_SettingsManager settingsManager = new();
    public string defaultTextBoxName = "DefaultTextBox";
    public int maxTextBoxLimit = 5;
    public bool poolTextBoxes;
    public List<SceneObject> textBoxPrefabs = new();
    public List<string> textBoxNames = new();
    public int textBoxPoolSize = 5;
    public bool expandPoolSize;
    public int currentTextBoxCount;
    public Dictionary<string, List<QXB_UIElement>> textBoxPool = new();
    public bool isInitialized;
    public SceneEvent<SceneObject> PopupSpawnedEvent = new();
    public SceneEvent<SceneObject> TextBoxSpawnedEvent = new();
    public SceneEvent<SceneObject> SettingsSpawnedEvent = new();
    public SceneEvent<UIContent> SetUIContentEvent = new();
    public bool settingsOpen;
    public Dictionary<string, List<QXB_UIElement>> spawnedUIs = new();
    public QXB_UIElement? currentUI;

    private readonly List<QXB_UIElement> _scratch = new();

    public static QXB_UIManager? Instance
    {
        get => s_instance.Instance;
        set => s_instance.Instance = value;
    }

    protected override void OnCreate()
    {
        if (!s_instance.Claim(this, DuplicateRemoval.WholeObject, keepAcrossLoads: true)) return;
        Initialize();
    }

    /// <summary>First frame: fill the text-box pool when asked, then start with the settings menu closed.</summary>
    protected override void OnStart()
    {
        Initialize();
        if (poolTextBoxes)
        {
            if (textBoxNames.Count > 0 && textBoxPrefabs.Count == 0) PoolTextBoxesByName();
            else PoolTextBoxesByPrefab();
        }
        if (EngineObject.Alive(settingsManager.settingsUI)) ClsoeSettingsMenu();
    }

    protected override void OnDestroy() => s_instance.Release(this);

    public void Initialize()
    {
        if (isInitialized) return;
        spawnedUIs.Clear();
        settingsManager.Initialize(this);
        isInitialized = true;
    }

    // ---- generic spawns --------------------------------------------------------------------------------------------

    /// <summary>Spawns the screen under <paramref name="key"/>: from the catalogue when <see cref="spawnWithAddressables"/>
    /// is set (on a later frame), else from the resources folder at once.</summary>
    public void Spawn(string key, Transform? parent, Action<QXB_UIElement>? onCompleted, string tag = "", bool open = true,
        Action<SceneObject>? onSpawned = null, Action? onClosed = null) =>
        SpawnByKey(key, parent, onCompleted, tag, open, onSpawned, onClosed, null);

    /// <summary>Spawns the referenced screen through the catalogue (always on a later frame).</summary>
    public void Spawn(AssetReference reference, Transform? parent, Action<QXB_UIElement>? onCompleted, string tag = "", bool open = true,
        Action<SceneObject>? onSpawned = null, Action? onClosed = null)
    {
        World? world = World;
        if (world is null) return;
        if (reference is null || !reference.IsValid)
        {
            world.Log.Error("UI manager: spawn with an empty asset reference.");
            return;
        }
        AssetHandle<SceneObject> handle = world.Assets.InstantiateAsync(reference);
        handle.Completed += h => CompleteAsyncSpawn(h, null, parent, onCompleted, tag, open, onSpawned, onClosed, null);
    }

    /// <summary>Spawns a copy of <paramref name="template"/> under <paramref name="parent"/> (its local placement kept)
    /// and returns its element at once; none when the template has no element on its root.</summary>
    public QXB_UIElement? Spawn(SceneObject template, Transform? parent, string tag = "", bool open = true)
    {
        World? world = World;
        if (world is null || template is null) return null;
        if (template.GetComponent<QXB_UIElement>() is null)
        {
            world.Log.Error("Prefab not found: " + template.Name);
            return null;
        }
        SceneObject obj = world.Instantiate(template, parent);
        QXB_UIElement element = obj.GetComponent<QXB_UIElement>()!;
        currentUI = element;
        SetupAndRegister(element, template.Name, tag, open);
        return element;
    }

    private void SpawnByKey(string key, Transform? parent, Action<QXB_UIElement>? onCompleted, string tag, bool open,
        Action<SceneObject>? onSpawned, Action? onClosed, Action? onFailed)
    {
        World? world = World;
        if (world is null)
        {
            onFailed?.Invoke();
            return;
        }
        key ??= "";
        if (spawnWithAddressables)
        {
            AssetHandle<SceneObject> handle = world.Assets.InstantiateAsync(key);
            handle.Completed += h => CompleteAsyncSpawn(h, key, parent, onCompleted, tag, open, onSpawned, onClosed, onFailed);
            return;
        }
        SceneObject? template = world.Resources.Load<SceneObject>(key);
        if (template is null || template.GetComponent<QXB_UIElement>() is null)
        {
            world.Log.Error("Prefab not found: " + key);
            onFailed?.Invoke();
            return;
        }
        SceneObject obj = world.Instantiate(template, parent);
        QXB_UIElement element = obj.GetComponent<QXB_UIElement>()!;
        currentUI = element;
        SetupAndRegister(element, template.Name, tag, open);
        Finish(element, onCompleted, onSpawned, onClosed);
    }

    /// <summary>Completion of a catalogue spawn: re-parent keeping the world placement, reset as the element asks, set
    /// up, then the callbacks. <paramref name="name"/> null keeps the name the catalogue gave the instance.</summary>
    private void CompleteAsyncSpawn(AssetHandle<SceneObject> handle, string? name, Transform? parent, Action<QXB_UIElement>? onCompleted,
        string tag, bool open, Action<SceneObject>? onSpawned, Action? onClosed, Action? onFailed)
    {
        World? world = World;
        if (handle.Status != AssetStatus.Succeeded || handle.Result is not { } obj || world is null)
        {
            Log.Current.Warning($"UI manager: could not load '{handle.Key}': {handle.Error}");
            onFailed?.Invoke();
            return;
        }
        QXB_UIElement? element = obj.GetComponent<QXB_UIElement>();
        if (element is null || (parent is not null && !parent.SceneObject.Exists))
        {
            world.Log.Error(element is null ? $"UI Element not found on '{handle.Key}'" : $"UI manager: the parent of '{handle.Key}' is gone");
            world.Assets.ReleaseInstance(obj);
            onFailed?.Invoke();
            return;
        }
        currentUI = element;
        obj.Transform.SetParent(parent, keepWorld: true);
        if (element.resetPosition) obj.Transform.LocalPosition = Vector3.Zero;
        if (element.resetScale) obj.Transform.LocalScale = Vector3.One;
        if (element.rotation) obj.Transform.LocalEulerAngles = Vector3.Zero;
        if (element.snapToParent) obj.GetComponent<RectTransform>()?.SnapToParent();
        SetupAndRegister(element, name ?? obj.Name, tag, open);
        Finish(element, onCompleted, onSpawned, onClosed);
        // The instance arrived in the frame's main-thread phase: its first runs set up what it shows (a menu hides the
        // buttons of a later chapter), so they run now, before the frame that first draws it.
        if (obj.Exists) world.StartNow(obj);
    }

    private static void Finish(QXB_UIElement element, Action<QXB_UIElement>? onCompleted, Action<SceneObject>? onSpawned, Action? onClosed)
    {
        onCompleted?.Invoke(element);
        onSpawned?.Invoke(element.SceneObject);
        if (onClosed is not null) element.PostCloseAction.AddListener(onClosed);
    }

    /// <summary>Names the element, registers it under its tag (applying the tag's stacking orders), initializes it
    /// with this manager, and opens it or deactivates it.</summary>
    private void SetupAndRegister(QXB_UIElement element, string name, string tag, bool open)
    {
        element.SceneObject.Name = name;
        tag ??= "";
        if (spawnedUIs.TryGetValue(tag, out List<QXB_UIElement>? list))
        {
            list.Add(element);
            if (list.Count >= 2)
            {
                _scratch.Clear();
                _scratch.AddRange(list);
                foreach (QXB_UIElement e in _scratch)
                {
                    if (!EngineObject.Alive(e) || !e.SceneObject.Exists)
                    {
                        list.Remove(e);
                        continue;
                    }
                    if (IsClosedLeftover(e, element, name))
                    {
                        list.Remove(e);
                        DisposeObject(e);
                        continue;
                    }
                    if (e.order > 0) e.Transform.SiblingIndex = e.order;
                    else if (e.order < 0) e.Transform.SetAsLastSibling();
                }
                _scratch.Clear();
            }
        }
        else
        {
            spawnedUIs[tag] = new List<QXB_UIElement> { element };
        }
        element.Initialize(this);
        // Made with the element, so that disposing of it later allocates nothing.
        element.disposeAfterClose = DisposeAfterClose(element);
        element.IsOpen = false;
        if (open) element.Open();
        else element.SceneObject.SetActive(false);
    }

    /// <summary>An earlier screen of the same name that was closed and left switched off: the new one takes its place,
    /// so a screen closed rather than destroyed is never kept once per showing. Text boxes are left to their pool.</summary>
    private static bool IsClosedLeftover(QXB_UIElement e, QXB_UIElement added, string name) =>
        !ReferenceEquals(e, added) && !e.isTextBox && e.initialized && !e.IsOpen && !e.SceneObject.ActiveSelf && e.SceneObject.Name == name;

    // ---- popups ----------------------------------------------------------------------------------------------------

    public void SpawnPopupWithName(UISpawnInfo info, PopupContent content, PopupActions actions)
    {
        Initialize();
        content ??= new PopupContent();
        SpawnByKey(info.name, info.parent ?? defaultPopupParent, e => FillPopup(e, info, content), "Popup", info.open,
            actions?.onSpawned, actions?.onClosed, null);
    }

    public void SpawnPopupWithName(UISpawnInfo info, PopupContent content) => SpawnPopupWithName(info, content, new PopupActions());

    public void SpawnPopupWithName(UISpawnInfo info, PopupActions actionst) => SpawnPopupWithName(info, new PopupContent(), actionst);

    public void SpawnPopupWithName(UISpawnInfo info) => SpawnPopupWithName(info, new PopupContent(), new PopupActions());

    public void SpawnPopupWithName(UISpawnInfo info, List<string> texts) =>
        SpawnPopupWithName(info, new PopupContent(texts, null, null), new PopupActions());

    public void SpawnPopupWithName(UISpawnInfo info, List<Sprite> sprites) =>
        SpawnPopupWithName(info, new PopupContent(null, sprites, null), new PopupActions());

    public void SpawnPopupWithName(UISpawnInfo info, List<Action> actions) =>
        SpawnPopupWithName(info, new PopupContent(null, null, actions), new PopupActions());

    public void SpawnPopupWithAssetReference(UISpawnInfo info, PopupContent content, PopupActions actions)
    {
        Initialize();
        content ??= new PopupContent();
        if (info.reference is null)
        {
            Log.Current.Error("UI manager: SpawnPopupWithAssetReference without an asset reference.");
            return;
        }
        Spawn(info.reference, info.parent ?? defaultPopupParent, e => FillPopup(e, info, content), "Popup", info.open,
            actions?.onSpawned, actions?.onClosed);
    }

    public void SpawnPopupWithAssetReference(UISpawnInfo info, PopupContent content) =>
        SpawnPopupWithAssetReference(info, content, new PopupActions());

    public void SpawnPopupWithAssetReference(UISpawnInfo info, PopupActions actions) =>
        SpawnPopupWithAssetReference(info, new PopupContent(), actions);

    public void SpawnPopupWithAssetReference(UISpawnInfo info) =>
        SpawnPopupWithAssetReference(info, new PopupContent(), new PopupActions());

    /// <summary>Spawns the popup from the info's template at once: it opens first, then its position and content are
    /// applied and the spawned event raised.</summary>
    public QXB_UIElement? SpawnPopupWithPrefab(UISpawnInfo info, PopupContent? content) => SpawnPopupWithPrefab(info, content, null);

    public QXB_UIElement? SpawnPopupWithPrefab(UISpawnInfo info) => SpawnPopupWithPrefab(info, null, null);

    public QXB_UIElement? SpawnPopupWithPrefab(UISpawnInfo info, Action onClosed) => SpawnPopupWithPrefab(info, null, onClosed);

    private QXB_UIElement? SpawnPopupWithPrefab(UISpawnInfo info, PopupContent? content, Action? onClosed)
    {
        Initialize();
        if (info.prefab is null)
        {
            Log.Current.Error("UI manager: SpawnPopupWithPrefab without a template.");
            return null;
        }
        QXB_UIElement? element = Spawn(info.prefab, info.parent ?? defaultPopupParent, "Popup", info.open);
        if (element is null) return null;
        if (onClosed is not null) element.PostCloseAction.AddListener(onClosed);
        element.Transform.LocalPosition = info.position;
        if (content is not null)
        {
            element.SetButtons(content.actions);
            element.SetTexts(content.texts);
            element.SetSprites(content.sprites);
        }
        PopupSpawnedEvent.Raise(element.SceneObject);
        return element;
    }

    /// <summary>Instantiates the popup under <paramref name="popupName"/> through the catalogue directly under the
    /// default popup parent. The task yields the new element, or none when the load failed.</summary>
    public async Task<QXB_UIElement?> SpawnPopup(string popupName)
    {
        Initialize();
        World? world = World;
        if (world is null) return null;
        SceneObject? obj = await world.Assets.InstantiateAsync(popupName ?? "", defaultPopupParent);
        if (obj is null)
        {
            Log.Current.Warning($"UI manager: could not load '{popupName}'");
            return null;
        }
        QXB_UIElement? element = obj.GetComponent<QXB_UIElement>();
        if (element is null)
        {
            world.Log.Error($"UI Element not found on '{popupName}'");
            world.Assets.ReleaseInstance(obj);
            return null;
        }
        currentUI = element;
        SetupAndRegister(element, popupName!, "Popup", true);
        return element;
    }

    /// <summary>Demonstration of the awaitable spawn: "Popup 1" placed at (1, 1, 1) and opened again.</summary>
    public async Task TestNewSpawnSystem_EXPERIMENTAL()
    {
        try
        {
            QXB_UIElement? element = await SpawnPopup("Popup 1");
            if (element is null) throw new InvalidOperationException("Popup 1 could not be spawned.");
            element.Transform.SetParent(defaultPopupParent, keepWorld: false);
            element.Transform.Position = Vector3.One;
            element.IsOpen = false;
            element.Open();
        }
        catch (Exception ex)
        {
            throw new InvalidOperationException(ex.Message);
        }
    }

    private void FillPopup(QXB_UIElement element, UISpawnInfo info, PopupContent content)
    {
        element.Transform.LocalPosition = info.position;
        element.SetButtons(content.actions);
        element.SetTexts(content.texts);
        element.SetSprites(content.sprites);
        PopupSpawnedEvent.Raise(element.SceneObject);
    }

    // ---- destroying ------------------------------------------------------------------------------------------------

    /// <summary>Removes the element from the first tag list holding it and disposes of it; an unregistered element is
    /// left alone.</summary>
    public void Destroy(QXB_UIElement ui)
    {
        if (ui is null) return;
        foreach (List<QXB_UIElement> list in spawnedUIs.Values)
        {
            if (list.Remove(ui))
            {
                DisposeOf(ui);
                return;
            }
        }
    }

    /// <summary>Disposes of the first registered element of that name (tags in registration order); entries whose
    /// object is gone are dropped on the way.</summary>
    public void Destroy(string name)
    {
        QXB_UIElement? found = TakeByName(name);
        if (found is not null) DisposeOf(found);
    }

    public void RemoveFromSpawned(string name) => TakeByName(name);

    private QXB_UIElement? TakeByName(string name)
    {
        foreach (List<QXB_UIElement> list in spawnedUIs.Values)
        {
            for (int i = 0; i < list.Count; i++)
            {
                QXB_UIElement e = list[i];
                if (!EngineObject.Alive(e) || !e.SceneObject.Exists)
                {
                    list.RemoveAt(i--);
                    continue;
                }
                if (e.SceneObject.Name == name)
                {
                    list.RemoveAt(i);
                    return e;
                }
            }
        }
        return null;
    }

    public void DestroyAllWithTag(string tag)
    {
        if (!spawnedUIs.TryGetValue(tag ?? "", out List<QXB_UIElement>? list)) return;
        _scratch.Clear();
        _scratch.AddRange(list);
        list.Clear();
        foreach (QXB_UIElement e in _scratch) DisposeOf(e);
        _scratch.Clear();
    }

    public void DestroyAll()
    {
        var all = new List<QXB_UIElement>();
        foreach (List<QXB_UIElement> list in spawnedUIs.Values)
        {
            all.AddRange(list);
            list.Clear();
        }
        foreach (QXB_UIElement e in all) DisposeOf(e);
    }

    /// <summary>Closes the element with its animation and disposes of its object when the close has finished; an
    /// element that is not open (or not shown) is disposed of at once.</summary>
    private void DisposeOf(QXB_UIElement element)
    {
        if (!EngineObject.Alive(element) || !element.SceneObject.Exists) return;
        if (!element.initialized || !element.IsOpen || !element.SceneObject.ActiveInHierarchy)
        {
            DisposeObject(element);
            return;
        }
        element.PostCloseAction.AddListener(element.disposeAfterClose ??= DisposeAfterClose(element));
        element.Close();
    }

    // Apart from its callers: a lambda in DisposeOf would capture the element on every call, kept callback or not.
    private Action DisposeAfterClose(QXB_UIElement element) => () => DisposeObject(element);

    private void DisposeObject(QXB_UIElement element)
    {
        ReleaseTextBoxSlot(element);
        SceneObject obj = element.SceneObject;
        if (!obj.Exists) return;
        World? world = obj.World;
        if (spawnWithAddressables && world is not null && world.Assets.IsInstance(obj)) world.Assets.ReleaseInstance(obj);
        else obj.Destroy();
    }

    // ---- look-ups --------------------------------------------------------------------------------------------------

    public List<QXB_UIElement> GetAllspawnedUIs()
    {
        var result = new List<QXB_UIElement>();
        foreach (List<QXB_UIElement> list in spawnedUIs.Values) result.AddRange(list);
        return result;
    }

    public List<SceneObject> GetAllSpawnedObjects()
    {
        var result = new List<SceneObject>();
        foreach (List<QXB_UIElement> list in spawnedUIs.Values)
        {
            foreach (QXB_UIElement e in list) result.Add(e.SceneObject);
        }
        return result;
    }

    /// <summary>The tag's own list; an empty list for a tag that has none.</summary>
    public List<QXB_UIElement> GetspawnedUIsWithTag(string tag) =>
        spawnedUIs.TryGetValue(tag ?? "", out List<QXB_UIElement>? list) ? list : new List<QXB_UIElement>();

    public List<SceneObject> GetSpawnedObjectsWithTag(string tag)
    {
        var result = new List<SceneObject>();
        foreach (QXB_UIElement e in GetspawnedUIsWithTag(tag)) result.Add(e.SceneObject);
        return result;
    }

    /// <summary>Answers with the content lists of the element on <paramref name="obj"/> itself (not a child), through
    /// <see cref="SetUIContentEvent"/>.</summary>
    public void GetUIContent(SceneObject obj)
    {
        QXB_UIElement? element = obj?.GetComponent<QXB_UIElement>();
        if (element is null)
        {
            Log.Current.Error("UI Element not found");
            return;
        }
        SetUIContentEvent.Raise(new UIContent(element.texts, element.images, element.buttons, element.closeButtons,
            element.gameObjects, element.transforms, element.sprites, element.sliders));
    }

    // ---- localization ----------------------------------------------------------------------------------------------

    /// <summary>The text to show for <paramref name="data"/>: the source's translation, else the record's default.</summary>
    public string? Localize(Text text, LocalizationData data) => LocalizeText(text, data);

    internal static string? LocalizeText(Text text, LocalizationData data)
    {
        string? value = data.localizationSource is { } source && EngineObject.Alive(source)
            ? source.GetLocalizedValueAndAddLocalizeComponent(data.key, text, data.valueDict)
            : data.defaultValue;
        return value == "" ? data.defaultValue : value;
    }

    // ---- settings menu ---------------------------------------------------------------------------------------------

    public void OpenSettingsMenu()
    {
        QXB_UIElement? screen = settingsManager.settingsUI;
        if (!EngineObject.Alive(screen)) return;
        screen!.IsOpen = false;
        screen.Open();
        settingsOpen = true;
    }

    public void ClsoeSettingsMenu()
    {
        QXB_UIElement? screen = settingsManager.settingsUI;
        if (!EngineObject.Alive(screen)) return;
        screen!.IsOpen = true;
        screen.Close();
        settingsOpen = false;
    }

    public void SwitchSettings()
    {
        Initialize();
        bool wasOpen = settingsOpen;
        settingsOpen = !settingsOpen;
        if (wasOpen) ClsoeSettingsMenu();
        else OpenSettingsMenu();
    }
}
