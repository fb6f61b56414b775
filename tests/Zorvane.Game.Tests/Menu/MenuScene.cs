using System.Numerics;
using quillmoor.uimanager.runtime;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Core;
using Zorvane.Game.Interface;

namespace Zorvane.Game.Tests.Menu;

/// <summary>
/// The real scene on a stepped clock, played as a player would: the walker taps with the pointer at a button's centre,
/// so the interface's hit test decides what is pressed (a covered button is not); it reads the scene only to find its
/// targets.
/// </summary>
internal sealed class MenuScene
{
    public const float Dt = 1f / 30f;

    public readonly World World;
    public readonly string Folder;
    public readonly List<(string Name, List<string> Texts)> Popups = new();
    public readonly List<(string Text, float Seconds)> TextBoxes = new();

    /// <param name="folder">The data folder (a new one when none: a first launch whose consent is answered, see <see cref="TestStores"/>).</param>
    /// <param name="chapter">The chapter to start at, counted from 1.</param>
    /// <param name="heroClass">A class chosen at start.</param>
    public MenuScene(string? folder = null, int? chapter = null, HeroClass? heroClass = null)
    {
        Folder = folder ?? TestStores.AnsweredFolder(Path.Combine(PreferencesStore.DefaultDirectory, "menu-" + Guid.NewGuid().ToString("N")));
        World = GameBootstrap.CreateWorld(new GameStart { Seed = 5, Prefs = new PreferencesStore(Folder), Chapter = chapter, Class = heroClass });
        World.MakeCurrent();
        QXB_UIManagerBridge bridge = QXB_UIManagerBridge.Instance!;
        bridge.SpawnPopupWithNameEvent.AddListener((info, content, _) => Popups.Add((info.name, content.texts)));
        bridge.SpawnDefaultTextEvent.AddListener((text, seconds) => TextBoxes.Add((text, seconds)));
    }

    public MainMenuButtonsUI? Menu => MainMenuLinks.Instance?.Menu;

    public void Step(float seconds) => World.RunFor(seconds, Dt);

    /// <summary>Steps until the class chosen at start has landed and settled (answering a consent popup that stands
    /// over it, as a player would).</summary>
    public void Landed()
    {
        Assert.True(World.System<ConsoleConditions>().TryGet("squad", out Func<bool>? squad));
        Assert.True(RunUntil(squad, 60f), "The squad never landed.");
        Step(3f);
        if (Named("OkButton") is { } consent && OnTop(consent))
        {
            Tap(consent);
            Step(1f);
        }
    }

    public bool RunUntil(Func<bool> condition, float seconds) => World.RunUntil(condition, (int)(seconds / Dt), Dt);

    /// <summary>Steps through loading and the opening dialog until the menu stands and has settled; a first launch's
    /// consent is answered and the daily calendar that opens by itself is closed, by taps.</summary>
    public MainMenuButtonsUI AtMenu()
    {
        Assert.True(RunUntil(() => MainMenuLinks.Instance is { Stands: true }, 40f), "The main menu never stood.");
        Step(1f);
        if (Named("OkButton") is { } consent && OnTop(consent))
        {
            Tap(consent);
            Step(0.5f);
        }
        if (Named("CloseButton") is { } daily && OnTop(daily))
        {
            Tap(daily);
            Step(0.5f);
        }
        return Menu!;
    }

    /// <summary>Whether the hit test at <paramref name="button"/>'s centre picks it (or a part of it).</summary>
    public bool OnTop(Component button)
    {
        Graphic? hit = World.System<InterfaceSystem>().Raycast(Centre(button));
        for (Transform? t = hit?.Transform; t is not null; t = t.Parent)
        {
            if (t == button.Transform) return true;
        }
        return false;
    }

    /// <summary>An active button of that object name, the last made.</summary>
    public Button? Named(string name) =>
        World.FindAll<Button>().LastOrDefault(b => b.SceneObject.Name == name && b.IsActiveAndEnabled);

    /// <summary>The screen point at the centre of <paramref name="target"/>'s rectangle.</summary>
    public Vector2 Centre(Component target) => Taps.Centre(World, target);

    /// <summary>A pointer press and release at the centre of <paramref name="button"/>.</summary>
    public void Tap(Component button) => TapAt(Centre(button));

    public void TapAt(Vector2 at) => Taps.At(World, at, Dt);

    /// <summary>The open screen of that key, or none.</summary>
    public QXB_UIElement? Screen(string key) =>
        World.FindAll<QXB_UIElement>().LastOrDefault(e => e.SceneObject.Name == key && e.IsOpen && e.SceneObject.ActiveInHierarchy);
}
