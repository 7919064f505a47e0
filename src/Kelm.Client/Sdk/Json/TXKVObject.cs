using System.Collections;
using System.Reflection;

namespace Kelm.Sdk;

/// <summary>The base of the SDK's data objects, whose JSON form follows from their public properties.</summary>
public abstract class TXKVObject
{
    /// <summary>Exceptions to the rule that a key is its property's name with a small first letter.</summary>
    public static Dictionary<string, string> PropertyMaps() => [];

    public ValueMap KeyValues()
    {
        var (map, keys) = (new ValueMap(), PropertyMaps());
        foreach (var property in GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            var key = char.ToLowerInvariant(property.Name[0]) + property.Name[1..];
            if (Plain(property.GetValue(this)) is { } value)
            {
                map[keys.GetValueOrDefault(key, key)] = value;
            }
        }
        return map;
    }

    public string ToJSON() => SdkJson.Write(KeyValues()) ?? "";

    private static object? Plain(object? value) =>
        value switch
        {
            TXKVObject nested => nested.KeyValues(),
            Enum member => Convert.ToInt32(member),
            IList list => list.Cast<object?>().Select(Plain).ToList(),
            _ => value,
        };
}
