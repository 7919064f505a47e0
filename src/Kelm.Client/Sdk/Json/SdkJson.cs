using System.Text.Encodings.Web;
using System.Text.Json;

namespace Kelm.Sdk;

/// <summary>JSON as plain values: maps, lists, texts, 64-bit integers, doubles, booleans and null.</summary>
public static class SdkJson
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static string? Write(object? value) => value is null ? null : JsonSerializer.Serialize(value, Options);

    /// <summary>
    /// Builds, on the calling thread, what the first write of each kind of value builds: tens of milliseconds that the
    /// game's start would otherwise spend on its own thread, setting up the SDK.
    /// </summary>
    public static void Ready() =>
        Write(
            new ValueMap
            {
                ["text"] = "",
                ["whole"] = 1,
                ["long"] = 1L,
                ["fraction"] = 0.5,
                ["yes"] = true,
                ["none"] = null,
                ["list"] = new List<object?> { 1, "" },
                ["map"] = new ValueMap(),
            }
        );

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
