using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using quillmoor.uimanager.runtime;
using Zorvane.Game.Core;

namespace Zorvane.Game.Levels;

/// <summary>
/// Scripted input that plays the chapter road: it walks the player into each room and waits there for the squad, walks
/// up to the wave's enemies that stay out of reach (eggs) while the exit is locked, and once the exit is open and the
/// next room has loaded, walks through the exit gap on the room's centre line into the next room. The guns aim and shoot
/// by themselves. A locked door's own mechanism is worked as a player would: the key card and its console, the weld or
/// puzzle zone when the player is the Engineer (stepping off and back when the zone does not count the player standing
/// in it), OK on the card's popup and the puzzle's lights pressed back; the
/// player's class skill is used once the squad is down to <see cref="skillShare"/> of its health while the room's
/// enemies are active, whenever its cooldown allows (cooldown skills only: a consumable one would spend the player's
/// items); a chest
/// room's pick-up is taken before leaving, and a teammate down in this room or the one behind is helped up first, its
/// circle reached by the navigation grid's path round the scenery (only
/// the player helps a bot up; one left down while no enemy is active would hold the road for ever). In the end room the
/// win's walk to the ship takes over.
/// </summary>
/// <remarks>
/// It expects rooms laid out along +Z with the exit gap at x = 0 and a clear lane down the centre (the default
/// chapter's rooms are). Allocation-free per frame.
/// </remarks>
public sealed class Autopilot : Component, IScriptedMove
{
    /// <summary>How far into a room (from its entry edge) the player waits for the squad and the wave.</summary>
    public float holdDepth = 7f;
    /// <summary>How near the player goes to an enemy that does not come to the squad.</summary>
    public float engageDistance = 4f;
    /// <summary>Where, short of the exit, the player lines up with the gap.</summary>
    public float lineUpDepth = 32f;
    /// <summary>Within this distance of its target the player stands still.</summary>
    public float arriveDistance = 0.8f;
    /// <summary>How far from the side walls the player keeps.</summary>
    public float sideMargin = 8f;
    /// <summary>How near the middle of a help-up circle the player goes when standing in it has not started the help.</summary>
    public float circleArriveDistance = 0.3f;
    /// <summary>The share of the squad's health (sum over sum of maxima) below which the player uses the class skill.</summary>
    public float skillShare = 0.55f;

    private PlayerInputController? _input;
    private ResultScreenPilot? _screens;
    private float _unseenInZone;
    private float _idleInCircle;
    private float _stepOffUntil = float.NegativeInfinity;
    private bool _screensLooked;

    /// <summary>Late-frame phase of the player's input reads the move; here the script attaches itself to the player.</summary>
    protected override void OnUpdate()
    {
        PlayerInputController? input = _input;
        if (input is null || !input.Exists)
        {
            _input = null;
            Player? player = HerosManager.Instance?.Player;
            if (player is null || !player.Exists) return;
            input = player.GetComponent<PlayerInputController>();
            if (input is null) return;
            _input = input;
        }
        input.scriptedMove = this;
        AnswerPopup();
        UseSkillWhenDue();
    }

    /// <summary>As a player would in a hard fight: the class skill once the squad is hurt, whenever its cooldown is over.</summary>
    private void UseSkillWhenDue()
    {
        if (SkillDue() && HerosManager.Instance?.Player?.heroData?.SkillContainer is SkillContainer skills) skills.UseSkill();
    }

    /// <summary>Whether the player's class skill is due: the room's enemies active, the squad down to
    /// <see cref="skillShare"/> of its health and a cooldown skill ready.</summary>
    public bool SkillDue()
    {
        if (!Player.RoomEnemiesActive || LosingOnPurpose()) return false;
        if (HerosManager.Instance is not { Player: { IsAlive: true } player } heros) return false;
        if (player.heroData?.SkillContainer is not SkillContainer { isCooldownSkill: true, canUseSkill: true }) return false;
        long health = 0, max = 0;
        List<BaseHero> squad = heros.AllHeros;
        for (int i = 0; i < squad.Count; i++)
        {
            if (squad[i].HealthComponent is not { } h) continue;
            health += Math.Max(h._Health - (long)h.Min, 0);
            max += h.Max - (long)h.Min;
        }
        return max > 0 && health < skillShare * max;
    }

    /// <summary>As a player would: OK on the key card's popup, and the door puzzle's lights pressed back once shown.</summary>
    private static void AnswerPopup()
    {
        SceneObject? popup = QXB_UIManagerBridge.Instance?.spawnedPopup;
        if (popup is null || !popup.Exists || !popup.ActiveInHierarchy) return;
        if (popup.Name == InteractiveObject.ObjectTakenPanel)
        {
            if (popup.GetComponent<QXB_UIElement>() is { IsOpen: true } element && element.buttons.Count > 0) element.buttons[0].Click();
            return;
        }
        if (popup.GetComponent<Puzzle1Logic>() is not { canInput: true, completed: false } puzzle) return;
        for (int i = 0; i <= puzzle.currentRound && i < puzzle.sequence.Count && puzzle.canInput; i++)
        {
            puzzle.buttons[puzzle.sequence[i]].Click();
        }
    }

    protected override void OnDisable()
    {
        if (_input is not null && _input.Exists && ReferenceEquals(_input.scriptedMove, this)) _input.scriptedMove = null;
    }

    public bool TryGetMove(PlayerInputController input, out float forward, out float right)
    {
        forward = 0f;
        right = 0f;
        LevelController? level = LevelController.Instance;
        if (level is null || level._areaCurrent is not { } area || !area.Exists) return true;
        Vector3 at = input.Transform.Position;
        if (!TryTarget(level, area, at, out Vector3 target, out float arrive)) return true;
        float dx = target.X - at.X;
        float dz = target.Z - at.Z;
        float d = MathF.Sqrt(dx * dx + dz * dz);
        if (d <= arrive) return true;
        forward = dz / d;
        right = dx / d;
        return true;
    }

    private bool TryTarget(LevelController level, AreaCurrent area, Vector3 at, out Vector3 target, out float arrive)
    {
        arrive = arriveDistance;
        float entry = area.ReferencePosition.Z;
        target = new Vector3(0f, 0f, entry + holdDepth);
        if (!LosingOnPurpose() && DownedTeammate(at, from: entry - area._roomSize, to: entry + area._roomSize, out HeroHelpUp? circle))
        {
            Vector3 middle = circle.Transform.Position;
            // Standing in the circle while nobody helps (the player stood in it already when it came): onto its middle,
            // where a helper is seen entering again.
            bool idle = !circle.helping && Distance(at, middle) <= arriveDistance;
            _idleInCircle = idle ? _idleInCircle + World!.Time.DeltaTime : 0f;
            if (_idleInCircle > 1f) arrive = circleArriveDistance;
            target = Around(at, middle);
            return true;
        }
        // Far enough in for the squad to follow inside: wait there.
        if (!area.everyOneInside) return at.Z < entry + holdDepth;
        if (area.areaType == AreaType.End) return false;
        RoomCurrent? room = area._CurrentRoom;
        DoorController? door = room is not null && room.Exists ? room.doorController : null;
        // A chest pick-up still waiting in the room: taken before leaving, as a player would (it opens for the player only).
        if (area.areaType == AreaType.Chest && room is not null && room.Exists && ChestPickUpIn(room) is { } pickUp)
        {
            target = pickUp.Transform.Position;
            return true;
        }
        if (door is not null && door.Exists && !door._IsDoorLocked && NextAreaStands(level, entry + area._roomSize))
        {
            // Line up with the gap first, then straight through it.
            bool lined = MathF.Abs(at.X) <= 1f || at.Z >= entry + lineUpDepth;
            target = lined ? new Vector3(0f, 0f, entry + area._roomSize + holdDepth) : new Vector3(0f, 0f, entry + lineUpDepth);
            return true;
        }
        // A key door: the card first, then its console.
        if (door is not null && door.Exists && door._IsDoorLocked && door.CurrentDoorLockType == DoorLockType.Key)
        {
            if (!door.keyTaken && door.KeyObjects.Count > 0 && door.KeyObjects[0].Exists && door.KeyObjects[0].ActiveInHierarchy)
            {
                target = door.KeyObjects[0].Transform.Position;
                return true;
            }
            if (door.KeyUnlockArea is { } console && console.Exists && console.ActiveInHierarchy)
            {
                target = console.Transform.Position;
                return true;
            }
        }
        // A key mission: its card (once the mission has placed it), then the door's console.
        if (door is not null && door.Exists && door._IsDoorLocked && area.areaType == AreaType.Mission && room!.mission is { KeyMission: true } mission)
        {
            if (mission.CacheInteractiveObject is { } key && key.Exists)
            {
                target = key.Transform.Position;
                return true;
            }
            if (door.KeyUnlockArea is { } console && console.Exists && console.ActiveInHierarchy)
            {
                target = console.Transform.Position;
                return true;
            }
        }
        // A weld (or puzzle) the player Engineer works: stand in its zone until the door opens.
        if (door is not null && door.Exists && door._IsDoorLocked && door.ObjectiveZone() is { } zone && zone.Exists && zone.SceneObject.ActiveInHierarchy
            && HerosManager.Instance is { } heros && heros.IsPlayerEngineer())
        {
            target = zone.Transform.Position;
            // Standing in the zone without it counting (the player got up in it): step off and come back, as a player would.
            float now = World!.Time.Time;
            if (now < _stepOffUntil)
            {
                target += new Vector3(0f, 0f, -3f);
                return true;
            }
            bool unseen = !zone.IsEntered && !zone.IsSuccess && Distance(at, target) <= arriveDistance + 0.5f;
            _unseenInZone = unseen ? _unseenInZone + World.Time.DeltaTime : 0f;
            if (_unseenInZone > 1f)
            {
                _unseenInZone = 0f;
                _stepOffUntil = now + 1f;
            }
            return true;
        }
        if (NearestEnemy(level.enemySpawner, at, out Vector3 enemy) && Distance(at, enemy) > engageDistance)
        {
            target = new Vector3(Math.Clamp(enemy.X, -sideMargin, sideMargin), 0f, Math.Clamp(enemy.Z, entry + 2f, entry + area._roomSize - 3f));
        }
        return true;
    }

    /// <summary>Whether the result-screen pilot plays to lose (then nobody is helped up).</summary>
    private bool LosingOnPurpose()
    {
        if (!_screensLooked)
        {
            _screens = GetComponent<ResultScreenPilot>();
            _screensLooked = true;
        }
        return _screens is { fail: true };
    }

    /// <summary>The nearest help-up circle (a teammate down, not dead) between <paramref name="from"/> and
    /// <paramref name="to"/> along the road: where the teammate is helped up.</summary>
    private bool DownedTeammate(Vector3 at, float from, float to, [NotNullWhen(true)] out HeroHelpUp? nearest)
    {
        nearest = null;
        if (BaseHero.downedHeroes.Count == 0) return false;
        IReadOnlyList<HeroHelpUp> circles = World!.System<HelpUpCircles>().Circles;
        float best = float.MaxValue;
        for (int i = 0; i < circles.Count; i++)
        {
            HeroHelpUp circle = circles[i];
            if (!circle.Exists) continue;
            Vector3 p = circle.Transform.Position;
            if (p.Z < from || p.Z > to) continue;
            float d = Distance(at, p);
            if (d >= best) continue;
            best = d;
            nearest = circle;
        }
        return nearest is not null;
    }

    private readonly NavPath _path = new();

    /// <summary>Where to head for <paramref name="target"/>: the next corner of the grid's path round the scenery (a
    /// teammate can go down behind cover, where a straight walk runs into it), or the target itself on the last leg.</summary>
    private Vector3 Around(Vector3 at, Vector3 target)
    {
        if (!World!.System<NavigationSystem>().FindPath(at, target, _path)) return target;
        List<Vector3> corners = _path.Corners;
        for (int i = 1; i < corners.Count - 1; i++)
        {
            if (Distance(at, corners[i]) > arriveDistance) return corners[i];
        }
        return target;
    }

    private readonly List<InteractiveObject> _pickUps = new();

    private InteractiveObject? ChestPickUpIn(RoomCurrent room)
    {
        _pickUps.Clear();
        room.SceneObject.GetComponentsInChildren(_pickUps);
        for (int i = 0; i < _pickUps.Count; i++)
        {
            if (_pickUps[i].Type == InteractiveObjectType.Chest && _pickUps[i].Exists) return _pickUps[i];
        }
        return null;
    }

    private static bool NextAreaStands(LevelController level, float entryZ)
    {
        List<SceneObject> cache = level._roomCache;
        for (int i = 0; i < cache.Count; i++)
        {
            if (!cache[i].Exists || cache[i].GetComponent<AreaCurrent>() is not { } a) continue;
            if (MathF.Abs(a.ReferencePosition.Z - entryZ) < 1f && a._CurrentRoom is { } r && r.Exists) return true;
        }
        return false;
    }

    private static bool NearestEnemy(EnemySpawner? spawner, Vector3 at, out Vector3 position)
    {
        position = default;
        if (spawner is null) return false;
        float best = float.MaxValue;
        foreach (KeyValuePair<EnemyClass, List<BaseEnemy>> e in spawner.spawnedEnemies)
        {
            List<BaseEnemy> list = e.Value;
            for (int i = 0; i < list.Count; i++)
            {
                BaseEnemy enemy = list[i];
                if (!enemy.Exists || !enemy.IsAlive || !enemy.SceneObject.ActiveInHierarchy) continue;
                float d = Distance(at, enemy.Transform.Position);
                if (d >= best) continue;
                best = d;
                position = enemy.Transform.Position;
            }
        }
        return best < float.MaxValue;
    }

    private static float Distance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
