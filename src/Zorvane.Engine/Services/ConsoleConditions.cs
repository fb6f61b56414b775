using System.Diagnostics.CodeAnalysis;

namespace Zorvane.Engine;

/// <summary>
/// Named conditions a console script can hold on (<c>wait_until NAME</c>, see <see cref="ConsoleScript"/>). The game
/// registers its own for each world it makes (for example "squad": the squad has spawned). Names ignore case; a
/// condition is asked once a frame while a script waits on it, so it should be a cheap read that allocates nothing.
/// </summary>
public sealed class ConsoleConditions : WorldSystem
{
    private readonly Dictionary<string, Func<bool>> _conditions = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Registered names in alphabetical order.</summary>
    public IReadOnlyList<string> Names
    {
        get
        {
            var names = new List<string>(_conditions.Keys);
            names.Sort(StringComparer.OrdinalIgnoreCase);
            return names;
        }
    }

    /// <summary>Adds a condition under <paramref name="name"/> (one word); registering a name again keeps the later one
    /// and says so in the log.</summary>
    public void Register(string name, Func<bool> condition)
    {
        ArgumentNullException.ThrowIfNull(condition);
        if (string.IsNullOrWhiteSpace(name) || name.Any(char.IsWhiteSpace)) throw new ArgumentException($"Bad condition name '{name}'.", nameof(name));
        if (_conditions.ContainsKey(name)) World.Log.Warning($"Console condition '{name}' registered again; the later one is kept.");
        _conditions[name] = condition;
    }

    public bool TryGet(string name, [NotNullWhen(true)] out Func<bool>? condition) => _conditions.TryGetValue(name, out condition);
}
