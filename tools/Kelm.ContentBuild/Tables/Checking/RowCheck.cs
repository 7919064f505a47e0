using System.Collections;
using Google.Protobuf;

namespace Kelm.ContentBuild;

/// <summary>
/// States what must hold for some messages, and reports each breach at the line of its field. Where a rule takes
/// "fields", they are names of the schema separated by spaces; "para[1]" is one entry of a list.
/// </summary>
internal sealed class RowCheck<T>(TableSet tables, IReadOnlyList<T> messages)
    where T : IMessage, new()
{
    public RowCheck<T> Where(Func<T, bool> condition) => new(tables, [.. messages.Where(condition)]);

    /// <summary>The fields name things of a kind, or nothing by being 0 or empty.</summary>
    public RowCheck<T> Refers(string fields, Referent referent) => ForEachField(fields, (_, values, at) =>
        {
            foreach (var value in values.Where(value => value is not (0 or "")))
            {
                referent(tables, value, at);
            }
        });

    /// <summary>The fields name things of a kind, and may not be left out.</summary>
    public RowCheck<T> Needs(string fields, Referent referent) => Needs(fields).Refers(fields, referent);

    /// <summary>The fields are not 0 or empty, and their lists have entries.</summary>
    public RowCheck<T> Needs(string fields) => ForEachField(fields, (name, values, at) =>
        {
            if (values.Count == 0 || values.Any(value => value is 0 or 0f or ""))
            {
                tables.Context.Report(at, $"{name} must not be 0 or empty");
            }
        });

    public RowCheck<T> Positive(string fields) => ForEachField(fields, (name, values, at) =>
        {
            if (values.Any(value => value is int and <= 0 or float and <= 0))
            {
                tables.Context.Report(at, $"{name} must be above 0");
            }
        });

    /// <param name="demand">Continues the sentence "{field} must ...".</param>
    public RowCheck<T> Must(string field, Func<T, bool> holds, string demand)
    {
        var name = new T().Descriptor.Fields[field].Name;
        foreach (var message in messages.Where(message => !holds(message)))
        {
            tables.Context.Report(tables.At(message, name), $"{name} must {demand}");
        }

        return this;
    }

    /// <summary>The field runs first, first + 1, ... without a gap, within each group.</summary>
    public RowCheck<T> Counts(string field, int first = 1, Func<T, object>? within = null)
    {
        var number = NumberIn(field);
        var present = messages.Select(message => (within?.Invoke(message), number(message))).ToHashSet();
        return Must(
            field,
            message => number(message) == first || present.Contains((within?.Invoke(message), number(message) - 1)),
            $"count up from {first} without a gap"
        );
    }

    /// <summary>Each message's field is above that of the message before it.</summary>
    public RowCheck<T> Rises(string field) => Ordered(field, 1, "rise from row to row");

    public RowCheck<T> Falls(string field) => Ordered(field, -1, "fall from row to row");

    /// <summary>No two messages agree in <paramref name="key"/>.</summary>
    public RowCheck<T> Distinct(string field, Func<T, object> key)
    {
        var seen = new HashSet<object>();
        return Must(field, message => seen.Add(key(message)), "differ from that of the earlier rows");
    }

    /// <summary>What the messages rely on without naming it: the things with these keys exist.</summary>
    public RowCheck<T> ReliesOn<TKey>(Referent referent, params IEnumerable<TKey> keys)
        where TKey : notnull
    {
        if (messages.Count > 0)
        {
            foreach (var key in keys)
            {
                referent(tables, key, tables.At(messages[0]));
            }
        }
        return this;
    }

    /// <summary>The option table has a row for every key but the placeholder 0 and the exceptions.</summary>
    public RowCheck<T> ReliesOnOptions<TOption, TKey>(params TKey[] except)
        where TOption : IMessage, new()
        where TKey : struct, Enum =>
        ReliesOn(Referents.Row<TOption>(), Enum.GetValues<TKey>().Except([default, .. except]));

    private static Func<T, int> NumberIn(string field)
    {
        var accessor = new T().Descriptor.Fields[field].Accessor;
        return message => Convert.ToInt32(accessor.GetValue(message));
    }

    private RowCheck<T> Ordered(string field, int direction, string demand)
    {
        var number = NumberIn(field);
        var breaches = messages
            .Skip(1)
            .Where((message, i) => number(message).CompareTo(number(messages[i])) != direction);
        tables.Check(breaches).Must(field, _ => false, demand);
        return this;
    }

    private RowCheck<T> ForEachField(string fields, Action<string, IReadOnlyList<object>, Location> check)
    {
        foreach (var path in fields.Split(' '))
        {
            var parts = path.Split('[', ']');
            var accessor = new T().Descriptor.Fields[parts[0]].Accessor;
            foreach (var message in messages)
            {
                var values = accessor.GetValue(message) switch
                {
                    null => [],
                    IList list => list.Cast<object>(),
                    var value => [value],
                };
                if (parts.Length > 1)
                {
                    values = values.Skip(int.Parse(parts[1])).Take(1);
                }

                check(path, [.. values], tables.At(message, parts[0]));
            }
        }
        return this;
    }
}
