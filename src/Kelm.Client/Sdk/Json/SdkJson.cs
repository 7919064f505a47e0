using System.Buffers;
using System.Collections;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Kelm.Sdk;

/// <summary>JSON as plain values: maps, lists, texts, 64-bit integers, doubles, booleans and null.</summary>
/// <remarks>
/// Plain values are written straight to the writer: the serializer's reflection over each kind of value cost a start
/// a tenth of a second of building and compiling before its first text. Any other kind of value is still left to the
/// serializer, which writes it as before.
/// </remarks>
public static class SdkJson
{
    /// <summary>How deep values may nest, as deep as the serializer allows: deeper is taken for a cycle.</summary>
    private const int MostDepth = 64;

    private static readonly JavaScriptEncoder Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping;

    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true, Encoder = Encoder };

    /// <exception cref="JsonException">The value nests deeper than <see cref="MostDepth"/>, as a cycle does.</exception>
    public static string? Write(object? value)
    {
        if (value is null)
        {
            return null;
        }

        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = Encoder }))
        {
            WriteValue(writer, value, 0);
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static void WriteValue(Utf8JsonWriter writer, object? value, int depth)
    {
        switch (value)
        {
            case null:
                writer.WriteNullValue();
                break;
            case string text:
                writer.WriteStringValue(text);
                break;
            case bool yes:
                writer.WriteBooleanValue(yes);
                break;
            case int whole:
                writer.WriteNumberValue(whole);
                break;
            case long whole:
                writer.WriteNumberValue(whole);
                break;
            case double fraction:
                writer.WriteNumberValue(fraction);
                break;
            case float fraction:
                writer.WriteNumberValue(fraction);
                break;
            case IDictionary map when map.GetType().GenericTypeArguments is [var key, _] && key == typeof(string):
                WriteMap(writer, map, Deeper(depth));
                break;
            // Maps keyed otherwise, and bytes, the serializer writes in forms of its own.
            case IEnumerable items and not (IDictionary or byte[]):
                WriteList(writer, items, Deeper(depth));
                break;
            default:
                JsonSerializer.Serialize(writer, value, value.GetType(), Options);
                break;
        }
    }

    private static void WriteMap(Utf8JsonWriter writer, IDictionary map, int depth)
    {
        writer.WriteStartObject();
        var entries = map.GetEnumerator();
        while (entries.MoveNext())
        {
            writer.WritePropertyName((string)entries.Key);
            WriteValue(writer, entries.Value, depth);
        }
        writer.WriteEndObject();
    }

    private static void WriteList(Utf8JsonWriter writer, IEnumerable items, int depth)
    {
        writer.WriteStartArray();
        foreach (var item in items)
        {
            WriteValue(writer, item, depth);
        }
        writer.WriteEndArray();
    }

    private static int Deeper(int depth) =>
        depth < MostDepth
            ? depth + 1
            : throw new JsonException($"A value nests deeper than {MostDepth}, as a cycle would.");

    /// <summary>Null unless the text is a JSON object.</summary>
    public static ValueMap? ParseMap(string? json)
    {
        try
        {
            return json is null ? null : Plain(JsonElement.Parse(json)) as ValueMap;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static object? Plain(JsonElement json) =>
        json.ValueKind switch
        {
            JsonValueKind.Object => json.EnumerateObject()
                .GroupBy(member => member.Name)
                .ToDictionary(same => same.Key, same => Plain(same.Last().Value)),
            JsonValueKind.Array => json.EnumerateArray().Select(Plain).ToList(),
            JsonValueKind.String => json.GetString(),
            JsonValueKind.Number => json.TryGetInt64(out var whole) ? whole : (object)json.GetDouble(),
            JsonValueKind.True or JsonValueKind.False => json.GetBoolean(),
            _ => null,
        };
}
