using System.Numerics;
using quillmoor.bridge.runtime;
using quillmoor.datausage.runtime;
using quillmoor.security.runtime;
using quillmoor.uimanager.runtime;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Content;
using Zorvane.Game.Core;
using Zorvane.Game.Interface;
using Zorvane.Game.Levels;

namespace Zorvane.Game.Tests.Screens;

/// <summary>
/// A player of the real game, headless on a stepped clock over its own data folder: it acts only through the input
/// snapshot (a pointer pressed and released at a button's centre, which the interface's hit test must give to that
/// button; the movement keys) and reads the scene only to find its targets. On the chapter road it steers by the
/// autoplay's road logic, turned into WASD, presses Q when that logic would use the class skill, and answers the key
/// card's popup and the door puzzle's lights by taps.
/// </summary>
internal sealed class Walker
{
    public const float Dt = 1f / 60f;
    /// <summary>How <see cref="Seen"/> names the loading screen.</summary>
    public const string LoadingName = "LoadingScreen";

    public readonly World World;
    public readonly string Folder;
    /// <summary>The popups asked for, by name, with their first text.</summary>
    public readonly List<(string Name, string Text)> Popups = new();
    /// <summary>The screens seen open since <see cref="Seen"/> was last cleared, by object name.</summary>
    public readonly HashSet<string> Seen = new(StringComparer.Ordinal);

    private readonly Autopilot _road;
    private readonly InputSnapshot _input;
    private int _frame;

    /// <param name="folder">The data folder (a new one: a first launch whose consent is answered, see <see cref="TestStores"/>).</param>
    /// <param name="afterBuild">Runs once the scene is built (the test world's own configuration).</param>
    /// <param name="chapter">The chapter to start at, counted from 1 (the host's choice).</param>
    public Walker(string? folder = null, Action<World>? afterBuild = null, int? chapter = null)
    {
        Folder = folder ?? TestStores.AnsweredFolder(Path.Combine(PreferencesStore.DefaultDirectory, "walk-" + Guid.NewGuid().ToString("N")));
        World = GameBootstrap.CreateWorld(new GameStart
        {
            Seed = 9, Prefs = new PreferencesStore(Folder), Chapter = chapter,
            Scene = w =>
            {
                GameScene.Build(w);
                afterBuild?.Invoke(w);
            },
        });
        World.MakeCurrent();
        QXB_UIManagerBridge.Instance!.SpawnPopupWithNameEvent.AddListener((info, content, _) =>
            Popups.Add((info.name, content?.texts is { Count: > 0 } t ? t[0] : "")));
        // The road logic only: it is asked for a direction, never left to steer or press.
        _road = World.CreateObject("Walker's road").AddComponent<Autopilot>();
        _road.IsEnabled = false;
        _input = Input.Of(World).Snapshot;
    }

    public HerosManager? Heros => HerosManager.Instance;

    public LevelController Level => LevelController.Instance!;

    public MainMenuButtonsUI? Menu => MainMenuLinks.Instance is { Stands: true } links ? links.Menu : null;

    /// <summary>How much of a currency the player owns.</summary>
    public int Owned(string currency) => Inventories.Instance!.CurrencyInventory!.GetItemAmount(currency);

    /// <summary>A saved int as the game reads it.</summary>
    public int Prefs(string key, int fallback = -99)
    {
        World.MakeCurrent();
        return PlayerPrefsQXB.GetInt(key, fallback);
    }

    /// <summary>One frame, noting the open screens.</summary>
    public void Step()
    {
        World.Step(Dt);
        if (_frame++ % 6 != 0) return;
        if (World.FindFirst<LoadingScreenUI>() is { } loading && loading.SceneObject.ActiveInHierarchy) Seen.Add(LoadingName);
        foreach (QXB_UIElement e in World.FindAll<QXB_UIElement>())
        {
            if (e.IsOpen && e.SceneObject.ActiveInHierarchy) Seen.Add(e.SceneObject.Name);
        }
    }

    public void Wait(float seconds)
    {
        for (int i = 0; i < (int)(seconds / Dt); i++) Step();
    }

    /// <summary>Steps (standing still) until <paramref name="condition"/> holds, at most <paramref name="seconds"/>.</summary>
    public bool WaitUntil(Func<bool> condition, float seconds)
    {
        for (int i = 0; i < (int)(seconds / Dt); i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>The screen point at the centre of <paramref name="target"/>'s rectangle.</summary>
    public Vector2 Centre(Component target) => Taps.Centre(World, target);

    /// <summary>Whether the hit test at <paramref name="target"/>'s centre picks it (or a part of it).</summary>
    public bool OnTop(Component target) => Taps.Picks(World, Centre(target), target, out _);

    /// <summary>A pointer press and release at the centre of <paramref name="target"/>, which must be on top there.</summary>
    public void Tap(Component target)
    {
        Vector2 at = Centre(target);
        Assert.True(Taps.Picks(World, at, target, out Graphic? hit),
            $"A tap at {at} on {target.SceneObject.Name} lands on {hit?.SceneObject.Name ?? "nothing"}.");
        _input.PointerMove(at);
        Step();
        _input.PointerDown(at);
        Step();
        _input.PointerUp(at);
        Step();
    }

    /// <summary>Launch: loading and the opening dialog pass until the menu stands and settles; a first launch's consent
    /// and the daily calendar that opens by itself are answered by taps.</summary>
    public MainMenuButtonsUI AtMenu(float seconds = 40f)
    {
        Assert.True(WaitUntil(() => Menu is not null, seconds), "The main menu never stood.");
        Wait(1f);
        if (World.FindFirst<QXB_DataUsageUI>() is { okButton: { } ok } && ok.SceneObject.ActiveInHierarchy)
        {
            Tap(ok);
            Wait(0.5f);
        }
        if (Named("CloseButton") is { } daily && OnTop(daily))
        {
            Tap(daily);
            Wait(0.5f);
        }
        // A won chapter's bonus chest screen stands over the menu (and its tutorial hand) until it goes by itself or
        // its Continue is pressed.
        if (ChestContent.Of(World) is { Bonus: var bonus } && bonus.SpawnedIntervalChangeInfo is { Exists: true } info)
        {
            Button? Continue() => info.Exists ? info.GetComponentsInChildren<Button>().FirstOrDefault(b => b.IsActiveAndEnabled) : null;
            Assert.True(WaitUntil(() => !info.Exists || Continue() is not null, 10f), "The bonus chest screen neither went nor offered a button.");
            if (Continue() is { } button) Tap(button);
            Wait(1f);
        }
        return Menu!;
    }

    /// <summary>An active button of that object name, the last made.</summary>
    public Button? Named(string name) =>
        World.FindAll<Button>().LastOrDefault(b => b.SceneObject.Name == name && b.IsActiveAndEnabled);

    /// <summary>At the menu: PLAY, the class's card and SELECT, each tapped.</summary>
    public void Play(HeroClass heroClass)
    {
        MainMenuButtonsUI menu = Menu!;
        Tap(menu.uiContent!.buttons[MainMenuButtonsUI.PlayButton]);
        Wait(1f);
        CharacterSelectionUI selection = World.FindFirst<CharacterSelectionUI>()!;
        Assert.NotNull(selection);
        Tap(selection.uiContent!.buttons[(int)heroClass]);
        Wait(0.2f);
        Tap(selection.uiContent.buttons[CharacterSelectionUI.SelectButton]);
    }

    /// <summary>Walks the chapter road (keys from the road logic, popups answered by taps) until
    /// <paramref name="until"/> holds, at most <paramref name="seconds"/>.</summary>
    public bool Walk(Func<bool> until, float seconds)
    {
        int frames = (int)(seconds / Dt);
        for (int i = 0; i < frames; i++)
        {
            if (until())
            {
                Keys(0f, 0f);
                return true;
            }
            if (AnswerPopup()) continue;
            Steer();
            // Q, as a player in a hard fight presses it: when the road logic would use the class skill (one frame down).
            Hold(Key.Q, !Input.Of(World).GetKey(Key.Q) && _road.SkillDue());
            Step();
        }
        Keys(0f, 0f);
        return until();
    }

    /// <summary>Where the walk stands, for a failure's message.</summary>
    public string Describe()
    {
        AreaCurrent? area = Level._areaCurrent;
        DoorController? door = area?._CurrentRoom?.doorController;
        string bots = Heros is null ? "" : string.Join(" ", Heros.Bots.Select(b => $"{b.heroData?.Class}@{b.Transform.Position} dead={b.HeroDied} down={!b.IsAlive} agent={(b.GetComponent<PathAgent>() is {} a ? $"dest {a.Destination} vel {a.Velocity} stopped {a.IsStopped}" : "none")}"));
        string inside = area is null ? "" : string.Join(" ", area.heroSet.Select(h => h.Name));
        return $"prev door open {Level.previousDoor?._isOpen} locked {Level.previousDoor?._IsDoorLocked}; area at {area?.Transform.Position} inside [{inside}] bots {bots}; player at {Heros?.Player?.Transform.Position}, all down {BaseHero.AllHerosDied}, area {area?.areaType} inside {area?.everyOneInside}, "
            + $"door locked {door?._IsDoorLocked} ({door?.CurrentDoorLockType}), popups {string.Join(",", Popups.Select(p => p.Name))}, open popup {(QXB_UIManagerBridge.Instance?.spawnedPopup is { Exists: true } shown ? shown.Name : "none")} "
            + $"{(QXB_UIManagerBridge.Instance?.spawnedPopup?.GetComponent<QXB_UIElement>() is { } e ? $"open {e.IsOpen} buttons {e.buttons.Count} on top {(e.buttons.Count > 0 && OnTop(e.buttons[0]))}" : "")}";
    }

    private void Steer()
    {
        float forward = 0f, right = 0f;
        if (Heros?.Player?.GetComponent<PlayerInputController>() is { } player) _road.TryGetMove(player, out forward, out right);
        Keys(forward, right);
    }

    private float _forwardDebt, _rightDebt;

    /// <summary>Keys that give the move on average: each axis's key is held on the frames its running sum calls for, so a
    /// slight sideways part is kept too (a sigma-delta over frames).</summary>
    private void Keys(float forward, float right)
    {
        Hold(Key.W, Key.S, forward, ref _forwardDebt);
        Hold(Key.D, Key.A, right, ref _rightDebt);
    }

    private void Hold(Key positive, Key negative, float value, ref float debt)
    {
        if (value == 0f) debt = 0f;
        debt += value;
        int press = debt >= 0.5f ? 1 : debt <= -0.5f ? -1 : 0;
        debt -= press;
        Hold(positive, press > 0);
        Hold(negative, press < 0);
    }

    private void Hold(Key key, bool held)
    {
        if (held) _input.PressKey(key);
        else _input.ReleaseKey(key);
    }

    /// <summary>OK on the key card's popup; the puzzle's lights pressed back, one tap at a time, once it takes input.</summary>
    private bool AnswerPopup()
    {
        SceneObject? popup = QXB_UIManagerBridge.Instance?.spawnedPopup;
        if (popup is null || !popup.Exists || !popup.ActiveInHierarchy) return false;
        if (popup.Name == InteractiveObject.ObjectTakenPanel)
        {
            if (popup.GetComponent<QXB_UIElement>() is not { IsOpen: true } element || element.buttons.Count == 0) return false;
            Keys(0f, 0f);
            Wait(0.5f); // the popup's opening plays out
            if (!popup.Exists) return true;
            Tap(element.buttons[0]);
            Wait(0.3f);
            return true;
        }
        if (popup.GetComponent<Puzzle1Logic>() is not { canInput: true, completed: false } puzzle) return false;
        int next = puzzle.inputSequence.Count;
        if (next > puzzle.currentRound || next >= puzzle.sequence.Count) return false;
        Keys(0f, 0f);
        Tap(puzzle.buttons[puzzle.sequence[next]]);
        return true;
    }
}
