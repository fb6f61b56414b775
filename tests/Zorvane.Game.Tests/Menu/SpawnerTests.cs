/*
 * Checks that each spawner method turns into the right request on the UI bridge, without loading
 * any real screen. Bench builds a small world with a bridge, a spawner and a parent, and its
 * listeners record what the spawner asks for. The tests call the spawner and then inspect those
 * records, or invoke a recorded callback by hand to play the part of the bridge that has finished
 * spawning. The world is stepped where an object's destruction has to take effect.
 */
using System.Numerics;
using quillmoor.uimanager.runtime;
using Zorvane.Engine;
using Zorvane.Game.Core;

namespace Zorvane.Game.Tests.Menu;

/// <summary>The screen spawner over a bare UI bridge whose requests are recorded.</summary>
public class SpawnerTests
{
    /// <summary>
    /// A fresh world for one test, together with the arguments its calls share and the records of
    /// what came out.
    /// </summary>
    private sealed class Bench
    {
        public readonly World World = new();
        public readonly UISpawner Spawner;
        public readonly Transform Parent;
        public readonly Sprite Picture = Sprite.Rectangle("picture");
        public readonly Action Act = static () => { };
        public readonly Action<SceneObject> OnSpawned = static _ => { };
        /// <summary>
        /// Filled in call order, so an index identifies the call that made the request, and its
        /// callback can be invoked later.
        /// </summary>
        public readonly List<(UISpawnInfo Info, PopupContent Content, PopupActions Actions)> Requests = new();
        public readonly List<string> Destroyed = new();

        public Bench()
        {
            // The world is made current before objects are added, and both listeners are attached
            // before any spawner method can run, so no request goes unrecorded.
            World.MakeCurrent();
            QXB_UIManagerBridge bridge = World.CreateObject("Bridge").AddComponent<QXB_UIManagerBridge>();
            bridge.SpawnPopupWithNameEvent.AddListener((i, c, a) => Requests.Add((i, c, a)));
            bridge.DestroyEvent.AddListener(Destroyed.Add);
            Spawner = World.CreateObject("UISpawner").AddComponent<UISpawner>();
            Parent = World.CreateObject("Parent").Transform;
        }
    }

    /// <summary>
    /// The sprite and action columns are counts that must agree with the arguments Run passes.
    /// SpawnInGamePanel expects a callback although its caller gives none: the spawner supplies its
    /// own to keep the panel.
    /// </summary>
    public static TheoryData<string, string, bool, string[], int, int, bool> Operations => new()
    {
        // operation, key, under the caller's parent, texts, sprites, actions, callback
        { "SpawnCharacterSelection", "CharacterSelection-UI", false, [], 0, 0, false },
        { "SpawnWinScreen", "Win-UI", false, [], 0, 0, false },
        { "SpawnMainMenuButtons", "MainMenuButtons-UI", false, [], 0, 0, false },
        { "DialogSpawn", "OpenDialogUI", false, [], 0, 0, false },
        { "SpawnInGamePanel", "InGamePanel", false, [], 0, 0, true },
        { "SpawnFailScreen", "Fail-UI", false, ["You Died"], 0, 0, false },
        { "SpawnSkillButtonUI", "SkillButton-UI", true, [], 1, 1, true },
        { "SpawnRequestSkillButtonUI", "SkillRequestButton-UI", true, [], 1, 1, true },
        { "SpawnSkillCooldownUI", "SkillBar-Slider", true, [], 0, 0, true },
        { "SpawnBoosterIcon", "Booster Icon", true, [], 1, 0, true },
    };

    /// <summary>
    /// Maps a row's name to the real call, since the rows hold plain values only. A new row needs a
    /// case here as well, otherwise the default branch throws and that row fails.
    /// </summary>
    private static void Run(Bench b, string operation)
    {
        UISpawner s = b.Spawner;
        switch (operation)
        {
            case "SpawnCharacterSelection": s.SpawnCharacterSelection(); break;
            case "SpawnWinScreen": s.SpawnWinScreen(); break;
            case "SpawnMainMenuButtons": s.SpawnMainMenuButtons(); break;
            case "DialogSpawn": s.DialogSpawn(); break;
            case "SpawnInGamePanel": s.SpawnInGamePanel(); break;
            case "SpawnFailScreen": s.SpawnFailScreen("You Died"); break;
            case "SpawnSkillButtonUI": s.SpawnSkillButtonUI(b.Parent, [b.Picture], [b.Act], b.OnSpawned); break;
            case "SpawnRequestSkillButtonUI": s.SpawnRequestSkillButtonUI(b.Parent, [b.Picture], [b.Act], b.OnSpawned); break;
            case "SpawnSkillCooldownUI": s.SpawnSkillCooldownUI(b.Parent, b.OnSpawned); break;
            case "SpawnBoosterIcon": s.SpawnBoosterIcon(b.Parent, b.Picture, b.OnSpawned); break;
            default: throw new ArgumentException(operation);
        }
    }

    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_operation_sends_one_open_request_at_the_origin_with_its_key_parent_and_content(string operation, string key, bool underParent,
        string[] texts, int sprites, int actions, bool callback)
    {
        var b = new Bench();
        Run(b, operation);
        (UISpawnInfo info, PopupContent content, PopupActions popupActions) = Assert.Single(b.Requests);
        Assert.Equal(key, info.name);
        // Screens that take no parent must send null instead of some default parent.
        Assert.Equal(underParent ? b.Parent : null, info.parent);
        Assert.Equal((Vector3.Zero, true), (info.position, info.open));
        Assert.Equal(texts, content.texts);
        Assert.Equal(sprites, content.sprites.Count);
        Assert.Equal(actions, content.actions.Count);
        Assert.Equal(callback, popupActions.onSpawned is not null);
        // No operation listens for closing through its request, the fail screen included; its end
        // is reported through FailScreenClosed.
        Assert.Null(popupActions.onClosed);
    }

    [Fact]
    public void The_fail_screen_shows_once_with_the_first_text_until_it_closes_and_again_after()
    {
        var b = new Bench();
        b.Spawner.SpawnFailScreen("You Died");
        // The second request is dropped, not queued: after the close the text has to be asked for
        // again before it shows.
        b.Spawner.SpawnFailScreen("Your Teammate Died");
        Assert.Equal(["You Died"], b.Requests.Select(r => r.Content.texts[0]));
        b.Spawner.FailScreenClosed();
        b.Spawner.SpawnFailScreen("Your Teammate Died");
        Assert.Equal(["You Died", "Your Teammate Died"], b.Requests.Select(r => r.Content.texts[0]));
    }

    [Fact]
    public void The_panel_kept_is_the_last_spawned_and_destroying_by_key_asks_the_bridge()
    {
        var b = new Bench();
        b.Spawner.SpawnInGamePanel();
        b.Spawner.SpawnInGamePanel();
        SceneObject first = b.World.CreateObject("Panel 1"), second = b.World.CreateObject("Panel 2");
        // The panel is stored when its callback runs, not when it is requested, so the second
        // callback replaces the first panel.
        b.Requests[0].Actions.onSpawned!(first);
        b.Requests[1].Actions.onSpawned!(second);
        Assert.Same(second, b.Spawner.inGamePanel);
        b.Spawner.DestroyInGamePanel();
        // Destruction shows after a step. The first panel survives because the spawner holds a
        // reference to the last one alone.
        b.World.Step(0.1f);
        Assert.True(first.Exists);
        Assert.False(second.Exists);
        // Called with the panel already gone, this must pass without an exception.
        b.Spawner.DestroyInGamePanel(); // nothing further

        // Destroying by key goes out as a bridge event carrying the name; the spawner does not
        // look for the object itself.
        b.Spawner.DestroySpawnedGO(AddressableNames.MainMenuButtonsUIName);
        Assert.Equal([AddressableNames.MainMenuButtonsUIName], b.Destroyed);
    }

    [Fact]
    public void A_second_spawner_goes_with_its_object_and_the_first_is_kept_across_loads()
    {
        var b = new Bench();
        SceneObject other = b.World.CreateObject("UISpawner 2");
        // The duplicate must remove its whole object, not just the component, and leave Instance
        // pointing at the first spawner.
        other.AddComponent<UISpawner>();
        b.World.Step(0.1f);
        Assert.False(other.Exists);
        Assert.Same(b.Spawner, UISpawner.Instance);
        Assert.True(b.Spawner.SceneObject.KeptAcrossLoads);
    }
}
