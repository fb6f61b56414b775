/*
 * Keeps no state and looks the current world up again on each call, so a call made after the
 * current world changes goes to the new one. With no current world, each member throws
 * InvalidOperationException. Unless told otherwise, the queries cover all layers and leave
 * triggers out, and the casts that take a distance have no limit.
 */
using System.Numerics;

namespace Zorvane.Engine;

/// <summary>
/// Static access to the physics of the ambient world (<see cref="World.Current"/>), for game code written against a
/// global physics facade. Every call forwards to that world's <see cref="PhysicsWorld"/>.
/// </summary>
public static class Physics
{
    /// <summary>The ambient world's physics.</summary>
    public static PhysicsWorld Current =>
        (World.Current ?? throw new InvalidOperationException("Physics needs a current world.")).System<PhysicsWorld>();

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.Everything, bool includeTriggers = false) =>
        Current.Raycast(origin, direction, out hit, maxDistance, layerMask, includeTriggers);

    /// <summary>
    /// The third argument is the distance, not the mask: an int mask passed there converts silently
    /// to a float length. Name layerMask when leaving the distance out.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.Everything, bool includeTriggers = false) =>
        Current.Raycast(origin, direction, maxDistance, layerMask, includeTriggers);

    public static int RaycastAll(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.Everything, bool includeTriggers = false) =>
        Current.RaycastAll(origin, direction, results, maxDistance, layerMask, includeTriggers);

    /// <summary>
    /// The two end points fix the length, so there is no distance argument and the mask comes
    /// directly after them, unlike in Raycast.
    /// </summary>
    public static bool Linecast(Vector3 from, Vector3 to, int layerMask = Layers.Everything, bool includeTriggers = false) =>
        Current.Linecast(from, to, layerMask, includeTriggers);

    public static bool Linecast(Vector3 from, Vector3 to, out RaycastHit hit, int layerMask = Layers.Everything, bool includeTriggers = false) =>
        Current.Linecast(from, to, out hit, layerMask, includeTriggers);

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.Everything, bool includeTriggers = false) =>
        Current.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, includeTriggers);

    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = Layers.Everything, bool includeTriggers = false) =>
        Current.OverlapSphere(center, radius, layerMask, includeTriggers);

    /// <summary>
    /// Takes the caller's list, so a query repeated often can reuse one list where the overload
    /// above hands back an array.
    /// </summary>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = Layers.Everything, bool includeTriggers = false) =>
        Current.OverlapSphere(center, radius, results, layerMask, includeTriggers);

    public static int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask = Layers.Everything, bool includeTriggers = false) =>
        Current.OverlapSphere(center, radius, results, layerMask, includeTriggers);

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, int layerMask = Layers.Everything, bool includeTriggers = false) =>
        Current.OverlapBox(center, halfExtents, rotation, layerMask, includeTriggers);

    /// <summary>
    /// Passing false for the last argument asks for the opposite, so one method serves both to set
    /// and to lift the exception.
    /// </summary>
    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true) => Current.IgnoreCollision(a, b, ignore);

    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => Current.IgnoreLayerCollision(a, b, ignore);

    /// <summary>
    /// Each fixed step starts with this same call, so calling it by hand only matters for work done
    /// between steps.
    /// </summary>
    public static void SyncTransforms() => Current.SyncTransforms();
}
