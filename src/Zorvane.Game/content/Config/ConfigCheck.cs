using System.Globalization;
using System.Reflection;
using quillmoor.bridge.runtime;
using Zorvane.Engine;

namespace Zorvane.Game.Content;

/// <summary>The ranges of the content's numbers, from what plays: beyond them a hero cannot die, a gun fires every frame
/// or a walk crosses a room in one step.</summary>
internal static class ContentLimits
{
    public const double MaxHealth = 100_000;
    public const double MaxDamage = 100_000;
    public const double MaxFireRate = 50;
    public const double MaxSpeed = 50;
    public const double MaxProjectileSpeed = 200;
    public const double MaxDistance = 1000;
    public const double MaxSeconds = 3600;
    public const double MaxShortSeconds = 60;
}

/// <summary>
/// The checked number fields of one record type of a configuration asset, each with its lower bound. Adding a field is
/// one more line in the record's table: <c>.Positive(nameof(Record.Field))</c>.
/// </summary>
internal sealed class FieldRules<T> where T : class
{
    private readonly List<(FieldInfo Field, bool ZeroAllowed, double Min, double Max)> _rules = new();

    /// <summary>The field must be a finite number above 0 (and at most <paramref name="max"/>).</summary>
    public FieldRules<T> Positive(string field, double max = double.MaxValue) => Add(field, zeroAllowed: false, 0, max);

    /// <summary>The field must be a finite number, 0 or more (and at most <paramref name="max"/>).</summary>
    public FieldRules<T> NotNegative(string field, double max = double.MaxValue) => Add(field, zeroAllowed: true, 0, max);

    /// <summary>The field must be a finite number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public FieldRules<T> Range(string field, double min, double max) => Add(field, zeroAllowed: true, min, max);

    private FieldRules<T> Add(string name, bool zeroAllowed, double min, double max)
    {
        FieldInfo field = typeof(T).GetField(name, BindingFlags.Instance | BindingFlags.Public)
            ?? throw new ArgumentException($"{typeof(T).Name} has no public field '{name}'.", nameof(name));
        if (field.FieldType != typeof(int) && field.FieldType != typeof(float))
            throw new ArgumentException($"{typeof(T).Name}.{name} is not an int or a float.", nameof(name));
        _rules.Add((field, zeroAllowed, min, max));
        return this;
    }

    /// <summary>Puts the built-in value in place of every field of <paramref name="loaded"/> outside its bounds, with one
    /// warning each naming the file and the field (<paramref name="prefix"/> + its name).</summary>
    internal void Apply(T loaded, T builtIn, ConfigCheck check, string prefix)
    {
        foreach ((FieldInfo field, bool zeroAllowed, double min, double max) in _rules)
        {
            object value = field.GetValue(loaded)!;
            double v = value is float f ? f : (int)value;
            bool lowOk = double.IsFinite(v) && (zeroAllowed ? v >= min : v > min);
            if (lowOk && v <= max) continue;
            object fallback = field.GetValue(builtIn)!;
            string bounds = !lowOk
                ? (zeroAllowed ? (min == 0 ? "0 or more" : $"{Number(min)} or more") : "above 0")
                : $"at most {Number(max)}";
            check.Log.Warning($"{check.File}: {prefix}{field.Name} is {Text(value)} but must be {bounds}; " +
                              $"the built-in {Text(fallback)} is used.");
            field.SetValue(loaded, fallback);
        }
    }

    private static string Number(double v) => v.ToString("#,0.##", CultureInfo.InvariantCulture);

    private static string Text(object value) => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
}

/// <summary>
/// Checks a configuration asset's values once, when it is loaded: a value outside its field's bound (or a record left
/// out as null) is logged with the file and the field and replaced by the built-in value, so a hostile file cannot
/// give a hero no health or a gun that never fires.
/// </summary>
internal sealed class ConfigCheck
{
    private ConfigCheck(string file, Log log)
    {
        File = file;
        Log = log;
    }

    /// <summary>The file the values came from.</summary>
    public string File { get; }

    public Log Log { get; }

    /// <summary>A check of <paramref name="asset"/>'s values, reported under the file it was read from.</summary>
    public static ConfigCheck Of(Asset asset) => new(QXB_Utility.SourceOf(asset), Log.Current);

    /// <summary>Checks the asset's own fields.</summary>
    public void Fields<T>(T loaded, T builtIn, FieldRules<T> rules) where T : class => rules.Apply(loaded, builtIn, this, "");

    /// <summary>Checks one record of the asset and gives the record to keep: <paramref name="loaded"/>, checked, or the
    /// built-in record when the file left it out as null.</summary>
    public T Section<T>(string name, T? loaded, T builtIn, FieldRules<T> rules) where T : class
    {
        if (loaded is null)
        {
            Log.Warning($"{File}: {name} has no values; the built-in ones are used.");
            return builtIn;
        }
        rules.Apply(loaded, builtIn, this, name + ".");
        return loaded;
    }
}
