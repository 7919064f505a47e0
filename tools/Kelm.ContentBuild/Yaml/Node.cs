using System.Globalization;

namespace Kelm.ContentBuild;

/// <summary>A value of a source file that knows its line. Reading it as the wrong kind is a mistake at that line.</summary>
public abstract record Node(Location At)
{
    public ContentException Fail(string message) => At.Fail(message);

    public MapNode AsMap() => this as MapNode ?? throw Fail("expected a map");

    public IReadOnlyList<Node> AsList() => (this as ListNode)?.Items ?? throw Fail("expected a list");

    /// <summary>The items of a list, or this value alone.</summary>
    public IReadOnlyList<Node> OneOrMany() => (this as ListNode)?.Items ?? [this];

    public string AsText() => (this as ScalarNode)?.Text ?? throw Fail("expected a single value");

    public int AsInt() =>
        int.TryParse(AsText(), CultureInfo.InvariantCulture, out var value)
            ? value
            : throw Fail($"expected a whole number, not '{this}'");

    public float AsFloat() =>
        float.TryParse(AsText(), NumberStyles.Float, CultureInfo.InvariantCulture, out var value)
        && float.IsFinite(value)
            ? value
            : throw Fail($"expected a number, not '{this}'");

    public bool AsBool() =>
        bool.TryParse(AsText(), out var value) ? value : throw Fail($"expected true or false, not '{this}'");

    /// <summary>A list of so many numbers; a single number stands for all of them.</summary>
    public float[] AsFloats(int count)
    {
        if (this is ScalarNode)
        {
            return [.. Enumerable.Repeat(AsFloat(), count)];
        }

        return AsList().Count == count
            ? [.. AsList().Select(item => item.AsFloat())]
            : throw Fail($"expected {count} numbers");
    }

    /// <summary>An enumeration value by its name, in any letter case and with or without underscores.</summary>
    public T AsEnum<T>()
        where T : struct, Enum => (T)AsEnum(typeof(T));

    public object AsEnum(Type type) =>
        Enum.TryParse(type, AsText().Replace("_", ""), ignoreCase: true, out var value) && Enum.IsDefined(type, value)
            ? value
            : throw Fail($"'{this}' is not one of {string.Join(", ", Enum.GetNames(type))}");
}
