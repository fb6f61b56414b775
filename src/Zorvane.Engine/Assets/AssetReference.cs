using System.Text.Json;
using System.Text.Json.Serialization;

namespace Zorvane.Engine;

/// <summary>
/// An opaque reference to an asset of the catalogue, held as its key. Two references with the same key are equal
/// (keys compared exactly, case and spaces included), so a reference serves as a dictionary key. A reference with an
/// empty key is invalid: the catalogue rejects it with an argument error. In JSON a reference is written as its key.
/// </summary>
[JsonConverter(typeof(AssetReferenceJsonConverter))]
public sealed class AssetReference : IEquatable<AssetReference>
{
    public AssetReference(string key) => Key = key ?? "";

    /// <summary>The catalogue key this reference names.</summary>
    public string Key { get; }

    /// <summary>False for an empty key.</summary>
    public bool IsValid => Key.Length > 0;

    public bool Equals(AssetReference? other) => other is not null && string.Equals(Key, other.Key, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is AssetReference r && Equals(r);

    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(Key);

    public static bool operator ==(AssetReference? a, AssetReference? b) => a is null ? b is null : a.Equals(b);

    public static bool operator !=(AssetReference? a, AssetReference? b) => !(a == b);

    public override string ToString() => Key;
}

internal sealed class AssetReferenceJsonConverter : JsonConverter<AssetReference>
{
    public override AssetReference? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        reader.TokenType switch
        {
            JsonTokenType.Null => null,
            JsonTokenType.String => new AssetReference(reader.GetString()!),
            _ => throw new JsonException("An asset reference is written as its key (a string)."),
        };

    public override void Write(Utf8JsonWriter writer, AssetReference value, JsonSerializerOptions options) =>
        writer.WriteStringValue(value.Key);
}
