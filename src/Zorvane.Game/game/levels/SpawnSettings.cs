using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Zorvane.Engine;
using Zorvane.Game.Core;

namespace Zorvane.Game.Levels;

// What a room's enemy wave looks like, as the enemy spawner reads it. Designers write these records; the game only
// reads them. Counts and timings are either fixed or drawn afresh at every read.

/// <summary>
/// A whole number that is either fixed (<see cref="value"/>) or drawn at every read from <see cref="valueVector"/>: both
/// bounds truncated toward zero, the lower included and the upper excluded, so (2, 5) gives 2, 3 or 4 and equal bounds
/// give that bound. Bounds given in reverse order are read as (smaller, larger).
/// </summary>
/// <remarks>In JSON a fixed value may be written as a plain number; otherwise as an object with its fields, the vectors
/// as [x, y].</remarks>
[Serializable]
[JsonConverter(typeof(RandomizeableJson.IntConverter))]
public sealed class RandomizeableInt
{
    public bool randomize;
    /// <summary>The range of the draw: X the lower, Y the upper bound.</summary>
    public Vector2 valueVector = new(0f, 1f);
    /// <summary>Where <see cref="valueVector"/> may be edited; never read by the game.</summary>
    public Vector2 vectorMinMax = new(0f, 1f);
    public int value = 1;

    public RandomizeableInt() { }

    public RandomizeableInt(int fixedValue) => value = fixedValue;

    /// <summary>A value drawn between <paramref name="min"/> and <paramref name="max"/> at every read.</summary>
    public static RandomizeableInt Range(float min, float max) => new() { randomize = true, valueVector = new Vector2(min, max) };

    /// <summary>The fixed value, or a fresh draw from the world's random generator.</summary>
    public int GetValue() => GetValue(LevelRandom.Current);

    public int GetValue(SeededRandom random)
    {
        if (!randomize) return value;
        int a = (int)valueVector.X, b = (int)valueVector.Y;
        return random.Range(Math.Min(a, b), Math.Max(a, b));
    }

    public static implicit operator RandomizeableInt(int fixedValue) => new(fixedValue);

    /// <summary>Reads the value: a randomized one draws anew each time.</summary>
    public static implicit operator int(RandomizeableInt r) => r.GetValue();
}

/// <summary>
/// A number of seconds (or any float) that is either fixed (<see cref="value"/>) or drawn at every read between the two
/// bounds of <see cref="valueVector"/>, both included.
/// </summary>
/// <remarks>In JSON a fixed value may be written as a plain number; otherwise as an object with its fields.</remarks>
[Serializable]
[JsonConverter(typeof(RandomizeableJson.FloatConverter))]
public sealed class RandomizeableFloat
{
    public Vector2 valueVector = new(0f, 1f);
    public Vector2 vectorMinMax = new(0f, 1f);
    public float value = 1f;
    public bool randomize;

    public RandomizeableFloat() { }

    public RandomizeableFloat(float fixedValue) => value = fixedValue;

    public static RandomizeableFloat Range(float min, float max) => new() { randomize = true, valueVector = new Vector2(min, max) };

    public float GetValue() => GetValue(LevelRandom.Current);

    public float GetValue(SeededRandom random) => randomize ? random.Range(valueVector.X, valueVector.Y) : value;

    public static implicit operator RandomizeableFloat(float fixedValue) => new(fixedValue);

    public static implicit operator float(RandomizeableFloat r) => r.GetValue();
}

/// <summary>One enemy class a wave offers, with its weight in the weighted choice and its caps (negative: no cap).</summary>
[Serializable]
public sealed class EnemyWeight
{
    public EnemyClass enemyClass = EnemyClass.Bug01;
    public float spawnWeight = 1f;
    /// <summary>Most enemies of this class placed in one run; negative: no cap.</summary>
    public int maxSpawnCount = -1;
    /// <summary>Most enemies of this class alive at once; negative: no cap.</summary>
    public int maxActive = -1;
}

/// <summary>
/// The settings of one enemy wave. Limits and caps are off when negative (0 is a real limit of zero); the two
/// notification thresholds are on only from 1.
/// </summary>
[Serializable]
public sealed class EnemySpawnInfo
{
    /// <summary>The room starts the wave by itself when the whole squad is inside; otherwise it waits for a manual start.</summary>
    public bool autoSpawn = true;
    public int maxTotalSpawnedEnemies = -1;
    public int maxTotalActiveEnemies = -1;
    /// <summary>The classes on offer, in the order the weighted choice walks them.</summary>
    public List<EnemyWeight> enemyWeights = new();
    /// <summary>Seconds between the start of a run and its first cycle (designer data; 1 until edited).</summary>
    public RandomizeableFloat initialSpawnDelay = new();
    /// <summary>Number of cycles; negative means endless.</summary>
    public RandomizeableInt cycles = 1;
    /// <summary>Enemies per cycle (designer data; 1 until edited).</summary>
    public RandomizeableInt spawnCountPerCycle = new();
    public RandomizeableFloat delayBetweenCycles = 0.5f;
    public RandomizeableFloat spawnInterval = 0.5f;
    /// <summary>Requested count at which a one-time notification fires; 0 or less: off.</summary>
    public int notifyTotalCount = -1;
    /// <summary>Living count at which a one-time notification fires; 0 or less: off.</summary>
    public int notifyActiveCount = -1;
}

/// <summary>A shared wave preset: every room that points to it reads the same record and never changes it.</summary>
public sealed class EnemySpawnData : Asset
{
    public EnemySpawnInfo EnemySpawnInfo = new();
}

/// <summary>The random generator the level records draw from: the current world's, or a fixed fallback outside a world.</summary>
internal static class LevelRandom
{
    private static readonly SeededRandom s_fallback = new(0);

    public static SeededRandom Current => World.Current?.Random ?? s_fallback;
}

/// <summary>JSON forms of the randomizeable values: a plain number (fixed) or an object of their fields.</summary>
internal static class RandomizeableJson
{
    /// <summary>The fields of either record as read from an object; vectors default to (0, 1).</summary>
    private struct Fields
    {
        public double? Value;
        public bool Randomize;
        public Vector2 ValueVector;
        public Vector2 VectorMinMax;
    }

    internal sealed class IntConverter : JsonConverter<RandomizeableInt>
    {
        public override RandomizeableInt? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Null) return null;
            if (reader.TokenType == JsonTokenType.Number) return new RandomizeableInt(reader.GetInt32());
            Fields f = ReadObject(ref reader);
            double v = f.Value ?? 1;
            if (v != Math.Truncate(v) || v < int.MinValue || v > int.MaxValue) throw new JsonException($"'value' {v} is not a whole number.");
            return new RandomizeableInt((int)v) { randomize = f.Randomize, valueVector = f.ValueVector, vectorMinMax = f.VectorMinMax };
        }

        public override void Write(Utf8JsonWriter writer, RandomizeableInt value, JsonSerializerOptions options)
        {
            if (IsPlain(value.randomize, value.valueVector, value.vectorMinMax))
            {
                writer.WriteNumberValue(value.value);
                return;
            }
            writer.WriteStartObject();
            writer.WriteBoolean(nameof(RandomizeableInt.randomize), value.randomize);
            WriteVector(writer, nameof(RandomizeableInt.valueVector), value.valueVector);
            WriteVector(writer, nameof(RandomizeableInt.vectorMinMax), value.vectorMinMax);
            writer.WriteNumber(nameof(RandomizeableInt.value), value.value);
            writer.WriteEndObject();
        }
    }

    internal sealed class FloatConverter : JsonConverter<RandomizeableFloat>
    {
        public override RandomizeableFloat? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Null) return null;
            if (reader.TokenType == JsonTokenType.Number) return new RandomizeableFloat(reader.GetSingle());
            Fields f = ReadObject(ref reader);
            return new RandomizeableFloat((float)(f.Value ?? 1)) { randomize = f.Randomize, valueVector = f.ValueVector, vectorMinMax = f.VectorMinMax };
        }

        public override void Write(Utf8JsonWriter writer, RandomizeableFloat value, JsonSerializerOptions options)
        {
            if (IsPlain(value.randomize, value.valueVector, value.vectorMinMax))
            {
                writer.WriteNumberValue(value.value);
                return;
            }
            writer.WriteStartObject();
            WriteVector(writer, nameof(RandomizeableFloat.valueVector), value.valueVector);
            WriteVector(writer, nameof(RandomizeableFloat.vectorMinMax), value.vectorMinMax);
            writer.WriteNumber(nameof(RandomizeableFloat.value), value.value);
            writer.WriteBoolean(nameof(RandomizeableFloat.randomize), value.randomize);
            writer.WriteEndObject();
        }
    }

    private static bool IsPlain(bool randomize, Vector2 range, Vector2 bounds) =>
        !randomize && range == new Vector2(0f, 1f) && bounds == new Vector2(0f, 1f);

    private static bool Is(string name, string wanted) => string.Equals(name, wanted, StringComparison.OrdinalIgnoreCase);

    private static Fields ReadObject(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("Expected a number or an object.");
        var f = new Fields { ValueVector = new Vector2(0f, 1f), VectorMinMax = new Vector2(0f, 1f) };
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            string name = reader.GetString()!;
            reader.Read();
            if (Is(name, "value")) f.Value = reader.GetDouble();
            else if (Is(name, "randomize")) f.Randomize = reader.GetBoolean();
            else if (Is(name, "valueVector")) f.ValueVector = ReadVector(ref reader);
            else if (Is(name, "vectorMinMax")) f.VectorMinMax = ReadVector(ref reader);
            else reader.Skip();
        }
        return f;
    }

    /// <summary>Two numbers, written as [x, y] or {"x": …, "y": …}.</summary>
    private static Vector2 ReadVector(ref Utf8JsonReader reader)
    {
        var v = new Vector2(0f, 1f);
        if (reader.TokenType == JsonTokenType.StartArray)
        {
            int i = 0;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                float n = reader.GetSingle();
                if (i == 0) v.X = n;
                else if (i == 1) v.Y = n;
                i++;
            }
            if (i != 2) throw new JsonException("A range is written as two numbers [x, y].");
            return v;
        }
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("A range is written as [x, y].");
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            string name = reader.GetString()!;
            reader.Read();
            if (Is(name, "x")) v.X = reader.GetSingle();
            else if (Is(name, "y")) v.Y = reader.GetSingle();
            else reader.Skip();
        }
        return v;
    }

    private static void WriteVector(Utf8JsonWriter writer, string name, Vector2 v)
    {
        writer.WriteStartArray(name);
        writer.WriteNumberValue(v.X);
        writer.WriteNumberValue(v.Y);
        writer.WriteEndArray();
    }
}
