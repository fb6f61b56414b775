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
/// puzzle zone when the player is the Engineer, OK on the card's popup and the puzzle's lights pressed back; a chest
/// room's pick-up is taken before leaving. In the end
/// room the win's walk to the ship takes over.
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

    private PlayerInputController? _input;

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
        if (!TryTarget(level, area, at, out Vector3 target)) return true;
        float dx = target.X - at.X;
        float dz = target.Z - at.Z;
        float d = MathF.Sqrt(dx * dx + dz * dz);
        if (d <= arriveDistance) return true;
        forward = dz / d;
        right = dx / d;
        return true;
    }

    private bool TryTarget(LevelController level, AreaCurrent area, Vector3 at, out Vector3 target)
    {
        float entry = area.ReferencePosition.Z;
        target = new Vector3(0f, 0f, entry + holdDepth);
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
            return true;
        }
        if (NearestEnemy(level.enemySpawner, at, out Vector3 enemy) && Distance(at, enemy) > engageDistance)
        {
            target = new Vector3(Math.Clamp(enemy.X, -sideMargin, sideMargin), 0f, Math.Clamp(enemy.Z, entry + 2f, entry + area._roomSize - 3f));
        }
        return true;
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
