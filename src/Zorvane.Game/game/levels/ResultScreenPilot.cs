using quillmoor.bridge;
using Zorvane.Engine;
using Zorvane.Game.Characters;

namespace Zorvane.Game.Levels;

/// <summary>
/// Beside the autoplay: answers the result screens as a player would, half a second after one has opened. On the win
/// screen it presses CONTINUE. With <see cref="fail"/> the heroes hold their fire and take <see cref="heroDamageTaken"/>
/// times the damage (their own copy of the difficulty settings), so the squad falls to the first wave: the first fail
/// screen gets REVIVE, the next one (whose revive is used) MAIN MENU.
/// </summary>
/// <remarks>Looks for screens a few times a second, not every frame.</remarks>
public sealed class ResultScreenPilot : Component
{
    public bool fail;
    public float heroDamageTaken = 12f;
    public float answerDelay = 0.5f;
    public float lookInterval = 0.25f;

    private QXB_Diffuculty? _harsh;
    private float _nextLook;
    private float _seenAt = -1f;
    private Component? _seen;

    protected override void OnUpdate()
    {
        float now = World!.Time.Time;
        if (now < _nextLook) return;
        _nextLook = now + lookInterval;
        if (fail) Harden();

        Component? screen = Shown<WinUI>() ?? (Component?)Shown<FailUI>();
        if (screen is null)
        {
            _seen = null;
            return;
        }
        if (!ReferenceEquals(screen, _seen))
        {
            _seen = screen;
            _seenAt = now;
            return;
        }
        if (now - _seenAt < answerDelay) return;
        World world = World;
        if (screen is WinUI { Pressed: false })
        {
            ResultScreenCommands.Continue(world);
        }
        else if (screen is FailUI { Pressed: false } f)
        {
            if (f.ButtonAt(1) is { } revive && revive.SceneObject.ActiveInHierarchy) revive.Click();
            else ResultScreenCommands.Menu(world);
        }
    }

    private T? Shown<T>() where T : Component
    {
        T? screen = World!.FindFirst<T>();
        return screen is not null && screen.SceneObject.ActiveInHierarchy ? screen : null;
    }

    /// <summary>Every hero of the squad holds its fire and takes its damage through the harsh copy of its difficulty
    /// settings.</summary>
    private void Harden()
    {
        List<BaseHero>? squad = HerosManager.Instance?.AllHeros;
        if (squad is null) return;
        for (int i = 0; i < squad.Count; i++)
        {
            if (!EngineObject.Alive(squad[i])) continue;
            if (squad[i].SceneObject.GetComponentInChildren<GunContainer>() is { canShoot: true } gun) gun.canShoot = false;
            if (squad[i].HealthComponent is not { } health || health.Difficulty is not { } d) continue;
            if (ReferenceEquals(d, _harsh)) continue;
            _harsh ??= new QXB_Diffuculty
            {
                GameDifficulty = d.GameDifficulty, Easy = d.Easy * heroDamageTaken, Normal = d.Normal * heroDamageTaken, Hard = d.Hard * heroDamageTaken,
            };
            health.Difficulty = _harsh;
        }
    }
}
