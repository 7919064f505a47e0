/*
 * Turns the JSON values of a template into objects of the types that members declare. ReadValue
 * sorts a value by its shape: it calls itself for list items, Fill for nested objects, and
 * ReadNumbers and then ReadScalar for the rest. The node passed along is where references to other
 * nodes are looked up from, so the tree must stand before values are read.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;

namespace Kelm.Engine;

// Scalars are all written as texts; the member's type says what each one means.
internal sealed partial class TemplateReader
{
    private object? ReadValue(JsonElement json, Type type, Transform node)
    {
        if (json.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        type = Nullable.GetUnderlyingType(type) ?? type;
        if (ComponentTypes.ItemTypeOf(type) is { } itemType)
        {
            return MakeList(type, itemType, [.. json.EnumerateArray().Select(item => ReadValue(item, itemType, node))]);
        }

        if (json.ValueKind == JsonValueKind.Object)
        {
            return Fill(
                Activator.CreateInstance(type) ?? throw new InvalidDataException($"{type.Name} cannot be made"),
                json,
                node
            );
        }

        return ReadNumbers(json, type) ?? ReadScalar(json.ToString(), type, node);
    }

    /// <summary>
    /// Null means that the type is none of these, and the caller reads the value as text. An array
    /// that is too short throws and extra items are ignored: [1, 2] fails for a Vector3.
    /// </summary>
    private static object? ReadNumbers(JsonElement json, Type type)
    {
        if (type == typeof(Vector2))
        {
            return new Vector2(At(0), At(1));
        }

        if (type == typeof(Vector3))
        {
            return new Vector3(At(0), At(1), At(2));
        }

        if (type == typeof(Vector4))
        {
            return new Vector4(At(0), At(1), At(2), At(3));
        }

        if (type == typeof(Rect))
        {
            return new Rect(At(0), At(1), At(2), At(3));
        }

        return type == typeof(Quaternion) ? Quaternion.Euler(At(0), At(1), At(2)) : null;

        // One number stands for all of them.
        float At(int index) =>
            float.Parse(
                (json.ValueKind == JsonValueKind.Array ? json[index] : json).ToString(),
                CultureInfo.InvariantCulture
            );
    }

    private object ReadScalar(string text, Type type, Transform node)
    {
        if (type.IsPrimitive || type == typeof(string))
        {
            return Convert.ChangeType(text, type, CultureInfo.InvariantCulture);
        }

        if (type.IsEnum)
        {
            // Tried as written first, so that names with underscores of their own match; then
            // UPPER_LEFT becomes UPPERLEFT, which finds UpperLeft. A text that matches neither way
            // throws.
            return Enum.TryParse(type, text, true, out var value)
                ? value
                : Enum.Parse(type, text.Replace("_", ""), true);
        }

        if (type == typeof(Color))
        {
            return Color.TryParseHtml(text, out var colour)
                ? colour
                : throw new InvalidDataException($"{text} is not a colour");
        }

        if (type == typeof(Shader) && Shader.Find(text) is { } shader)
        {
            return shader;
        }

        // A leading slash marks an asset path even where the type is a component.
        if (text.StartsWith('/') || !IsNodeReference(type))
        {
            return file.Load(text, type);
        }

        return PartOf(Locate(node, text), type)
            ?? throw new InvalidDataException(
                $"there is no node {text} with a {type.Name} (from {node.SceneObject.Path})"
            );
    }

    /// <summary>
    /// The items go through an array of the exact item type, which a list's constructor copies. A
    /// null item becomes a value type's default, such as 0 for an int.
    /// </summary>
    private static object? MakeList(Type type, Type itemType, IReadOnlyList<object?> items)
    {
        var array = Array.CreateInstance(itemType, items.Count);
        for (var i = 0; i < items.Count; i++)
        {
            array.SetValue(items[i], i);
        }

        return type.IsArray ? array : Activator.CreateInstance(type, (IEnumerable)array);
    }
}
