using System.Numerics;
using quillmoor.bridge.runtime;
using Zorvane.Engine;
using Zorvane.Game;
using Zorvane.Game.Characters;
using Zorvane.Game.Content;
using Zorvane.Game.Core;
using Zorvane.Game.Levels;

namespace Zorvane.Bench;

/// <summary>
/// The real scene with the Engineer as the player: the start room's door becomes a weld door that the Engineer keeps
/// welding (a weld far too long to end: sparks climbing the seam, the bar filling), a second plain door opens and closes
/// behind three walkers passing it once a second, and 20 bugs with health out of reach chase the squad (whose health is
/// out of reach too). Steady state must allocate nothing.
/// </summary>
public sealed class WeldScenario : IBenchScenario
{
    private const float Dt = 1f / 60f;

    private World _world = null!;
    private DoorController _plain = null!;
    private readonly SceneObject[] _walkers = new SceneObject[3];
    private int _frame;

    public string Name => "weld";

    public World World => _world;

    public void Setup()
    {
        _world = GameBootstrap.CreateWorld(new GameStart { Seed = 13, Class = HeroClass.Engineer, Prefs = PreferencesStore.InMemory() });
        _world.MakeCurrent();
        World w = _world;
        w.RunUntil(() => HerosManager.Instance is { herosSpawned: true } && LevelController.Instance?._areaCurrent is { everyOneInside: true }, 60 * 60, Dt);
        HerosManager heros = HerosManager.Instance ?? throw new InvalidOperationException("The squad did not spawn.");
        foreach (BaseHero hero in heros.AllHeros) hero.SetMaxHealth(1_000_000_000);
        w.RunFor(1f, Dt);

        LevelController level = LevelController.Instance!;
        level.currentRoomInfo.WeldDuration = 1_000_000f;
        DoorController weld = level.CurrentRoomCurrent!.doorController!;
        weld.DoorStatus(DoorLockType.Weld, 5f);
        weld.LockDoor();
        weld.WeldAnimationStart();

        _plain = DoorTemplates.Door(w.CreateObject("Bench Doors"), new Vector3(30f, 0f, 20f), new DoorConfig());
        _plain.DoorStatus(DoorLockType.None, 5f);
        for (int i = 0; i < _walkers.Length; i++) _walkers[i] = w.CreateObject("Walker " + i);

        QXB_ObjectPooler pool = QXB_ObjectPooler.Instance!;
        SeededRandom rnd = w.Random;
        for (int i = 0; i < 20; i++)
        {
            var at = new Vector3(rnd.Range(-8f, 8f), 0f, rnd.Range(10f, 30f));
            pool.GetPooledObject(EnemyTemplates.Bug01Key, o =>
            {
                if (o.GetComponent<BaseEnemy>() is { } e) e.BaseStats.MaxHealth = 1_000_000_000;
                o.Transform.Position = at;
                o.SetActive(true);
            });
        }
        // Several door cycles and the crowd closing in before frames count.
        for (int i = 0; i < 60 * 20; i++) Frame();
    }

    public void Frame()
    {
        _frame++;
        // Once a second the walkers pass the plain door: in, then out beyond it half a second later.
        int phase = _frame % 60;
        if (phase == 0) foreach (SceneObject walker in _walkers) _plain.HeroEnter(walker);
        else if (phase == 30) foreach (SceneObject walker in _walkers) _plain.HeroExit(walker);
        _world.Step(Dt);
    }
}
