using System.Collections;
using Google.Protobuf;
using Google.Protobuf.Reflection;

namespace Kelm.Data;

/// <summary>The form of one table file: its name, its row message and the fields that identify a row.</summary>
public sealed class TableSchema
{
    private readonly MessageDescriptor mRoot;

    public TableSchema(string name, MessageDescriptor row, params string[] keyFields)
    {
        Name = name;
        Row = row;
        Keys = [.. keyFields.Select(field => row.Fields[field])];
        mRoot = row.File.FindTypeByName<MessageDescriptor>(row.Name + "Array");
    }

    /// <summary>The file's name without its extension.</summary>
    public string Name { get; }

    public string FileName => Name + ".bytes";

    public MessageDescriptor Row { get; }

    /// <summary>One field, or the outer and the inner field of a two-level table.</summary>
    public IReadOnlyList<FieldDescriptor> Keys { get; }

    /// <exception cref="InvalidProtocolBufferException">The bytes are not a file of this table.</exception>
    public IEnumerable<IMessage> Parse(byte[] file) => ItemsOf(mRoot.Parser.ParseFrom(file)).Cast<IMessage>();

    public byte[] Serialize(IEnumerable<IMessage> rows)
    {
        var root = mRoot.Parser.ParseFrom([]);
        var items = ItemsOf(root);
        foreach (var row in rows)
        {
            items.Add(row);
        }

        return root.ToByteArray();
    }

    private IList ItemsOf(IMessage root) => (IList)mRoot.Fields["items"].Accessor.GetValue(root);
}
