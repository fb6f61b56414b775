using System.Diagnostics.CodeAnalysis;
using Zorvane.Engine;

namespace Zorvane.Game.Characters;

/// <summary>Liveness of a transform: it counts as there while its scene object exists (null and destroyed alike fail).</summary>
public static class TransformLife
{
    public static bool IsAlive([NotNullWhen(true)] this Transform? transform) =>
        transform is not null && transform.SceneObject.Exists;
}
