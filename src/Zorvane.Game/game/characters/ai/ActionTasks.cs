using System.Globalization;
using System.Numerics;
using quillmoor.bridge.runtime;
using Zorvane.Engine;
using Zorvane.Game.Characters;

namespace quillmoor.ai.runtime;

/// <summary>
/// Keeps the object nearest to the agent among the active objects carrying any of <see cref="searchTags"/>, searching
/// on start and then every <see cref="updateInterval"/> seconds. Ties keep the first found: earlier tag, then the order
/// the objects took their tag. Nothing found writes no object and +∞.
/// </summary>
/// <remarks>Keeps running. The search reads the world's tag index (no walk of the scene) into one list, so it
/// allocates nothing.</remarks>
public sealed class QXB_FindClosestWithTag_Interval : ActionTask<Transform>
{
    public BBParameter<List<string>> searchTags = new(new List<string>());
    public BBParameter<bool> ignoreChildren = new();
    public BBParameter<SceneObject> saveObjectAs = BBParameter<SceneObject>.None();
    public BBParameter<float> saveDistanceAs = BBParameter<float>.None();
    public BBParameter<float> updateInterval = 1f;

    private float _timer;
    private readonly List<SceneObject> _found = new();

    /// <summary>Room for a crowd of tagged objects now (a copied graph's list comes empty), so searches in play never
    /// grow it.</summary>
    protected override string? OnInit()
    {
        _found.EnsureCapacity(64);
        return null;
    }

    protected override void OnExecute()
    {
        _timer = updateInterval.Value;
        Search();
    }

    protected override void OnUpdate()
    {
        _timer -= DeltaTime;
        if (_timer > 0f) return;
        Search();
        _timer = updateInterval.Value;
    }

    private void Search()
    {
        World? world = World;
        Transform me = agent;
        List<string>? tags = searchTags.Value;
        bool skipChildren = ignoreChildren.Value;
        SceneObject? best = null;
        float bestDistance = float.PositiveInfinity;
        if (world is not null && tags is not null)
        {
            Vector3 from = me.Position;
            for (int t = 0; t < tags.Count; t++)
            {
                _found.Clear();
                if (string.IsNullOrEmpty(tags[t])) continue;
                world.Tagged(tags[t], _found);
                for (int i = 0; i < _found.Count; i++)
                {
                    SceneObject candidate = _found[i];
                    if (ReferenceEquals(candidate, me.SceneObject)) continue;
                    if (skipChildren && candidate.Transform.IsChildOf(me)) continue;
                    float d = Vector3.Distance(from, candidate.Transform.Position);
                    if (d < bestDistance)
                    {
                        bestDistance = d;
                        best = candidate;
                    }
                }
            }
            _found.Clear();
        }
        saveObjectAs.Value = best!;
        saveDistanceAs.Value = bestDistance;
    }
}

/// <summary>
/// Walks the path agent to <see cref="target"/>: a new destination and an immediate path search on start, then every
/// <see cref="updateInterval"/> seconds (or every frame). Keeps running while the target exists; fails without one.
/// </summary>
public sealed class ChaseToHeros : ActionTask
{
    public const string NoTargetMessage = "Chase Action: No target assigned!";

    public BBParameter<Transform> target = new();
    public BBParameter<PathAgent> agentAI = new();
    public bool updateDestinationEveryFrame;
    public float updateInterval = 1f;

    private float _nextUpdateTime;

    protected override void OnExecute()
    {
        if (!target.HasValue)
        {
            Log.Error(NoTargetMessage);
            EndAction(false);
            return;
        }
        Repath();
        _nextUpdateTime = Now + updateInterval;
    }

    protected override void OnUpdate()
    {
        if (!target.HasValue)
        {
            EndAction(false);
            return;
        }
        if (updateDestinationEveryFrame)
        {
            Repath();
            return;
        }
        if (Now < _nextUpdateTime) return;
        Repath();
        _nextUpdateTime = Now + updateInterval;
    }

    private void Repath()
    {
        PathAgent? a = agentAI.Value;
        Transform? t = target.Value;
        if (!EngineObject.Alive(a) || !t.IsAlive()) return;
        a.Destination = t.Position;
        a.SearchPath();
    }
}

/// <summary>
/// Watches the squad's health for a healer: on its walks (every <see cref="updateInterval"/> seconds, and never before
/// the shared <see cref="nextCheckTime"/>) the first hero at or below <see cref="healthThresholdPercentage"/> percent
/// sets <see cref="needsToHeal"/> for that frame and holds the next walk back by half the skill's cooldown.
/// </summary>
/// <remarks>
/// Keeps running. The percentage is taken in floats. A container that holds no cooldown skill never reports a need
/// (there is nothing to time the next walk by).
/// </remarks>
public sealed class CheckHeroHP : ActionTask
{
    public float updateInterval = 1f;
    public float healthThresholdPercentage = 50f;
    public BBParameter<SkillContainer> skillContainer = new();
    public BBParameter<bool> needsToHeal = BBParameter<bool>.None();
    public BBParameter<float> nextCheckTime = new();

    private float _nextUpdateTime;

    protected override void OnExecute()
    {
        _nextUpdateTime = Now + updateInterval;
        if (nextCheckTime.Value == 0f) nextCheckTime.Value = Now + updateInterval;
    }

    protected override void OnUpdate()
    {
        needsToHeal.Value = false;
        float now = Now;
        if (now < _nextUpdateTime || now < nextCheckTime.Value) return;
        Walk(now);
        _nextUpdateTime = now + updateInterval;
    }

    private void Walk(float now)
    {
        SkillContainer? container = skillContainer.Value;
        CooldownSkillBase? cooldown = container is null ? null : container.cooldownSkill ?? container.skill as CooldownSkillBase;
        if (cooldown is null) return;
        List<BaseHero>? heros = HerosManager.Instance?.AllHeros;
        if (heros is null) return;
        for (int i = 0; i < heros.Count; i++)
        {
            BaseHero hero = heros[i];
            QXB_Health? health = EngineObject.Alive(hero) ? hero.HealthComponent : null;
            if (!EngineObject.Alive(health) || health.Max <= 0) continue;
            float percentage = (float)health.HealthAi / health.Max * 100f;
            if (percentage <= healthThresholdPercentage)
            {
                needsToHeal.Value = true;
                nextCheckTime.Value = now + cooldown.Cooldown / 2f;
                return;
            }
            needsToHeal.Value = false;
        }
    }
}

/// <summary>
/// Has the Engineer say the line of its current objective: the key at <see cref="currentState"/> of the objective's
/// list, after a random delay, by <see cref="talker"/>. Ends at once with success; an unknown objective name (the
/// comparison is exact) or a <see cref="currentState"/> outside the list says nothing.
/// </summary>
public sealed class EngineerObjectiveTalkAction : ActionTask
{
    public int currentState;
    public int talker = 1;
    public BBParameter<string> currentObjectiveName = new("");
    public BBParameter<Vector2> delay = new(Vector2.Zero);
    public BBParameter<List<string>> weldTalkKeys = new(new List<string>());
    public BBParameter<List<string>> puzzleTalkKeys = new(new List<string>());
    public BBParameter<List<string>> missionTalkKeys = new(new List<string>());
    public BBParameter<List<string>> keyTalkKeys = new(new List<string>());
    public BBParameter<List<string>> doorKeyTalkKeys = new(new List<string>());

    protected override void OnExecute()
    {
        List<string>? keys = currentObjectiveName.Value switch
        {
            "Weld" => weldTalkKeys.Value,
            "Puzzle" => puzzleTalkKeys.Value,
            "Mission" => missionTalkKeys.Value,
            "Key" => keyTalkKeys.Value,
            "DoorKey" => doorKeyTalkKeys.Value,
            _ => null,
        };
        if (keys is not null && currentState >= 0 && currentState < keys.Count)
        {
            Vector2 d = delay.Value;
            DialogueManager.Instance?.Talk(keys[currentState], d.X, d.Y, talker);
        }
        EndAction(true);
    }
}

/// <summary>Maps <see cref="valueToRemap"/> from the input range onto the output range (clamped) and writes it back,
/// once on start; then keeps running. An empty input range maps to <see cref="outputMin"/>.</summary>
public sealed class RemapFloat : ActionTask
{
    public BBParameter<float> valueToRemap = new();
    public BBParameter<float> inputMin = 0f;
    public BBParameter<float> inputMax = 1f;
    public BBParameter<float> outputMin = 0f;
    public BBParameter<float> outputMax = 1f;

    protected override void OnExecute()
    {
        float min = inputMin.Value;
        float max = inputMax.Value;
        float t = min == max ? 0f : (valueToRemap.Value - min) / (max - min);
        t = Math.Clamp(t, 0f, 1f);
        float low = outputMin.Value;
        valueToRemap.Value = low + (outputMax.Value - low) * t;
    }
}

/// <summary>Fills the health component to its maximum and refreshes its bars; fails (logged) without one.</summary>
public sealed class ResetHealthAction : ActionTask
{
    public const string NoHealthMessage = "ResetHealthAction: No QXB_Health component assigned!";

    public BBParameter<QXB_Health> healthScript = new();

    protected override void OnExecute()
    {
        QXB_Health? health = healthScript.Value;
        if (!EngineObject.Alive(health))
        {
            Log.Error(NoHealthMessage);
            EndAction(false);
            return;
        }
        health.HealthAi = health.Max;
        health.SetBars();
        Log.Info("ResetHealthAction: Health reset to " + health.Max.ToString(CultureInfo.InvariantCulture));
        EndAction(true);
    }
}

/// <summary>Sets the path agent's maximum speed; fails (logged) without an agent.</summary>
public sealed class SetSpeedAction : ActionTask
{
    public const string NoAgentMessage = "Set Speed Action: No agent assigned!";

    public BBParameter<PathAgent> agent = new();
    public BBParameter<float> newSpeed = 5f;

    protected override void OnExecute()
    {
        PathAgent? a = agent.Value;
        if (!EngineObject.Alive(a))
        {
            Log.Error(NoAgentMessage);
            EndAction(false);
            return;
        }
        a.MaxSpeed = newSpeed.Value;
        EndAction(true);
    }
}

/// <summary>Asks the dialogue manager to speak <see cref="dialogueKey"/> after a random delay (speaker −1: the dialog
/// popup); ends at once with success.</summary>
public sealed class Talk : ActionTask
{
    public BBParameter<string> dialogueKey = new("");
    public BBParameter<Vector2> delay = new(Vector2.Zero);
    public BBParameter<int> speaker = new();

    protected override void OnExecute()
    {
        Vector2 d = delay.Value;
        DialogueManager.Instance?.Talk(dialogueKey.Value, d.X, d.Y, speaker.Value);
        EndAction(true);
    }
}

/// <summary>Uses the container's skill; succeeds exactly when the use did.</summary>
public sealed class UseSkill : ActionTask
{
    public BBParameter<SkillContainer> skillContainer = new();

    protected override void OnExecute()
    {
        SkillContainer? container = skillContainer.Value;
        EndAction(EngineObject.Alive(container) && container.UseSkill());
    }
}

/// <summary>
/// Switches the Engineer between working and fighting: with <see cref="activateWeld"/> its auto-targeting and its
/// avoidance go off (it stands at the lock without being pushed aside), without it they come back. Ends at once with
/// success.
/// </summary>
public sealed class WeldAction : ActionTask
{
    public BBParameter<Zorvane.Game.Characters.AutoTargeting> AutoTargeting = new();
    public BBParameter<PathAgent> avoidanceController = new();
    public bool activateWeld;

    protected override void OnExecute()
    {
        Zorvane.Game.Characters.AutoTargeting? targeting = AutoTargeting.Value;
        PathAgent? avoidance = avoidanceController.Value;
        if (activateWeld)
        {
            if (EngineObject.Alive(targeting)) targeting.DisableTargeting();
            if (EngineObject.Alive(avoidance)) avoidance.AvoidanceEnabled = false;
        }
        else
        {
            if (EngineObject.Alive(targeting)) targeting.EnableTargeting();
            if (EngineObject.Alive(avoidance)) avoidance.AvoidanceEnabled = true;
        }
        EndAction(true);
    }
}
