/*
 * Converts between Lua tables and protobuf messages by walking the message descriptors, so no
 * message type needs code of its own. Encode goes through ReadMessage, ReadField and ReadValue,
 * which recurse into nested messages; decode parses the bytes and recurses through Push and
 * PushTable. Both enter through Guard, which finds the type and turns exceptions into results. The
 * helpers share the Lua stack: the readers look at its top and leave that value there, while Push
 * adds exactly one value.
 */
using System.Collections;
using Google.Protobuf;
using Google.Protobuf.Reflection;
using KeraLua;

namespace Kelm.Game;

/// <summary>The scripts' "pb" module: encode(type, table) and decode(type, bytes). A failure gives nil and a message.</summary>
internal static class LuaProtobuf
{
    private const int MaxDepth = 64;
    /// <summary>
    /// Lua does not grow its stack for pushes from native code, so each level of recursion reserves
    /// this many slots.
    /// </summary>
    private const int SlotsPerLevel = 8;

    private static readonly LuaFunction Encode = state =>
        Guard(state, (lua, type) => lua.PushBuffer(ReadMessage(lua, type, 0).ToByteArray()));
    /// <summary>
    /// With nil in place of the bytes, this parses an empty array and gives a message of defaults.
    /// </summary>
    private static readonly LuaFunction Decode = state =>
        Guard(state, (lua, type) => Push(lua, type.Parser.ParseFrom(lua.ToBuffer(2, callMetamethod: false) ?? [])));

    /// <summary>
    /// Leaves the module table on top of the stack, where the caller uses it as an argument; each
    /// SetField pops the function it stores.
    /// </summary>
    public static void PushModule(Lua lua)
    {
        lua.NewTable();
        lua.PushCFunction(Encode);
        lua.SetField(-2, "encode");
        lua.PushCFunction(Decode);
        lua.SetField(-2, "decode");
    }

    private static int Guard(IntPtr state, Action<Lua, MessageDescriptor> convert)
    {
        var lua = Lua.FromIntPtr(state);
        try
        {
            // Fixes the stack at two slots, padding with nil, so that the second argument is also
            // the top, where ReadMessage looks.
            lua.SetTop(2);
            var name = lua.ToString(1, callMetamethod: false) ?? "";
            // The name is that of the .NET type with its namespace, looked up only in the assembly
            // that holds ProtoPkg.Msg.
            var type = typeof(ProtoPkg.Msg).Assembly.GetType(name) is { } found
                ? Activator.CreateInstance(found) as IMessage
                : null;
            convert(lua, type?.Descriptor ?? throw new ArgumentException($"there is no message {name}"));
            return 1;
        }
        catch (Exception error)
        {
            // No exception may unwind into the interpreter.
            lua.SetTop(0);
            lua.PushNil();
            lua.PushString(error.Message);
            return 2;
        }
    }

    private static void Push(Lua lua, object value)
    {
        lua.CheckStack(SlotsPerLevel);
        switch (value)
        {
            case IMessage message:
                // A field that tracks presence and is unset stays nil in the table; one without
                // presence is written even at its default, such as 0 or an empty table.
                PushTable(
                    lua,
                    message
                        .Descriptor.Fields.InDeclarationOrder()
                        .Where(field => !field.HasPresence || field.Accessor.HasValue(message))
                        .Select(field => ((object)field.Name, field.Accessor.GetValue(message)))
                );
                break;
            case IDictionary map:
                PushTable(lua, map.Keys.Cast<object>().Zip(map.Values.Cast<object>()));
                break;
            case IList list:
                // Lua sequences start at 1, so item 0 goes to key 1.
                PushTable(lua, list.Cast<object>().Select((item, i) => ((object)(i + 1), item)));
                break;
            case string or ByteString:
                lua.PushBuffer((value as ByteString ?? ByteString.CopyFromUtf8($"{value}")).ToByteArray());
                break;
            case bool flag:
                lua.PushBoolean(flag);
                break;
            case float or double:
                lua.PushNumber(Convert.ToDouble(value));
                break;
            default:
                // Convert.ToInt64 throws for a ulong above long.MaxValue, so the cast keeps the
                // bits instead: 18446744073709551615 reaches Lua as -1, and ReadValue casts it
                // back.
                lua.PushInteger(value is ulong wide ? (long)wide : Convert.ToInt64(value));
                break;
        }
    }

    private static void PushTable(Lua lua, IEnumerable<(object Key, object Value)> entries)
    {
        lua.NewTable();
        foreach (var (key, value) in entries)
        {
            Push(lua, key);
            Push(lua, value);
            // The key and value lie above the table, hence -3; RawSet pops both, leaving the table
            // on top for the next entry.
            lua.RawSet(-3);
        }
    }

    /// <summary>Reads the table on top of the stack.</summary>
    private static IMessage ReadMessage(Lua lua, MessageDescriptor type, int depth)
    {
        // The outermost message has depth 0, so depth 64 is still read and 65 throws. Without the
        // limit, a table that holds itself would recurse until the process died.
        if (!lua.IsTable(-1) || depth > MaxDepth || !lua.CheckStack(SlotsPerLevel))
        {
            throw new ArgumentException($"{type.Name} must be a table that does not hold itself");
        }

        var message = type.Parser.ParseFrom(ByteString.Empty);
        // The descriptor leads the loop, so table keys that match no field are ignored, and absent
        // fields keep their defaults.
        foreach (var field in type.Fields.InDeclarationOrder())
        {
            lua.PushString(field.Name);
            if (lua.RawGet(-2) != LuaType.Nil)
            {
                ReadField(lua, message, field, depth + 1);
            }

            lua.Pop(1);
        }
        return message;
    }

    private static void ReadField(Lua lua, IMessage message, FieldDescriptor field, int depth)
    {
        // Map fields count as repeated too, so both kinds go on to fill the collection that the
        // message already owns.
        if (!field.IsRepeated)
        {
            field.Accessor.SetValue(message, ReadValue(lua, field, depth));
            return;
        }
        if (!lua.IsTable(-1))
        {
            throw new ArgumentException($"{field.Name} must be a table");
        }

        var target = field.Accessor.GetValue(message);
        // Popping each item brings the list back to the top before RawLen is read again. For a map
        // the loop does not run.
        for (var i = 1; target is IList list && i <= lua.RawLen(-1); i++, lua.Pop(1))
        {
            lua.RawGetInteger(-1, i);
            list.Add(ReadValue(lua, field, depth));
        }
        if (target is not IDictionary map)
        {
            return;
        }

        // Next needs the previous key on top, so the pop takes only the value and the key's copy.
        for (lua.PushNil(); lua.Next(-2); lua.Pop(2))
        {
            var value = ReadValue(lua, field.MessageType.Fields[2], depth);
            // Reading a string converts a numeric key in place, which would confuse Next, so a
            // copy is read.
            lua.PushCopy(-2);
            map[ReadValue(lua, field.MessageType.Fields[1], depth)] = value;
        }
    }

    /// <summary>
    /// Reads the top of the stack without popping it. A value that Lua cannot convert to a number
    /// gives 0, not an error, and the 32-bit casts keep only the low bits.
    /// </summary>
    private static object ReadValue(Lua lua, FieldDescriptor field, int depth) =>
        field.FieldType switch
        {
            FieldType.Message => ReadMessage(lua, field.MessageType, depth),
            FieldType.String => lua.ToString(-1, callMetamethod: false) ?? "",
            FieldType.Bytes => ByteString.CopyFrom(lua.ToBuffer(-1, callMetamethod: false) ?? []),
            FieldType.Bool => lua.ToBoolean(-1),
            FieldType.Float => (float)lua.ToNumber(-1),
            FieldType.Double => lua.ToNumber(-1),
            FieldType.Enum => Enum.ToObject(field.EnumType.ClrType, lua.ToInteger(-1)),
            FieldType.Int64 or FieldType.SInt64 or FieldType.SFixed64 => lua.ToInteger(-1),
            FieldType.UInt64 or FieldType.Fixed64 => (ulong)lua.ToInteger(-1),
            FieldType.UInt32 or FieldType.Fixed32 => (uint)lua.ToInteger(-1),
            _ => (int)lua.ToInteger(-1),
        };
}
