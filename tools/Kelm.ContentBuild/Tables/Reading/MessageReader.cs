/*
 * Builds protobuf messages from source nodes by following their descriptors. Read lines the values
 * up with field names, then Set puts each into the message as a map, a list or a single value.
 * ValueOf converts one value and calls Read again for a nested message, so messages of any depth
 * take the same path.
 */
using System.Collections;
using Google.Protobuf;
using Google.Protobuf.Reflection;

namespace Kelm.ContentBuild;

/// <summary>Fills a message of any schema from a YAML value, by its descriptor.</summary>
internal sealed class MessageReader(BuildContext context, TableSet tables, Calculator calculator)
{
    /// <summary>A message is written as a map of its fields, or as a list of their values in declared order.</summary>
    public static MapNode FieldsOf(MessageDescriptor type, Node source)
    {
        if (source is not ListNode values)
        {
            return source.AsMap();
        }

        var fields = type.Fields.InDeclarationOrder();
        // A shorter list is allowed and leaves the remaining fields at their defaults.
        if (values.Items.Count > fields.Count)
        {
            throw source.Fail($"{type.Name} has only {fields.Count} fields");
        }

        return MapNode.Of(source.At, [.. values.Items.Select((value, i) => (fields[i].Name, (object)value))]);
    }

    public IMessage Read(MessageDescriptor type, Node source)
    {
        var fields = FieldsOf(type, source);
        var message = type.Parser.ParseFrom([]);
        // Nested messages come through here as well, so they too are remembered with their fields.
        tables.Remember(message, fields);
        foreach (var (name, value) in fields.Entries)
        {
            // Each field has its own guard, so one row can report several mistakes. The message is
            // returned even then, without the values that failed.
            context.Guard(() =>
                Set(
                    message,
                    type.FindFieldByName(name.Text) ?? throw name.Fail($"{type.Name} has no field '{name}'"),
                    value
                )
            );
        }

        return message;
    }

    private void Set(IMessage message, FieldDescriptor field, Node value)
    {
        // Protobuf counts a map field as repeated too, so maps must be tested first. The accessors
        // of both kinds cannot set a value; their existing collection is filled instead.
        if (field.IsMap)
        {
            Fill((IDictionary)field.Accessor.GetValue(message), field.MessageType, value.AsMap());
        }
        else if (field.IsRepeated)
        {
            Fill((IList)field.Accessor.GetValue(message), field, value.OneOrMany());
        }
        else
        {
            field.Accessor.SetValue(message, ValueOf(field, value));
        }
    }

    private void Fill(IList list, FieldDescriptor field, IEnumerable<Node> items)
    {
        foreach (var item in items)
        {
            list.Add(ValueOf(field, item));
        }
    }

    private void Fill(IDictionary map, MessageDescriptor entry, MapNode source)
    {
        foreach (var (name, value) in source.Entries)
        {
            var key = ValueOf(entry.Fields["key"], name);
            // Keys that are written differently can still be equal once read, such as "2" and "1 +
            // 1" for an integer key.
            if (map.Contains(key))
            {
                throw name.Fail($"duplicate key {key}");
            }

            map.Add(key, ValueOf(entry.Fields["value"], value));
        }
    }

    /// <summary>
    /// The accessors unbox what they are given, so each value must have the exact type of its
    /// field: a uint for UInt32, and the generated enum rather than its number.
    /// </summary>
    private object ValueOf(FieldDescriptor field, Node value) =>
        field.FieldType switch
        {
            FieldType.Message => Read(field.MessageType, value),
            FieldType.Enum => Enum.ToObject(field.EnumType.ClrType, EnumNames.Parse(field.EnumType, value)),
            FieldType.String => value.AsText(),
            FieldType.Bool => value.AsBool(),
            FieldType.Float => (float)calculator.Number(value),
            FieldType.UInt32 => calculator.Whole<uint>(value),
            FieldType.Int32 => calculator.Whole(value),
            _ => throw new NotSupportedException($"No table had a field of type {field.FieldType} so far."),
        };
}
