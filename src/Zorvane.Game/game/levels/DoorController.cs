using System.Globalization;
using System.Numerics;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Core;

namespace Zorvane.Game.Levels;

/// <summary>
/// A room's exit door: a slab in the exit gap with a coloured sign and its room's number. Unlocked, the sign turns
/// green and the slab rises out of the way (its collider off at once); locked, the slab comes down (its collider on at
/// once) and the sign turns red. The path-finding graph over the gap is checked again when the slab stops.
/// </summary>
/// <remarks>
/// Stand-in: the doors and locks of a later step replace it (the weld, the puzzle popup and the key card work through
/// the door then; here <see cref="LockStandIn"/> opens a locked door when its room is done).
/// </remarks>
public sealed class DoorController : Component
{
    public static readonly Color LockedColor = new(0.9f, 0.22f, 0.2f);
    public static readonly Color OpenColor = new(0.25f, 0.85f, 0.35f);

    public Transform? slab;
    public Collider? slabCollider;
    public MeshRenderer? sign;
    public Text? numberText;
    /// <summary>How far the slab rises when the door opens.</summary>
    public float openHeight = 3f;
    public float openSeconds = 1f;
    public float closeSeconds = 0.5f;
    public DoorLockType doorLockType;
    /// <summary>The weld's length given with the lock (kept for the weld; nothing here reads it).</summary>
    public float weldDuration;
    public bool isLocked = true;

    private Vector3 _closedLocal;
    private bool _closedKnown;
    private Tween _move;
    private Action? _recheckGraph;

    protected override void OnCreate() => RememberClosed();

    private void RememberClosed()
    {
        if (_closedKnown || !slab.IsAlive()) return;
        _closedLocal = slab.LocalPosition;
        _closedKnown = true;
    }

    /// <summary>The room's lock: <c>None</c> opens the door, any other lock locks it.</summary>
    public void DoorStatus(DoorLockType lockType, float weldSeconds)
    {
        doorLockType = lockType;
        weldDuration = weldSeconds;
        if (lockType == DoorLockType.None) UnlockDoor();
        else LockDoor();
    }

    public void UnlockDoor()
    {
        isLocked = false;
        SetSign(OpenColor);
        if (EngineObject.Alive(slabCollider)) slabCollider.IsEnabled = false;
        MoveSlab(openHeight, openSeconds);
    }

    public void LockDoor()
    {
        isLocked = true;
        if (EngineObject.Alive(slabCollider)) slabCollider.IsEnabled = true;
        MoveSlab(0f, closeSeconds);
        SetSign(LockedColor);
    }

    /// <summary>Shows <paramref name="number"/> + 1 (the room's level number) on the door.</summary>
    public void SetDoorNumberText(int number)
    {
        if (EngineObject.Alive(numberText)) numberText.Content = (number + 1).ToString(CultureInfo.InvariantCulture);
    }

    private void SetSign(Color color)
    {
        if (EngineObject.Alive(sign)) sign.Color = color;
    }

    private void MoveSlab(float height, float seconds)
    {
        if (!slab.IsAlive()) return;
        RememberClosed();
        _move.Kill();
        _move = slab.TweenLocalMove(_closedLocal + new Vector3(0f, height, 0f), seconds).OnComplete(_recheckGraph ??= RecheckGraph);
    }

    private void RecheckGraph()
    {
        if (World is null || !EngineObject.Alive(slabCollider)) return;
        // The graph reads only the region's ground plan: the gap below the slab, whether the slab is up or down.
        World.System<NavigationSystem>().UpdateGraphs(slabCollider.Bounds);
    }
}
