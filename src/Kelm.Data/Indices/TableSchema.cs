using System.Collections;
using System.Reflection;
using System.Text;
using Google.Protobuf;
using Google.Protobuf.Reflection;

namespace Kelm.Data;

/// <summary>
/// The form of one table file: its name, its row message and the fields that identify a row. A table is read and
/// keyed through its generated classes alone: the descriptors of its rows, which build every message and field of
/// their schema's file with an accessor each, are made only for what asks for them, such as the content's build.
/// </summary>
public sealed class TableSchema
{
    private const BindingFlags Generated = BindingFlags.Public | BindingFlags.Instance;

    private static readonly MethodInfo ReaderOfGetter = typeof(TableSchema).GetMethod(
        nameof(Reader),
        BindingFlags.NonPublic | BindingFlags.Static
    ) ?? throw new MissingMethodException(nameof(TableSchema), nameof(Reader));

    private readonly Type mRowType;
    private readonly string[] mKeyFields;
    private readonly MessageParser mParser;
    private readonly Func<IMessage, object?> mItems;
    private readonly Func<IMessage, object>[] mKeyReaders;
    private MessageDescriptor? mRow;
    private FieldDescriptor[]? mKeys;

    /// <param name="row">The generated class of a row; the file's message is the one of that name followed by "Array".</param>
    public TableSchema(string name, Type row, params string[] keyFields)
    {
        Name = name;
        mRowType = row;
        mKeyFields = keyFields;
        var root = row.Assembly.GetType(row.FullName + "Array")
            ?? throw new ArgumentException($"{row.Name} has no message of its rows", nameof(row));
        mParser = (MessageParser)StaticOf(root, "Parser");
        var items = root.GetProperty("Items", Generated)?.GetMethod
            ?? throw new ArgumentException($"{root.Name} has no items", nameof(row));
        mItems = ReaderOf(root, items.ReturnType, items);
        mKeyReaders = [.. keyFields.Select(field => KeyReader(row, field))];
    }

    /// <summary>The file's name without its extension.</summary>
    public string Name { get; }

    public string FileName => Name + ".bytes";

    public MessageDescriptor Row => mRow ??= (MessageDescriptor)StaticOf(mRowType, "Descriptor");

    /// <summary>One field, or the outer and the inner field of a two-level table.</summary>
    public IReadOnlyList<FieldDescriptor> Keys => mKeys ??= [.. mKeyFields.Select(name => Row.Fields[name])];

    /// <summary>A key of a row, the <paramref name="position"/>th of <see cref="Keys"/>, as its property holds it.</summary>
    public object KeyOf(IMessage row, int position) => mKeyReaders[position](row);

    /// <exception cref="InvalidProtocolBufferException">The bytes are not a file of this table.</exception>
    public IEnumerable<IMessage> Parse(byte[] file) => ItemsOf(mParser.ParseFrom(file)).Cast<IMessage>();

    public byte[] Serialize(IEnumerable<IMessage> rows)
    {
        var root = mParser.ParseFrom([]);
        var items = ItemsOf(root);
        foreach (var row in rows)
        {
            items.Add(row);
        }

        return root.ToByteArray();
    }

    /// <summary>
    /// The name that the generated class gives a field: each word of its schema name capitalised and joined, a letter
    /// after a digit capitalised too, and an underscore after a name that the class has for itself.
    /// </summary>
    private static string PropertyName(string field, string message)
    {
        var name = new StringBuilder(field.Length);
        var capital = true;
        foreach (var c in field)
        {
            if (char.IsAsciiLetterLower(c))
            {
                name.Append(capital ? char.ToUpperInvariant(c) : c);
                capital = false;
            }
            else if (char.IsAsciiLetterUpper(c))
            {
                name.Append(c);
                capital = false;
            }
            else if (char.IsAsciiDigit(c))
            {
                name.Append(c);
                capital = true;
            }
            else
            {
                capital = true;
            }
        }

        var property = name.ToString();
        return property == message || property is "Types" or "Descriptor" ? property + "_" : property;
    }

    // A generated message's repeated field is never null.
    private IList ItemsOf(IMessage root) =>
        mItems(root) as IList ?? throw new InvalidOperationException($"{root.GetType().Name} has no items");

    /// <summary>What a generated class gives for all its messages, such as its parser.</summary>
    /// <remarks>
    /// Read through a delegate over its getter: a getter invoked by reflection has the runtime emit and compile code
    /// for it, one piece for each table, where a delegate is bound without any.
    /// </remarks>
    private static object StaticOf(Type message, string property) =>
        message.GetProperty(property, BindingFlags.Public | BindingFlags.Static)?.GetMethod is { } getter
            ? getter.CreateDelegate<Func<object>>()()
            : throw new ArgumentException($"{message.Name} has no {property}", nameof(message));

    private static Func<IMessage, object> KeyReader(Type row, string field)
    {
        var property = row.GetProperty(PropertyName(field, row.Name), Generated)
            ?? throw new ArgumentException($"{row.Name} has no field {field}", nameof(field));
        var getter = property.GetMethod
            ?? throw new ArgumentException($"{row.Name} cannot read {field}", nameof(field));
        // Called for every row: a property read or a method called by reflection more than once has the runtime emit and
        // compile code for it, one piece for each key of each table, where a delegate over the getter costs only its call.
        // An enumeration's getter is read as its number, so that its tables share the reader of that number's type rather
        // than each compiling one of its own, and the number is boxed as the enumeration again.
        var key = property.PropertyType;
        var read = ReaderOf(row, key.IsEnum ? Enum.GetUnderlyingType(key) : key, getter);
        // A key is a number, an enumeration or a text, which a generated message never holds as null.
        return key.IsEnum
            ? message => Enum.ToObject(key, read(message)!)
            : message => read(message) ?? throw new InvalidOperationException($"{row.Name} has no {field} to key by");
    }

    private static Func<IMessage, object?> ReaderOf(Type message, Type value, MethodInfo getter) =>
        ReaderOfGetter
            .MakeGenericMethod(message, value)
            .CreateDelegate<Func<MethodInfo, Func<IMessage, object?>>>()(getter);

    private static Func<IMessage, object?> Reader<TRow, TKey>(MethodInfo getter)
        where TRow : IMessage
    {
        var read = getter.CreateDelegate<Func<TRow, TKey>>();
        return message => read((TRow)message);
    }
}
