using quillmoor.bridge;
using Zorvane.Engine;
using Zorvane.Game.Characters;

namespace Zorvane.Game.Levels;

/// <summary>
/// Beside the autoplay: answers the result screens as a player would, half a second after one has opened. On the win
/// screen it presses CONTINUE. With <see cref="fail"/> the heroes hold their fire and take <see cref="heroDamageTaken"/>
/// times the damage (their own copy of the difficulty settings), so the squad falls to the first wave: the first fail
/// screen gets REVIVE, the next one (whose revive is used) MAIN MENU. Some squads stop being hurt before they fall (what
/// is left of a wave cannot reach them, or a healer keeps them up while the room waits for downed bots): when no hero
/// has lost health for <see cref="stallSeconds"/>, the pilot brings the standing heroes down itself, so fail mode
/// always reaches the fail screen.
/// </summary>
/// <remarks>Looks for screens a few times a second, not every frame.</remarks>
public sealed class ResultScreenPilot : Component
{
    public bool fail;
    public float heroDamageTaken = 12f;
    public float answerDelay = 0.5f;
    public float lookInterval = 0.25f;
    /// <summary>Game seconds without a hero losing health after which fail mode brings the squad down itself.</summary>
    public float stallSeconds = 20f;

    private QXB_Diffuculty? _harsh;
    private float _nextLook;
    private float _seenAt = -1f;
    private Component? _seen;
    private float _lastHurtAt;
    private long _lastHealth = long.MaxValue;

    protected override void OnUpdate()
    {
        float now = World!.Time.Time;
        if (now < _nextLook) return;
        _nextLook = now + lookInterval;
        if (fail) Harden();

        Component? screen = Shown<WinUI>() ?? (Component?)Shown<FailUI>();
        if (fail) WatchForStall(now, screenShown: screen is not null);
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

    /// <summary>Notes when the squad last lost health; past <see cref="stallSeconds"/> without a loss (and no result
    /// screen), every standing hero takes its whole health as damage.</summary>
    private void WatchForStall(float now, bool screenShown)
    {
        List<BaseHero>? squad = HerosManager.Instance?.AllHeros;
        long health = 0;
        int standing = 0;
        if (squad is not null)
        {
            for (int i = 0; i < squad.Count; i++)
            {
                if (!EngineObject.Alive(squad[i]) || squad[i].HealthComponent is not { isDead: false } h) continue;
                health += h._Health;
                standing++;
            }
        }
        if (screenShown || standing == 0 || health < _lastHealth) _lastHurtAt = now;
        _lastHealth = health;
        if (now - _lastHurtAt < stallSeconds) return;
        for (int i = 0; i < squad!.Count; i++)
        {
            BaseHero hero = squad[i];
            if (EngineObject.Alive(hero) && hero.HealthComponent is { isDead: false } h) hero.TakeDamage(h.Max);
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
