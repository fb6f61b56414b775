using System.Collections;
using Zorvane.Engine;
using Zorvane.Game.Core;

namespace Zorvane.Game.Characters;

/// <summary>
/// An area that, once started, heals (or hurts) every character inside it by <see cref="AmountPerSecond"/> percent of
/// its maximum health once a second, at 0, 1, 2 … seconds while the remaining duration is not below 0, then switches
/// <see cref="root"/> off (which returns a pooled field to its pool). The set of characters inside comes from the
/// trigger volume's enter and leave reports (<see cref="CharacterEnter"/>, <see cref="CharacterExit"/>), wired in
/// content; subclasses hear when the first character enters and when the last one leaves.
/// </summary>
/// <remarks>
/// A <see cref="Duration"/> of 0 or less would divide by zero: the first start logs an error naming the object and the
/// field uses 1 second instead.
/// </remarks>
public class LingeringHPField : Component
{
    public SceneObject? root;
    public bool heal = true;
    public float TotalPercentage = 50f;
    public float Duration = 1f;
    public HashSet<BaseCharacter> characters = new();
    public float remainingDuration;

    private Routine? _lastRoutine;
    private TickLoop? _tick;

    /// <summary>The percentage given at each tick.</summary>
    public float AmountPerSecond => TotalPercentage / Duration;

    public void Initialize(float totalPercentage, float duration)
    {
        TotalPercentage = totalPercentage;
        Duration = duration;
    }

    /// <summary>Starts the effect afresh: the full duration, then the heal or the hurt routine as <see cref="heal"/> says.</summary>
    public void StartLogic()
    {
        CheckDuration();
        remainingDuration = Duration;
        if (heal) StartHealing();
        else StartHurting();
    }

    /// <summary>Starts the heal routine without touching the remaining duration.</summary>
    public void StartHealing() => Restart(true);

    /// <summary>Starts the hurt routine without touching the remaining duration.</summary>
    public void StartHurting() => Restart(false);

    /// <summary>An object entered the volume: its character joins the set once, however many of its colliders report.</summary>
    public void CharacterEnter(SceneObject? obj)
    {
        if (obj is null || !obj.Exists) return;
        BaseCharacter? character = obj.GetComponent<BaseCharacter>();
        if (!EngineObject.Alive(character) || !characters.Add(character)) return;
        if (characters.Count == 1) AtLeast1Inside();
    }

    /// <summary>An object left the volume: its character leaves the set; the last one out calls <see cref="AllExit"/>.</summary>
    public void CharacterExit(SceneObject? obj)
    {
        if (obj is null) return;
        BaseCharacter? character = obj.GetComponent<BaseCharacter>();
        if (character is null || !characters.Remove(character)) return;
        if (characters.Count == 0) AllExit();
    }

    /// <summary>Called when the set goes from empty to one character.</summary>
    public virtual void AtLeast1Inside()
    {
    }

    /// <summary>Called when the set becomes empty.</summary>
    public virtual void AllExit()
    {
    }

    protected override void OnDisable() => characters.Clear();

    private void Restart(bool healing)
    {
        CheckDuration();
        _tick ??= new TickLoop(this);
        _tick.Healing = healing;
        // A field still ticking is stopped and its routine run again from the start.
        _lastRoutine = this.RestartRoutine(_lastRoutine, _tick);
    }

    private void CheckDuration()
    {
        if (Duration > 0f) return;
        World?.Log.Error($"LingeringHPField on '{SceneObject.Name}': Duration {Duration} is not above 0; 1 second is used.");
        Duration = 1f;
    }

    /// <summary>
    /// The tick routine, kept with its field so a restart (each time the pooled field comes back) allocates nothing:
    /// the first step reads the remaining duration; while it is not below 0 each step heals (or hurts) everyone inside
    /// and waits a second, the next counting the duration down by one; then it switches <see cref="root"/> off.
    /// </summary>
    private sealed class TickLoop(LingeringHPField owner) : IEnumerator
    {
        private bool _first = true;

        public bool Healing;

        public object? Current { get; private set; }

        public void Reset()
        {
            _first = true;
            Current = null;
        }

        public bool MoveNext()
        {
            Current = null;
            LingeringHPField o = owner;
            if (!_first) o.remainingDuration -= 1f;
            _first = false;
            if (o.remainingDuration < 0f)
            {
                if (o.root is not null && o.root.Exists) o.root.SetActive(false);
                return false;
            }
            float amount = o.AmountPerSecond;
            // Heals and hurts change health only; the set changes in the physics phase, never during this walk.
            foreach (BaseCharacter c in o.characters)
            {
                if (!EngineObject.Alive(c)) continue;
                if (Healing) c.HealPercentage(amount);
                else c.TakeDamagePercentage(amount);
            }
            Current = YieldCache._1;
            return true;
        }
    }
}

/// <summary>
/// The Healer's healing field: while a character stands in it the bots gather in the close formation around the
/// player, and they spread out again when it empties or goes away. Without a player hero these calls do nothing.
/// </summary>
public sealed class HealHerosArea : LingeringHPField
{
    public override void AtLeast1Inside() => SetFormation(FollowFormation.Close);

    public override void AllExit() => SetFormation(FollowFormation.Default);

    /// <summary>Empties the set and puts the squad back in its default formation (a field that ends with heroes
    /// inside never reports their leaving).</summary>
    protected override void OnDisable()
    {
        characters.Clear();
        SetFormation(FollowFormation.Default);
    }

    private static void SetFormation(FollowFormation formation)
    {
        Player? player = HerosManager.Instance?.Player;
        if (!EngineObject.Alive(player)) return;
        BotFollowTransformRandomizer? follow = player.BotFollowTransformRandomizer;
        if (EngineObject.Alive(follow)) follow.SetFormation(formation);
    }
}
