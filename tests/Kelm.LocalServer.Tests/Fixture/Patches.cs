using System.Collections;
using Gprotosync;

namespace Kelm.LocalServer.Tests;

/// <summary>Applies patches by the rules of their format: walk, clear, merge.</summary>
internal static class Patches
{
    public static void Apply(IMessage root, SyncInfo patch)
    {
        foreach (var record in patch.SyncRecord)
        {
            var target = record.SyncPath.SyncPos.Aggregate(root, Enter);
            foreach (var tag in record.ClearTag)
                target.Descriptor.Fields[tag].Accessor.Clear(target);
            target.MergeFrom(record.MergeBytes);
        }
    }

    private static IMessage Enter(IMessage parent, SyncPos step)
    {
        var field = parent.Descriptor.Fields[step.Tag];
        var value = field.Accessor.GetValue(parent);
        if (value is IDictionary map)
        {
            var entry = field.MessageType.Fields;
            var isInt32 = entry[1].FieldType == Google.Protobuf.Reflection.FieldType.Int32;
            var key = isInt32 ? (object)(int)step.MapIntegerKey : step.MapIntegerKey;
            return (IMessage)(map[key] ??= entry[2].MessageType.Parser.ParseFrom(ByteString.Empty));
        }
        if (value is null)
            field.Accessor.SetValue(parent, value = field.MessageType.Parser.ParseFrom(ByteString.Empty));
        return (IMessage)value;
    }
}
