using System.Collections;
using System.Globalization;
using System.Numerics;
using Zorvane.Engine;
using Zorvane.Game.Core;

namespace Zorvane.Game.Characters;

/// <summary>
/// The circle where a hero went down. A teammate who stays in it for the help-up time helps the hero up; while nobody
/// helps, a countdown runs, and when it runs out while the room's enemies are active the downed hero dies. Tells the
/// bots when the player hero needs reviving; destroys itself on success, on timeout and when the whole squad dies.
/// </summary>
/// <remarks>
/// Decided: a help attempt on a circle whose countdown never started (the hero went down while the room's enemies
/// were inactive) does not kill the hero a second later from an unset timer; the countdown then starts from the full
/// kill time once the room's enemies are active.
/// </remarks>
public sealed class HeroHelpUp : Component
{
    public const string ReEnableColliderMethod = nameof(ReEnableCollider);
    public const string ReviveObjective = "HeroRevive";

    public Collider? collider;
    public SceneObject? fillImageGo;
    public Text? timerText;
    public SceneEvent<float> helpUpTimeEvent = new();
    public SceneEvent<string> setBotReviveObjectiveNeededEvent = new();
    public SceneEvent<string> setBotReviveObjectiveNotNeededEvent = new();
    public Action? onSuccess;
    public Action? onCancelKill;
    public Action? onfail;
    public float timer;
    public float currentTimer;
    public Routine? killTimerCoroutine;
    public bool helping;

    private bool _countdownStarted;
    private Action? _cancelKill;
    private Func<bool>? _enemiesActive;

    protected override void OnEnable()
    {
        _cancelKill ??= CancelKill;
        BaseHero.OnAllHerosDied += _cancelKill;
        World?.System<HelpUpCircles>().Add(this);
    }

    protected override void OnDisable()
    {
        if (_cancelKill is not null) BaseHero.OnAllHerosDied -= _cancelKill;
        World?.System<HelpUpCircles>().Remove(this);
    }

    public void Initialize(Collider? downedHeroCollider, float killTime, float helpUpTime, Action? success, Action? cancelKill, Action? fail)
    {
        if (EngineObject.Alive(downedHeroCollider) && EngineObject.Alive(collider)) Physics.IgnoreCollision(downedHeroCollider, collider, true);
        onSuccess = success;
        onCancelKill = cancelKill;
        onfail = fail;
        timer = killTime;
        helpUpTimeEvent.Raise(helpUpTime);
        if (Player.RoomEnemiesActive)
        {
            currentTimer = killTime;
            SetFill(true);
            WriteTimer();
            StartCountdown();
        }
        else
        {
            SetFill(false);
        }
        if (PlayerIsDown()) SetBotReviveObjective(true);
    }

    private void StartCountdown()
    {
        _countdownStarted = true;
        killTimerCoroutine = StartRoutine(Countdown());
    }

    private IEnumerator Countdown()
    {
        while (true)
        {
            if (currentTimer < 0f)
            {
                if (Player.RoomEnemiesActive) TimeOut();
                yield break;
            }
            if (Player.RoomEnemiesActive) WriteTimer();
            else SetFill(false);
            yield return YieldCache._1;
            currentTimer -= 1f;
        }
    }

    /// <summary>The first help attempt on a circle that never counted: waits for active enemies, then counts from the full kill time.</summary>
    private IEnumerator CountdownWhenEnemiesActive()
    {
        _enemiesActive ??= static () => Player.RoomEnemiesActive;
        if (!Player.RoomEnemiesActive) yield return Wait.Until(_enemiesActive);
        currentTimer = timer;
        SetFill(true);
        yield return Countdown();
    }

    public void HelpStart()
    {
        helping = true;
        if (killTimerCoroutine is not null)
        {
            StopRoutine(killTimerCoroutine);
            killTimerCoroutine = null;
        }
    }

    public void HelpCancel()
    {
        helping = false;
        if (killTimerCoroutine is not null) return;
        if (!_countdownStarted)
        {
            _countdownStarted = true;
            killTimerCoroutine = StartRoutine(CountdownWhenEnemiesActive());
            return;
        }
        killTimerCoroutine = StartRoutine(Countdown());
    }

    public void Successful()
    {
        onSuccess?.Invoke();
        onCancelKill?.Invoke();
        HashSet<BaseHero> downed = BaseHero.downedHeroes;
        if (downed.Count == 0)
        {
            SetBotReviveObjective(false);
        }
        else if (PlayerIsDown())
        {
            SetBotReviveObjective(false);
            SetBotReviveObjective(true);
        }
        SceneObject.Destroy();
    }

    public void TimeOut()
    {
        onfail?.Invoke();
        SceneObject.Destroy();
    }

    /// <summary>The whole squad died: the circle goes.</summary>
    public void CancelKill()
    {
        if (Exists) SceneObject.Destroy();
    }

    public void SetBotReviveObjective(bool needed)
    {
        if (needed) setBotReviveObjectiveNeededEvent.Raise(ReviveObjective);
        else setBotReviveObjectiveNotNeededEvent.Raise(ReviveObjective);
    }

    public void ReEnableCollider()
    {
        if (EngineObject.Alive(collider)) collider.IsEnabled = true;
    }

    /// <summary>
    /// Every 30th frame: a living hero standing in the circle's middle while nobody helps gets the trigger to see it
    /// enter again (the collider goes off for 0.2 s).
    /// </summary>
    protected override void OnUpdate()
    {
        if (World!.Time.FrameCount % 30 != 0 || helping) return;
        List<BaseHero> squad = HerosManager.Instance?.AllHeros ?? s_none;
        Vector3 centre = Transform.Position;
        for (int i = 0; i < squad.Count; i++)
        {
            BaseHero hero = squad[i];
            if (!EngineObject.Alive(hero) || !hero.IsAlive) continue;
            if (Vector3.Distance(hero.Transform.Position, centre) > 0.5f) continue;
            if (EngineObject.Alive(collider))
            {
                collider.IsEnabled = false;
                Invoke(ReEnableColliderMethod, 0.2f);
            }
        }
    }

    private static readonly List<BaseHero> s_none = new();

    private static bool PlayerIsDown()
    {
        Player? player = HerosManager.Instance?.Player;
        return player is not null && BaseHero.downedHeroes.Count > 0 && BaseHero.downedHeroes.Contains(player);
    }

    private void SetFill(bool value)
    {
        if (fillImageGo is not null && fillImageGo.Exists) fillImageGo.SetActive(value);
    }

    private void WriteTimer()
    {
        if (timerText is not null && timerText.Exists) timerText.Content = currentTimer.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>
/// A trigger area that times how long one teammate stays inside: the first tagged collider to enter starts the
/// clock (<see cref="OnEnter"/>); leaving (or losing its tag, or going inactive) before <see cref="requiredTime"/>
/// raises <see cref="OnCancel"/>; staying for it raises <see cref="OnComplete"/> once.
/// </summary>
public sealed class StayTrigger : Component
{
    public List<string> tags = new() { BaseHero.PlayerTag, BaseHero.BotTag };
    public float requiredTime = 3f;
    public SceneEvent OnEnter = new();
    public SceneEvent OnCancel = new();
    public SceneEvent OnComplete = new();

    private Collider? _inside;
    private float _stayed;
    private bool _completed;

    public void SetRequiredTime(float seconds) => requiredTime = seconds;

    protected override void OnTriggerEnter(Collider other)
    {
        if (_inside is not null || _completed || !tags.Contains(other.SceneObject.Tag)) return;
        _inside = other;
        _stayed = 0f;
        OnEnter.Raise();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other == _inside) Leave();
    }

    protected override void OnUpdate()
    {
        if (_inside is null || _completed) return;
        if (!_inside.Exists || !_inside.IsActiveAndEnabled || !tags.Contains(_inside.SceneObject.Tag))
        {
            Leave();
            return;
        }
        _stayed += World!.Time.DeltaTime;
        if (_stayed < requiredTime) return;
        _completed = true;
        _inside = null;
        OnComplete.Raise();
    }

    protected override void OnDisable()
    {
        // Overlaps end silently when the collider goes off; a helper inside is seen entering again when it comes back.
        _inside = null;
    }

    private void Leave()
    {
        _inside = null;
        if (_stayed < requiredTime) OnCancel.Raise();
    }
}

/// <summary>The help-up circles standing in a world (each listed while it is enabled), so that code reading them every
/// frame walks this list instead of searching the scene.</summary>
public sealed class HelpUpCircles : WorldSystem
{
    private readonly List<HeroHelpUp> _circles = new();

    /// <summary>The enabled circles, in the order they were enabled.</summary>
    public IReadOnlyList<HeroHelpUp> Circles => _circles;

    internal void Add(HeroHelpUp circle)
    {
        if (!_circles.Contains(circle)) _circles.Add(circle);
    }

    internal void Remove(HeroHelpUp circle) => _circles.Remove(circle);
}
