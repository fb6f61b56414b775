using System.Runtime.CompilerServices;

namespace Zorvane.Engine;

/// <summary>
/// An unordered pair of references: (a, b) and (b, a) are the same key. Compared and hashed by reference only, so a
/// key never calls into the members' own equality; used for ignored collider pairs and the step's overlap map.
/// </summary>
internal readonly struct UnorderedPair<T>(T a, T b) where T : class
{
    public readonly T A = a;
    public readonly T B = b;

    public static readonly IEqualityComparer<UnorderedPair<T>> Comparer = new PairComparer();

    private sealed class PairComparer : IEqualityComparer<UnorderedPair<T>>
    {
        public bool Equals(UnorderedPair<T> x, UnorderedPair<T> y) =>
            (ReferenceEquals(x.A, y.A) && ReferenceEquals(x.B, y.B)) || (ReferenceEquals(x.A, y.B) && ReferenceEquals(x.B, y.A));

        public int GetHashCode(UnorderedPair<T> p) => RuntimeHelpers.GetHashCode(p.A) ^ RuntimeHelpers.GetHashCode(p.B);
    }
}
