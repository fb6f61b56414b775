using Zorvane.Engine;

namespace Zorvane.Game.Content;

/// <summary>
/// The parts a builder made on the world's first build whose objects are kept across scene loads. On a reload the scene
/// builds them again and the new copies remove themselves when they come to life (their one-per-world slot is taken),
/// so the builder hands on the earlier parts instead, and its neighbours are wired to what stays.
/// </summary>
internal sealed class KeptParts : WorldSystem
{
    private readonly Dictionary<Type, object> _parts = new();

    /// <summary>The parts of type <typeparamref name="T"/> kept from an earlier build while their
    /// <paramref name="holder"/> lives; none on the first build.</summary>
    public static T? Earlier<T>(World world, Func<T, EngineObject?> holder) where T : class =>
        world.System<KeptParts>()._parts.TryGetValue(typeof(T), out object? earlier) && EngineObject.Alive(holder((T)earlier))
            ? (T)earlier
            : null;

    /// <summary>The earlier parts while their <paramref name="holder"/> lives, else <paramref name="made"/>, which are
    /// kept from now on.</summary>
    public static T Keep<T>(World world, T made, Func<T, EngineObject?> holder) where T : class
    {
        if (Earlier(world, holder) is { } earlier) return earlier;
        world.System<KeptParts>()._parts[typeof(T)] = made;
        return made;
    }
}
