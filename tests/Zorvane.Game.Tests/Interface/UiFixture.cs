/*
 * Builds a stepped world with a UI manager, a canvas below it and two parents for spawned screens,
 * so that tests can drive real UI code. The constructor assembles everything while the manager's
 * object is inactive, lets the caller adjust the manager, then activates it and runs one frame. A
 * test then builds templates with Screen, files them by name through Register and moves time with
 * Step or RunFor, which share one frame length.
 */
using System.Numerics;
using quillmoor.bridge.runtime;
using quillmoor.uimanager.runtime;
using Zorvane.Engine;

namespace Zorvane.Game.Tests.Interface;

/// <summary>A world with a UI manager on a screen canvas (popup and text-box parents) and screen templates to spawn.</summary>
internal sealed class UiFixture
{
    public const float Frame = 1f / 60f;

    public readonly World World = new();
    public readonly QXB_UIManager Manager;
    public readonly Transform Popups;
    public readonly Transform TextBoxes;

    public UiFixture(Action<QXB_UIManager>? setup = null, bool addressables = true)
    {
        World.System<InterfaceSystem>().ScreenSize = new Vector2(1280f, 720f);
        SceneObject managerObj = World.CreateObject("UIManager");
        // Kept inactive until the parents and settings are assigned, so that activation finds them
        // in place.
        managerObj.SetActive(false);
        SceneObject canvas = World.CreateObject("Canvas", managerObj.Transform);
        canvas.AddComponent<Canvas>();
        canvas.Rect();
        Popups = World.CreateObject("Popups", canvas.Transform).Transform;
        Popups.SceneObject.Rect();
        TextBoxes = World.CreateObject("TextBoxes", canvas.Transform).Transform;
        TextBoxes.SceneObject.Rect();
        Manager = managerObj.AddComponent<QXB_UIManager>();
        Manager.spawnWithAddressables = addressables;
        Manager.defaultPopupParent = Popups;
        Manager.defaultTextBoxParent = TextBoxes;
        Manager.settingsManager.useSettingsUI = false;
        // Runs after the defaults, so a caller can override them, and before activation, so the
        // manager starts with the caller's values.
        setup?.Invoke(Manager);
        managerObj.SetActive(true);
        Step();
    }

    public void Step(int frames = 1) => World.StepFrames(frames, Frame);

    public void RunFor(float seconds) => World.RunFor(seconds, Frame);

    /// <summary>
    /// The template's own name is its asset key, so two templates need different names to be told
    /// apart.
    /// </summary>
    public void Register(SceneObject template) => World.Assets.Register(template.Name, template);

    /// <summary>A screen template: a root element with <paramref name="texts"/> texts and <paramref name="buttons"/>
    /// buttons as children; animation targets (a panel rect and group) when asked.</summary>
    public static SceneObject Screen(string name, int texts = 2, int buttons = 1, UIType type = UIType.POPUP,
        AnimationOptions? open = null, AnimationOptions? close = null, bool rect = true, bool group = true)
    {
        var root = new SceneObject(name);
        root.Rect();
        var panel = new SceneObject("Panel");
        panel.Transform.SetParent(root.Transform, keepWorld: false);
        RectTransform panelRect = panel.Rect();
        CanvasGroup panelGroup = panel.AddComponent<CanvasGroup>();
        QXB_UIElement e = root.AddComponent<QXB_UIElement>();
        e.uiType = type;
        // The panel has both components either way; passing false just leaves the element's
        // reference unset, which gives a screen lacking that animation target.
        if (rect) e.AnimationObjectRect = panelRect;
        if (group) e.AnimationObjectCanvasGroup = panelGroup;
        // Without options, open and close each get their own new object, so changing one does not
        // alter the other.
        e.OpenAnimation = open ?? new AnimationOptions();
        e.CloseAnimation = close ?? new AnimationOptions();
        // Texts and buttons hang under the panel, not the root, and join the lists in child order:
        // the default counts give Text0, Text1, Button0.
        for (int i = 0; i < texts; i++)
        {
            var t = new SceneObject("Text" + i);
            t.Transform.SetParent(panel.Transform, keepWorld: false);
            e.texts.Add(t.AddComponent<Text>());
        }
        for (int i = 0; i < buttons; i++)
        {
            var b = new SceneObject("Button" + i);
            b.Transform.SetParent(panel.Transform, keepWorld: false);
            b.Rect();
            b.AddComponent<Image>();
            e.buttons.Add(b.AddComponent<Button>());
        }
        return root;
    }

    public static AnimationOptions Fade(float time = 0.3f) => new() { fade = true, time = time };
}
