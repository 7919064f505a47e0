using System.Collections;
using System.Reflection;

namespace Kelm.Sdk;

/// <summary>Fills the SDK's data objects from parsed JSON. Keys that name no property are ignored.</summary>
public static class Dictionary_TXKVObject
{
    public static T ModelObject<T>(this ValueMap? dict)
        where T : TXKVObject, new() => dict.ModelObject(typeof(T)) as T ?? new();

    public static object? ModelObject(this ValueMap? dict, Type type)
    {
        if (!type.IsSubclassOf(typeof(TXKVObject)))
        {
            return null;
        }

        var model = Activator.CreateInstance(type);
        foreach (var (key, value) in dict ?? [])
        {
            if (
                key == ""
                || type.GetProperty(
                    char.ToUpperInvariant(key[0]) + key[1..],
                    BindingFlags.Public | BindingFlags.Instance
                )
                    is not { SetMethod.IsPublic: true } property
            )
            {
                continue;
            }

            if (
                value is not null
                && Typed(value, property.PropertyType) is { } typed
                && property.PropertyType.IsInstanceOfType(typed)
            )
            {
                property.SetValue(model, typed);
            }
        }
        return model;
    }

    private static object? Typed(object? value, Type type)
    {
        if (value is ValueMap map && map.ModelObject(type) is { } nested)
        {
            return nested;
        }

        if (value is not List<object?> items)
        {
            return TXUtils.ConvertObject(value, type);
        }

        if (type.GenericTypeArguments is not [var itemType] || Activator.CreateInstance(type) is not IList list)
        {
            return null;
        }

        foreach (var item in items.Select(item => Typed(item, itemType)).Where(itemType.IsInstanceOfType))
        {
            list.Add(item);
        }

        return list;
    }
}
