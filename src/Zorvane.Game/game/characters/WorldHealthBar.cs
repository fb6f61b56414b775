using System.Numerics;
using quillmoor.bridge.runtime;
using Zorvane.Engine;

namespace Zorvane.Game.Characters;

/// <summary>Keeps a bar of two boxes above a character filled to its health and square to the room, whichever way the
/// character turns (late frame; no allocation).</summary>
public sealed class WorldHealthBar : Component
{
    public QXB_Health? health;
    public Transform? fill;
    public float width = 1.2f;

    protected override void OnLateUpdate()
    {
        Transform.Rotation = Quaternion.Identity;
        if (health is null || !health.Exists || fill is null) return;
        float k = Math.Clamp(health.Normalized, 0f, 1f);
        fill.LocalScale = new Vector3(width * k, fill.LocalScale.Y, fill.LocalScale.Z);
        fill.LocalPosition = new Vector3(-width * (1f - k) * 0.5f, fill.LocalPosition.Y, fill.LocalPosition.Z);
    }
}
