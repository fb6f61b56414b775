using System.Numerics;
using quillmoor.bridge;
using Zorvane.Engine;

namespace quillmoor.bridge.runtime;

/// <summary>One-shot placement operations on <see cref="ThisObject"/>: move, copy a placement, re-parent, scale.</summary>
/// <remarks><see cref="TransformMakeNull"/> detaches the placement it is given, not <see cref="ThisObject"/>. Without
/// <see cref="ThisObject"/> the other operations do nothing (and say so once).</remarks>
public sealed class QXB_Transform : Component
{
    public SceneObject? ThisObject;
    public bool Rotation;

    private bool _warned;

    public void MoveHere(Vector3 position)
    {
        if (Own() is { } t) t.Position = position;
    }

    public void MoveHerebyTransform(Transform placement)
    {
        if (Own() is not { } t || !BlockSupport.Live(placement?.SceneObject)) return;
        t.Position = placement!.Position;
        if (Rotation) t.Rotation = placement.Rotation;
    }

    /// <summary>Moves <paramref name="placement"/> to the root, keeping its world placement.</summary>
    public void TransformMakeNull(Transform placement)
    {
        if (BlockSupport.Live(placement?.SceneObject)) placement!.SetParent(null);
    }

    public void TransformMakeParent(Transform parent)
    {
        if (Own() is { } t && BlockSupport.Live(parent?.SceneObject)) t.SetParent(parent);
    }

    public void SetScale(float v)
    {
        if (Own() is { } t) t.LocalScale = new Vector3(v);
    }

    public void SetScaleX(float v)
    {
        if (Own() is { } t) t.LocalScale = t.LocalScale with { X = v };
    }

    public void SetScaleY(float v)
    {
        if (Own() is { } t) t.LocalScale = t.LocalScale with { Y = v };
    }

    public void SetScaleZ(float v)
    {
        if (Own() is { } t) t.LocalScale = t.LocalScale with { Z = v };
    }

    private Transform? Own()
    {
        if (EngineObject.Alive(ThisObject)) return ThisObject.Transform;
        this.WarnOnce(ref _warned, "ThisObject is not set; nothing is placed.");
        return null;
    }
}

/// <summary>Each <see cref="TranslateDirection"/> moves <see cref="ThisObject"/> (this object when unset) along
/// <see cref="Direction"/> × <see cref="Speed"/> × frame time, in its own local axes.</summary>
public sealed class QXB_Translate : Component
{
    public Transform? ThisObject;
    public Vector3 Direction;
    public float Speed = 1f;

    public void TranslateDirection()
    {
        Transform t = BlockSupport.Live(ThisObject?.SceneObject) ? ThisObject! : Transform;
        t.Translate(Direction * Speed * World!.Time.DeltaTime);
    }
}
