/*
 * Builds the System.Text.Json options through which configuration assets are read and written,
 * tied to one ResourceLibrary. A contract modifier looks at the members of each object type as the
 * serializer first needs it, and gives members typed as an engine object, or as an array or List
 * of them, a converter that knows resource paths. The array converter delegates to the list
 * converter, which delegates each element to the single-object one, so the path rules live in one
 * place. Byte arrays have a converter of their own, registered for the whole options object.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Zorvane.Engine;

/// <summary>
/// JSON reading rules of configuration assets: public fields included, property names case-insensitive, enums as names
/// or numbers, comments and trailing commas allowed, byte arrays as Base64 text or a list of numbers. A member whose
/// type is an engine object (another asset, a template, a sprite) may be written as a resource path, and then resolves
/// to the shared instance at that path; written as an object, it is read inline.
/// </summary>
internal static class AssetJson
{
    /// <summary>
    /// The converters keep the given library, so options made for one library resolve paths only
    /// there.
    /// </summary>
    public static JsonSerializerOptions CreateOptions(ResourceLibrary resources)
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(info =>
        {
            // Only object contracts have members to adjust; collection and primitive contracts are
            // left as they are.
            if (info.Kind != JsonTypeInfoKind.Object) return;
            foreach (JsonPropertyInfo prop in info.Properties)
            {
                JsonConverter? c = PathConverterFor(prop.PropertyType, resources);
                // A member's custom converter takes precedence over the options' converters and
                // the type's default handling. A root value is not a member, so a path string at
                // the root is not resolved.
                if (c is not null) prop.CustomConverter = c;
            }
        });
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNameCaseInsensitive = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            NumberHandling = JsonNumberHandling.AllowReadingFromString | JsonNumberHandling.AllowNamedFloatingPointLiterals,
            TypeInfoResolver = resolver,
            WriteIndented = true,
        };
        options.Converters.Add(new JsonStringEnumConverter());
        // The built-in byte array handling reads Base64 text only; this converter adds the list
        // form.
        options.Converters.Add(new ByteArrayConverter());
        return options;
    }

    private static JsonConverter? PathConverterFor(Type type, ResourceLibrary resources)
    {
        if (typeof(EngineObject).IsAssignableFrom(type))
        {
            // The type is known only at run time, so the generic converter is closed over it by
            // reflection. The check above ensures that its EngineObject constraint holds.
            return (JsonConverter)Activator.CreateInstance(typeof(PathConverter<>).MakeGenericType(type), resources)!;
        }
        // Only arrays and exactly List<> qualify; a dictionary or IList<> member gets null here
        // and keeps the default handling.
        Type? element = type.IsArray ? type.GetElementType()
            : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0]
            : null;
        if (element is not null && typeof(EngineObject).IsAssignableFrom(element))
        {
            Type conv = type.IsArray ? typeof(PathArrayConverter<>) : typeof(PathListConverter<>);
            return (JsonConverter)Activator.CreateInstance(conv.MakeGenericType(element), resources)!;
        }
        return null;
    }

    /// <summary>Reads an engine object written as a resource path (string) or inline (object).</summary>
    internal sealed class PathConverter<T>(ResourceLibrary resources) : JsonConverter<T> where T : EngineObject
    {
        public override T? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            // The serializer handles a null member itself, but the list converter calls this
            // method directly, so null elements arrive here.
            if (reader.TokenType == JsonTokenType.Null) return null;
            if (reader.TokenType == JsonTokenType.String)
            {
                string path = reader.GetString()!;
                // An empty path means no object and is not looked up, whereas a path that finds
                // nothing is an error.
                if (path.Length == 0) return null;
                return resources.Load<T>(path)
                    ?? throw new JsonException($"No {typeof(T).Name} at resource path '{path}'.");
            }
            // Inline: the type's own contract (this converter sits on members only, so no recursion).
            return JsonSerializer.Deserialize<T>(ref reader, options);
        }

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
        {
            // An object with a known path is written as that path, so reading it back gives the
            // shared instance. Any other is written inline by its runtime type, which includes
            // members of derived classes.
            string? path = resources.PathOf(value);
            if (path is not null) writer.WriteStringValue(path);
            else JsonSerializer.Serialize(writer, value, value.GetType(), options);
        }
    }

    internal sealed class PathListConverter<T>(ResourceLibrary resources) : JsonConverter<List<T>> where T : EngineObject
    {
        private readonly PathConverter<T> _one = new(resources);

        public override List<T>? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Null) return null;
            if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException($"Expected a list of {typeof(T).Name}.");
            // Each element read ends on its own last token, so the next Read reaches the following
            // element or the closing bracket. Null and empty-path elements stay as null entries:
            // ["a", "", null] gives three.
            var list = new List<T>();
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray) list.Add(_one.Read(ref reader, typeof(T), options)!);
            return list;
        }

        public override void Write(Utf8JsonWriter writer, List<T> value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            foreach (T item in value)
            {
                // Nulls are written here because the element converter dereferences its value;
                // positions in the list are kept.
                if (item is null) writer.WriteNullValue();
                else _one.Write(writer, item, options);
            }
            writer.WriteEndArray();
        }
    }

    internal sealed class PathArrayConverter<T>(ResourceLibrary resources) : JsonConverter<T[]> where T : EngineObject
    {
        /// <summary>
        /// An array's length is unknown until its end, so elements are gathered in a list and then
        /// copied.
        /// </summary>
        private readonly PathListConverter<T> _list = new(resources);

        public override T[]? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            _list.Read(ref reader, typeof(List<T>), options)?.ToArray();

        public override void Write(Utf8JsonWriter writer, T[] value, JsonSerializerOptions options) =>
            _list.Write(writer, new List<T>(value), options);
    }

    /// <summary>Byte arrays (cipher keys): Base64 text, or a list of numbers 0–255.</summary>
    internal sealed class ByteArrayConverter : JsonConverter<byte[]>
    {
        public override byte[]? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.Null:
                    return null;
                case JsonTokenType.String:
                    return reader.GetBytesFromBase64();
                case JsonTokenType.StartArray:
                    // GetByte accepts only number tokens from 0 to 255: [0, 255] gives two bytes,
                    // while 256 or a quoted "12" throws, since the options' number handling does
                    // not apply to direct reader calls.
                    var bytes = new List<byte>();
                    while (reader.Read() && reader.TokenType != JsonTokenType.EndArray) bytes.Add(reader.GetByte());
                    return bytes.ToArray();
                default:
                    throw new JsonException("Expected Base64 text or a list of byte values.");
            }
        }

        public override void Write(Utf8JsonWriter writer, byte[] value, JsonSerializerOptions options) => writer.WriteBase64StringValue(value);
    }
}
