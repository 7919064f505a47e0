/*
 * Moves through protobuf messages by reflection, following a path whose steps each name a field
 * number and perhaps a map key. GetMessageFromPath takes one step at a time, through EnterMap for
 * map fields and EnterField for single messages, and both create what is absent, so a walk can
 * change the tree. KeyOf turns a key from the path into the map's key type, and PositionOf builds
 * a path step from such a key.
 */
using System.Collections;
using Google.Protobuf;
using Google.Protobuf.Reflection;
using Gprotosync;

namespace Kelm.Game;

public static partial class GprotosyncAgent
{
    /// <summary>
    /// Protobuf treats each map entry as a message with the key in field 1 and the value in field
    /// 2.
    /// </summary>
    private const int MapKeyField = 1;
    private const int MapValueField = 2;

    /// <summary>
    /// Walks to a record's target, creating what is missing on the way; null when the path leaves the messages. The map
    /// entries that it goes through are listed, outermost first, when <paramref name="entries"/> is given.
    /// </summary>
    private static IMessage? GetMessageFromPath(
        IMessage root,
        SyncPath? path,
        out bool isInstance,
        List<PathEntry>? entries = null
    )
    {
        // Becomes true once any message on the way had to be created, not just the last. A null or
        // empty path returns the root with false.
        isInstance = false;
        var node = root;
        foreach (var position in path?.SyncPos ?? [])
        {
            // Maps count as repeated fields, so they are matched first. Plain lists, scalars and
            // unknown field numbers end the walk with null.
            var next = node.Descriptor.FindFieldByNumber(position.Tag) switch
            {
                { IsMap: true } map => EnterMap(node, map, position, ref isInstance, entries),
                { IsRepeated: false, FieldType: FieldType.Message } field => EnterField(node, field, ref isInstance),
                _ => null,
            };
            if (next is null)
            {
                // Messages created by earlier steps remain in the tree.
                return null;
            }

            node = next;
        }
        return node;
    }

    private static IMessage EnterField(IMessage parent, FieldDescriptor field, ref bool isInstance)
    {
        if (field.Accessor.GetValue(parent) is IMessage present)
        {
            return present;
        }

        var created = EmptyMessageOf(field);
        field.Accessor.SetValue(parent, created);
        isInstance = true;
        return created;
    }

    /// <summary>Without a usable key the walk stays at the message that holds the map.</summary>
    private static IMessage? EnterMap(
        IMessage parent,
        FieldDescriptor field,
        SyncPos position,
        ref bool isInstance,
        List<PathEntry>? entries
    )
    {
        // The next step of the path, if any, is then looked up in this same parent.
        if (KeyOf(position, field.MessageType.Fields[MapKeyField].FieldType) is not { } key)
        {
            return parent;
        }

        // A map of plain values, such as int to int, has no message to step into.
        if (field.MessageType.Fields[MapValueField] is not { FieldType: FieldType.Message } valueField)
        {
            return null;
        }

        var map = (IDictionary)field.Accessor.GetValue(parent);
        // The untyped indexer gives null for a missing key instead of throwing, which is what
        // leads to creation below.
        if (map[key] is IMessage present)
        {
            entries?.Add(new(field, map, key, Created: false));
            return present;
        }

        var created = EmptyMessageOf(valueField);
        map[key] = created;
        isInstance = true;
        entries?.Add(new(field, map, key, Created: true));
        return created;
    }

    /// <summary>
    /// The type is known only at run time, so parsing zero bytes serves as the constructor and
    /// leaves all fields at their defaults.
    /// </summary>
    private static IMessage EmptyMessageOf(FieldDescriptor field) =>
        field.MessageType.Parser.ParseFrom(ByteString.Empty);

    private static bool HasKey(SyncPos position) => position.WithMapIntegerKey || position.WithMapStringKey;

    /// <summary>
    /// Integer keys travel as unsigned 64-bit values: an Int32 key of -1 arrives as
    /// 18446744073709551615 and the cast restores -1. A key whose kind does not fit the map, or
    /// another key type, gives null.
    /// </summary>
    private static object? KeyOf(SyncPos position, FieldType keyType) =>
        (keyType, position.WithMapIntegerKey) switch
        {
            (FieldType.Int32, true) => (int)position.MapIntegerKey,
            (FieldType.Int64, true) => (long)position.MapIntegerKey,
            (FieldType.UInt64, true) => position.MapIntegerKey,
            (FieldType.String, false) when position.WithMapStringKey => position.MapStringKey,
            _ => null,
        };

    /// <summary>
    /// The reverse of KeyOf: negative numbers are sign-extended to 64 bits, so casting back yields
    /// the same key. Other key types give null.
    /// </summary>
    private static SyncPos? PositionOf(int tag, object key)
    {
        return key switch
        {
            string text => new()
            {
                Tag = tag,
                WithMapStringKey = true,
                MapStringKey = text,
            },
            int number => WithInteger((ulong)number),
            long number => WithInteger((ulong)number),
            ulong number => WithInteger(number),
            _ => null,
        };

        SyncPos WithInteger(ulong bits) =>
            new()
            {
                Tag = tag,
                WithMapIntegerKey = true,
                MapIntegerKey = bits,
            };
    }
}
