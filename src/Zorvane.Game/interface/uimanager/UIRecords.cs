using System.Numerics;
using quillmoor.localization.runtime;
using Zorvane.Engine;

namespace quillmoor.uimanager.runtime;

/// <summary>What a caller hands the UI manager to localize a text: the term, the source that localizes it, the text to
/// show when there is no translation, and the named parameters.</summary>
public sealed class LocalizationData
{
    public string key;
    public QXB_LocalizationSource? localizationSource;
    public string? defaultValue;
    public Dictionary<string, string>? valueDict;

    public LocalizationData(string key, QXB_LocalizationSource? localizationSource, string? defaultValue = null, Dictionary<string, string>? valueDict = null)
    {
        this.key = key;
        this.localizationSource = localizationSource;
        this.defaultValue = defaultValue;
        this.valueDict = valueDict;
    }
}

/// <summary>
/// Where and how to spawn a screen: what to spawn (a catalogue key or resources path, an asset reference, or an object
/// template, as the operation reads it), the parent (none: the operation's default), the local position and whether it
/// opens at once.
/// </summary>
public sealed class UISpawnInfo
{
    public string name = "";
    public AssetReference? reference;
    public SceneObject? prefab;
    public Transform? parent;
    public Vector3 position;
    public bool open = true;

    public UISpawnInfo() { }

    public UISpawnInfo(string name, Transform? parent = null, Vector3 position = default, bool open = true)
    {
        this.name = name ?? "";
        this.parent = parent;
        this.position = position;
        this.open = open;
    }

    public static UISpawnInfo ForReference(AssetReference reference, Transform? parent = null, Vector3 position = default, bool open = true) =>
        new() { reference = reference, name = reference?.Key ?? "", parent = parent, position = position, open = open };

    public static UISpawnInfo ForPrefab(SceneObject prefab, Transform? parent = null, Vector3 position = default, bool open = true) =>
        new() { prefab = prefab, name = prefab?.Name ?? "", parent = parent, position = position, open = open };
}

/// <summary>The content a popup is filled with, by position: texts, sprites, and the actions of its buttons.</summary>
public sealed class PopupContent
{
    public List<string> texts;
    public List<Sprite> sprites;
    public List<Action> actions;

    public PopupContent() : this(null, null, null) { }

    public PopupContent(List<string>? texts, List<Sprite>? sprites, List<Action>? actions)
    {
        this.texts = texts ?? new List<string>();
        this.sprites = sprites ?? new List<Sprite>();
        this.actions = actions ?? new List<Action>();
    }
}

/// <summary>The callbacks of a popup spawn: one with the new scene object once it is filled, one after every finished close.</summary>
public sealed class PopupActions
{
    public Action<SceneObject>? onSpawned;
    public Action? onClosed;

    public PopupActions() { }

    public PopupActions(Action<SceneObject>? onSpawned, Action? onClosed = null)
    {
        this.onSpawned = onSpawned;
        this.onClosed = onClosed;
    }
}

/// <summary>The content of a text box, by position: texts and sprites.</summary>
public sealed class TextBoxContent
{
    public List<string> texts;
    public List<Sprite> sprites;

    public TextBoxContent() : this(null, null) { }

    public TextBoxContent(List<string>? texts, List<Sprite>? sprites)
    {
        this.texts = texts ?? new List<string>();
        this.sprites = sprites ?? new List<Sprite>();
    }
}

/// <summary>
/// A managed screen's content lists as the manager reports them: texts, images, buttons, close buttons, scene objects,
/// transforms, sprites, sliders, in this order. The lists are the element's own (a copy of the record shares them).
/// </summary>
public sealed class UIContent
{
    public List<Text> texts;
    public List<Image> images;
    public List<Button> buttons;
    public List<Button> closeButtons;
    public List<SceneObject> sceneObjects;
    public List<Transform> transforms;
    public List<Sprite> sprites;
    public List<Slider> sliders;

    public UIContent()
        : this(new(), new(), new(), new(), new(), new(), new(), new())
    {
    }

    public UIContent(List<Text> texts, List<Image> images, List<Button> buttons, List<Button> closeButtons,
        List<SceneObject> sceneObjects, List<Transform> transforms, List<Sprite> sprites, List<Slider> sliders)
    {
        this.texts = texts;
        this.images = images;
        this.buttons = buttons;
        this.closeButtons = closeButtons;
        this.sceneObjects = sceneObjects;
        this.transforms = transforms;
        this.sprites = sprites;
        this.sliders = sliders;
    }

    /// <summary>A shallow copy: a new record holding the same lists.</summary>
    public UIContent Copy() => new(texts, images, buttons, closeButtons, sceneObjects, transforms, sprites, sliders);
}
