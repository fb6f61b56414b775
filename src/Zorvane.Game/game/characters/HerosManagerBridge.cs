/*
 * Passes squad requests from the scene to the current HerosManager.Instance and does nothing while
 * there is none. Answers come back through the two scene events; damage notices flow only once
 * SubscribeToHeroDamagedEvent has run with a manager present.
 */
using Zorvane.Engine;
using Zorvane.Game.Core;

namespace Zorvane.Game.Characters;

/// <summary>How screens and scene events reach the squad manager.</summary>
public sealed class HerosManagerBridge : Component
{
    public SceneEvent<bool> reviveUsedInfoEvent = new();
    public SceneEvent heroDamagedEvent = new();

    private Action? _heroDamaged;
    /// <summary>
    /// The manager holding the handler, remembered because Instance may be another one, or none,
    /// when the handler must come off.
    /// </summary>
    private HerosManager? _subscribed;

    public void StartCharacterSelectionUi() => HerosManager.Instance?.StartCharacterSelection();

    public void ClassSelected(HeroClass heroClass) => HerosManager.Instance?.ClassSelected(heroClass);

    public void SpawnHeros() => HerosManager.Instance?.SpawnHeros();

    public void Revive() => HerosManager.Instance?.Revive();

    public void ResetValues() => HerosManager.Instance?.ResetValues();

    public void DestroyHeros() => HerosManager.Instance?.DestroyHeros();

    public void GetReviveUsed()
    {
        HerosManager? manager = HerosManager.Instance;
        // Without a manager nothing is raised, so listeners get no answer rather than false.
        if (manager is not null) reviveUsedInfoEvent.Raise(manager.reviveUsed);
    }

    public void SubscribeToHeroDamagedEvent()
    {
        HerosManager? manager = HerosManager.Instance;
        if (manager is null) return;
        _heroDamaged ??= HeroDamaged;
        if (_subscribed is not null) _subscribed.heroDamagedEvent -= _heroDamaged;
        // Removing before adding keeps one handler: after two calls, one hit still raises
        // heroDamagedEvent once.
        manager.heroDamagedEvent -= _heroDamaged;
        manager.heroDamagedEvent += _heroDamaged;
        _subscribed = manager;
    }

    public void HeroDamaged() => heroDamagedEvent.Raise();

    /// <summary>The squad manager outlives the screens that carry this bridge: their handler goes with them.</summary>
    protected override void OnDestroy()
    {
        if (_subscribed is not null && _heroDamaged is not null) _subscribed.heroDamagedEvent -= _heroDamaged;
        _subscribed = null;
    }
}
