using quillmoor.chestsytem.runtime;
using Zorvane.Engine;
using Zorvane.Game;
using Zorvane.Game.Content;

namespace Zorvane.Bench;

/// <summary>
/// "chests": the game's scene with both chest systems, four chest countdowns in the main slots (the temporary slot
/// unlocked and counting its life too) and a bonus chest on its keeping time, the rows hidden as in a run. The wall
/// clock moves with the frames, so every 60th frame every countdown takes its one-second step and rewrites its text.
/// </summary>
public sealed class ChestsScenario : IBenchScenario
{
    private const float Dt = 1f / 60f;

    private World _world = null!;
    private StepClock _clock = null!;

    public string Name => "chests";

    public World World => _world;

    private sealed class StepClock : TimeProvider
    {
        public DateTimeOffset Now = new(2026, 5, 1, 9, 0, 0, TimeSpan.Zero);

        public override DateTimeOffset GetUtcNow() => Now;
    }

    public void Setup()
    {
        _clock = new StepClock();
        _world = GameBootstrap.CreateWorld(new GameStart { Prefs = PreferencesStore.InMemory() });
        _world.System<PlatformServices>().Clock = _clock;
        ChestContent.Parts p = ChestContent.Of(_world)!;
        Frames(30);
        QXB_ChestSystem main = p.Main;
        main.canOpenMultipleChests = true;
        main.chestSlotScripts[3].ButtonClicked();
        main.RVSuccesful();
        Frames(5);
        for (int i = 0; i < 4; i++) main.chestDropper!.DropChestWithIndex(1);
        Frames(5);
        for (int i = 0; i < 4; i++) main.chestSlotScripts[i].ButtonClicked();
        for (int i = 0; i < 3; i++)
        {
            p.Bonus.IncreaseChestInterval();
            p.Bonus.InitializeIntervalBasedChest();
            Frames(150);
        }
        p.Bonus.SpawnedIntervalChangeInfo!.GetComponent<QXB_ChestUIAssigner>()!._Buttons[0].OnClick.Raise();
        Frames(200);
        if (main.currentOnCountDownChests.Count != 4 || p.Bonus.chestSlotScripts[0].chestState != QXB_ChestSlot.ChestState.OnCountdown)
        {
            throw new InvalidOperationException("chests: the scenario did not reach four countdowns and a keeping time.");
        }
        ChestContent.ShowRows(_world, false);
        Frames(120);
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    public void Frame()
    {
        _clock.Now += TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60);
        _world.Step(Dt);
    }
}
