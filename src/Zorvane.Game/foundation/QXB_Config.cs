using System.Globalization;
using System.Reflection;
using Zorvane.Engine;

namespace quillmoor.bridge.runtime;

/// <summary>Marks a field of a configuration asset as overridable from remote configuration, by the field's exact name.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RemoteParameterAttribute(object? defaultValue) : Attribute
{
    public object? DefaultValue { get; } = defaultValue;
}

/// <summary>One remote parameter of an asset, for inspection tools.</summary>
public sealed class RemoteValue
{
    public string Name = "";
    public string? CurrentValue;
    public string? DefaultValue;
    public FieldInfo FieldInfo = null!;
    public RemoteParameterAttribute RemoteParameterAttribute = null!;
}

/// <summary>
/// Base of the service packages' configuration assets: logging that prints only when <see cref="sendDebugLogs"/> is
/// set, and remote values applied onto fields marked with <see cref="RemoteParameterAttribute"/>.
/// </summary>
public abstract class QXB_Config : Asset
{
    public bool sendDebugLogs;
    public bool remoteValuesFetched;

    protected override void OnLoaded()
    {
        remoteValuesFetched = false;
        RegisterMarkedFieldsToRemoteConfig();
    }

    public virtual void RegisterMarkedFieldsToRemoteConfig() { }

    public void DebugLog(string log)
    {
        if (sendDebugLogs) Log.Current.Info(log);
    }

    public void DebugLogWarning(string log)
    {
        if (sendDebugLogs) Log.Current.Warning(log);
    }

    public void DebugLogError(string log)
    {
        if (sendDebugLogs) Log.Current.Error(log);
    }

    /// <summary>Marked instance fields of the actual class, public or not, in declaration order (base classes first).</summary>
    public IEnumerable<FieldInfo> GetRemoteFields()
    {
        var chain = new List<Type>();
        for (Type? t = GetType(); t is not null && t != typeof(QXB_Config); t = t.BaseType) chain.Add(t);
        chain.Reverse();
        foreach (Type t in chain)
        {
            // Metadata order is declaration order for the C# compiler; sorting by token keeps it explicit.
            foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                         .OrderBy(f => f.MetadataToken))
            {
                if (f.IsDefined(typeof(RemoteParameterAttribute), false)) yield return f;
            }
        }
    }

    public RemoteParameterAttribute? GetRemoteAttribute(FieldInfo field) => field.GetCustomAttribute<RemoteParameterAttribute>();

    public IEnumerable<RemoteParameterAttribute> GetRemoteAttributes()
    {
        foreach (FieldInfo f in GetRemoteFields()) yield return GetRemoteAttribute(f)!;
    }

    public List<RemoteValue> GetRemoteValues()
    {
        var list = new List<RemoteValue>();
        foreach (FieldInfo f in GetRemoteFields())
        {
            RemoteParameterAttribute attr = GetRemoteAttribute(f)!;
            list.Add(new RemoteValue
            {
                Name = f.Name,
                CurrentValue = QXB_Utility.TextOf(f.GetValue(this)),
                DefaultValue = QXB_Utility.TextOf(attr.DefaultValue),
                FieldInfo = f,
                RemoteParameterAttribute = attr,
            });
        }
        return list;
    }

    /// <summary>
    /// Writes remote values onto the marked fields whose names match exactly, then marks the values fetched. A value
    /// that does not fit its field is logged and skipped; the other fields are still applied.
    /// </summary>
    public void OnRemoteConfigFetched(Dictionary<string, object?> remoteValues)
    {
        bool allApplied = true;
        foreach (FieldInfo f in GetRemoteFields())
        {
            if (!remoteValues.TryGetValue(f.Name, out object? value)) continue;
            try
            {
                f.SetValue(this, value);
            }
            catch (ArgumentException ex)
            {
                allApplied = false;
                Log.Current.Error($"Remote value for '{f.Name}' does not fit its field: {ex.Message}");
            }
        }
        if (allApplied) remoteValuesFetched = true;
    }
}

/// <summary>Configuration loading, remote-text conversion and child walks.</summary>
public static class QXB_Utility
{
    /// <summary>Loads the configuration asset of type <typeparamref name="T"/> from "Config/" + its type name
    /// (a leading "QXB_" dropped when the name is longer than that) in the ambient world; null, silently, when there
    /// is none.</summary>
    public static T? LoadConfig<T>() where T : Asset => LoadConfig<T>(World.Current);

    /// <summary>The same load from the resources of <paramref name="world"/> (null without a world).</summary>
    public static T? LoadConfig<T>(World? world) where T : Asset => world?.Resources.Load<T>(ConfigPath(typeof(T)));

    /// <summary>Loads an asset of type <typeparamref name="T"/> from "Remote/Remote" + U's name (same prefix rule).</summary>
    public static T? LoadRemoteConfig<T, U>() where T : Asset => LoadResource<T>("Remote/Remote" + ConfigName(typeof(U)));

    internal static string ConfigName(Type t)
    {
        string name = t.Name;
        return name.Length > 4 && name.StartsWith("QXB_", StringComparison.Ordinal) ? name[4..] : name;
    }

    /// <summary>The resource path <see cref="LoadConfig{T}()"/> reads a configuration asset of type <paramref name="t"/> from.</summary>
    internal static string ConfigPath(Type t) => "Config/" + ConfigName(t);

    /// <summary>The file a loaded asset was read from, for messages about its values: its content file when the ambient
    /// world's resources know the asset, else the asset's name.</summary>
    internal static string SourceOf(Asset asset)
    {
        ResourceLibrary? resources = World.Current?.Resources;
        string? path = resources?.PathOf(asset);
        return path is null ? asset.Name : resources!.FilePathOf(path);
    }

    private static T? LoadResource<T>(string path) where T : Asset
    {
        World? world = World.Current;
        return world?.Resources.Load<T>(path);
    }

    /// <summary>
    /// Turns a remote value's text into a value of the tagged type. Numbers are read in the invariant culture, so a
    /// value means the same on every device. Text that does not parse throws <see cref="FormatException"/>.
    /// </summary>
    public static object ConvertStringToType(string value, QXB_Enums.Types targetType) => targetType switch
    {
        QXB_Enums.Types.Int => int.Parse(value, NumberStyles.Integer, CultureInfo.InvariantCulture),
        QXB_Enums.Types.Float => float.Parse(value, NumberStyles.Float, CultureInfo.InvariantCulture),
        QXB_Enums.Types.Bool => bool.Parse(value.Trim()),
        _ => value,
    };

    /// <summary>Maps a full type name to a remote-value tag (despite the name): integers, floats, texts, booleans;
    /// anything else is <see cref="QXB_Enums.Types.String"/>.</summary>
    public static QXB_Enums.Types ConvertTypeToString(string? type)
    {
        if (type == typeof(int).FullName) return QXB_Enums.Types.Int;
        if (type == typeof(float).FullName) return QXB_Enums.Types.Float;
        if (string.IsNullOrEmpty(type) || type == typeof(string).FullName) return QXB_Enums.Types.String;
        if (type == typeof(bool).FullName) return QXB_Enums.Types.Bool;
        return QXB_Enums.Types.String;
    }

    public static void ChangeLayerForEachChild(List<SceneObject> parents, int index)
    {
        foreach (SceneObject p in parents) ChangeLayerForEachChild(p, index);
    }

    public static void ChangeLayerForEachChild(SceneObject parent, int index) => AssignNewLayerToChildren(parent, index);

    public static void DoSomethingForEachChild(List<SceneObject> parents, Action<SceneObject> action)
    {
        foreach (SceneObject p in parents) DoSomethingForEachChild(p, action);
    }

    public static void DoSomethingForEachChild(SceneObject parent, Action<SceneObject> action) => DoSomethingForEachChild_Recursive(parent, action);

    private static void AssignNewLayerToChildren(SceneObject parent, int layer)
    {
        parent.Layer = layer;
        for (int i = 0; i < parent.Transform.ChildCount; i++) AssignNewLayerToChildren(parent.Transform.GetChild(i).SceneObject, layer);
    }

    private static void DoSomethingForEachChild_Recursive(SceneObject parent, Action<SceneObject> action)
    {
        action(parent);
        for (int i = 0; i < parent.Transform.ChildCount; i++) DoSomethingForEachChild_Recursive(parent.Transform.GetChild(i).SceneObject, action);
    }

    /// <summary>A value's default text: booleans "True"/"False", floats with up to 7 significant digits, numbers in
    /// the invariant culture; null for no value.</summary>
    internal static string? TextOf(object? value) => value switch
    {
        null => null,
        bool b => b ? "True" : "False",
        float f => f.ToString("G7", CultureInfo.InvariantCulture),
        double d => d.ToString(CultureInfo.InvariantCulture),
        IFormattable fm => fm.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString(),
    };
}
