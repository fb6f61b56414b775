using System.Numerics;
using Zorvane.Engine;
using Zorvane.Game.Core;

namespace Zorvane.Game.Characters;

/// <summary>A component written into a blackboard under a name.</summary>
[Serializable]
public sealed class BBComponent
{
    public string name = "";
    public Component? value;
}

/// <summary>A typed value written into a blackboard under a name; only the field that <see cref="objectType"/> selects is used.</summary>
[Serializable]
public sealed class BBValue
{
    public string name = "";
    public ObjectType objectType;
    public string stringValue = "";
    public int intValue;
    public float floatValue;
    public bool boolValue;
    public Vector3 vector3Value;
    public Vector2 vector2Value;
    public Quaternion quaternionValue;
    public Color colorValue;
    public SceneObject? sceneObjectValue;
    public Transform? transformValue;
    public List<string> listStringValue = new();

    public static BBValue Float(string name, float value) => new() { name = name, objectType = ObjectType.Float, floatValue = value };

    public static BBValue ListString(string name, List<string> value) =>
        new() { name = name, objectType = ObjectType.List_String, listStringValue = value };

    /// <summary>The selected value; nothing for <c>None</c> or an unknown kind.</summary>
    public object? GetValue() => objectType switch
    {
        ObjectType.Int => intValue,
        ObjectType.Float => floatValue,
        ObjectType.String => stringValue,
        ObjectType.Bool => boolValue,
        ObjectType.Vector3 => vector3Value,
        ObjectType.Vector2 => vector2Value,
        ObjectType.SceneObject => sceneObjectValue,
        ObjectType.Transform => transformValue,
        ObjectType.Color => colorValue,
        ObjectType.Quaternion => quaternionValue,
        ObjectType.List_String => listStringValue,
        _ => null,
    };

    /// <summary>Writes the selected value with its own type (no boxing); a record of kind <c>None</c> writes nothing.</summary>
    public void WriteTo(Blackboard board)
    {
        switch (objectType)
        {
            case ObjectType.Int: board.Set(name, intValue); break;
            case ObjectType.Float: board.Set(name, floatValue); break;
            case ObjectType.String: board.Set(name, stringValue); break;
            case ObjectType.Bool: board.Set(name, boolValue); break;
            case ObjectType.Vector3: board.Set(name, vector3Value); break;
            case ObjectType.Vector2: board.Set(name, vector2Value); break;
            case ObjectType.SceneObject: board.Set(name, sceneObjectValue); break;
            case ObjectType.Transform: board.Set(name, transformValue); break;
            case ObjectType.Color: board.Set(name, colorValue); break;
            case ObjectType.Quaternion: board.Set(name, quaternionValue); break;
            case ObjectType.List_String: board.Set(name, listStringValue); break;
        }
    }
}

/// <summary>
/// Writes typed values into the blackboard of a character's behaviour graph: every component record, then every value
/// record, in list order (a later record of the same name overwrites an earlier one). Writes all when created if
/// <see cref="setOnAwake"/> is set.
/// </summary>
public sealed class BlackboardVariableSetter : Component
{
    public bool setOnAwake = true;
    public Blackboard? blackboard;
    public List<BBValue> ValueVariables = new();
    public List<BBComponent> ComponentVariables = new();

    protected override void OnCreate()
    {
        if (setOnAwake) SetAllVariables();
    }

    private Blackboard? Board => EngineObject.Alive(blackboard) ? blackboard : (blackboard = GetComponent<Blackboard>());

    public void SetAllVariables()
    {
        Blackboard? board = Board;
        if (board is null) return;
        for (int i = 0; i < ComponentVariables.Count; i++)
        {
            BBComponent c = ComponentVariables[i];
            board.Set(c.name, c.value);
        }
        SetValueVariables();
    }

    public void SetValueVariables()
    {
        Blackboard? board = Board;
        if (board is null) return;
        for (int i = 0; i < ValueVariables.Count; i++) ValueVariables[i].WriteTo(board);
    }

    /// <summary>The component of the last record named <paramref name="name"/>, or null.</summary>
    public Component? GetComponentVariable(string name)
    {
        for (int i = ComponentVariables.Count - 1; i >= 0; i--)
        {
            if (ComponentVariables[i].name == name) return ComponentVariables[i].value;
        }
        return null;
    }

    /// <summary>Sets the component record of <paramref name="name"/> (adding it when missing) and writes it at once.</summary>
    public void SetComponentVariable(string name, Component? value)
    {
        BBComponent? record = null;
        for (int i = 0; i < ComponentVariables.Count; i++)
        {
            if (ComponentVariables[i].name == name) record = ComponentVariables[i];
        }
        if (record is null) ComponentVariables.Add(record = new BBComponent { name = name });
        record.value = value;
        Board?.Set(name, value);
    }

    public void SetValueVariable(BBValue value)
    {
        Blackboard? board = Board;
        if (board is not null && value is not null) value.WriteTo(board);
    }

    public T GetValue<T>(string name)
    {
        Blackboard? board = Board;
        return board is null ? default! : board.Get<T>(name);
    }

    public void SetValue<T>(string name, T value) => Board?.Set(name, value);
}
