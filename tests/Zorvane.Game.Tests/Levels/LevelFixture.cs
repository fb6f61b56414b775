using System.Numerics;
using quillmoor.bridge.runtime;
using quillmoor.datausage.runtime;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Content;
using Zorvane.Game.Core;
using Zorvane.Game.Interface;
using Zorvane.Game.Levels;
using quillmoor.uimanager.runtime;

namespace Zorvane.Game.Tests.Levels;

/// <summary>
/// The real game scene for a run (a Soldier's by default), headless on a stepped clock: the level controller, spawner, areas and rooms
/// of the content. A chapter given here replaces the content's chapters before the first run. What the run says is
/// recorded: analytics, popups asked for, the rooms' announcements.
/// </summary>
internal sealed class LevelFixture
{
    public const float Dt = 1f / 60f;

    /// <summary>The frame for reaching a test's starting point where the approach is not what the test checks.</summary>
    public const float CoarseDt = 0.1f;

    public readonly World World;
    public readonly LevelController Level;
    public readonly EnemySpawner Spawner;
    public readonly RunStartStandIn RunStart;
    public readonly IRunEconomy Economy;
    public readonly List<string> Started = new();
    public readonly List<string> Completed = new();
    public readonly List<string> Failed = new();
    public readonly List<(string Name, Dictionary<string, object>? Parameters)> Custom = new();
    public readonly List<(string Name, string Text)> Popups = new();
    public readonly List<string> Needs = new();

    /// <param name="chapters">The chapters to play in place of the content's.</param>
    /// <param name="autoplay">The scripted input plays.</param>
    /// <param name="chapter">The host's chapter choice (1-based).</param>
    /// <param name="prefs">A store to start from (an empty one by default).</param>
    /// <param name="healthOutOfReach">Every squad gets a health no wave gets through.</param>
    /// <param name="seed">The world's seed.</param>
    /// <param name="autoplayFail">The autoplay's squad takes heavy damage (and its pilot answers the fail screens).</param>
    /// <param name="autoplayScreens">The autoplay answers the result screens.</param>
    /// <param name="heroClass">The class the run starts with (and the menu's autoplay picks).</param>
    public LevelFixture(IReadOnlyList<RoomData>? chapters = null, bool autoplay = false, int? chapter = null, PreferencesStore? prefs = null,
        bool healthOutOfReach = false, int seed = 4, bool autoplayFail = false, bool autoplayScreens = false, HeroClass heroClass = HeroClass.Soldier)
    {
        World = GameBootstrap.CreateWorld(new GameStart
        {
            Seed = seed, Class = heroClass, RunStart = true, Autoplay = autoplay, AutoplayFail = autoplayFail, AutoplayScreens = autoplayScreens, Chapter = chapter, Prefs = prefs ?? TestStores.Fresh(),
        });
        World.MakeCurrent();
        Level = LevelController.Instance!;
        Spawner = Level.enemySpawner!;
        RunStart = World.FindFirst<RunStartStandIn>()!;
        Economy = Level.runEconomy!;
        if (chapters is not null) Level.ChapterDataList = chapters.ToList();
        if (healthOutOfReach)
        {
            // Every squad this fixture's world spawns is made unbeatable.
            World own = World;
            HerosManager.SpawnHerosCompletedEvent += () =>
            {
                if (HerosManager.Instance is not { } heros || heros.World != own) return;
                foreach (BaseHero hero in heros.AllHeros) hero.SetMaxHealth(1_000_000_000);
            };
        }

        QXB_AnalyticsBridge analytics = QXB_AnalyticsBridge.Instance!;
        analytics.sendLevelStartedEvent.AddListener((name, _) => Started.Add(name));
        analytics.sendLevelCompletedEvent.AddListener((name, _, _) => Completed.Add(name));
        analytics.sendLevelFailedEvent.AddListener((name, _) => Failed.Add(name));
        analytics.SendCustomEvent.AddListener((name, parameters) => Custom.Add((name, parameters)));
        QXB_UIManagerBridge.Instance!.SpawnPopupWithNameEvent.AddListener((info, content, _) =>
            Popups.Add((info.name, content?.texts is { Count: > 0 } t ? t[0] : "")));
        Level.ObjectiveNeededEvent.AddListener(Needs.Add);
    }

    public HerosManager Heros => HerosManager.Instance!;

    public Player Player => Heros.Player!;

    /// <summary>Steps until the squad has spawned in the start area and that area is set up (through the start-up and the
    /// intro, whose play the class start presses, about 16 s).</summary>
    public LevelFixture Spawned()
    {
        // The way to the start room is not what these tests check: coarse frames get there in a fraction of the steps.
        Assert.True(World.RunUntil(() => HerosManager.Instance is { herosSpawned: true } && Level._areaCurrent is { everyOneInside: true }, (int)(40f / CoarseDt), CoarseDt),
            "The squad never spawned.");
        return this;
    }

    public void Step(float seconds) => World.RunFor(seconds, Dt);

    /// <summary>A pointer press and release at the middle of <paramref name="button"/> on the screen: the interface's hit
    /// test decides what is pressed, so a covered or hidden button is not.</summary>
    public void Tap(Button button)
    {
        // The first launch's consent popup stands over every screen until its OK.
        if (World.FindFirst<QXB_DataUsageUI>() is { okButton: { } ok } && ok.SceneObject.ActiveInHierarchy)
        {
            ok.Click();
            Step(0.5f);
        }
        Vector2 at = Taps.Centre(World, button);
        Assert.True(Taps.Picks(World, at, button, out Graphic? hit),
            $"A tap at {at} on {button.Name} lands on {hit?.SceneObject.Name ?? "nothing"} ({World.System<InterfaceSystem>().ScreenSize}).");
        Taps.At(World, at, Dt);
    }

    /// <summary>
    /// Back at the menu, PLAY, the class's card and SELECT, each tapped through the hit test. The start's own menu
    /// player is switched off first (whatever of it it has already pressed is not pressed again); a tutorial hand over
    /// the menu is tapped and the upgrade screen it opens closed by Escape.
    /// </summary>
    public void PressPlay(HeroClass heroClass = HeroClass.Soldier)
    {
        if (World.FindFirst<MenuAutoStart>() is { } auto) auto.IsEnabled = false;
        Assert.True(RunUntil(() => MainMenuLinks.Instance is { Stands: true }, 40f), "The menu never came back.");
        Step(1f);
        MainMenuButtonsUI menu = MainMenuLinks.Instance!.Menu!;
        // A won chapter's bonus chest screen stands over the menu (and its tutorial hand) until it goes by itself or
        // its Continue is pressed.
        if (ChestContent.Of(World) is { Bonus: var bonus } && bonus.SpawnedIntervalChangeInfo is { Exists: true } info)
        {
            Button? Continue() => info.Exists ? info.GetComponentsInChildren<Button>().FirstOrDefault(b => b.IsActiveAndEnabled) : null;
            Assert.True(RunUntil(() => !info.Exists || Continue() is not null, 10f), "The bonus chest screen neither went nor offered a button.");
            if (Continue() is { } button) Tap(button);
            Step(1f);
        }
        if (menu.Tutorial is { Exists: true } hand)
        {
            Tap(hand.Buttons[0]);
            Step(1f);
            Assert.True(SettingsHotkey.HandleEscape(World), "The upgrade screen did not close.");
            Step(1f);
        }
        if (World.FindFirst<CharacterSelectionUI>() is null)
        {
            Tap(menu.uiContent!.buttons[MainMenuButtonsUI.PlayButton]);
            Step(1f);
        }
        CharacterSelectionUI selection = World.FindFirst<CharacterSelectionUI>()!;
        Assert.NotNull(selection);
        Tap(selection.uiContent!.buttons[(int)heroClass]);
        Step(0.2f);
        Tap(selection.uiContent.buttons[CharacterSelectionUI.SelectButton]);
    }

    /// <summary>Steps frames of <paramref name="dt"/> (the fine frame by default) until the condition holds, for at most
    /// <paramref name="seconds"/>.</summary>
    public bool RunUntil(Func<bool> condition, float seconds, float dt = Dt) => World.RunUntil(condition, (int)(seconds / dt), dt);

    /// <summary>The cached area loaded for <paramref name="level"/>, once it and its room stand (steps until then).</summary>
    public AreaCurrent Area(int level)
    {
        AreaCurrent? found = null;
        bool stands = RunUntil(() => (found = CachedArea(level)) is { _CurrentRoom: not null }, 5f);
        Assert.True(stands, $"The area of level {level} never stood.");
        return found!;
    }

    public AreaCurrent? CachedArea(int level)
    {
        foreach (SceneObject obj in Level._roomCache)
        {
            if (obj.Exists && obj.GetComponent<AreaCurrent>() is { } area && area.CurrentNumber == level) return area;
        }
        return null;
    }

    /// <summary>The levels whose areas are cached, in cache order.</summary>
    public int[] CachedLevels => Level._roomCache.Where(o => o.Exists).Select(o => o.GetComponent<AreaCurrent>()!.CurrentNumber).ToArray();

    /// <summary>A hero's first entry into the area of <paramref name="level"/> (its road steps), without the squad walking.</summary>
    public AreaCurrent Enter(int level)
    {
        AreaCurrent area = Area(level);
        area.PlayerEnteredRoom();
        return area;
    }

    /// <summary>The whole squad is counted inside the area (its set-up runs), without walking there.</summary>
    public void AllInside(AreaCurrent area)
    {
        foreach (BaseHero hero in Heros.AllHeros) area.heroSet.Add(hero.SceneObject);
        area.CheckEveryoneInside();
        Assert.True(area.everyOneInside);
    }

    /// <summary>Enters the area of <paramref name="level"/> and counts the squad inside it.</summary>
    public AreaCurrent SetUp(int level)
    {
        AreaCurrent area = Enter(level);
        AllInside(area);
        return area;
    }

    /// <summary>The enemies the current wave has placed and that still live.</summary>
    public List<BaseEnemy> Wave => Spawner.spawnedEnemies.SelectMany(e => e.Value).Where(e => e.Exists && e.IsAlive).ToList();

    /// <summary>Kills the wave's enemies a frame after each is placed (once it has run) until <paramref name="count"/>
    /// have died.</summary>
    public void KillWave(int count, float seconds = 60f)
    {
        int killed = 0;
        var placed = new HashSet<BaseEnemy>();
        Assert.True(RunUntil(() =>
        {
            foreach (BaseEnemy enemy in Wave)
            {
                if (placed.Add(enemy) || killed >= count) continue;
                enemy.HealthComponent!.Kill();
                Assert.False(enemy.IsAlive);
                killed++;
            }
            return killed >= count;
        }, seconds), $"Only {killed} of {count} enemies came.");
    }

    public string Run(string line)
    {
        World.System<PlatformServices>().Console.Execute(line);
        return line;
    }

    /// <summary>A saved int as the game reads it (enciphered or not).</summary>
    public int Prefs(string key, int fallback = -99)
    {
        World.MakeCurrent();
        return quillmoor.security.runtime.PlayerPrefsQXB.GetInt(key, fallback);
    }

    /// <summary>A level of a chapter made in code: the area type, objective and lock, and its wave (none by default).</summary>
    public static RoomInfo LevelOf(int number, AreaType type, AreObjectiveType objective = AreObjectiveType.None, DoorLockType door = DoorLockType.None,
        EnemySpawnData? preset = null, EnemySpawnInfo? own = null) => new()
    {
        Level = number,
        AreaType = type,
        ObjectiveType = objective,
        DoorLockType = door,
        spawnEnemies = preset is not null || own is not null,
        useSpawnPreset = own is null,
        EnemySpawnData = preset,
        ManualSpawnData = own ?? new EnemySpawnInfo(),
    };

    /// <summary>A chapter of the content's area templates with these levels (numbered in order).</summary>
    public static RoomData ChapterOf(params RoomInfo[] levels)
    {
        var chapter = new RoomData { Description = "A test chapter" };
        chapter.Levels.AddRange(levels);
        chapter.LevelsChanged();
        chapter.StartAreaPrefabs.Add(new AssetReference(LevelTemplates.AreaStart));
        chapter.AreaPrefabs.Add(new AssetReference(LevelTemplates.AreaDefault));
        chapter.ChestAreaPrefabs.Add(new AssetReference(LevelTemplates.AreaChest));
        chapter.MissionAreaPrefabs.Add(new AssetReference(LevelTemplates.AreaMission));
        chapter.EndAreaPrefabs.Add(new AssetReference(LevelTemplates.AreaEnd));
        return chapter;
    }

    /// <summary>A chapter of area types only (no objectives, locks or waves).</summary>
    public static RoomData ChapterOf(params AreaType[] types) => ChapterOf(types.Select((t, i) => LevelOf(i + 1, t)).ToArray());

    /// <summary>A fixed wave: <paramref name="count"/> Bug01 in one cycle, 0.5 s apart after 1 s.</summary>
    public static EnemySpawnInfo Bugs(int count, bool autoSpawn = true) => new()
    {
        autoSpawn = autoSpawn,
        cycles = 1,
        spawnCountPerCycle = count,
        initialSpawnDelay = 1f,
        spawnInterval = 0.5f,
        delayBetweenCycles = 1f,
        enemyWeights = [new EnemyWeight { enemyClass = EnemyClass.Bug01, spawnWeight = 1f, maxSpawnCount = -1, maxActive = -1 }],
    };

    /// <summary>Puts the squad at <paramref name="at"/> (the bots a little behind) and lets the physics see it.</summary>
    public void MoveSquad(Vector3 at)
    {
        for (int i = 0; i < Heros.AllHeros.Count; i++)
        {
            BaseHero hero = Heros.AllHeros[i];
            Vector3 p = at + new Vector3(2f * i - 2f, 0f, i == 0 ? 0f : -2f);
            Put(hero, p);
        }
        Step(0.05f);
    }

    /// <summary>Puts one hero at <paramref name="at"/> (through its motor or path agent).</summary>
    public static void Put(BaseHero hero, Vector3 at)
    {
        if (hero.GetComponent<CharacterMotor>() is { } motor) motor.SetPosition(at);
        else if (hero.GetComponent<PathAgent>() is { } agent) agent.Teleport(at);
        else hero.Transform.Position = at;
    }

    /// <summary>Moves an object into a trigger's volume and lets the physics see it.</summary>
    public void Place(SceneObject obj, Vector3 at)
    {
        obj.Transform.Position = at;
        Step(0.05f);
    }

    /// <summary>How much of a currency the player owns (the currency inventory the run's rewards are paid into).</summary>
    public int Owned(string currency) => Zorvane.Game.Characters.Inventories.Instance!.CurrencyInventory!.GetItemAmount(currency);
}
