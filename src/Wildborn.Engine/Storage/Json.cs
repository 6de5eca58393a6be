using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Wildborn.Engine;

/// <summary>JSON of plain data records (classes or structs with public fields), keyed by the C# field names.</summary>
/// <remarks>
/// Names are exactly the field names, matched case-sensitively: a member spelled <c>lives</c> does not fill a field
/// <c>Lives</c>, it is an unknown member and is ignored. Members absent from the text keep whatever a freshly
/// constructed record holds (its field initialisers), so a record can gain fields without breaking older text.
/// Numbers must be finite JSON numbers; quoted numbers and NaN/Infinity are rejected.
/// </remarks>
public static class Json
{
    private static readonly JsonSerializerOptions Compact = CreateOptions(indented: false);
    private static readonly JsonSerializerOptions Indented = CreateOptions(indented: true);

    /// <summary>The record as one line of JSON.</summary>
    /// <remarks>
    /// NOTE: a NaN or infinite float/double field throws <see cref="ArgumentException"/>: JSON has no way to write
    /// it. Callers saving simulation state should keep such values out of the record rather than save garbage.
    /// </remarks>
    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, Compact);

    /// <summary>The record as JSON, indented for people to read when <paramref name="indented"/> is true.</summary>
    /// <remarks>Throws for non-finite floating-point fields, like <see cref="Serialize{T}(T)"/>.</remarks>
    public static string Serialize<T>(T value, bool indented) => JsonSerializer.Serialize(value, indented ? Indented : Compact);

    /// <summary>Reads an empty record once, so that the serializer has built its contract for <typeparamref name="T"/>
    /// and compiled its reading code before the first real read (about 25 ms of reflection and compiling for the
    /// player's record, in the first frame otherwise). Safe on any thread.</summary>
    public static void Prepare<T>()
        where T : class => TryDeserialize<T>("{}", out _, out _);

    /// <summary>A value of <paramref name="type"/> as one line of JSON; throws for non-finite floating-point values, like <see cref="Serialize{T}(T)"/>.</summary>
    public static string Serialize(object? value, Type type) => JsonSerializer.Serialize(value, type, Compact);

    /// <summary>Reads a value of <paramref name="type"/> from JSON text, as <see cref="TryDeserialize{T}"/> does. Never throws for bad text.</summary>
    public static bool TryDeserialize(string text, Type type, [NotNullWhen(true)] out object? value, [NotNullWhen(false)] out string? error)
    {
        value = null;
        if (text is null)
        {
            error = "there is no text";
            return false;
        }
        try
        {
            value = JsonSerializer.Deserialize(text, type, Compact);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            // Text that parses but does not decode (an escaped lone surrogate) surfaces as one of the last three.
            error = e.Message;
            return false;
        }
        // A record read as null would only move the crash to the caller's first field access.
        if (value is null)
        {
            error = "the text is the JSON literal null, not a record";
            return false;
        }
        error = null;
        return true;
    }

    /// <summary>Reads a record from JSON text. Never throws for bad text.</summary>
    /// <param name="text">The JSON text.</param>
    /// <param name="value">The record when the text was read; default otherwise.</param>
    /// <param name="error">Why the text was rejected (suitable for a log line); null on success.</param>
    /// <returns>True when the text is one JSON value of the record's shape. The literal <c>null</c> counts as bad text.</returns>
    public static bool TryDeserialize<T>(string text, [NotNullWhen(true)] out T? value, [NotNullWhen(false)] out string? error)
    {
        value = default;
        if (!TryDeserialize(text, typeof(T), out object? read, out error))
            return false;
        value = (T)read;
        return true;
    }

    /// <summary>
    /// Reads what can be read of a record whose text is a JSON object but did not read whole: every member that
    /// reads as its field's type fills that field, the rest keep a fresh record's values and are named in
    /// <paramref name="unread"/>. Never throws for bad text.
    /// </summary>
    /// <returns>False when the text is not a JSON object at all (then there is nothing to salvage).</returns>
    public static bool TryDeserializeMembers<T>(string text, [NotNullWhen(true)] out T? value, List<string> unread)
        where T : class, new()
    {
        value = null;
        try
        {
            using JsonDocument document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                return false;
            var record = new T();
            foreach (JsonProperty member in document.RootElement.EnumerateObject())
            {
                System.Reflection.FieldInfo? field = typeof(T).GetField(member.Name);
                if (field == null || field.IsStatic || field.IsInitOnly)
                    continue;
                try
                {
                    field.SetValue(record, member.Value.Deserialize(field.FieldType, Compact));
                }
                catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
                {
                    unread.Add(member.Name);
                }
            }
            value = record;
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            return false;
        }
    }

    private static JsonSerializerOptions CreateOptions(bool indented)
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = indented,
            Converters = { new FiniteConverter<double>(), new FiniteConverter<float>(), new FiniteConverter<Half>() },
        };
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }

    /// <summary>The built-in floating-point converter, refusing values that read as infinite.</summary>
    /// <remarks>
    /// NOTE: System.Text.Json reads an out-of-range literal such as <c>1e999</c> as infinity, a value the same
    /// serializer then refuses to write: a record loaded from such text could never be saved again.
    /// </remarks>
    private sealed class FiniteConverter<T> : JsonConverter<T>
        where T : IFloatingPointIeee754<T>
    {
        private static readonly JsonConverter<T> BuiltIn = (JsonConverter<T>)JsonSerializerOptions.Default.GetConverter(typeof(T));

        public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            Finite(BuiltIn.Read(ref reader, typeToConvert, options)!);

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) =>
            BuiltIn.Write(writer, value, options);

        public override T ReadAsPropertyName(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            Finite(BuiltIn.ReadAsPropertyName(ref reader, typeToConvert, options)!);

        public override void WriteAsPropertyName(Utf8JsonWriter writer, T value, JsonSerializerOptions options) =>
            BuiltIn.WriteAsPropertyName(writer, value, options);

        private static T Finite(T value) =>
            T.IsFinite(value) ? value : throw new JsonException($"The number is outside the range of {typeof(T).Name}.");
    }
}
